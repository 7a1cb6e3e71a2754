using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.OpenWorld;

/// <summary>Everything built for an open world: the land, the road loops with their junctions, the scenery and where a car starts.</summary>
public sealed class OpenWorldGeometry
{
    public OpenWorldGeometry(OpenWorldDesign design, TerrainHeightField terrainField, IReadOnlyList<Mesh> terrain, IReadOnlyList<Mesh?> farTerrain,
        IReadOnlyList<TrackLayout> roads, TrackCrossSection section, IReadOnlyList<IReadOnlyList<Mesh>> roadTiles, IReadOnlyList<IReadOnlyList<Mesh>> farRoadTiles,
        IReadOnlyList<IReadOnlyList<Mesh>> collisionRoadTiles,
        IReadOnlyList<RoadJunction> junctions, IReadOnlyList<Mesh> junctionPads, SceneryLayout scenery, Vec3 spawnPosition, Quat spawnRotation,
        IReadOnlyList<(Vec3 position, Quat rotation)> networkStarts)
    {
        Design = design;
        TerrainField = terrainField;
        Terrain = terrain;
        FarTerrain = farTerrain;
        Roads = roads;
        Section = section;
        RoadTiles = roadTiles;
        FarRoadTiles = farRoadTiles;
        CollisionRoadTiles = collisionRoadTiles;
        Junctions = junctions;
        JunctionPads = junctionPads;
        Scenery = scenery;
        SpawnPosition = spawnPosition;
        SpawnRotation = spawnRotation;
        NetworkStarts = networkStarts;
    }

    /// <summary>Where the cars of a network game start, the spawn first.</summary>
    public IReadOnlyList<(Vec3 position, Quat rotation)> NetworkStarts { get; }

    public OpenWorldDesign Design { get; }
    public TerrainHeightField TerrainField { get; }
    /// <summary>Ground tiles; every triangle faces up.</summary>
    public IReadOnlyList<Mesh> Terrain { get; }
    /// <summary>The ground tiles in the same order, coarse, for drawing far away; null for a tile drawn in full at every distance.</summary>
    public IReadOnlyList<Mesh?> FarTerrain { get; }
    /// <summary>The centre line of every loop, in blueprint order.</summary>
    public IReadOnlyList<TrackLayout> Roads { get; }
    public TrackCrossSection Section { get; }
    /// <summary>The road tiles of each loop, in blueprint order; every triangle faces up.</summary>
    public IReadOnlyList<IReadOnlyList<Mesh>> RoadTiles { get; }
    /// <summary>Each loop's road tiles in the same order, coarse, for drawing far away.</summary>
    public IReadOnlyList<IReadOnlyList<Mesh>> FarRoadTiles { get; }
    /// <summary>Each loop's road tiles in the same order, with only the cells the surface's shape needs, for colliding with.</summary>
    public IReadOnlyList<IReadOnlyList<Mesh>> CollisionRoadTiles { get; }
    public IReadOnlyList<RoadJunction> Junctions { get; }
    /// <summary>One flat pad per junction, facing up.</summary>
    public IReadOnlyList<Mesh> JunctionPads { get; }
    public SceneryLayout Scenery { get; }
    /// <summary>Just above the middle of the right-hand lane, so a car put there stands on its wheels on the road.</summary>
    public Vec3 SpawnPosition { get; }
    /// <summary>Facing along the road.</summary>
    public Quat SpawnRotation { get; }
}
