using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.OpenWorld;

/// <summary>
/// Builds an open world: several road loops with the track's ribbon (no race markings, no barriers, so a
/// car may leave the road and roam), one terrain over the whole square that lies flat under every road's
/// corridor and rolls into hills between them, pads where roads cross, scenery, and the spawn point.
/// </summary>
public static class OpenWorldBuilder
{
    /// <summary>
    /// How far above the road a car is set: just clear of it, so its wheels stand on the road when it is released.
    /// From higher up it would drop, reading 5 mph on the speedometer as it lands.
    /// </summary>
    public const float SpawnLift = 0.03f;

    /// <summary>Start positions of a network game: a full room of nine, two abreast behind the spawn, one car length and more apart.</summary>
    public const int NetworkStarts = 9;
    public const float NetworkStartSpacing = 9f;

    public static OpenWorldGeometry Build(OpenWorldDesign design)
    {
        OpenWorldBlueprint blueprint = design.Blueprint;
        SurfacePalette palette = design.Theme.Surface;
        if (blueprint.roads.Length == 0) throw new ArgumentException("An open world needs at least one road.", nameof(design));

        TrackLayout[] roads = blueprint.roads.Select(points => TrackLayout.Build(new TrackBlueprint
        {
            controlPoints = points,
            sampleSpacing = blueprint.sampleSpacing,
            maxBankDegrees = blueprint.maxBankDegrees,
        })).ToArray();
        var section = new TrackCrossSection(blueprint.roadWidth);
        List<RoadJunction> junctions = RoadJunction.FindAll(roads, section);

        float roadElevation = roads.Average(GroundShape.MeanElevation);
        var land = new Landform(roadElevation + blueprint.landRise, blueprint.hillHeight, blueprint.hillWavelength, 0f, null, blueprint.seed);
        var grid = new TerrainGrid(blueprint.terrainCellSize, blueprint.terrainCellsPerTile);
        var ground = new GroundShape(roads, section, land, grid.CellSize, blueprint.steepestHillsideDegrees, blueprint.widestHillside);
        int tiles = (int)MathF.Ceiling(blueprint.size / grid.TileSize);
        float origin = -tiles * grid.TileSize * 0.5f;
        TerrainHeightField field = TerrainHeightField.Sample(ground, grid, origin, origin, tiles, tiles);

        var roadTiles = new List<IReadOnlyList<Mesh>>();
        var farRoadTiles = new List<IReadOnlyList<Mesh>>();
        var collisionRoadTiles = new List<IReadOnlyList<Mesh>>();
        for (int r = 0; r < roads.Length; r++)
        {
            RoadRibbonBuilder ribbon = RoadSurface(blueprint, roads[r], section, palette, junctions);
            roadTiles.Add(ribbon.Build($"{blueprint.name} Road {r}"));
            farRoadTiles.Add(ribbon.BuildFar($"{blueprint.name} Road {r}"));
            collisionRoadTiles.Add(ribbon.BuildCollision($"{blueprint.name} Road {r}"));
        }
        var pads = junctions.Select((junction, j) => junction.BuildMesh($"{blueprint.name} Junction {j}", palette.Asphalt)).ToList();

        var site = new ScenerySite(field, roads, section, null);
        SceneryLayout scenery = SceneryBuilder.Build(blueprint.name, site, design.Theme.Scenery, design.Theme.Props, blueprint.seed, null);

        TrackSample spawn = roads[blueprint.spawnRoad].FrameAt(blueprint.spawnDistance);
        Vec3 spawnPosition = spawn.SurfacePoint(section.RoadHalfWidth * 0.5f, SpawnLift);
        var starts = new (Vec3, Quat)[NetworkStarts];
        for (int i = 0; i < starts.Length; i++)
        {
            TrackSample at = roads[blueprint.spawnRoad].FrameAt(blueprint.spawnDistance - i / 2 * NetworkStartSpacing);
            starts[i] = (at.SurfacePoint(section.RoadHalfWidth * (i % 2 == 0 ? 0.5f : -0.5f), SpawnLift), Quat.LookRotation(at.tangent, at.up));
        }
        return new OpenWorldGeometry(design, field, TerrainBuilder.Build(blueprint.name, field, blueprint.seed, palette),
            TerrainBuilder.BuildFar(blueprint.name, field, blueprint.seed, palette, roadTiles.SelectMany(tiles => tiles).Concat(pads),
                scenery.Items.Select(item => item.Position)),
            roads, section, roadTiles, farRoadTiles, collisionRoadTiles, junctions, pads, scenery, spawnPosition, Quat.LookRotation(spawn.tangent, spawn.up), starts);
    }

    private static RoadRibbonBuilder RoadSurface(OpenWorldBlueprint blueprint, TrackLayout layout, TrackCrossSection section,
        SurfacePalette palette, List<RoadJunction> junctions)
    {
        var kerbs = new KerbZones(layout, blueprint.kerbCornerRadius);
        var markings = new RoadMarkings(layout, section, kerbs, Array.Empty<GridSlot>(), palette, raced: false);
        return new RoadRibbonBuilder(layout, section, kerbs, markings, point => junctions.Any(junction => junction.Covers(point)));
    }
}
