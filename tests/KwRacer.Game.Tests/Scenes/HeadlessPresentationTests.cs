/*
 * Compares what a circuit scene builds with and without drawing. One test loads the test circuit
 * headless and looks for painted detail textures; the other builds the same race scene in both
 * modes and compares colliders and meshes. Colliders must match exactly, since they decide how
 * cars behave, while the headless build must hold far fewer vertices.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Scenes;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

/// <summary>A runtime that draws nothing pays nothing for what only drawing needs.</summary>
public sealed class HeadlessPresentationTests : ProfileFixture
{
    [Fact]
    public void AHeadlessCircuitNeverPaintsItsDetailTextures()
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 0.02f);
        GameRuntime runtime = host.Runtime;
        GameScenes.RegisterAll(runtime.Scenes);
        TestScenes.Register(runtime.Scenes);
        Assert.True(runtime.Scenes.LoadSceneNow(TestScenes.TestCircuit));
        host.Step(30);

        // Textures are reached through the materials of the road and terrain renderers; renderers
        // without one drop out in OfType, and shared ones count once.
        Texture[] details = new[] { "Road", "Terrain" }
            .SelectMany(name => runtime.Find(name)!.GetComponentsInChildren<MeshRenderer>())
            .Select(renderer => renderer.sharedMaterial?.detailTexture)
            .OfType<Texture>()
            .Distinct()
            .ToArray();
        // Without this the next check would pass on an empty list.
        Assert.NotEmpty(details);
        Assert.All(details, texture => Assert.False(texture.IsPainted, $"{texture.name} was painted headless"));
    }

    /// <summary>
    /// A race's circuit built for a headless runtime has every collider a shown one has, the same, and none of
    /// the meshes only drawing needs: no far stand-ins, no scenery meshes, no drawn road beside the road's
    /// collision tiles, no sea.
    /// </summary>
    [Fact]
    public void AHeadlessCircuitHoldsWhatCarsMeetAndNothingOnlyDrawn()
    {
        (List<string> colliders, List<MeshFilter> filters) Build(bool headless)
        {
            // Both builds use seed 1, so the headless flag is the only difference between them.
            var runtime = new GameRuntime(1) { Headless = headless };
            GameScenes.RegisterAll(runtime.Scenes);
            Assert.True(runtime.Scenes.LoadSceneNow("2Coast"));
            // Colliders of two runtimes are different objects, so each is turned into a text that
            // can be compared by value. The lists are not sorted, which means the order of
            // creation has to match as well.
            var colliders = runtime.AllObjects().SelectMany(o => o.GetComponents<Collider>()).Select(Describe).ToList();
            var filters = runtime.AllObjects().SelectMany(o => o.GetComponents<MeshFilter>()).ToList();
            return (colliders, filters);
        }

        (List<string> shownColliders, List<MeshFilter> shown) = Build(headless: false);
        (List<string> headlessColliders, List<MeshFilter> headless) = Build(headless: true);

        Assert.Equal(shownColliders, headlessColliders);
        // The shown build must contain what the headless one must lack; otherwise a renamed parent
        // object or an unused far mesh would let the headless check pass for nothing.
        Assert.Contains(shown, filter => filter.farMesh is not null);
        Assert.DoesNotContain(headless, filter => filter.farMesh is not null);
        Assert.Contains(shown, filter => filter.sceneObject.Parent?.name == "Scenery");
        Assert.DoesNotContain(headless, filter => filter.sceneObject.Parent?.name is "Scenery" or "Sea" or "Light Pools" || filter.sceneObject.name == "Sea");
        // A road mesh that remains must be the very one its collider uses, so no separate drawn
        // road is left.
        Assert.All(headless.Where(filter => filter.sceneObject.Parent?.name == "Road"),
            filter => Assert.Same(filter.mesh, filter.GetComponent<MeshCollider>()!.sharedMesh));
        int shownVertices = shown.Sum(f => f.mesh?.VertexCount ?? 0), headlessVertices = headless.Sum(f => f.mesh?.VertexCount ?? 0);
        // The shown build needs more than one and a half times the vertices: with 1,000 headless,
        // at least 1,501. A missing mesh counts as 0.
        Assert.True(shownVertices > headlessVertices * 3 / 2, $"{shownVertices} vs {headlessVertices}");
    }

    /// <summary>
    /// Gives a collider's layer, shape and position as text. A mesh is known by its triangle count,
    /// not its vertices, so two different meshes of equal count at the same place look alike here.
    /// Types without a case of their own fall back to the type name.
    /// </summary>
    private static string Describe(Collider collider) => collider switch
    {
        MeshCollider mesh => $"{collider.sceneObject.layer} mesh {mesh.sharedMesh?.TriangleCount} {mesh.transform.Position}",
        BoxCollider box => $"{collider.sceneObject.layer} box {box.size} {box.transform.Position} {collider.isTrigger}",
        CapsuleCollider capsule => $"{collider.sceneObject.layer} capsule {capsule.radius} {capsule.height} {capsule.transform.Position}",
        _ => $"{collider.sceneObject.layer} {collider.GetType().Name} {collider.transform.Position} {collider.isTrigger}",
    };
}
