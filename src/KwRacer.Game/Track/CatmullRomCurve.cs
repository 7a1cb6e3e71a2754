using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Track;

/// <summary>
/// Uniform Catmull-Rom evaluation shared by the waypoint route and the track geometry, so the AI's route
/// and the built road bend the same way. The sum is formed in one fixed order so results repeat exactly.
/// </summary>
public static class CatmullRomCurve
{
    /// <summary>The point at parameter t between p1 (t = 0) and p2 (t = 1).</summary>
    public static Vec3 Point(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t) =>
        0.5f * (2f * p1
                + (-p0 + p2) * t
                + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t * t
                + (-p0 + 3f * p1 - 3f * p2 + p3) * t * t * t);
}
