/*
 * Checks how a Mesh divides its triangle list into submesh ranges, given as start and length,
 * including the single range it reports when none were set.
 */
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void SubMeshesLieEndToEndInTheTriangleList()
    {
        var mesh = new Mesh();
        int version = mesh.Version;
        Assert.Equal(1, mesh.SubMeshCount);

        // The second range starts at 6, the length of the first list, and indices are stored
        // unchanged.
        mesh.SetSubMeshes(new[] { 0, 1, 2, 2, 1, 3 }, new[] { 4, 5, 6 });

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new SubMeshRange(0, 6), mesh.GetSubMesh(0));
        Assert.Equal(new SubMeshRange(6, 3), mesh.GetSubMesh(1));
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3, 4, 5, 6 }, mesh.triangles);
        Assert.True(mesh.Version > version);
        // Two indices cannot form a triangle, so the call throws.
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new[] { 0, 1 }));
    }

    [Fact]
    public void WithoutSubMeshesTheWholeListIsOne()
    {
        var mesh = new Mesh { triangles = new[] { 0, 1, 2, 0, 2, 3 } };
        Assert.Equal(new SubMeshRange(0, 6), mesh.GetSubMesh(0));
    }
}
