using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Where a race waypoint goes: on the centre line, upright and facing along the route, with a trigger as
/// wide as the space between the barriers. Numbers count from 1 in route order.
/// </summary>
/// <param name="Distance">Distance along the track; the last waypoint lies on the start/finish line.</param>
public readonly record struct WaypointPlacement(int Number, Vec3 Position, Quat Rotation, float Width, float Distance)
{
    /// <summary>The scene object name the race manager looks for.</summary>
    public string Name => "Waypoint " + Number;
}
