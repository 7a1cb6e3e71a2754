using System.Numerics;
using KwRacer.Engine.Mathematics;
using Raylib_cs;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// A reusable buffer of textured, coloured quads in world space (particles, shadows, trail ribbons) drawn in
/// one call. Quads are written into memory allocated once; each draw uploads only the quads written since
/// the last <see cref="Clear"/>.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    private Raylib_cs.Mesh mesh;
    private int uploaded = -1;

    public QuadBatch(string name, int capacity = MeshChunker.MaxVerticesPerChunk / 4)
    {
        Name = name;
        Capacity = capacity;
        mesh = new Raylib_cs.Mesh(capacity * 4, capacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
        for (int q = 0; q < capacity; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(1f, 0f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(0f, 1f);
        }
        Raylib.UploadMesh(ref mesh, true);
    }

    public string Name { get; }
    public int Capacity { get; }
    public int Count { get; private set; }
    public bool Overflowed { get; private set; }

    public void Clear()
    {
        Count = 0;
        uploaded = -1;
    }

    /// <summary>Adds a quad with corners in order round its edge, mapped to the texture's corners (0,0) (1,0) (1,1) (0,1).</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => Add(a, b, c, d, color, color);

    /// <summary>Adds a quad whose first two corners take one colour and last two another (a ribbon fading along its length).</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color abColor, Color cdColor)
    {
        if (Count == Capacity)
        {
            Overflowed = true;
            return;
        }
        int v = Count * 4;
        Span<Vector3> positions = mesh.VerticesAs<Vector3>();
        positions[v] = a;
        positions[v + 1] = b;
        positions[v + 2] = c;
        positions[v + 3] = d;
        Span<Color> colors = mesh.ColorsAs<Color>();
        colors[v] = abColor;
        colors[v + 1] = abColor;
        colors[v + 2] = cdColor;
        colors[v + 3] = cdColor;
        Count++;
    }

    /// <summary>Draws the quads written so far with a texture, unlit; uploads them first if they changed.</summary>
    public void Draw(LitShader shader, Texture2D texture)
    {
        if (Count == 0) return;
        if (uploaded != Count)
        {
            int vertices = Count * 4;
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexVertices, mesh.VerticesAs<Vector3>()[..vertices], 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexColors, mesh.ColorsAs<Color>()[..vertices], 0);
            uploaded = Count;
        }
        Raylib_cs.Mesh part = mesh;
        part.TriangleCount = Count * 2;
        shader.Draw(part, Matrix4x4.Identity, Rgba.white, Rgba.black, 0f, isLit: false, texture);
    }

    public void Dispose() => Raylib.UnloadMesh(mesh);
}
