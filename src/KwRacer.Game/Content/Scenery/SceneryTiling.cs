namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// How scenery is merged into meshes: all objects standing in one large square share a mesh, so a whole
/// circuit's scenery costs a few dozen draw calls.
/// </summary>
public static class SceneryTiling
{
    public const float TileSize = 256f;
    /// <summary>Most triangles any scenery tile may hold; the mix densities are chosen to keep below it.</summary>
    public const int MaxTrianglesPerTile = 16000;
    /// <summary>Scenery no nearer than this is drawn from its far models, a handful of pixels tall.</summary>
    public const float FarDistance = 80f;
}
