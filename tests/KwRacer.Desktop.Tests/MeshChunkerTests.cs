/*
 * Checks that MeshChunker.Split cuts a mesh into pieces of limited vertex count without losing,
 * reordering or mixing up triangles. Strip makes a mesh with predictable numbering, and Reassemble
 * translates each chunk's local indices back through SourceVertices, so the result can be compared
 * with the mesh's own index list.
 */
using KwRacer.Desktop.Rendering;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Desktop.Tests;

public class MeshChunkerTests
{
    /// <summary>
    /// Neighbouring quads share a pair of vertices, so n quads need 2n + 2: 10 quads have 22
    /// vertices and 60 indices.
    /// </summary>
    private static Mesh Strip(int quads)
    {
        var vertices = new Vec3[(quads + 1) * 2];
        for (int i = 0; i <= quads; i++)
        {
            vertices[i * 2] = new Vec3(i, 0f, 0f);
            vertices[i * 2 + 1] = new Vec3(i, 0f, 1f);
        }
        var triangles = new List<int>();
        for (int i = 0; i < quads; i++)
        {
            // Quad 1 starts at vertex 2 and gives the triangles 2, 3, 5 and 2, 5, 4.
            int a = i * 2;
            triangles.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 });
        }
        return new Mesh { vertices = vertices, triangles = triangles.ToArray() };
    }

    /// <summary>Rebuilds the triangles of one sub-mesh, in mesh vertex numbers, from the chunks.</summary>
    private static List<int> Reassemble(IEnumerable<MeshChunk> chunks, int subMesh) =>
        chunks.Where(c => c.SubMesh == subMesh).SelectMany(c => c.Indices.Select(i => c.SourceVertices[i])).ToList();

    [Theory]
    [InlineData(10, 1000, 1)]
    [InlineData(10, 8, 4)]   // 22 vertices, at most 8 per chunk: chunks share the vertices on each cut
    [InlineData(1, 4, 1)]
    public void ChunksStayUnderTheVertexLimitAndKeepEveryTriangle(int quads, int maxVertices, int expectedChunks)
    {
        Mesh mesh = Strip(quads);
        List<MeshChunk> chunks = MeshChunker.Split(mesh, maxVertices);
        // Eight vertices hold three quads, and the next triangle would need a ninth, so ten quads
        // split as 3 + 3 + 3 + 1.
        Assert.Equal(expectedChunks, chunks.Count);
        Assert.All(chunks, c => Assert.InRange(c.SourceVertices.Length, 3, maxVertices));
        Assert.All(chunks, c => Assert.All(c.Indices, i => Assert.InRange(i, 0, c.SourceVertices.Length - 1)));
        // Compares the sequences, so a triangle moved or wound differently fails as well as a
        // missing one.
        Assert.Equal(mesh.triangles, Reassemble(chunks, 0));
    }

    [Fact]
    public void EachSubMeshGetsItsOwnChunks()
    {
        Mesh mesh = Strip(4);
        int[] all = mesh.triangles;
        // Twelve indices are two quads, so each half gets two; both use vertices 4 and 5, which
        // must then appear in both chunks.
        mesh.SetSubMeshes(all[..12], all[12..]);
        List<MeshChunk> chunks = MeshChunker.Split(mesh);
        Assert.Equal(new[] { 0, 1 }, chunks.Select(c => c.SubMesh));
        Assert.Equal(all[..12], Reassemble(chunks, 0));
        Assert.Equal(all[12..], Reassemble(chunks, 1));
    }

    [Fact]
    public void AnIndexOutsideTheVerticesIsReportedWithTheMeshName()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var mesh = new Mesh("Broken") { vertices = new Vec3[3], triangles = new[] { 0, 1, 3 } };
        var error = Assert.Throws<InvalidDataException>(() => MeshChunker.Split(mesh));
        Assert.Contains("Broken", error.Message);
    }
}
