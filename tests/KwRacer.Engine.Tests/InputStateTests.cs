/*
 * Checks what a game reads from InputState while a headless host plays scripted input. The first
 * class compares delta axes, which pass through unchanged, with named axes, which are limited and
 * smoothed. The second counts key presses and releases, which must reach frames and physics steps
 * once each, even when a tap is shorter than a frame or the two run at different rates.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Objects;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests;

public class InputStateTests
{
    [Fact]
    public void DeltaAxesAreNeitherClampedNorSmoothedWhileNamedAxesAre()
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 0.1f);
        host.UseScript(new ScriptedInput()
            .At(1, s => s.SetDeltaAxis("Mouse X", 4.5f))
            .At(1, s => s.SetAxis("Horizontal", 2f))
            .At(2, s => s.SetDeltaAxis("Mouse X", 0f)));
        InputState input = host.Runtime.Input;

        host.Step(1);
        Assert.Equal(4.5f, input.GetAxis("Mouse X"));
        Assert.Equal(4.5f, input.GetAxisRaw("Mouse X"));
        // The scripted 2 is limited to 1 at once in the raw value. The smoothed value moves by 3 a
        // second, so a frame of 0.1 seconds brings it to 0.3.
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 4);

        host.Step(1);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
    }
}

public class KeyEdgeTests
{
    /// <summary>Counts, per frame and per physics step, the presses and releases of one key that the game is shown.</summary>
    private sealed class EdgeCounter : Component
    {
        /// <summary>
        /// Counted apart because frames and physics steps need not come one to one.
        /// </summary>
        public int framePresses, frameReleases, stepPresses, stepReleases;

        protected override void OnFrame()
        {
            if (Runtime.Input.GetKeyDown(KeyCode.E)) framePresses++;
            if (Runtime.Input.GetKeyUp(KeyCode.E)) frameReleases++;
        }

        protected override void OnPhysicsStep()
        {
            if (Runtime.Input.GetKeyDown(KeyCode.E)) stepPresses++;
            if (Runtime.Input.GetKeyUp(KeyCode.E)) stepReleases++;
        }
    }

    /// <summary>
    /// Taps a second are the frame rate over the spacing: 60 / 3 gives 20 and 15 / 2 gives 7.5. The
    /// limit of 25 taps stands for 50 edges, a press and a release each.
    /// </summary>
    public static TheoryData<string, float, int, bool> Taps => new()
    {
        // name, frame time, frames between taps, tapped within one frame. A step takes one edge, so taps up to
        // 25 a second reach the steps; these come 7 to 20 a second, as quick as fingers go.
        { "60 fps, held one frame", 1f / 60f, 3, false },
        { "60 fps, shorter than a frame", 1f / 60f, 4, true },
        { "144 fps, held one frame", 1f / 144f, 7, false },
        { "144 fps, shorter than a frame", 1f / 144f, 9, true },
        { "slow 15 fps frames, shorter than a frame", 1f / 15f, 2, true },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void EveryTapCountsOncePerFrameAndOncePerPhysicsStep(string name, float frameTime, int spacing, bool withinFrame)
    {
        const int taps = 30;
        HeadlessHost host = TestHosts.Headless(frameTime: frameTime);
        var script = new ScriptedInput();
        for (int t = 0; t < taps; t++)
        {
            // With a spacing of 3 the taps fall on frames 2, 5, 8 and so on.
            int frame = 2 + t * spacing;
            if (withinFrame) script.TapWithinFrame(frame, KeyCode.E);
            else script.Tap(frame, KeyCode.E);
        }
        host.UseScript(script);
        var counter = host.Runtime.CreateObject("Counter").AddComponent<EdgeCounter>();

        // The last tap starts on frame 2 + 29 * spacing; the frames after it let the steps take
        // any edges still waiting.
        host.Step(2 + taps * spacing + 30);

        Assert.True(taps == counter.framePresses && taps == counter.frameReleases, $"{name}: frames saw {counter.framePresses} presses, {counter.frameReleases} releases");
        Assert.True(taps == counter.stepPresses && taps == counter.stepReleases, $"{name}: steps saw {counter.stepPresses} presses, {counter.stepReleases} releases");
        Assert.False(host.Runtime.Input.GetKey(KeyCode.E));
    }

    [Fact]
    public void ATapShorterThanAFrameShowsAsPressedAndReleasedInTheNextFrameOnly()
    {
        HeadlessHost host = TestHosts.Headless();
        host.UseScript(new ScriptedInput().TapWithinFrame(2, KeyCode.C));
        InputState input = host.Runtime.Input;
        host.Step(1);
        Assert.False(input.GetKeyDown(KeyCode.C));
        host.Step(1);
        // Both edges show while GetKey is already false, so code that asks only GetKey misses such
        // a tap.
        Assert.True(input.GetKeyDown(KeyCode.C) && input.GetKeyUp(KeyCode.C) && !input.GetKey(KeyCode.C));
        host.Step(1);
        Assert.False(input.GetKeyDown(KeyCode.C) || input.GetKeyUp(KeyCode.C));
    }
}
