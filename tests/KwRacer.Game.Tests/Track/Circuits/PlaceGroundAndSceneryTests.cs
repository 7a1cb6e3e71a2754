/*
 * Runs the same checks on the ground and scenery of race circuits and of the open world, with a
 * few more for circuits alone. BuiltPlaces turns a theory's name into geometry, and TryNearestRoad
 * measures how far a vertex or a volume's edge lies from the roads. Outline supplies the edge
 * points of collision volumes, which have no mesh vertices to test. The remaining checks cover
 * mesh budgets, the furniture a circuit must have and the repeatability of a build.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Tests.Track.Circuits;

/// <summary>What holds for every place a car drives, race circuit or open world: the ground under its roads and the scenery around them.</summary>
public class PlaceGroundAndSceneryTests
{
    /// <summary>
    /// Upper limit on the merged meshes of one place; a place with none fails too.
    /// </summary>
    private const int MostSceneryMeshes = 72;

    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void TerrainRunsJustBelowEveryRoadAndTheSkirtsReachIntoIt(string name)
    {
        BuiltPlace place = BuiltPlaces.Place(name);
        foreach ((Vec3 vertex, bool skirt) in place.RoadVertices())
        {
            if (!place.Terrain.Covers(vertex.x, vertex.z)) Assert.Fail($"{name}: road at {vertex} beyond the terrain");
            float ground = place.Terrain.SurfaceHeight(vertex.x, vertex.z);
            // Skirt vertices must end below the ground so that no gap shows under the road's edge,
            // while other road vertices must clear it by 0.1 to 0.8 m. With ground at 5, a road
            // vertex may lie from 5.1 to 5.8 and a skirt vertex must be under 5.
            bool fits = skirt ? ground > vertex.y : vertex.y - ground is >= 0.1f and <= 0.8f;
            if (!fits) Assert.Fail($"{name}: road at {vertex} over ground at {ground}");
        }
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void SceneryKeepsClearOfEveryRoadCorridorExceptHighOverhead(string name)
    {
        BuiltPlace place = BuiltPlaces.Place(name);
        // Measured from the centre line: half the corridor plus the smallest gap that scenery must
        // leave beside it.
        float clear = place.Section.CorridorHalfWidth + SceneryClearance.Minimum;
        foreach (Mesh mesh in place.Scenery.Meshes)
        foreach (Vec3 vertex in mesh.vertices)
        {
            if (!place.TryNearestRoad(vertex, out TrackProjection nearest, out float distance) || distance >= clear - 0.01f) continue;
            // A vertex over the corridor passes if it is at least Overhead above the road plane.
            // The volumes below get no such exception, whatever their height.
            if (vertex.y - nearest.PlaneHeight < SceneryClearance.Overhead) Assert.Fail($"{name}: {mesh.name} reaches over the road at {vertex}");
        }
        foreach (SceneryVolume volume in place.Scenery.Volumes)
        foreach (Vec3 point in Outline(volume))
            if (place.TryNearestRoad(point, out _, out float distance) && distance < clear - 0.01f)
                Assert.Fail($"{name}: {volume.Kind} volume at {volume.Centre} lies {distance:0.00} m from a road");
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void SceneryIsMergedIntoFewMeshesWithinTheirBudget(string name)
    {
        SceneryLayout scenery = BuiltPlaces.Place(name).Scenery;
        Assert.InRange(scenery.Meshes.Count, 1, MostSceneryMeshes);
        foreach (Mesh mesh in scenery.Meshes)
        {
            Assert.InRange(mesh.TriangleCount, 1, SceneryTiling.MaxTrianglesPerTile);
            // With at most 65535 vertices the highest index is 65534, which fits in 16 bits.
            Assert.True(mesh.VertexCount <= ushort.MaxValue, $"{mesh.name} needs 32-bit indices");
            Assert.Equal(mesh.VertexCount, mesh.colors.Length);
            (Vec3 min, Vec3 max) = mesh.Bounds();
            // Allows 60 m beyond the tile size, so props may stick out past their tile's edge.
            Assert.True(max.x - min.x <= SceneryTiling.TileSize + 60f && max.z - min.z <= SceneryTiling.TileSize + 60f, $"{mesh.name} spans {max - min}");
        }
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void EveryCircuitStandsItsRaceFurnitureAndEachScatteredKindOfItsSetting(string race)
    {
        CircuitGeometry circuit = BuiltPlaces.Circuit(race);
        SceneryMix mix = circuit.Design.Theme.Scenery;
        IReadOnlyList<SceneryItem> items = circuit.Scenery.Items;
        Assert.Equal(1, items.Count(item => item.Kind == SceneryKind.Gantry));
        Assert.InRange(items.Count(item => item.Kind == SceneryKind.Grandstand), 1, mix.Grandstands);
        foreach (ScatterRule rule in mix.Scatter)
            Assert.True(items.Count(item => item.Kind == rule.Kind) >= 20, $"{race} has few of its {rule.Kind}");
        // Works both ways: a positive spacing must yield lamps, and a spacing of zero must yield
        // none.
        Assert.Equal(mix.LampSpacing > 0f, items.Any(item => item.Kind == SceneryKind.StreetLight));
        Assert.True(items.Count(item => item.Kind == SceneryKind.MarshalPost) >= 3, $"{race} has few marshal posts");
        Assert.True(circuit.Scenery.Volumes.Count >= items.Count);

        // Grandstands stand beside the start straight, facing the road.
        TrackLayout layout = circuit.Track.Layout;
        var proximity = new TrackProximity(layout, 60f);
        foreach (SceneryItem stand in items.Where(item => item.Kind == SceneryKind.Grandstand))
        {
            Assert.True(proximity.TryProject(stand.Position, out TrackProjection beside), $"{race}: a grandstand stands far from the road");
            // The stand must project onto the last 150 m of the lap. On a 3000 m lap, a distance
            // of 2900 gives 100 and passes, while 50 gives 2950 and fails.
            Assert.InRange(layout.Length - beside.Distance, 0f, 150f);
            // Height is dropped so that a stand above or below the road is judged on its heading
            // alone; 0.95 allows about 18 degrees.
            Vec3 towardsRoad = new Vec3(beside.Frame.position.x - stand.Position.x, 0f, beside.Frame.position.z - stand.Position.z).Normalised;
            Assert.True(Vec3.Dot(stand.Rotation * Vec3.forward, towardsRoad) > 0.95f, $"{race}: a grandstand turns away from the road");
        }
    }

    [Fact]
    public void TheSameDesignAlwaysGivesTheSameScenery()
    {
        CircuitDesign design = CircuitDesigns.Named("Snowfield")!;
        // Sets the scenery from BuiltPlaces against a second build made here, so any randomness
        // not fixed by the design would show up as a difference.
        SceneryLayout first = BuiltPlaces.Circuit(design.RaceName).Scenery, again = CircuitBuilder.Build(design).Scenery;
        Assert.Equal(first.Items.Count, again.Items.Count);
        for (int k = 0; k < first.Items.Count; k++)
        {
            Assert.Equal(first.Items[k].Kind, again.Items[k].Kind);
            // Compared without a tolerance, item by item in order, so a change in the order of
            // placement fails as well.
            Assert.Equal(first.Items[k].Position, again.Items[k].Position);
            Assert.Equal(first.Items[k].Size, again.Items[k].Size);
        }
        Assert.Equal(first.Meshes.Select(mesh => mesh.TriangleCount), again.Meshes.Select(mesh => mesh.TriangleCount));
    }

    /// <summary>Points round a volume's footprint, a metre or less apart.</summary>
    private static IEnumerable<Vec3> Outline(SceneryVolume volume)
    {
        if (volume.Shape == VolumeShape.Round)
        {
            // A step per metre of circumference, and no fewer than 8: radius 3 gives 19 points,
            // radius 1 would give 7 and is raised to 8.
            int steps = Math.Max(8, (int)MathF.Ceiling(volume.HalfSize.x * MathF.PI * 2f));
            for (int k = 0; k < steps; k++)
            {
                float angle = k * MathF.PI * 2f / steps;
                yield return volume.Centre + new Vec3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * volume.HalfSize.x;
            }
            yield break;
        }
        Quat turn = Quat.AngleAxis(volume.Yaw, Vec3.up);
        // The minimum of 1 keeps the divisions below from dividing by zero. A half size of 2.5
        // gives 5 steps, running from -2.5 to 2.5.
        int nx = Math.Max(1, (int)MathF.Ceiling(volume.HalfSize.x * 2f)), nz = Math.Max(1, (int)MathF.Ceiling(volume.HalfSize.z * 2f));
        // Walks the whole grid but yields just its border, then turns each point by the volume's
        // yaw about its centre.
        for (int i = 0; i <= nx; i++)
        for (int j = 0; j <= nz; j++)
            if (i == 0 || j == 0 || i == nx || j == nz)
                yield return volume.Centre + turn * new Vec3(volume.HalfSize.x * (2f * i / nx - 1f), 0f, volume.HalfSize.z * (2f * j / nz - 1f));
    }
}
