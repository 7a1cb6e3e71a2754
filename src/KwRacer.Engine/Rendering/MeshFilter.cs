using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>
/// Holds the mesh that the object's <see cref="MeshRenderer"/> draws, and optionally a coarser stand-in
/// drawn once the whole object is far from the camera, where the full mesh's detail is smaller than a pixel.
/// </summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
    /// <summary>Drawn instead of <see cref="mesh"/> when no part of the object is nearer the camera than <see cref="farDistance"/>; null draws the mesh at every distance.</summary>
    public Mesh? farMesh;
    /// <summary>Metres from the camera to the nearest point of the object's bounding box beyond which <see cref="farMesh"/> is drawn.</summary>
    public float farDistance = 150f;
}
