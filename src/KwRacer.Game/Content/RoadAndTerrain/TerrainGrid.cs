namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>The spacing of a terrain's height samples and how many cells make one mesh tile along each side.</summary>
public readonly struct TerrainGrid
{
    public TerrainGrid(float cellSize, int cellsPerTile)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cells need a size.");
        if (cellsPerTile < 1) throw new ArgumentOutOfRangeException(nameof(cellsPerTile), cellsPerTile, "A tile needs cells.");
        CellSize = cellSize;
        CellsPerTile = cellsPerTile;
    }

    public float CellSize { get; }
    public int CellsPerTile { get; }
    public float TileSize => CellSize * CellsPerTile;

    /// <summary>The fine grid of a race circuit.</summary>
    public static TerrainGrid Circuit => new(TrackTiling.TerrainCellSize, TrackTiling.TerrainCellsPerTile);
}
