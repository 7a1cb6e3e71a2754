using KwRacer.Engine;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>One starting place on the grid: a point on the road surface and a rotation facing along the route.</summary>
public readonly struct GridSlot
{
    public GridSlot(int index, Vec3 position, Quat rotation, float distance, float lateral)
    {
        Index = index;
        Position = position;
        Rotation = rotation;
        Distance = distance;
        Lateral = lateral;
    }

    /// <summary>0 for pole position, counting back through the grid.</summary>
    public int Index { get; }
    public Vec3 Position { get; }
    public Quat Rotation { get; }
    /// <summary>Distance along the track; the slots lie just before the loop closes at the start/finish line.</summary>
    public float Distance { get; }
    /// <summary>Offset across the road, negative on the left.</summary>
    public float Lateral { get; }
}
