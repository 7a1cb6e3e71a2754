using KwRacer.Engine;

namespace KwRacer.Game.Profile;

/// <summary>Scene component that owns the speed units (<see cref="SpeedType"/>); it has no behaviour.</summary>
public sealed class KW_DistanceMetrics : Component
{
}
