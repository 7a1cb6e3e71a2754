/*
 * Checks how scenes are registered, loaded, reloaded and replaced. A scene is a name with a
 * builder callback that fills the runtime; LoadSceneNow builds it at once, while LoadScene and
 * ReloadScene take effect during the next step. HostWithScenes registers two small scenes whose
 * builders record their names, so a test can see what was built and in what order. Loading a scene
 * destroys the objects of the one before, except those marked with KeepAcrossScenes, and resets
 * the render settings.
 */
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it adds up over all hosts and is not reset between tests; compare it with a
        /// value read earlier, not with a fixed number.
        /// </summary>
        public static int destroyed;
        protected override void OnDestroyed() => destroyed++;
    }

    /// <summary>
    /// Adds a scene's name to `built` each time its builder runs, so a reload shows up as a second
    /// entry.
    /// </summary>
    private static HeadlessHost HostWithScenes(List<string> built)
    {
        var host = TestHosts.Headless();
        host.Runtime.Scenes.Register("Garage", r => { built.Add("Garage"); r.CreateObject("Garage Manager").AddComponent<Marker>(); });
        host.Runtime.Scenes.Register("0Desert", r => { built.Add("0Desert"); r.CreateObject("Scene Manager"); });
        return host;
    }

    [Fact]
    public void LoadingReplacesTheSceneAfterTheFrameAndKeepsSurvivors()
    {
        var built = new List<string>();
        var host = HostWithScenes(built);
        var loaded = new List<string>();
        // Subscribed before the first load, so the immediate load and the deferred one are both
        // recorded.
        host.Runtime.Scenes.SceneLoaded += loaded.Add;
        host.Runtime.Scenes.LoadSceneNow("Garage");
        SceneObject lobby = host.Runtime.CreateObject("LobbyManager");
        // The lobby is created while Garage is running and would go with it if it were not kept.
        host.Runtime.KeepAcrossScenes(lobby);
        SceneObject manager = host.Runtime.Find("Garage Manager")!;

        Assert.True(host.Runtime.Scenes.LoadScene("0Desert"));
        // The request was accepted, yet the old scene must stay intact until the frame has run.
        Assert.NotNull(host.Runtime.Find("Garage Manager"));
        host.Step(1);

        Assert.True(manager.IsDestroyed);
        Assert.Null(host.Runtime.Find("Garage Manager"));
        Assert.NotNull(host.Runtime.Find("Scene Manager"));
        Assert.Same(lobby, host.Runtime.Find("LobbyManager"));
        Assert.Equal("0Desert", host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "Garage", "0Desert" }, loaded);
    }

    [Fact]
    public void ANewSceneStartsFromTheDefaultLookNotTheLastScenes()
    {
        var host = TestHosts.Headless();
        // Changes a colour and a callback; the Garage builder sets neither, so anything left of
        // them afterwards would have leaked from Desert.
        host.Runtime.Scenes.Register("Desert", r =>
        {
            r.Rendering.Settings.fogColor = new Rgba(0.9f, 0.7f, 0.4f);
            r.Rendering.Settings.shadowGroundHeight = _ => 12f;
        });
        host.Runtime.Scenes.Register("Garage", _ => { });
        host.Runtime.Scenes.LoadSceneNow("Desert");
        host.Runtime.Scenes.LoadSceneNow("Garage");
        // Fetched after the second load, so the check looks at the settings then in use.
        RenderSettings look = host.Runtime.Rendering.Settings;
        Assert.Null(look.shadowGroundHeight);
        Assert.Equal(new RenderSettings().fogColor, look.fogColor);
    }

    [Fact]
    public void ReloadBuildsTheRunningSceneAfresh()
    {
        var built = new List<string>();
        var host = HostWithScenes(built);
        host.Runtime.Scenes.LoadSceneNow("Garage");
        SceneObject first = host.Runtime.Find("Garage Manager")!;
        int destroyedBefore = Marker.destroyed;
        host.Runtime.Scenes.ReloadScene();
        host.Step(1);
        SceneObject second = host.Runtime.Find("Garage Manager")!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.True(Marker.destroyed > destroyedBefore);
        Assert.Equal(new[] { "Garage", "Garage" }, built);
        // One root means the old manager left the root list and the new one was added once.
        Assert.Single(host.Runtime.Roots);
    }

    [Fact]
    public void AnUnknownSceneIsAClearErrorAndLeavesTheRunningSceneAlone()
    {
        var built = new List<string>();
        var host = HostWithScenes(built);
        host.Runtime.Scenes.LoadSceneNow("Garage");
        var errors = new List<string>();
        // The log event is static and may carry lines from elsewhere, so only those naming the
        // missing scene are kept. The handler is removed again in the finally block.
        void Capture(LogLevel level, string line) { if (line.Contains("7Moon")) errors.Add(line); }
        Log.LineWritten += Capture;
        try { Assert.False(host.Runtime.Scenes.LoadScene("7Moon")); }
        finally { Log.LineWritten -= Capture; }
        // Gives a wrongly queued load the chance to run before the active scene is checked.
        host.Step(2);
        Assert.Equal("Garage", host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(host.Runtime.Find("Garage Manager"));
        Assert.Single(errors);
    }

    [Fact]
    public void ABuiltScenesCollidersAreInThePhysicsWorldBeforeItsFirstStep()
    {
        var host = TestHosts.Headless();
        host.Runtime.Scenes.Register("Ground", r =>
        {
            var mesh = new Mesh("Ground")
            {
                vertices = new[] { new Vec3(-10f, 0f, -10f), new Vec3(10f, 0f, -10f), new Vec3(-10f, 0f, 10f) },
                triangles = new[] { 0, 2, 1 },
            };
            // The mesh is assigned after the collider has been attached, so the collider must be
            // picked up in that order too.
            r.CreateObject("Ground").AddComponent<MeshCollider>().sharedMesh = mesh;
            r.CreateObject("Post").AddComponent<BoxCollider>();
        });

        host.Runtime.Scenes.LoadSceneNow("Ground");

        // Counts the mesh and the box without a step, so the load itself must have brought them
        // into the physics world.
        Assert.Equal(2, host.Runtime.Physics.StaticColliderCount);
    }
}
