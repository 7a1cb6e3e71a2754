/*
 * Checks that scripted input reaches components on the frames it was set for, counted from 1, and
 * that smoothed axes ramp while raw ones jump. Driver notes what its OnFrame sees of one key
 * together with the frame number.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Objects;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests;

public class InputTests
{
    private sealed class Driver : Component
    {
        public readonly List<string> seen = new();
        protected override void OnFrame()
        {
            InputState input = Runtime.Input;
            if (input.GetKeyDown(KeyCode.N)) seen.Add($"{Time.FrameCount}:nitro down");
            if (input.GetKeyUp(KeyCode.N)) seen.Add($"{Time.FrameCount}:nitro up");
            if (input.GetKey(KeyCode.N)) seen.Add($"{Time.FrameCount}:nitro held");
        }
    }

    [Fact]
    public void ScriptedKeysShowPressHoldAndReleaseOnTheirFrames()
    {
        var host = TestHosts.Headless();
        host.UseScript(new ScriptedInput().KeyDown(2, KeyCode.N).KeyUp(4, KeyCode.N));
        var driver = host.Runtime.CreateObject("car").AddComponent<Driver>();
        host.Step(5);
        // The press frame counts as held and the release frame does not, so down on 2 and up on 4
        // gives two held frames.
        Assert.Equal(new[] { "2:nitro down", "2:nitro held", "3:nitro held", "4:nitro up" }, driver.seen);
    }

    [Fact]
    public void SmoothedAxesRampWhileRawAxesJump()
    {
        var host = TestHosts.Headless(frameTime: 0.1f);
        host.UseScript(new ScriptedInput().Axis(1, "Vertical", 1f).Axis(5, "Vertical", -1f));
        InputState input = host.Runtime.Input;
        host.Step(1);
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        Assert.Equal(0.3f, input.GetAxis("Vertical"), 3);
        // At 3 a second four frames would make 1.2, so the ramp has stopped at 1.
        host.Step(3);
        Assert.Equal(1f, input.GetAxis("Vertical"), 3);
        host.Step(1);
        // Reversing snaps through zero instead of gliding back across it.
        Assert.Equal(-0.3f, input.GetAxis("Vertical"), 3);
        // An axis that was never set reads as 0 instead of failing.
        Assert.Equal(0f, input.GetAxis("Never Set"));
    }
}
