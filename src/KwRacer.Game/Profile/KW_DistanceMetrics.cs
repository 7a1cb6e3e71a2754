using KwRacer.Engine.Objects;

namespace KwRacer.Game.Profile;

/// <summary>
/// Owns the speed units (<see cref="SpeedType"/>) the car catalogue names; it has no behaviour, so no scene needs
/// to carry one.
/// </summary>
public sealed class KW_DistanceMetrics : Component
{
}
