using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// Stands a marshal's post at the way out of every bend of a raced loop, on the outside where a car that
/// runs wide ends up, just behind the barrier and turned to the road; the inside where the outside has no
/// room. A bend is a stretch tighter than <see cref="BendCurvature"/>.
/// </summary>
public static class MarshalPosts
{
    public const float BendCurvature = 1f / 150f;
    /// <summary>How far past the end of the bend the post stands, and the shortest bend that gets one.</summary>
    private const float PastExit = 12f, ShortestBend = 15f;

    public static void Place(ScenerySite site, TrackLayout track, FootprintIndex taken, List<SceneryItem> items, List<SceneryVolume> volumes)
    {
        IPropModel model = PropModels.For(SceneryKind.MarshalPost);
        var random = new SceneryRandom(2, 0);
        Vec3 size = model.PickSize(ref random, 1f);
        float reach = model.Reach(size);
        float step = track.Spacing, bendStart = -1f, turning = 0f;
        // From a straight, so a bend that runs over the start is seen whole.
        float from = StraightAfter(track);
        int post = 0;
        for (float d = from; d < from + track.Length; d += step)
        {
            float curvature = track.FrameAt(d).curvature;
            bool inBend = MathF.Abs(curvature) > BendCurvature;
            if (inBend)
            {
                if (bendStart < 0f) bendStart = d;
                turning += curvature;
                continue;
            }
            if (bendStart < 0f) continue;
            if (d - bendStart >= ShortestBend)
            {
                TrackSample frame = track.FrameAt(track.Wrap(d + PastExit));
                // Positive curvature turns right, so the outside is on the left.
                float outside = turning > 0f ? -1f : 1f;
                foreach (float side in new[] { outside, -outside })
                    if (TryPlace(site, frame, side, size, reach, post, taken, items, volumes, model)) break;
                post++;
            }
            bendStart = -1f;
            turning = 0f;
        }
    }

    private static float StraightAfter(TrackLayout track)
    {
        for (float d = 0f; d < track.Length; d += track.Spacing)
            if (MathF.Abs(track.FrameAt(d).curvature) <= BendCurvature) return d;
        return 0f;
    }

    private static bool TryPlace(ScenerySite site, TrackSample frame, float side, Vec3 size, float reach, int variant, FootprintIndex taken,
        List<SceneryItem> items, List<SceneryVolume> volumes, IPropModel model)
    {
        Vec3 across = new Vec3(frame.right.x, 0f, frame.right.z).Normalised * side;
        Vec3 centre = frame.position + across * (site.Section.CorridorHalfWidth + SceneryClearance.Roadside + size.z * 0.5f);
        float yaw = SceneryItem.YawTowards(-across);
        if (!site.OnTerrain(centre.x, centre.z, reach) || taken.Overlaps(centre.x, centre.z, reach)) return false;
        if (!site.OnDryLand(centre.x, centre.z, reach)) return false;
        if (!site.BoxClearOfRoads(centre, size.x * 0.5f, size.z * 0.5f, yaw, SceneryClearance.Minimum)) return false;
        var item = new SceneryItem(SceneryKind.MarshalPost, new Vec3(centre.x, site.LowestGround(centre.x, centre.z, reach) - 0.2f, centre.z), yaw, size,
            variant);
        taken.Add(centre.x, centre.z, reach);
        items.Add(item);
        model.AddVolumes(item, volumes);
        return true;
    }
}
