namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// How track geometry is cut into meshes: pieces small enough that a physics body's bounds overlap few
/// triangles and the renderer can skip what is out of view, large enough to keep draw calls few.
/// </summary>
public static class TrackTiling
{
    public const int MaxTrianglesPerTile = 4000;
    /// <summary>Length of road (and barrier) in one mesh, measured along the centre line.</summary>
    public const float RibbonTileLength = 80f;
    public const float TerrainTileSize = 96f;
    public const float TerrainCellSize = 4f;
    public const int TerrainCellsPerTile = (int)(TerrainTileSize / TerrainCellSize);
    /// <summary>Ground, road and barriers no nearer than this are drawn from their coarse tiles: their cells are then a few pixels across.</summary>
    public const float FarTileDistance = 150f;
    /// <summary>How far the straight pieces of far road and barrier tiles may stray from the curve they stand for: under a pixel there.</summary>
    public const float FarChordTolerance = 0.05f;

    /// <summary>The number of equal pieces of about <paramref name="pieceLength"/> that make up a length.</summary>
    public static int PieceCount(float length, float pieceLength) => Math.Max(1, (int)MathF.Round(length / pieceLength));
}
