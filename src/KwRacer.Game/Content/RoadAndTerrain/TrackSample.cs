using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// The road's frame at one distance along the centre line: unit tangent along the road, unit right across
/// the (banked) surface and the surface's up. Curvature is signed, 1/m, positive in right-hand bends; bank is
/// in degrees, positive when the right edge is lower.
/// </summary>
public struct TrackSample
{
    public Vec3 position;
    public Vec3 tangent;
    public Vec3 right;
    public Vec3 up;
    public float distance;
    public float curvature;
    public float bank;

    public readonly float elevation => position.y;

    /// <summary>The point at a lateral offset across the surface, lifted along the surface's up.</summary>
    public readonly Vec3 SurfacePoint(float lateral, float lift = 0f) => position + right * lateral + up * lift;
}
