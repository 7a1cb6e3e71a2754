using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// The ground shape sampled on a square grid that covers the track and a margin around it, aligned to whole
/// terrain tiles. Heights between grid points follow the same two triangles per cell as the terrain mesh.
/// </summary>
public sealed class TerrainHeightField
{
    private readonly float[] heights;

    private TerrainHeightField(TerrainGrid grid, float originX, float originZ, int tilesX, int tilesZ, float[] heights)
    {
        Grid = grid;
        OriginX = originX;
        OriginZ = originZ;
        TilesX = tilesX;
        TilesZ = tilesZ;
        this.heights = heights;
    }

    public TerrainGrid Grid { get; }
    private float Cell => Grid.CellSize;

    public float OriginX { get; }
    public float OriginZ { get; }
    public int TilesX { get; }
    public int TilesZ { get; }
    public int VerticesX => TilesX * Grid.CellsPerTile + 1;
    public int VerticesZ => TilesZ * Grid.CellsPerTile + 1;
    public float SizeX => TilesX * Grid.TileSize;
    public float SizeZ => TilesZ * Grid.TileSize;

    /// <summary>A circuit's field: whole fine tiles covering the track and a margin around it.</summary>
    public static TerrainHeightField Build(TrackLayout layout, GroundShape ground, float margin)
    {
        Vec3 min = layout.Samples[0].position, max = min;
        foreach (TrackSample sample in layout.Samples)
        {
            min = Vec3.Min(min, sample.position);
            max = Vec3.Max(max, sample.position);
        }
        TerrainGrid grid = TerrainGrid.Circuit;
        float tile = grid.TileSize;
        float originX = MathF.Floor((min.x - margin) / tile) * tile, originZ = MathF.Floor((min.z - margin) / tile) * tile;
        int tilesX = (int)MathF.Ceiling((max.x + margin - originX) / tile), tilesZ = (int)MathF.Ceiling((max.z + margin - originZ) / tile);
        return Sample(ground, grid, originX, originZ, tilesX, tilesZ);
    }

    /// <summary>The ground sampled over a given block of tiles whose low corner lies at the origin.</summary>
    public static TerrainHeightField Sample(GroundShape ground, TerrainGrid grid, float originX, float originZ, int tilesX, int tilesZ)
    {
        int vx = tilesX * grid.CellsPerTile + 1, vz = tilesZ * grid.CellsPerTile + 1;
        var heights = new float[vx * vz];
        for (int iz = 0; iz < vz; iz++)
        for (int ix = 0; ix < vx; ix++)
            heights[iz * vx + ix] = ground.HeightAt(originX + ix * grid.CellSize, originZ + iz * grid.CellSize);
        return new TerrainHeightField(grid, originX, originZ, tilesX, tilesZ, heights);
    }

    /// <summary>Whether a point lies over the field, seen from above.</summary>
    public bool Covers(float x, float z) => x >= OriginX && z >= OriginZ && x <= OriginX + SizeX && z <= OriginZ + SizeZ;

    public Vec3 VertexPosition(int ix, int iz) => new(OriginX + ix * Cell, HeightAtVertex(ix, iz), OriginZ + iz * Cell);

    public float HeightAtVertex(int ix, int iz) =>
        heights[Math.Clamp(iz, 0, VerticesZ - 1) * VerticesX + Math.Clamp(ix, 0, VerticesX - 1)];

    /// <summary>The ground's normal at a grid point from its neighbours' heights, so tiles shade seamlessly.</summary>
    public Vec3 NormalAtVertex(int ix, int iz)
    {
        float dx = (HeightAtVertex(ix + 1, iz) - HeightAtVertex(ix - 1, iz)) / (2f * Cell);
        float dz = (HeightAtVertex(ix, iz + 1) - HeightAtVertex(ix, iz - 1)) / (2f * Cell);
        return new Vec3(-dx, 1f, -dz).Normalised;
    }

    /// <summary>The height of the terrain mesh above a point; cells split along the diagonal from their low corner to their high corner.</summary>
    public float SurfaceHeight(float x, float z)
    {
        float gx = MathUtil.Clamp((x - OriginX) / Cell, 0f, VerticesX - 1.001f);
        float gz = MathUtil.Clamp((z - OriginZ) / Cell, 0f, VerticesZ - 1.001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = HeightAtVertex(ix, iz), h10 = HeightAtVertex(ix + 1, iz);
        float h01 = HeightAtVertex(ix, iz + 1), h11 = HeightAtVertex(ix + 1, iz + 1);
        return fz >= fx
            ? h00 + (h11 - h01) * fx + (h01 - h00) * fz
            : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
    }
}
