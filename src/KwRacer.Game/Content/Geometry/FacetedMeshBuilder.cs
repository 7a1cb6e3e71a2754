using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.Geometry;

/// <summary>
/// Collects flat-shaded faces into numbered material slots and turns them into one mesh with a sub-mesh
/// per slot. Faces are given as seen from outside, corners in clockwise order, so the face normal is
/// cross(b − a, c − a).
/// </summary>
public sealed class FacetedMeshBuilder
{
    private readonly List<Vec3> vertices = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<List<int>> slots = new();

    public int VertexCount => vertices.Count;

    public void Triangle(int slot, Vec3 a, Vec3 b, Vec3 c)
    {
        Vec3 normal = Vec3.Cross(b - a, c - a).Normalised;
        if (normal == Vec3.zero) return;
        List<int> indices = Slot(slot);
        int start = vertices.Count;
        AddVertex(a, normal);
        AddVertex(b, normal);
        AddVertex(c, normal);
        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
    }

    /// <summary>A triangle with a normal of its own at each corner, for surfaces shaded smooth across their faces.</summary>
    public void SmoothTriangle(int slot, Vec3 a, Vec3 b, Vec3 c, Vec3 na, Vec3 nb, Vec3 nc)
    {
        if (Vec3.Cross(b - a, c - a).Normalised == Vec3.zero) return;
        List<int> indices = Slot(slot);
        int start = vertices.Count;
        AddVertex(a, na);
        AddVertex(b, nb);
        AddVertex(c, nc);
        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
    }

    /// <summary>A four-cornered face, corners clockwise seen from outside; split along a–c.</summary>
    public void Quad(int slot, Vec3 a, Vec3 b, Vec3 c, Vec3 d)
    {
        Triangle(slot, a, b, c);
        Triangle(slot, a, c, d);
    }

    /// <summary>A closed cylinder around an axis through <paramref name="centre"/>, for tyres, rims and lamps.</summary>
    public void Cylinder(int sideSlot, int capSlot, Vec3 centre, Vec3 axis, float radius, float halfLength, int segments)
    {
        Vec3 a = axis.Normalised;
        Vec3 u = Vec3.Cross(a, MathF.Abs(a.y) < 0.9f ? Vec3.up : Vec3.forward).Normalised;
        Vec3 v = Vec3.Cross(a, u);
        Vec3 top = centre + a * halfLength, bottom = centre - a * halfLength;
        for (int i = 0; i < segments; i++)
        {
            float t0 = MathF.Tau * i / segments, t1 = MathF.Tau * (i + 1) / segments;
            Vec3 r0 = (u * MathF.Cos(t0) + v * MathF.Sin(t0)) * radius;
            Vec3 r1 = (u * MathF.Cos(t1) + v * MathF.Sin(t1)) * radius;
            Quad(sideSlot, bottom + r0, bottom + r1, top + r1, top + r0);
            Triangle(capSlot, top, top + r0, top + r1);
            Triangle(capSlot, bottom, bottom + r1, bottom + r0);
        }
    }

    /// <summary>An axis-aligned box, faces outward.</summary>
    public void Box(int slot, Vec3 centre, Vec3 size)
    {
        Vec3 h = size * 0.5f;
        Vec3 P(float x, float y, float z) => centre + new Vec3(x * h.x, y * h.y, z * h.z);
        Quad(slot, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
        Quad(slot, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        Quad(slot, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        Quad(slot, P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1));
        Quad(slot, P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));
        Quad(slot, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
    }

    public Mesh Build(string meshName, int slotCount)
    {
        while (slots.Count < slotCount) slots.Add(new List<int>());
        var mesh = new Mesh(meshName)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
        };
        mesh.SetSubMeshes(slots.Select(s => s.ToArray()).ToArray());
        return mesh;
    }

    private void AddVertex(Vec3 position, Vec3 normal)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(new Vec2(position.x + position.z, position.y));
    }

    private List<int> Slot(int slot)
    {
        while (slots.Count <= slot) slots.Add(new List<int>());
        return slots[slot];
    }
}
