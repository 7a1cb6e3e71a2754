/*
 * Walks each road in half-spacing steps and tries one lamp per step, switching sides each time. A
 * spot that fails the terrain, road or overlap test is skipped, not moved. Each lamp placed is
 * recorded in the shared footprint index, so later placements keep off it.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>Stands street lights along both sides of every road, just behind the barriers, staggered side to side, their arms over the verge.</summary>
public static class RoadsidePlacer
{
    public static void PlaceLamps(ScenerySite site, float spacing, FootprintIndex taken, List<SceneryItem> items, List<SceneryVolume> volumes)
    {
        IPropModel model = PropModels.For(SceneryKind.StreetLight);
        // A fixed seed and a single pick give all lamps the same size.
        var random = new SceneryRandom(0, 0);
        Vec3 size = model.PickSize(ref random, 1f);
        float reach = model.Reach(size);
        float offset = site.Section.CorridorHalfWidth + SceneryClearance.Roadside + reach;
        int count = 0;
        foreach (TrackLayout road in site.Roads)
        for (float d = spacing * 0.5f; d < road.Length; d += spacing * 0.5f)
        {
            // The count rises even for skipped spots, so a gap never upsets the alternation. With
            // spacing 40, lamps fall at 20 on the left, 40 on the right and 60 on the left, 40
            // apart per side.
            float side = count++ % 2 == 0 ? -1f : 1f;
            TrackSample frame = road.FrameAt(d);
            // Flattened, so a banked road does not shorten the offset.
            Vec3 across = new Vec3(frame.right.x, 0f, frame.right.z).Normalised * side;
            Vec3 foot = frame.position + across * offset;
            if (!site.OnTerrain(foot.x, foot.z, reach) || !site.ClearOfRoads(foot.x, foot.z, reach, SceneryClearance.Minimum)) continue;
            if (taken.Overlaps(foot.x, foot.z, reach)) continue;

            var item = new SceneryItem(SceneryKind.StreetLight, new Vec3(foot.x, site.LowestGround(foot.x, foot.z, reach) - 0.2f, foot.z),
                SceneryItem.YawTowards(-across), size, count);
            taken.Add(foot.x, foot.z, reach);
            items.Add(item);
            model.AddVolumes(item, volumes);
        }
    }
}
