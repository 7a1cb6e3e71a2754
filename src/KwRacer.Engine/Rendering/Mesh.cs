using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>
/// Triangle geometry in an object's local frame: positions, normals, texture coordinates, optional vertex
/// colours, and index triples. Front faces wind clockwise seen from outside (left-handed, y up).
/// The triangles may be split into consecutive sub-meshes, one per material of the renderer.
/// </summary>
public sealed class Mesh : EngineObject
{
    public Vec3[] vertices = Array.Empty<Vec3>();
    public Vec3[] normals = Array.Empty<Vec3>();
    public Vec2[] uv = Array.Empty<Vec2>();
    public Rgba[] colors = Array.Empty<Rgba>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Index ranges of <see cref="triangles"/>, one per sub-mesh; empty means one sub-mesh of all triangles.</summary>
    public SubMeshRange[] subMeshes = Array.Empty<SubMeshRange>();

    /// <summary>Bumped whenever the geometry changes, so back ends know to upload it again.</summary>
    public int Version { get; private set; }

    public Mesh(string meshName = "Mesh") => name = meshName;

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    public int SubMeshCount => subMeshes.Length == 0 ? 1 : subMeshes.Length;

    /// <summary>The index range of one sub-mesh.</summary>
    public SubMeshRange GetSubMesh(int index)
    {
        if (subMeshes.Length == 0 && index == 0) return new SubMeshRange(0, triangles.Length);
        return subMeshes[index];
    }

    /// <summary>Replaces the triangles with several index lists, laid end to end, one sub-mesh each.</summary>
    public void SetSubMeshes(params int[][] indexLists)
    {
        int total = 0;
        foreach (int[] list in indexLists)
        {
            if (list.Length % 3 != 0) throw new ArgumentException("Every sub-mesh needs whole triangles.", nameof(indexLists));
            total += list.Length;
        }
        var all = new int[total];
        var ranges = new SubMeshRange[indexLists.Length];
        int start = 0;
        for (int i = 0; i < indexLists.Length; i++)
        {
            indexLists[i].CopyTo(all, start);
            ranges[i] = new SubMeshRange(start, indexLists[i].Length);
            start += indexLists[i].Length;
        }
        triangles = all;
        subMeshes = ranges;
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    /// <summary>Smallest and largest local coordinates of the vertices.</summary>
    public (Vec3 min, Vec3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vec3.zero, Vec3.zero);
        Vec3 min = vertices[0], max = vertices[0];
        foreach (Vec3 v in vertices)
        {
            min = Vec3.Min(min, v);
            max = Vec3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>Recomputes vertex normals as the area-weighted average of the faces that share each vertex.</summary>
    public void RecalculateNormals()
    {
        var result = new Vec3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vec3 face = Vec3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }
        for (int i = 0; i < result.Length; i++) result[i] = result[i].Normalised;
        normals = result;
        MarkChanged();
    }
}

/// <summary>A run of indices in a mesh's triangle list: where it starts and how many indices it holds.</summary>
public readonly record struct SubMeshRange(int start, int count);
