using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.Geometry;

/// <summary>
/// Collects flat-shaded faces, and smooth-shaded surfaces, into numbered material slots and turns them into one
/// mesh with a sub-mesh per slot. Faces are given as seen from outside, corners in clockwise order, so the face
/// normal is cross(b − a, c − a).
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

    /// <summary>A four-cornered face, corners clockwise seen from outside; split along a–c.</summary>
    public void Quad(int slot, Vec3 a, Vec3 b, Vec3 c, Vec3 d)
    {
        Triangle(slot, a, b, c);
        Triangle(slot, a, c, d);
    }

    /// <summary>
    /// A smooth-shaded surface through a grid of points: the quad (i, j) has the corners rows[i][j], rows[i + 1][j],
    /// rows[i + 1][j + 1], rows[i][j + 1] and the slot <paramref name="slotOf"/>(i, j), none where that is negative.
    /// Each point's normal averages the faces round it in the same slot, so a change of slot is a crisp edge. A quad
    /// with a back slot (<paramref name="backSlotOf"/> not negative) is also faced inwards in that slot, flat-shaded.
    /// </summary>
    public void Surface(Vec3[][] rows, Func<int, int, int> slotOf, Func<int, int, int>? backSlotOf = null)
    {
        int columns = rows[0].Length;
        var corners = new Dictionary<(int i, int j, int slot), int>();
        var sums = new Dictionary<(int i, int j, int slot), Vec3>();
        for (int i = 0; i + 1 < rows.Length; i++)
            for (int j = 0; j + 1 < columns; j++)
            {
                int slot = slotOf(i, j);
                if (slot < 0) continue;
                Vec3 a = rows[i][j], b = rows[i + 1][j], c = rows[i + 1][j + 1], d = rows[i][j + 1];
                Vec3 area = Vec3.Cross(b - a, c - a) + Vec3.Cross(c - a, d - a);
                foreach ((int ci, int cj) in new[] { (i, j), (i + 1, j), (i + 1, j + 1), (i, j + 1) })
                    sums[(ci, cj, slot)] = sums.GetValueOrDefault((ci, cj, slot)) + area;
            }
        int Corner(int i, int j, int slot)
        {
            if (corners.TryGetValue((i, j, slot), out int index)) return index;
            index = vertices.Count;
            AddVertex(rows[i][j], sums[(i, j, slot)].Normalised);
            corners[(i, j, slot)] = index;
            return index;
        }
        for (int i = 0; i + 1 < rows.Length; i++)
            for (int j = 0; j + 1 < columns; j++)
            {
                int slot = slotOf(i, j);
                if (slot >= 0)
                {
                    List<int> indices = Slot(slot);
                    int a = Corner(i, j, slot), b = Corner(i + 1, j, slot), c = Corner(i + 1, j + 1, slot), d = Corner(i, j + 1, slot);
                    SmoothTriangle(indices, a, b, c);
                    SmoothTriangle(indices, a, c, d);
                }
                int back = backSlotOf?.Invoke(i, j) ?? -1;
                if (back >= 0) Quad(back, rows[i][j + 1], rows[i + 1][j + 1], rows[i + 1][j], rows[i][j]);
            }
    }

    /// <summary>A triangle of shared corners, left out where it has no area (a grid row that closes to a point).</summary>
    private void SmoothTriangle(List<int> indices, int a, int b, int c)
    {
        if (Vec3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).LengthSquared < 1e-12f) return;
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat polygon, corners clockwise seen from outside, fanned from its first corner.</summary>
    public void Polygon(int slot, ReadOnlySpan<Vec3> corners)
    {
        for (int k = 1; k + 1 < corners.Length; k++) Triangle(slot, corners[0], corners[k], corners[k + 1]);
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
