using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Spreads race waypoints evenly around the track. Waypoint 1 lies one spacing past the start/finish line
/// and the last one on it, so a lap is complete when a racer crosses the line having passed all the others.
/// </summary>
public static class WaypointLayout
{
    public const int MinimumCount = 4;

    public static WaypointPlacement[] Build(TrackLayout layout, TrackCrossSection section, float spacing)
    {
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "Spacing must be positive.");
        int count = Math.Max(MinimumCount, (int)MathF.Round(layout.Length / spacing));
        float step = layout.Length / count;
        float width = 2f * section.BarrierInner;
        var placements = new WaypointPlacement[count];
        for (int k = 1; k <= count; k++)
        {
            float distance = k == count ? layout.Length : k * step;
            TrackSample frame = layout.FrameAt(distance);
            placements[k - 1] = new WaypointPlacement(k, frame.position, Quat.LookRotation(frame.tangent, Vec3.up), width, distance);
        }
        return placements;
    }
}
