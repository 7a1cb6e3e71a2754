using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Collects vertices and triangles into an engine mesh. Quads are wound from the side they should be seen
/// from, so callers say which way a face looks instead of minding corner order.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vec3> vertices = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<Rgba> colours = new();
    private readonly List<int> triangles = new();

    public int AddVertex(Vec3 position, Vec3 normal, Vec2 uv, Rgba colour)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colours.Add(colour);
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>
    /// A flat-shaded quad with its own four vertices, given in order around its edge (either way round);
    /// it is wound so that its face normal lies on the side of <paramref name="facing"/>.
    /// </summary>
    public void AddQuad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 facing, Rgba colour, Vec2 uvA, Vec2 uvB, Vec2 uvC, Vec2 uvD)
    {
        Vec3 normal = Vec3.Cross(c - a, d - b).Normalised;
        bool reversed = Vec3.Dot(normal, facing) < 0f;
        if (reversed) normal = -normal;
        int ia = AddVertex(a, normal, uvA, colour);
        int ib = AddVertex(b, normal, uvB, colour);
        int ic = AddVertex(c, normal, uvC, colour);
        int id = AddVertex(d, normal, uvD, colour);
        if (reversed)
        {
            AddTriangle(ia, ic, ib);
            AddTriangle(ia, id, ic);
        }
        else
        {
            AddTriangle(ia, ib, ic);
            AddTriangle(ia, ic, id);
        }
    }

    /// <summary>A flat-shaded triangle with its own three vertices, wound so that its face normal lies on the side of <paramref name="facing"/>.</summary>
    public void AddTriangle(Vec3 a, Vec3 b, Vec3 c, Vec3 facing, Rgba colour, Vec2 uvA, Vec2 uvB, Vec2 uvC)
    {
        Vec3 normal = Vec3.Cross(b - a, c - a).Normalised;
        bool reversed = Vec3.Dot(normal, facing) < 0f;
        if (reversed) normal = -normal;
        int ia = AddVertex(a, normal, uvA, colour);
        int ib = AddVertex(b, normal, uvB, colour);
        int ic = AddVertex(c, normal, uvC, colour);
        if (reversed) AddTriangle(ia, ic, ib);
        else AddTriangle(ia, ib, ic);
    }

    public Mesh ToMesh(string meshName)
    {
        var mesh = new Mesh(meshName)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors = colours.ToArray(),
            triangles = triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
