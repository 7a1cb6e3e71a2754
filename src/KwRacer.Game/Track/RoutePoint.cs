using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Track;

/// <summary>A point on a waypoint route and the route's unit heading there (zero where the heading is undefined).</summary>
public struct RoutePoint
{
    public Vec3 position;
    public Vec3 direction;

    public RoutePoint(Vec3 position, Vec3 direction)
    {
        this.position = position;
        this.direction = direction;
    }
}
