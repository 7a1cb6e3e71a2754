using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>One starting place on the grid: a point on the road surface and a rotation facing along the route.</summary>
/// <param name="Index">0 for pole position, counting back through the grid.</param>
/// <param name="Distance">Distance along the track; the slots lie just before the loop closes at the start/finish line.</param>
/// <param name="Lateral">Offset across the road, negative on the left.</param>
public readonly record struct GridSlot(int Index, Vec3 Position, Quat Rotation, float Distance, float Lateral);
