using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>Everything built for one track: its centre line, mesh tiles in world coordinates, grid and waypoints.</summary>
public sealed class TrackGeometry
{
    public TrackGeometry(TrackLayout layout, TrackCrossSection section, TerrainHeightField terrainField,
        IReadOnlyList<Mesh> road, IReadOnlyList<Mesh> farRoad, IReadOnlyList<Mesh> collisionRoad, IReadOnlyList<Mesh> barriers, IReadOnlyList<Mesh> farBarriers, IReadOnlyList<Mesh> terrain,
        IReadOnlyList<GridSlot> grid, IReadOnlyList<WaypointPlacement> waypoints)
    {
        Layout = layout;
        Section = section;
        TerrainField = terrainField;
        Road = road;
        FarRoad = farRoad;
        CollisionRoad = collisionRoad;
        Barriers = barriers;
        FarBarriers = farBarriers;
        Terrain = terrain;
        Grid = grid;
        Waypoints = waypoints;
    }

    public TrackLayout Layout { get; }
    public TrackCrossSection Section { get; }
    public TerrainHeightField TerrainField { get; }
    /// <summary>Road, kerbs, run-off and skirts; every triangle faces up.</summary>
    public IReadOnlyList<Mesh> Road { get; }
    /// <summary>The road's tiles in the same order, coarse, for drawing far away.</summary>
    public IReadOnlyList<Mesh> FarRoad { get; }
    /// <summary>The road's tiles in the same order, with only the cells the surface's shape needs, for colliding with.</summary>
    public IReadOnlyList<Mesh> CollisionRoad { get; }
    public IReadOnlyList<Mesh> Barriers { get; }
    /// <summary>The barriers' tiles in the same order, coarse, for drawing far away.</summary>
    public IReadOnlyList<Mesh> FarBarriers { get; }
    /// <summary>Ground tiles; every triangle faces up.</summary>
    public IReadOnlyList<Mesh> Terrain { get; }
    /// <summary>A full grid, pole first; a race uses as many slots as it has racers.</summary>
    public IReadOnlyList<GridSlot> Grid { get; }
    public IReadOnlyList<WaypointPlacement> Waypoints { get; }
}
