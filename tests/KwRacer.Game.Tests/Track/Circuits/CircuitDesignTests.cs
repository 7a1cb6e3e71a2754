/*
 * Checks the circuit designs against the race catalogue and their built geometry against the
 * limits a drivable lap needs: length, room between stretches, corner radius, climb and, for the
 * coast, the sea. Geometry comes from BuiltPlaces, so it is built once and read by each test. Most
 * checks walk the samples of the layout, which form a closed loop: the last one joins the first.
 */
using System.Text.Json;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Tests.Track.Circuits;

public class CircuitDesignTests
{
    /// <summary>An arcade car lapping at this average speed should take 40 to 90 seconds.</summary>
    private const float LapSpeed = 40f;
    /// <summary>
    /// Each circuit needs at least one corner of this radius or less, in metres.
    /// </summary>
    private const float TightRadius = 30f;

    [Fact]
    public void EveryRaceOfTheCatalogueHasItsOwnCircuitInCatalogueOrder()
    {
        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "data", "RaceData.json"));
        string[] raceNames = JsonDocument.Parse(json).RootElement.GetProperty("races").EnumerateArray()
            .Select(race => race.GetProperty("name").GetString()!).ToArray();

        // Comparing the sequences checks order and count as well as names, so adding a race to the
        // data without a design fails here.
        Assert.Equal(raceNames, CircuitDesigns.All.Select(design => design.RaceName));
        foreach (string race in raceNames) Assert.Equal(race, CircuitDesigns.Named(race)!.RaceName);
        Assert.Null(CircuitDesigns.Named("Moon Base"));
        // Each circuit looks like its own place: no two share a sky, a ground colour or a land seed.
        Assert.Equal(raceNames.Length, CircuitDesigns.All.Select(design => design.Theme.SkyHorizon).Distinct().Count());
        Assert.Equal(raceNames.Length, CircuitDesigns.All.Select(design => design.Theme.Surface.GroundLight).Distinct().Count());
        Assert.Equal(raceNames.Length, CircuitDesigns.All.Select(design => design.Blueprint.seed).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void LapLengthSuitsAnArcadeRace(string race)
    {
        float length = BuiltPlaces.Circuit(race).Track.Layout.Length;
        // At 40 m/s the bounds come to 1600 m and 3600 m.
        Assert.InRange(length, 40f * LapSpeed, 90f * LapSpeed);
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void LoopNeverCrossesItselfAndItsStretchesKeepApart(string race)
    {
        TrackGeometry track = BuiltPlaces.Circuit(race).Track;
        IReadOnlyList<TrackSample> samples = track.Layout.Samples;
        int n = samples.Count;
        // Stretches far apart along the loop must leave room for both corridors and their level ground.
        float apart = 2f * (track.Section.CorridorHalfWidth + 1.5f * TrackTiling.TerrainCellSize);
        // Segment i runs from sample i to the next. Pairs start two apart because neighbouring
        // segments share an end point.
        for (int i = 0; i < n; i++)
        for (int j = i + 2; j < n; j++)
        {
            // The last segment ends at sample 0, so it is a neighbour of the first one too.
            if (i == 0 && j == n - 1) continue;
            Vec3 a0 = samples[i].position, a1 = samples[(i + 1) % n].position, b0 = samples[j].position, b1 = samples[(j + 1) % n].position;
            if (SegmentsCross(a0, a1, b0, b1)) Assert.Fail($"{race} crosses itself near {a0}");
            // Stretches less than 150 m apart along the loop are close by nature and skip the
            // distance check. The crossing check comes before this, so a small knot is still
            // caught.
            if (MathF.Abs(track.Layout.Separation(samples[i].distance, samples[j].distance)) < 150f) continue;
            float dx = a0.x - b0.x, dz = a0.z - b0.z;
            if (dx * dx + dz * dz < apart * apart) Assert.Fail($"{race} passes within {MathF.Sqrt(dx * dx + dz * dz):0.0} m of itself at {a0}");
        }
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void EveryCircuitHasATightCornerYetNoneTighterThanItsCorridor(string race)
    {
        TrackGeometry track = BuiltPlaces.Circuit(race).Track;
        // Radius is the inverse of curvature, so the sharpest sample decides: a curvature of 0.04
        // means 25 m. The sign, which tells the direction of the turn, is dropped.
        float tightest = 1f / track.Layout.Samples.Max(sample => MathF.Abs(sample.curvature));
        // A radius below the corridor's half width would put the centre of the bend inside the
        // corridor, and its inner edge would fold over itself.
        Assert.InRange(tightest, track.Section.CorridorHalfWidth, TightRadius);
    }

    [Theory]
    [InlineData("Desert", 5f, 40f)]
    [InlineData("Forest", 5f, 40f)]
    [InlineData("Coast", 10f, 50f)]
    [InlineData("Midnight City", 0f, 0.5f)]
    [InlineData("Snowfield", 5f, 40f)]
    [InlineData("Mountain Pass", 50f, 120f)]
    public void ElevationChangeSuitsTheSetting(string race, float least, float most)
    {
        IReadOnlyList<TrackSample> samples = BuiltPlaces.Circuit(race).Track.Layout.Samples;
        Assert.InRange(samples.Max(s => s.elevation) - samples.Min(s => s.elevation), least, most);
        // The y of a unit tangent is the sine of the slope, which at 0.1 is within about half a
        // percent of the grade.
        Assert.True(samples.Max(s => MathF.Abs(s.tangent.y)) < 0.1f, $"{race} has a grade over 10%");
    }

    [Fact]
    public void TheCoastRoadRunsAlongCliffsAboveTheSea()
    {
        CircuitGeometry coast = BuiltPlaces.Circuit("Coast");
        float seaLevel = coast.Design.Blueprint.coastline!.SeaLevel;
        // IsType also fails on null, so a coast without a sea stops here.
        Mesh sea = Assert.IsType<Mesh>(coast.Sea);
        Assert.All(sea.vertices, vertex => Assert.Equal(seaLevel, vertex.y));
        Assert.All(coast.Track.Road.SelectMany(tile => tile.vertices), vertex => Assert.True(vertex.y > seaLevel + 10f, $"road at {vertex} near the sea"));
        Assert.All(coast.Scenery.Items, item => Assert.True(item.Position.y > seaLevel, $"{item.Kind} at {item.Position} under the sea"));

        // Somewhere along the start straight the land within a hundred metres of the road has fallen into the sea.
        TrackLayout layout = coast.Track.Layout;
        TerrainHeightField ground = coast.Track.TerrainField;
        bool seaBeside = false;
        // Distances grow towards the start line, so this covers the last 400 m before it, on both
        // sides of the road.
        for (float d = layout.Length - 400f; d < layout.Length; d += 10f)
        foreach (float side in new[] { -1f, 1f })
        {
            Vec3 point = layout.FrameAt(d).SurfacePoint(side * 100f);
            // One point below sea level is enough; the rest of the shore may be higher.
            seaBeside |= ground.SurfaceHeight(point.x, point.z) < seaLevel;
        }
        Assert.True(seaBeside);
        Assert.All(CircuitDesigns.All.Where(design => design.RaceName != "Coast"), design => Assert.Null(BuiltPlaces.Circuit(design.RaceName).Sea));
    }

    /// <summary>
    /// Tells whether two segments cross, seen from above: the ends of each must lie on opposite
    /// sides of the other. From (0, 0) to (2, 2) and from (0, 2) to (2, 0) the sides are -4 and 4,
    /// then 4 and -4, so both products are negative. Segments that merely touch or lie in one line
    /// give zero and do not count.
    /// </summary>
    private static bool SegmentsCross(Vec3 a, Vec3 b, Vec3 c, Vec3 d)
    {
        // Twice the signed area of the triangle o, p, q on the ground; its sign tells on which
        // side of the line o to p the point q lies.
        static float Side(Vec3 o, Vec3 p, Vec3 q) => (p.x - o.x) * (q.z - o.z) - (p.z - o.z) * (q.x - o.x);
        return Side(c, d, a) * Side(c, d, b) < 0f && Side(a, b, c) * Side(a, b, d) < 0f;
    }
}
