/*
 * Builds the circuits and the open world once per test run and presents both in one shape. The
 * lazy fields of BuiltPlaces hold the finished geometry, and Place wraps it in a BuiltPlace whose
 * tile lists are indexed by road, a circuit being a place with a single road. BuiltPlace adds a
 * proximity lookup for each road and answers from it where a point lies relative to the roads. The
 * geometry is shared between tests, so they must read it and not change it.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.OpenWorld;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Tests.Track.Circuits;

/// <summary>One built place to drive in, seen the same way whether it is a race circuit or the open world.</summary>
public sealed class BuiltPlace
{
    public BuiltPlace(string name, TerrainHeightField terrain, IReadOnlyList<Mesh> terrainTiles, IReadOnlyList<Mesh?> farTerrainTiles,
        IReadOnlyList<TrackLayout> roads, IReadOnlyList<IReadOnlyList<Mesh>> roadTiles, IReadOnlyList<IReadOnlyList<Mesh>> farRoadTiles,
        IReadOnlyList<IReadOnlyList<Mesh>> collisionRoadTiles, TrackCrossSection section, SceneryLayout scenery, float? seaLevel)
    {
        Name = name;
        Terrain = terrain;
        TerrainTiles = terrainTiles;
        FarTerrainTiles = farTerrainTiles;
        Roads = roads;
        RoadTiles = roadTiles;
        FarRoadTiles = farRoadTiles;
        CollisionRoadTiles = collisionRoadTiles;
        Section = section;
        Scenery = scenery;
        SeaLevel = seaLevel;
        // The lookups keep the order of Roads, so one road number indexes both. They are made anew
        // for each BuiltPlace, while the geometry behind them is reused.
        proximities = roads.Select(road => new TrackProximity(road, NearRange)).ToArray();
    }

    /// <summary>Far enough to reach past any road corridor and the margin beyond it.</summary>
    public const float NearRange = 20f;

    private readonly TrackProximity[] proximities;

    public string Name { get; }
    public TerrainHeightField Terrain { get; }
    public IReadOnlyList<Mesh> TerrainTiles { get; }
    public IReadOnlyList<Mesh?> FarTerrainTiles { get; }
    public IReadOnlyList<TrackLayout> Roads { get; }
    public IReadOnlyList<IReadOnlyList<Mesh>> RoadTiles { get; }
    public IReadOnlyList<IReadOnlyList<Mesh>> FarRoadTiles { get; }
    public IReadOnlyList<IReadOnlyList<Mesh>> CollisionRoadTiles { get; }
    public TrackCrossSection Section { get; }
    public SceneryLayout Scenery { get; }
    public float? SeaLevel { get; }

    /// <summary>The nearest stretch of any road within <see cref="NearRange"/>, seen from above, and the horizontal distance to its centre line.</summary>
    public bool TryNearestRoad(Vec3 point, out TrackProjection nearest, out float distance)
    {
        nearest = default;
        // Infinity lets the first projection found win, and if it is still there at the end no
        // road was in reach; nearest is then just the default value.
        distance = float.PositiveInfinity;
        foreach (TrackProximity proximity in proximities)
        {
            if (!proximity.TryProject(point, out TrackProjection projection)) continue;
            // Height is ignored: a point 5 m straight above the centre line is at distance 0, and
            // offsets of 3 and 4 give 5.
            float dx = projection.Frame.position.x - point.x, dz = projection.Frame.position.z - point.z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            // On a tie the earlier road is kept.
            if (d >= distance) continue;
            distance = d;
            nearest = projection;
        }
        return distance < float.PositiveInfinity;
    }

    /// <summary>Every vertex of every road's tiles, and whether it is on the skirt that hangs past the runoff into the ground.</summary>
    public IEnumerable<(Vec3 vertex, bool skirt)> RoadVertices()
    {
        // Each vertex is measured against the road it belongs to, not the nearest one, so crossing
        // roads do not confuse the result. The centimetre of slack keeps vertices on the runoff's
        // very edge from counting as skirt.
        for (int road = 0; road < Roads.Count; road++)
        foreach (Mesh tile in RoadTiles[road])
        foreach (Vec3 vertex in tile.vertices)
            yield return (vertex, MathF.Abs(ProjectOnto(road, vertex).Lateral) > Section.RunoffOuter + 0.01f);
    }

    /// <summary>
    /// For points that must lie near the given road: a miss fails the running test instead of being
    /// returned to the caller.
    /// </summary>
    public TrackProjection ProjectOnto(int road, Vec3 point)
    {
        if (!proximities[road].TryProject(point, out TrackProjection projection)) Assert.Fail($"{point} is far from road {road} of {Name}");
        return projection;
    }
}

/// <summary>Every circuit and the open world, each built once for all the tests that read them.</summary>
public static class BuiltPlaces
{
    public const string OpenWorld = CircuitHillsWorld.SceneName;

    /// <summary>
    /// The first request for any circuit builds them all. Lazy lets one thread build while others
    /// wait, and it keeps an exception too, so one design that fails to build fails all tests that
    /// ask for a circuit.
    /// </summary>
    private static readonly Lazy<Dictionary<string, CircuitGeometry>> circuits =
        new(() => CircuitDesigns.All.ToDictionary(design => design.RaceName, CircuitBuilder.Build));

    /// <summary>
    /// Kept apart from the circuits, so tests of circuits alone do not pay for building the world.
    /// </summary>
    private static readonly Lazy<OpenWorldGeometry> world = new(() => OpenWorldBuilder.Build(CircuitHillsWorld.Design));

    public static CircuitGeometry Circuit(string raceName) => circuits.Value[raceName];

    public static OpenWorldGeometry World => world.Value;

    public static BuiltPlace Place(string name)
    {
        if (name == OpenWorld)
            return new BuiltPlace(name, World.TerrainField, World.Terrain, World.FarTerrain, World.Roads, World.RoadTiles, World.FarRoadTiles, World.CollisionRoadTiles, World.Section, World.Scenery, null);
        // A name that is neither the open world nor a race throws here, from the dictionary
        // lookup.
        CircuitGeometry circuit = Circuit(name);
        TrackGeometry track = circuit.Track;
        // One-element arrays make the circuit's track road 0. Sea level is null for a blueprint
        // without a coastline.
        return new BuiltPlace(name, track.TerrainField, track.Terrain, circuit.FarTerrain, new[] { track.Layout }, new[] { track.Road }, new[] { track.FarRoad }, new[] { track.CollisionRoad },
            track.Section,
            circuit.Scenery, circuit.Design.Blueprint.coastline?.SeaLevel);
    }

    /// <summary>
    /// Names come from the designs, not from built geometry, so listing the test cases builds
    /// nothing.
    /// </summary>
    public static TheoryData<string> CircuitNames => new(CircuitDesigns.All.Select(design => design.RaceName));

    public static TheoryData<string> AllPlaces => new(CircuitDesigns.All.Select(design => design.RaceName).Append(OpenWorld));
}
