/*
 * Checks when a MeshRenderer shares a Material and when it makes a private copy. Each test builds
 * a renderer through NewRenderer, reads or assigns `material` or `materials`, then compares object
 * identity with `sharedMaterial`. The rule pinned here is that the first read of `material` swaps
 * the shared one for a copy, and later reads return that same copy. Only the template test needs a
 * runtime, because it instantiates an object.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Rendering;

public class MeshRendererTests
{
    private static MeshRenderer NewRenderer(string name, params Material[] shared)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = shared;
        return renderer;
    }

    [Fact]
    public void MaterialGivesEachRendererItsOwnCopyOnce()
    {
        var paint = new Material("Paint") { color = Rgba.white, specular = 0.7f };
        MeshRenderer a = NewRenderer("A", paint);
        MeshRenderer b = NewRenderer("B", paint);

        // This read is what makes the copy, so the colour change below must not reach `paint`.
        Material own = a.material!;
        own.color = Rgba.red;

        Assert.NotSame(paint, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(0.7f, own.specular);
        Assert.Equal(Rgba.white, paint.color);
        Assert.Same(paint, b.sharedMaterial);
        // Reading b's material copies `paint` after a's copy turned red; white shows the two
        // copies are independent.
        Assert.Equal(Rgba.white, b.material!.color);
    }

    [Fact]
    public void MaterialsCopiesEverySlotAndKeepsEmptyOnes()
    {
        var body = new Material("Body");
        var glass = new Material("Glass") { surface = SurfaceKind.Transparent };
        glass.EnableKeyword(Material.EmissionKeyword);
        MeshRenderer r = NewRenderer("Car", body, glass);
        // Replaces the two slots filled by the helper with three, the middle one empty, so slot
        // positions can be checked after copying.
        r.sharedMaterials = new Material?[] { body, null, glass };

        Material?[] own = r.materials;

        Assert.NotSame(body, own[0]);
        Assert.Null(own[1]);
        Assert.NotSame(glass, own[2]);
        Assert.Equal(SurfaceKind.Transparent, own[2]!.surface);
        Assert.True(own[2]!.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Same(own[2], r.materials[2]);
    }

    [Fact]
    public void CopiesOfATemplateMakeTheirOwnMaterials()
    {
        HeadlessHost host = TestHosts.Headless();
        var paint = new Material("Paint");
        MeshRenderer templateRenderer = NewRenderer("Car", paint);
        // Read before instantiating, so the template already holds its own copy. The new object
        // starts out sharing that copy and has to make another one on its first read.
        Material templateOwn = templateRenderer.material!;

        SceneObject copy = host.Runtime.Instantiate(templateRenderer.sceneObject);
        MeshRenderer copyRenderer = copy.GetComponent<MeshRenderer>()!;

        Assert.Same(templateOwn, copyRenderer.sharedMaterial);
        Material copyOwn = copyRenderer.material!;
        Assert.NotSame(templateOwn, copyOwn);
        copyOwn.color = Rgba.blue;
        Assert.Equal(Rgba.white, templateOwn.color);
    }

    [Fact]
    public void AssignedMaterialIsUsedAsTheRenderersOwn()
    {
        var special = new Material("Special");
        MeshRenderer r = NewRenderer("Lamp", new Material("Old"));
        // Assigned from outside, so the next read must hand back this object and not a copy of it.
        r.material = special;
        Assert.Same(special, r.material);
    }
}
