/*
 * Checks which components a runtime's RenderWorld lists for drawing, and how it picks the sun and
 * the main camera. Components enter and leave the lists as they are enabled, disabled, deactivated
 * or destroyed, and the tests read the lists directly after each change without stepping a frame.
 * The sun and main camera are chosen from what is active at the moment of asking.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void ActiveComponentsAreListedUntilDeactivatedOrDestroyed()
    {
        HeadlessHost host = TestHosts.Headless();
        RenderWorld world = host.Runtime.Rendering;
        // The object is already in the runtime, so each component added below is registered as
        // soon as it is attached.
        SceneObject car = host.Runtime.CreateObject("Car");
        var renderer = car.AddComponent<MeshRenderer>();
        var light = car.AddComponent<Light>();
        var trail = car.AddComponent<TrailRenderer>();
        var camera = car.AddComponent<Camera>();

        Assert.Same(renderer, Assert.Single(world.MeshRenderers));
        Assert.Same(light, world.Sun);
        Assert.Same(trail, Assert.Single(world.Trails));
        Assert.Same(camera, Assert.Single(world.Cameras));

        renderer.Enabled = false;
        Assert.Empty(world.MeshRenderers);
        renderer.Enabled = true;
        car.SetActive(false);
        Assert.Empty(world.MeshRenderers);
        Assert.Null(world.Sun);
        // Activated again first, so that the empty lists below are the result of DestroyNow and
        // not of the earlier deactivation.
        car.SetActive(true);
        host.Runtime.DestroyNow(car);
        Assert.Empty(world.MeshRenderers);
        Assert.Empty(world.Cameras);
        Assert.Empty(world.Trails);
    }

    [Fact]
    public void EachRuntimeHasItsOwnWorldAndSettings()
    {
        var a = new GameRuntime();
        var b = new GameRuntime();
        a.Rendering.Settings.fogDensity = 0.05f;
        // Repeated reads must return one instance, or the fog density set above would be lost.
        Assert.Same(a.Rendering.Settings, a.Rendering.Settings);
        Assert.NotEqual(0.05f, b.Rendering.Settings.fogDensity);
    }

    [Fact]
    public void ChosenSunWinsWhileActive()
    {
        HeadlessHost host = TestHosts.Headless();
        Light first = host.Runtime.CreateObject("Sun A").AddComponent<Light>();
        Light second = host.Runtime.CreateObject("Sun B").AddComponent<Light>();
        RenderWorld world = host.Runtime.Rendering;
        // With no sun chosen in the settings, the light created first is used.
        Assert.Same(first, world.Sun);
        world.Settings.sun = second;
        Assert.Same(second, world.Sun);
        // Disabling the chosen light leaves the setting in place, yet the world falls back to the
        // remaining active light.
        second.Enabled = false;
        Assert.Same(first, world.Sun);
    }

    /// <summary>
    /// Without a tag, index 1 wins with the lowest depth, -1. In the second case the tagged camera
    /// at index 2 wins although its depth of 0 is higher.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, -1f, 0f }, new[] { "", "", "" }, 1)]
    [InlineData(new[] { 2f, -1f, 0f }, new[] { "", "", "MainCamera" }, 2)]
    public void MainCameraIsTheTaggedOneElseTheLowestScreenCamera(float[] depths, string[] tags, int expected)
    {
        HeadlessHost host = TestHosts.Headless();
        var cameras = new List<Camera>();
        for (int i = 0; i < depths.Length; i++)
        {
            SceneObject obj = host.Runtime.CreateObject("Camera " + i);
            if (tags[i] != "") obj.tag = tags[i];
            Camera c = obj.AddComponent<Camera>();
            c.depth = depths[i];
            cameras.Add(c);
        }
        // A texture camera never counts as the main view.
        Camera mirror = host.Runtime.CreateObject("Mirror").AddComponent<Camera>();
        // Lower than every depth in the cases above, so this camera would win if texture cameras
        // were counted.
        mirror.depth = -10f;
        mirror.targetTexture = new RenderTexture("Mirror", 256, 128);
        Assert.Same(cameras[expected], Camera.Main(host.Runtime));
    }
}
