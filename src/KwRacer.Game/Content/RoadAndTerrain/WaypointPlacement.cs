using KwRacer.Engine;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Where a race waypoint goes: on the centre line, upright and facing along the route, with a trigger as
/// wide as the space between the barriers. Numbers count from 1 in route order.
/// </summary>
public readonly struct WaypointPlacement
{
    public WaypointPlacement(int number, Vec3 position, Quat rotation, float width, float distance)
    {
        Number = number;
        Position = position;
        Rotation = rotation;
        Width = width;
        Distance = distance;
    }

    public int Number { get; }
    public Vec3 Position { get; }
    public Quat Rotation { get; }
    public float Width { get; }
    /// <summary>Distance along the track; the last waypoint lies on the start/finish line.</summary>
    public float Distance { get; }

    /// <summary>The scene object name the race manager looks for.</summary>
    public string Name => "Waypoint " + Number;
}
