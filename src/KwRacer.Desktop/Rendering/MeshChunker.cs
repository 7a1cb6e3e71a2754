using KwRacer.Engine.Rendering;

namespace KwRacer.Desktop.Rendering;

/// <summary>One drawable piece of a mesh: a sub-mesh's triangles over at most 65 536 of its vertices.</summary>
public sealed class MeshChunk
{
    public MeshChunk(int subMesh, int[] sourceVertices, ushort[] indices)
    {
        SubMesh = subMesh;
        SourceVertices = sourceVertices;
        Indices = indices;
    }

    public int SubMesh { get; }

    /// <summary>For each chunk vertex, the mesh vertex it copies.</summary>
    public int[] SourceVertices { get; }

    /// <summary>Triangle indices into the chunk's own vertices.</summary>
    public ushort[] Indices { get; }
}

/// <summary>
/// Splits a mesh into chunks that raylib can draw: its index buffers are 16-bit, so a sub-mesh that uses
/// more vertices than that is cut between triangles into several chunks.
/// </summary>
public static class MeshChunker
{
    public const int MaxVerticesPerChunk = 65536;

    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVerticesPerChunk)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var chunks = new List<MeshChunk>();
        var localOf = new int[mesh.vertices.Length];
        Array.Fill(localOf, -1);
        var sources = new List<int>();
        var indices = new List<ushort>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMeshRange range = mesh.GetSubMesh(s);
            if (range.start < 0 || range.count < 0 || range.start + range.count > mesh.triangles.Length)
                throw new InvalidDataException($"Mesh {mesh.name}: sub-mesh {s} lies outside the triangle list.");
            int end = range.start + range.count - range.count % 3;
            for (int t = range.start; t < end; t += 3)
            {
                int a = mesh.triangles[t], b = mesh.triangles[t + 1], c = mesh.triangles[t + 2];
                CheckIndex(mesh, a);
                CheckIndex(mesh, b);
                CheckIndex(mesh, c);
                int fresh = (localOf[a] < 0 ? 1 : 0) + (localOf[b] < 0 && b != a ? 1 : 0) + (localOf[c] < 0 && c != a && c != b ? 1 : 0);
                if (sources.Count + fresh > maxVertices) Flush(s, chunks, sources, indices, localOf);
                indices.Add(Local(a, localOf, sources));
                indices.Add(Local(b, localOf, sources));
                indices.Add(Local(c, localOf, sources));
            }
            Flush(s, chunks, sources, indices, localOf);
        }
        return chunks;
    }

    private static void CheckIndex(Mesh mesh, int index)
    {
        if ((uint)index >= (uint)mesh.vertices.Length)
            throw new InvalidDataException($"Mesh {mesh.name}: triangle index {index} is outside its {mesh.vertices.Length} vertices.");
    }

    private static ushort Local(int vertex, int[] localOf, List<int> sources)
    {
        if (localOf[vertex] < 0)
        {
            localOf[vertex] = sources.Count;
            sources.Add(vertex);
        }
        return (ushort)localOf[vertex];
    }

    private static void Flush(int subMesh, List<MeshChunk> chunks, List<int> sources, List<ushort> indices, int[] localOf)
    {
        if (indices.Count > 0) chunks.Add(new MeshChunk(subMesh, sources.ToArray(), indices.ToArray()));
        foreach (int v in sources) localOf[v] = -1;
        sources.Clear();
        indices.Clear();
    }
}
