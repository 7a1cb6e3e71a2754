using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Testing.Demo;

/// <summary>
/// Builds simple meshes (boxes, wheels, ground grids) in the game's convention: each face winds so that the
/// cross product of its first two edges points out of the shape, which is clockwise seen from outside in
/// the left-handed world.
/// </summary>
public sealed class ShapeBuilder
{
    private readonly List<Vec3> vertices = new(), normals = new();
    private readonly List<Vec2> uv = new();
    private readonly List<Rgba> colors = new();
    private readonly List<int> triangles = new();

    /// <summary>A quad with corners in order round its edge, turned if needed so it faces <paramref name="outward"/>.</summary>
    /// <summary>The corners take texture coordinates (0,0) (1,0) (1,1) (0,1) in the order given.</summary>
    public ShapeBuilder Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 outward, Rgba color)
    {
        int start = vertices.Count;
        vertices.AddRange(new[] { a, b, c, d });
        Vec3 n = outward.Normalised;
        normals.AddRange(new[] { n, n, n, n });
        uv.AddRange(new[] { new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1), new Vec2(0, 1) });
        colors.AddRange(new[] { color, color, color, color });
        bool facesOut = Vec3.Dot(Vec3.Cross(b - a, c - a), outward) >= 0f;
        triangles.AddRange(facesOut
            ? new[] { start, start + 1, start + 2, start, start + 2, start + 3 }
            : new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
        return this;
    }

    /// <summary>An axis-aligned box of a size centred on a point.</summary>
    public ShapeBuilder Box(Vec3 centre, Vec3 size, Rgba color)
    {
        Vec3 h = size * 0.5f;
        Vec3 P(float x, float y, float z) => centre + new Vec3(x * h.x, y * h.y, z * h.z);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vec3.up, color);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Vec3.down, color);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vec3.right, color);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), Vec3.left, color);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vec3.forward, color);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), Vec3.back, color);
        return this;
    }

    /// <summary>A closed cylinder whose axis runs along x (a wheel), smooth round its side.</summary>
    public ShapeBuilder CylinderX(Vec3 centre, float radius, float width, int segments, Rgba side, Rgba caps)
    {
        float half = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * 2f * MathF.PI / segments, a1 = (i + 1) * 2f * MathF.PI / segments;
            Vec3 r0 = new(0f, MathF.Cos(a0), MathF.Sin(a0)), r1 = new(0f, MathF.Cos(a1), MathF.Sin(a1));
            int start = vertices.Count;
            Vec3 p0 = centre + r0 * radius, p1 = centre + r1 * radius;
            vertices.AddRange(new[] { p0 + Vec3.left * half, p1 + Vec3.left * half, p1 + Vec3.right * half, p0 + Vec3.right * half });
            normals.AddRange(new[] { r0, r1, r1, r0 });
            uv.AddRange(new[] { new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1), new Vec2(0, 1) });
            colors.AddRange(new[] { side, side, side, side });
            bool outward = Vec3.Dot(Vec3.Cross(vertices[start + 1] - vertices[start], vertices[start + 2] - vertices[start]), r0 + r1) > 0f;
            triangles.AddRange(outward
                ? new[] { start, start + 1, start + 2, start, start + 2, start + 3 }
                : new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
            Cap(centre + Vec3.right * half, p1 + Vec3.right * half, p0 + Vec3.right * half, Vec3.right, caps);
            Cap(centre + Vec3.left * half, p0 + Vec3.left * half, p1 + Vec3.left * half, Vec3.left, caps);
        }
        return this;
    }

    private void Cap(Vec3 a, Vec3 b, Vec3 c, Vec3 outward, Rgba color)
    {
        if (Vec3.Dot(Vec3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
        int start = vertices.Count;
        vertices.AddRange(new[] { a, b, c });
        normals.AddRange(new[] { outward, outward, outward });
        uv.AddRange(new[] { new Vec2(0.5f, 0.5f), new Vec2(0, 0), new Vec2(1, 0) });
        colors.AddRange(new[] { color, color, color });
        triangles.AddRange(new[] { start, start + 1, start + 2 });
    }

    /// <summary>A flat grid facing up, with a colour per vertex from <paramref name="colorAt"/>.</summary>
    public ShapeBuilder Grid(float sizeX, float sizeZ, int cells, float height, Func<float, float, Rgba> colorAt)
    {
        int start = vertices.Count;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float x = (i / (float)cells - 0.5f) * sizeX, z = (j / (float)cells - 0.5f) * sizeZ;
                vertices.Add(new Vec3(x, height, z));
                normals.Add(Vec3.up);
                uv.Add(new Vec2(i / (float)cells, j / (float)cells));
                colors.Add(colorAt(x, z));
            }
        int row = cells + 1;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = start + j * row + i, b = a + row, c = b + 1, d = a + 1;
                // a (x, z), b (x, z+1), c (x+1, z+1): (b − a) × (c − a) points up.
                triangles.AddRange(new[] { a, b, c, a, c, d });
            }
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            colors = colors.ToArray(),
            triangles = triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
