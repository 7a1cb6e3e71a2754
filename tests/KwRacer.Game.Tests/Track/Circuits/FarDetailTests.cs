using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Tests.Track.Circuits;

/// <summary>
/// The coarse stand-ins drawn far away, the road cars collide with and the mini-map's own road: cheaper, and
/// still where the real things are.
/// </summary>
public class FarDetailTests
{
    private const float MostOffFarGround = 2.5f;

    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void FarGroundNeverRisesThroughARoad(string name)
    {
        BuiltPlace place = BuiltPlaces.Place(name);
        foreach ((Vec3 vertex, bool skirt) in place.RoadVertices())
        {
            if (skirt) continue;
            if (FarGroundAt(place, vertex) is float ground && vertex.y - ground < 0.1f)
                Assert.Fail($"{name}: far ground at {ground} reaches the road at {vertex}");
        }
    }

    /// <summary>
    /// Scenery far from the camera is drawn on the far ground, so it must stand on it: a coarse cell cuts across
    /// the bumps between its corners by up to a couple of metres, a few pixels where far tiles are drawn.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void SceneryStandsOnTheFarGround(string name)
    {
        BuiltPlace place = BuiltPlaces.Place(name);
        foreach (SceneryItem item in place.Scenery.Items)
            if (FarGroundAt(place, item.Position) is float ground && MathF.Abs(item.Position.y - ground) > MostOffFarGround)
                Assert.Fail($"{name}: {item.Kind} at {item.Position} stands on far ground at {ground}");
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void EveryGroundTileHasAFarTileAndTheFarGroundHoldsAThirdOfTheTriangles(string name)
    {
        BuiltPlace place = BuiltPlaces.Place(name);
        Assert.Equal(place.TerrainTiles.Count, place.FarTerrainTiles.Count);
        int fullTriangles = 0, farTriangles = 0;
        for (int i = 0; i < place.TerrainTiles.Count; i++)
        {
            Mesh full = place.TerrainTiles[i];
            Mesh far = place.FarTerrainTiles[i] ?? throw new Xunit.Sdk.XunitException($"{full.name} has no far tile");
            // Tiles a road crosses keep half their cells along each side, with skirts; open ground a quarter.
            Assert.True(far.TriangleCount * 2 <= full.TriangleCount, $"{far.name}: {far.TriangleCount} triangles against {full.TriangleCount}");
            fullTriangles += full.TriangleCount;
            farTriangles += far.TriangleCount;
            (Vec3 fullMin, Vec3 fullMax) = full.Bounds();
            (Vec3 farMin, Vec3 farMax) = far.Bounds();
            Assert.True(Vec3.Distance(new Vec3(fullMin.x, 0f, fullMin.z), new Vec3(farMin.x, 0f, farMin.z)) < 0.01f, $"{far.name} starts at {farMin}");
            Assert.True(Vec3.Distance(new Vec3(fullMax.x, 0f, fullMax.z), new Vec3(farMax.x, 0f, farMax.z)) < 0.01f, $"{far.name} ends at {farMax}");
            Assert.True(farMax.y <= fullMax.y + 0.01f, $"{far.name} rises to {farMax.y} over {fullMax.y}");
        }
        Assert.True(farTriangles * 3 <= fullTriangles, $"{name}: far ground of {farTriangles} triangles against {fullTriangles}");
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void FarSceneryStandsInItsTilesInFewerTriangles(string name)
    {
        SceneryLayout scenery = BuiltPlaces.Place(name).Scenery;
        Assert.Equal(scenery.Meshes.Count, scenery.FarMeshes.Count);
        int near = 0, far = 0;
        for (int i = 0; i < scenery.Meshes.Count; i++)
        {
            Mesh full = scenery.Meshes[i], coarse = scenery.FarMeshes[i];
            // The renderer culls a tile by its full mesh's bounding sphere, so the far mesh must lie inside it.
            (Vec3 min, Vec3 max) = full.Bounds();
            Vec3 centre = (min + max) * 0.5f;
            float radius = (max - min).Length * 0.5f;
            foreach (Vec3 vertex in coarse.vertices)
                Assert.True(Vec3.Distance(vertex, centre) <= radius, $"{coarse.name} reaches {vertex}, outside its tile's bounds");
            Assert.True(coarse.TriangleCount <= full.TriangleCount, $"{coarse.name}: {coarse.TriangleCount} triangles against {full.TriangleCount}");
            near += full.TriangleCount;
            far += coarse.TriangleCount;
        }
        // Trees and rocks have far models at least four triangles lighter; the other kinds draw their full models.
        int coarsened = scenery.Items.Count(item => item.Kind is SceneryKind.Pine or SceneryKind.SnowPine or SceneryKind.Broadleaf or SceneryKind.Rock);
        Assert.True(far <= near - 4 * coarsened, $"{name}: far scenery has {far} triangles against {near} for {coarsened} trees and rocks");
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void FarRoadTilesLieOnTheRoadInAQuarterOfTheTriangles(string name)
    {
        BuiltPlace place = BuiltPlaces.Place(name);
        for (int road = 0; road < place.Roads.Count; road++)
        {
            IReadOnlyList<Mesh> tiles = place.RoadTiles[road], farTiles = place.FarRoadTiles[road];
            // Rows join along straights; through bends they keep to the samples.
            AssertStandIns(name, tiles, farTiles, share: 4);
            foreach ((int tile, TrackSample frame) in AlongTheRoad(place.Roads[road], farTiles.Count, first: 0.5f, step: 2f))
            {
                Mesh far = farTiles[tile];
                foreach (float lateral in new[] { -0.95f, 0f, 0.95f })
                {
                    Vec3 point = frame.SurfacePoint(lateral * place.Section.RoadHalfWidth);
                    float? surface = HighestSurfaceAt(far, point.x, point.z);
                    // Where a junction's pad covers the road, neither tile has cells.
                    if (surface is null && HighestSurfaceAt(tiles[tile], point.x, point.z) is null) continue;
                    // A row's chord strays by up to the tolerance, and where the road twists its cells' diagonals as much again.
                    Assert.True(surface is float y && MathF.Abs(y - point.y) <= 2f * TrackTiling.FarChordTolerance, $"{far.name} lies at {surface} over the road at {point}");
                }
            }
        }
    }

    /// <summary>
    /// Cars collide with the road's collision tiles and see the drawn ones, so the two must be one surface: across
    /// the road, the kerbs and the run-off, at every row and between rows (the drawn road's extra rows, at paint
    /// edges, sit on the same straight lines between samples). Only where a kerb ramps up between two samples
    /// does a cell twist, and its two triangles part from the drawn road's finer rows by up to a quarter of the
    /// rise.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltPlaces.AllPlaces), MemberType = typeof(BuiltPlaces))]
    public void CollisionRoadTilesAreTheDrawnSurfaceInFewerTriangles(string name)
    {
        BuiltPlace place = BuiltPlaces.Place(name);
        float[] laterals =
        {
            0f, 0.3f, 0.5f * place.Section.RoadHalfWidth, place.Section.EdgeLineInner + 0.1f,
            place.Section.RoadHalfWidth + TrackCrossSection.KerbWidth * 0.3f, place.Section.KerbOuter + 1f, place.Section.RunoffOuter - 0.2f,
        };
        for (int road = 0; road < place.Roads.Count; road++)
        {
            IReadOnlyList<Mesh> tiles = place.RoadTiles[road], collisionTiles = place.CollisionRoadTiles[road];
            AssertStandIns(name, tiles, collisionTiles, share: 1);
            foreach ((int tile, TrackSample frame) in AlongTheRoad(place.Roads[road], tiles.Count, first: 0.7f, step: 1.3f))
            {
                foreach (float lateral in laterals)
                foreach (float side in new[] { -1f, 1f })
                {
                    Vec3 point = frame.SurfacePoint(side * lateral);
                    float? drawn = HighestSurfaceAt(tiles[tile], point.x, point.z), collided = HighestSurfaceAt(collisionTiles[tile], point.x, point.z);
                    // A point near a tile's end may lie over the next tile; a junction's pad covers both.
                    if (drawn is null) continue;
                    Assert.True(collided is float y && MathF.Abs(y - drawn.Value) <= TrackCrossSection.KerbRise * 0.25f,
                        $"{collisionTiles[tile].name} lies at {collided} where the drawn road is at {drawn}, {point}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void FarBarrierTilesStandInHalfTheTriangles(string race)
    {
        TrackGeometry track = BuiltPlaces.Circuit(race).Track;
        AssertStandIns(race, track.Barriers, track.FarBarriers, share: 2);
    }

    /// <summary>The road's frame every <paramref name="step"/> metres from <paramref name="first"/>, and which of its equal tiles holds it.</summary>
    private static IEnumerable<(int tile, TrackSample frame)> AlongTheRoad(TrackLayout layout, int tiles, float first, float step)
    {
        for (float d = first; d < layout.Length; d += step)
            yield return (Math.Min((int)(d * tiles / layout.Length), tiles - 1), layout.FrameAt(d));
    }

    /// <summary>Every tile has a stand-in no heavier than itself filling the same box, and all of them together weigh at most 1/share.</summary>
    private static void AssertStandIns(string name, IReadOnlyList<Mesh> tiles, IReadOnlyList<Mesh> farTiles, int share)
    {
        Assert.Equal(tiles.Count, farTiles.Count);
        int fullTriangles = 0, farTriangles = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            Mesh full = tiles[i], far = farTiles[i];
            Assert.True(far.TriangleCount <= full.TriangleCount, $"{far.name}: {far.TriangleCount} triangles against {full.TriangleCount}");
            fullTriangles += full.TriangleCount;
            farTriangles += far.TriangleCount;
            if (full.TriangleCount == 0) continue;
            // The renderer picks and culls a tile by its full mesh's bounds, so the stand-in must fill the same box.
            (Vec3 fullMin, Vec3 fullMax) = full.Bounds();
            (Vec3 farMin, Vec3 farMax) = far.Bounds();
            Assert.True(Vec3.Distance(fullMin, farMin) < 0.2f && Vec3.Distance(fullMax, farMax) < 0.2f,
                $"{far.name} spans {farMin}..{farMax} against {fullMin}..{fullMax}");
        }
        Assert.True(farTriangles * share <= fullTriangles, $"{name}: far tiles of {farTriangles} triangles against {fullTriangles}");
    }

    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void TheMapRoadLiesUnderTheWholeCircuitInAFewThousandTriangles(string race)
    {
        CircuitGeometry circuit = BuiltPlaces.Circuit(race);
        Mesh map = circuit.MapRoad;
        Assert.InRange(map.TriangleCount, 100, 8000);
        TrackLayout layout = circuit.Track.Layout;
        for (float d = 0f; d < layout.Length; d += 7f)
        foreach (float lateral in new[] { -0.9f, 0f, 0.9f })
        {
            Vec3 point = layout.FrameAt(d).SurfacePoint(lateral * circuit.Track.Section.RoadHalfWidth);
            Assert.True(HighestSurfaceAt(map, point.x, point.z) is not null, $"{race}: the map shows no road at {point}");
        }
    }

    /// <summary>The far ground's height under a point; null where the ground there is drawn in full at every distance.</summary>
    private static float? FarGroundAt(BuiltPlace place, Vec3 point)
    {
        TerrainHeightField field = place.Terrain;
        int tx = Math.Clamp((int)((point.x - field.OriginX) / field.Grid.TileSize), 0, field.TilesX - 1);
        int tz = Math.Clamp((int)((point.z - field.OriginZ) / field.Grid.TileSize), 0, field.TilesZ - 1);
        if (place.FarTerrainTiles[tz * field.TilesX + tx] is not Mesh far) return null;
        float? ground = HighestSurfaceAt(far, point.x, point.z);
        Assert.True(ground is not null, $"{far.name} does not cover {point}");
        return ground;
    }

    /// <summary>The height of the highest triangle over a point, seen from above; null where no triangle covers it.</summary>
    private static float? HighestSurfaceAt(Mesh mesh, float x, float z)
    {
        float? highest = null;
        int[] t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vec3 a = mesh.vertices[t[i]], b = mesh.vertices[t[i + 1]], c = mesh.vertices[t[i + 2]];
            float area = (b.x - a.x) * (c.z - a.z) - (c.x - a.x) * (b.z - a.z);
            if (MathF.Abs(area) < 1e-4f) continue;
            float u = ((b.x - x) * (c.z - z) - (c.x - x) * (b.z - z)) / area;
            float v = ((c.x - x) * (a.z - z) - (a.x - x) * (c.z - z)) / area;
            float w = 1f - u - v;
            const float edge = -1e-4f;
            if (u < edge || v < edge || w < edge) continue;
            float height = a.y * u + b.y * v + c.y * w;
            if (highest is null || height > highest) highest = height;
        }
        return highest;
    }
}
