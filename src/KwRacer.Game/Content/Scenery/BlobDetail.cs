namespace KwRacer.Game.Content.Scenery;

/// <summary>How finely a blob is cut: the full icosahedron, or the octahedron drawn far away.</summary>
public enum BlobDetail
{
    Full,
    Far,
}
