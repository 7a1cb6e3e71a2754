/*
 * Checks the open world's land, its road network and the car's starting pose against the geometry
 * that BuiltPlaces supplies. Roads are sampled along their length and projected onto one another
 * through TrackProximity, which gives the sideways offsets that the junction checks compare with
 * the road's cross-section. The last test needs no built world: it lays out two small crossing
 * loops itself to show when RoadJunction.FindAll accepts a crossing and when it refuses.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.OpenWorld;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Tests.Track.Circuits;

public class OpenWorldTests
{
    private static OpenWorldGeometry World => BuiltPlaces.World;

    [Fact]
    public void TheWorldIsTwoKilometresOfHillsWithItsRoadsWellInside()
    {
        TerrainHeightField field = World.TerrainField;
        Assert.Equal("M0Circuit Hills", World.Design.SceneName);
        Assert.InRange(field.SizeX, 2000f, 2200f);
        Assert.InRange(field.SizeZ, 2000f, 2200f);
        // Compared to one decimal place: the terrain must be centred on the world origin.
        Assert.Equal(0f, field.OriginX + field.SizeX * 0.5f, 1);
        Assert.Equal(0f, field.OriginZ + field.SizeZ * 0.5f, 1);

        // Leaves space at the border for the road corridor and for the falloff beyond it, so the
        // centre line has to stay farther in than both together.
        float inset = World.Section.CorridorHalfWidth + GroundShape.Falloff;
        foreach (TrackLayout road in World.Roads)
        foreach (TrackSample sample in road.Samples)
            Assert.True(MathF.Min(sample.position.x - field.OriginX, field.OriginX + field.SizeX - sample.position.x) > inset
                && MathF.Min(sample.position.z - field.OriginZ, field.OriginZ + field.SizeZ - sample.position.z) > inset, $"road near the edge at {sample.position}");

        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        // Reading one vertex in four each way is enough here, since a skipped peak or hollow could
        // only make the true span larger than the one measured.
        for (int ix = 0; ix < field.VerticesX; ix += 4)
        for (int iz = 0; iz < field.VerticesZ; iz += 4)
        {
            lowest = MathF.Min(lowest, field.HeightAtVertex(ix, iz));
            highest = MathF.Max(highest, field.HeightAtVertex(ix, iz));
        }
        Assert.True(highest - lowest > 30f, $"the land only spans {highest - lowest:0} m");
    }

    /// <summary>A car that runs off a road at speed meets the land within this reach of the road's centre line.</summary>
    private const float RunOffReach = 80f;

    [Fact]
    public void TheLandBesideTheRoadsIsNoSteeperThanACarCanDriveUpOrSlideDown()
    {
        TerrainHeightField field = World.TerrainField;
        // The reach limits which points can be projected, so TryProject also serves as the test
        // for being near a road.
        TrackProximity[] roads = World.Roads.Select(road => new TrackProximity(road, RunOffReach)).ToArray();
        float steepest = 0f;
        Vec3 where = Vec3.zero;
        for (int ix = 0; ix + 1 < field.VerticesX; ix++)
        for (int iz = 0; iz + 1 < field.VerticesZ; iz++)
        {
            // A cell is split along the diagonal from a to d, and the midpoint of that diagonal
            // decides whether the whole cell counts as near a road.
            Vec3 a = field.VertexPosition(ix, iz), b = field.VertexPosition(ix + 1, iz);
            Vec3 c = field.VertexPosition(ix, iz + 1), d = field.VertexPosition(ix + 1, iz + 1);
            Vec3 centre = (a + d) * 0.5f;
            if (!roads.Any(road => road.TryProject(centre, out _))) continue;
            foreach (Vec3 normal in new[] { Vec3.Cross(d - a, c - a), Vec3.Cross(b - a, d - a) })
            {
                // The angle between a face normal and the vertical equals the slope of the face.
                // Abs makes the winding of the two triangles irrelevant. The 35 degree limit is a
                // climb of about 0.7 m for each metre travelled.
                float degrees = MathF.Acos(MathF.Abs(normal.Normalised.y)) * MathUtil.Rad2Deg;
                if (degrees <= steepest) continue;
                steepest = degrees;
                where = centre;
            }
        }
        Assert.True(steepest < 35f, $"the land within {RunOffReach} m of a road climbs at {steepest:0} degrees at {where}");
    }

    [Fact]
    public void LoopsMeetAtLevelJunctionsThatCoverWhereTheirRoadsOverlap()
    {
        Assert.True(World.Roads.Count >= 2);
        Assert.Equal(World.Junctions.Count, World.JunctionPads.Count);
        var reached = new HashSet<int> { 0 };
        // Spreads out from road 0 until a pass adds nothing, because the junctions come in no
        // particular order. With junctions (1, 2) and (0, 1), the first pass skips the former and
        // reaches road 1, the second reaches road 2, and the third ends the loop. A road left out
        // means the network is not connected.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (RoadJunction junction in World.Junctions)
                if (reached.Contains(junction.RoadA) != reached.Contains(junction.RoadB)) grew |= reached.Add(junction.RoadA) | reached.Add(junction.RoadB);
        }
        Assert.Equal(World.Roads.Count, reached.Count);

        float band = World.Section.RunoffOuter;
        for (int j = 0; j < World.Junctions.Count; j++)
        {
            RoadJunction junction = World.Junctions[j];
            // Pads lie flat, raised above the junction's level by Lift at every corner.
            Assert.All(World.JunctionPads[j].vertices, corner => Assert.Equal(junction.Centre.y + RoadJunction.Lift, corner.y, 3));
            Assert.True(TestTrack.FaceNormal(World.JunctionPads[j], 0, out _).y > 0f);
            // Takes both roads in turn as the one driven along, since a pad could fit one road and
            // still leave a gap on the other.
            foreach ((TrackLayout road, TrackLayout other) in new[] { (World.Roads[junction.RoadA], World.Roads[junction.RoadB]), (World.Roads[junction.RoadB], World.Roads[junction.RoadA]) })
            {
                var onRoad = new TrackProximity(road, 30f);
                // The longer reach lets points up to 40 m along the first road still project onto
                // the other one.
                var onOther = new TrackProximity(other, 60f);
                Assert.True(onRoad.TryProject(junction.Centre, out TrackProjection centre));
                Assert.Equal(junction.Centre.y, centre.Frame.elevation, 2);
                // Along each road, the pad begins where the other road's surface begins and ends where it ends.
                for (float offset = -40f; offset <= 40f; offset += 0.5f)
                {
                    TrackSample frame = road.FrameAt(centre.Distance + offset);
                    Assert.True(onOther.TryProject(frame.position, out TrackProjection across));
                    float lateral = MathF.Abs(across.Lateral);
                    // The 0.1 m on either side of the band edge is left unjudged. Inside it the
                    // pad must cover the point, outside it must not, and the road has to stay at
                    // the junction's level until 5 m past the edge.
                    if (lateral < band - 0.1f) Assert.True(junction.Covers(frame.position), $"junction {j} leaves a gap {offset} m along");
                    if (lateral > band + 0.1f) Assert.False(junction.Covers(frame.position), $"junction {j} spills {offset} m along");
                    if (lateral < band + 5f) Assert.Equal(junction.Centre.y, frame.elevation, 2);
                }
            }
        }
    }

    [Fact]
    public void TheCarStartsOnARoadFacingAlongIt()
    {
        TrackProjection nearest = default;
        // Any stops at the first road that matches, so nearest keeps that road's projection for
        // the checks below. If none matches, the next assertion fails before nearest is used.
        bool onRoad = World.Roads.Any(road => new TrackProximity(road, 20f).TryProject(World.SpawnPosition, out nearest) && MathF.Abs(nearest.Lateral) < World.Section.RoadHalfWidth - 1f);
        Assert.True(onRoad, $"spawn point at {World.SpawnPosition} is off the roads");
        // Just clear of the road, so the car stands on it when released instead of dropping onto it.
        Assert.InRange(World.SpawnPosition.y - nearest.PlaneHeight, 0.01f, 0.1f);
        // For unit vectors, 0.99 allows about 8 degrees off the road's direction, and 0.95 below
        // allows about 18 degrees of tilt.
        Assert.True(Vec3.Dot(World.SpawnRotation * Vec3.forward, nearest.Frame.tangent) > 0.99f);
        Assert.True((World.SpawnRotation * Vec3.up).y > 0.95f);
        float ground = World.TerrainField.SurfaceHeight(World.SpawnPosition.x, World.SpawnPosition.z);
        Assert.True(World.SpawnPosition.y > ground);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoadsMayOnlyCrossOnOneLevel(bool pinnedLevel)
    {
        // The pins sit exactly where the two outlines cross, at (200, 0) and (400, 200), and both
        // loops receive them, which brings both to height 3 there.
        HeightPin[] pins = pinnedLevel ? new[] { new HeightPin(200f, 0f, 3f), new HeightPin(400f, 200f, 3f) } : Array.Empty<HeightPin>();
        Vec3[] west = CircuitOutline.ControlPoints(new OutlineCorner[] { new(0, 0, 40), new(0, 300, 40), new(400, 300, 40), new(400, 0, 40) }, pins: pins);
        Vec3[] east = CircuitOutline.ControlPoints(new OutlineCorner[] { new(200, -100, 40, 6), new(200, 200, 40, 6), new(600, 200, 40, 6), new(600, -100, 40, 6) }, pins: pins);
        TrackLayout[] roads = { TrackLayout.Build(new TrackBlueprint { controlPoints = west }), TrackLayout.Build(new TrackBlueprint { controlPoints = east }) };
        var section = new TrackCrossSection(10f);

        if (!pinnedLevel)
        {
            // Without pins the loops pass each other at different heights, and FindAll must throw
            // instead of returning a junction.
            Assert.Throws<InvalidOperationException>(() => RoadJunction.FindAll(roads, section));
            return;
        }
        List<RoadJunction> junctions = RoadJunction.FindAll(roads, section);
        Assert.Equal(2, junctions.Count);
        Assert.All(junctions, junction => Assert.Equal(3f, junction.Centre.y, 2));
    }
}
