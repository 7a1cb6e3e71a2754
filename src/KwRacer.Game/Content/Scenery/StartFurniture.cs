using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// The race furniture at the start: a gantry over the start/finish line, grandstands beside the grid, facing
/// the road, on the outer side of the loop or, where that is no place for them, the inner, the pit building
/// across the road from them just past the line, and advertising boards behind the barriers either side of
/// the straight. A stand or the pit building may back into rising ground, like one built into a bank, but
/// needs level ground along its front and no drop behind; one that fits neither side, or would come near
/// another stretch of road, is left out, and so is a board that would.
/// </summary>
public static class StartFurniture
{
    private const float StandGap = 10f;
    private const float GantryAheadOfLine = 5f;
    private const float FirstStandBehindLine = 12f;
    private const float MostFrontSpread = 1.5f;
    /// <summary>How far the ground behind a stand may fall below its base before the back wall's footing shows.</summary>
    private const float MostDropBehind = 0.8f;
    private const float PitAheadOfLine = 45f;
    /// <summary>Where the boards stand along the straight, from behind the grid to past the pits, and how far apart.</summary>
    private const float BoardsFrom = -160f, BoardsTo = 120f, BoardSpacing = 22f;

    public static void Place(ScenerySite site, TrackLayout track, SceneryMix mix, FootprintIndex taken, List<SceneryItem> items, List<SceneryVolume> volumes)
    {
        if (mix.Gantry) PlaceGantry(site, track, taken, items, volumes);
        float outer = OuterSide(track);
        var random = new SceneryRandom(0, 0);
        Vec3 size = PropModels.For(SceneryKind.Grandstand).PickSize(ref random, 1f);
        float? standSide = null;
        for (int stand = 0; stand < mix.Grandstands; stand++)
        {
            float distance = track.Length - FirstStandBehindLine - size.x * 0.5f - stand * (size.x + StandGap);
            foreach (float side in new[] { outer, -outer })
            {
                if (!TryPlaceFacingRoad(site, track.FrameAt(distance), side, SceneryKind.Grandstand, size, stand, taken, items, volumes)) continue;
                standSide ??= side;
                break;
            }
        }
        float pits = -(standSide ?? outer);
        Vec3 pitSize = PropModels.For(SceneryKind.PitBuilding).PickSize(ref random, 1f);
        foreach (float side in new[] { pits, -pits })
            if (TryPlaceFacingRoad(site, track.FrameAt(PitAheadOfLine), side, SceneryKind.PitBuilding, pitSize, 0, taken, items, volumes)) break;
        PlaceBoards(site, track, taken, items, volumes);
    }

    /// <summary>Boards behind the barriers on both sides of the straight, turned to the road, each in its own livery.</summary>
    private static void PlaceBoards(ScenerySite site, TrackLayout track, FootprintIndex taken, List<SceneryItem> items, List<SceneryVolume> volumes)
    {
        IPropModel model = PropModels.For(SceneryKind.AdBoard);
        var random = new SceneryRandom(1, 0);
        Vec3 size = model.PickSize(ref random, 1f);
        float reach = model.Reach(size);
        int variant = 0;
        for (float d = BoardsFrom; d <= BoardsTo; d += BoardSpacing)
        {
            TrackSample frame = track.FrameAt(track.Wrap(d));
            foreach (float side in new[] { -1f, 1f })
            {
                Vec3 across = new Vec3(frame.right.x, 0f, frame.right.z).Normalised * side;
                Vec3 centre = frame.position + across * (site.Section.CorridorHalfWidth + SceneryClearance.Roadside + size.z * 0.5f);
                float yaw = SceneryItem.YawTowards(-across);
                variant++;
                if (!site.OnTerrain(centre.x, centre.z, reach) || taken.Overlaps(centre.x, centre.z, reach)) continue;
                if (!site.BoxClearOfRoads(centre, size.x * 0.5f, size.z * 0.5f, yaw, SceneryClearance.Minimum)) continue;
                var item = new SceneryItem(SceneryKind.AdBoard, new Vec3(centre.x, site.LowestGround(centre.x, centre.z, size.x * 0.5f) - 0.2f, centre.z), yaw,
                    size, variant);
                taken.Add(centre.x, centre.z, reach);
                items.Add(item);
                model.AddVolumes(item, volumes);
            }
        }
    }

    private static bool TryPlaceFacingRoad(ScenerySite site, TrackSample frame, float side, SceneryKind kind, Vec3 size, int variant,
        FootprintIndex taken, List<SceneryItem> items, List<SceneryVolume> volumes)
    {
        IPropModel model = PropModels.For(kind);
        Vec3 across = new Vec3(frame.right.x, 0f, frame.right.z).Normalised * side;
        Vec3 centre = frame.position + across * (site.Section.CorridorHalfWidth + SceneryClearance.Stands + size.z * 0.5f);
        float yaw = SceneryItem.YawTowards(-across);
        float reach = model.Reach(size);
        if (!site.OnTerrain(centre.x, centre.z, reach) || taken.Overlaps(centre.x, centre.z, reach)) return false;
        if (!site.BoxClearOfRoads(centre, size.x * 0.5f, size.z * 0.5f, yaw, SceneryClearance.Minimum)) return false;

        Vec3 along = Vec3.Cross(Vec3.up, across);
        (float frontLow, float frontHigh) = GroundAlong(site, centre - across * (size.z * 0.5f), along, size.x * 0.5f);
        (float backLow, _) = GroundAlong(site, centre + across * (size.z * 0.5f), along, size.x * 0.5f);
        if (frontHigh - frontLow > MostFrontSpread || backLow < frontLow - MostDropBehind) return false;

        var item = new SceneryItem(kind, new Vec3(centre.x, frontLow - 0.2f, centre.z), yaw, size, variant);
        taken.Add(centre.x, centre.z, reach);
        items.Add(item);
        model.AddVolumes(item, volumes);
        return true;
    }

    /// <summary>The lowest and highest ground along a line either side of a point.</summary>
    private static (float low, float high) GroundAlong(ScenerySite site, Vec3 middle, Vec3 direction, float halfLength)
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int k = -4; k <= 4; k++)
        {
            Vec3 p = middle + direction * (halfLength * k / 4f);
            float h = site.Ground.SurfaceHeight(p.x, p.z);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        return (low, high);
    }

    private static void PlaceGantry(ScenerySite site, TrackLayout track, FootprintIndex taken, List<SceneryItem> items, List<SceneryVolume> volumes)
    {
        // Just beyond the line, far enough ahead of the grid that the chase view from pole sees the whole gantry.
        TrackSample frame = track.FrameAt(RoadMarkings.StartLineLength + GantryAheadOfLine);
        Vec3 across = new Vec3(frame.right.x, 0f, frame.right.z).Normalised;
        float halfSpan = site.Section.CorridorHalfWidth + SceneryClearance.Roadside + GantryModel.LegHalf;
        Vec3 left = frame.position - across * halfSpan, right = frame.position + across * halfSpan;
        float legReach = GantryModel.LegHalf * 1.5f;
        foreach (Vec3 leg in new[] { left, right })
            if (!site.OnTerrain(leg.x, leg.z, legReach) || !site.ClearOfRoads(leg.x, leg.z, legReach, SceneryClearance.Minimum)) return;

        float ground = MathF.Min(site.LowestGround(left.x, left.z, legReach), site.LowestGround(right.x, right.z, legReach));
        float baseHeight = ground - 0.2f;
        var item = new SceneryItem(SceneryKind.Gantry, new Vec3(frame.position.x, baseHeight, frame.position.z), SceneryItem.YawTowards(frame.tangent),
            GantryModel.Spanning(halfSpan * 2f, frame.position.y - baseHeight), 0);
        taken.Add(left.x, left.z, legReach);
        taken.Add(right.x, right.z, legReach);
        items.Add(item);
        PropModels.For(SceneryKind.Gantry).AddVolumes(item, volumes);
    }

    /// <summary>−1 when the loop's outside is on the left of the direction of travel (a clockwise loop), 1 otherwise.</summary>
    private static float OuterSide(TrackLayout track)
    {
        float turning = 0f;
        foreach (TrackSample sample in track.Samples) turning += sample.curvature;
        return turning > 0f ? -1f : 1f;
    }
}
