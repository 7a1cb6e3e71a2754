/*
 * Tests the free camera in two ways: how far it flies under held input, and how the F key swaps it
 * with the driving camera. Both run on a headless host with input scripted by frame number, so the
 * steps taken must match the frames in the script.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Effects;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Effects;

public sealed class FreeflightTests
{
    private static float Flown(bool fast)
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 0.02f);
        SceneObject eye = host.Runtime.CreateObject("Eye");
        // A yaw of 90 degrees turns forward onto +x, so the distance flown is read from x while y
        // and z must stay near zero.
        eye.transform.Rotation = Quat.Euler(0f, 90f, 0f);
        eye.AddComponent<FreeflightCamera>();
        var script = new ScriptedInput().Axis(1, "Vertical", 1f);
        if (fast) script.KeyDown(1, KeyCode.LeftShift);
        host.UseScript(script);
        host.RunFor(1f);
        Vec3 moved = eye.transform.Position;
        Assert.True(MathF.Abs(moved.z) < 1e-3f && MathF.Abs(moved.y) < 1e-3f, $"flew off its heading to {moved}");
        return moved.x;
    }

    [Fact]
    public void TheCameraFliesAlongItsHeadingFiveTimesFasterWithShift()
    {
        float normal = Flown(fast: false);
        Assert.InRange(normal, 3f, 10f);
        Assert.Equal(5f, Flown(fast: true) / normal, 3);
    }

    [Fact]
    public void TheFreeflightKeySwapsTheDrivingCameraForAFlightAndBack()
    {
        HeadlessHost host = TestHosts.Headless();
        GameRuntime runtime = host.Runtime;
        SceneObject chase = runtime.CreateObject("Chase Camera");
        chase.tag = Camera.MainCameraTag;
        chase.transform.Position = new Vec3(3f, 2f, -5f);
        Camera driving = chase.AddComponent<Camera>();
        runtime.CreateObject("HUD").AddComponent<FreeflightSwitch>();
        host.UseScript(new ScriptedInput().Tap(2, KeyCode.F).Tap(6, KeyCode.F));

        // Three steps run past the F at frame 2 but not the one at frame 6; the four steps below
        // reach frame 7, after the second press.
        host.Step(3);
        Camera flight = Camera.Main(runtime)!;
        Assert.NotSame(driving, flight);
        Assert.False(driving.Enabled);
        Assert.Equal(chase.transform.Position, flight.transform.Position);
        Assert.NotNull(flight.GetComponent<FreeflightCamera>());

        host.Step(4);
        Assert.Same(driving, Camera.Main(runtime));
        Assert.True(driving.Enabled);
        Assert.Null(runtime.Find(FreeflightSwitch.CameraName));
    }
}
