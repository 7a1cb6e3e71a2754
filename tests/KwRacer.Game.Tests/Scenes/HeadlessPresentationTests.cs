using KwRacer.Engine.Hosting;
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

        Texture[] details = new[] { "Road", "Terrain" }
            .SelectMany(name => runtime.Find(name)!.GetComponentsInChildren<MeshRenderer>())
            .Select(renderer => renderer.sharedMaterial?.detailTexture)
            .OfType<Texture>()
            .Distinct()
            .ToArray();
        Assert.NotEmpty(details);
        Assert.All(details, texture => Assert.False(texture.IsPainted, $"{texture.name} was painted headless"));
    }
}
