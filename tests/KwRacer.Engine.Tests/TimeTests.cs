/*
 * Checks how frame time turns into physics steps and clock readings. StepCounter counts physics
 * steps and keeps the delta it saw, while the tests feed frames through the host or call RunFrame
 * directly. Physics runs in fixed steps of 0.02 s of scaled time, a long frame is cut short, and
 * each scene load restarts the scene clock but not the overall one.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests;

public class TimeTests
{
    private sealed class StepCounter : Component
    {
        public int steps;
        public float stepDelta;
        protected override void OnPhysicsStep()
        {
            steps++;
            // Read inside a physics step, where DeltaTime is the fixed step and not the frame's
            // length.
            stepDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// 60 frames of 1/60 s make 1 s, or 50 steps; at half speed, 25. One step fewer is accepted, as
    /// float rounding can leave the last one just short.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.05f, 1f, 20, 50)]
    [InlineData(1f / 60f, 0.5f, 60, 25)]
    [InlineData(1f / 60f, 0f, 60, 0)]
    public void PhysicsStepsFollowScaledTime(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        var host = TestHosts.Headless(frameTime: frameTime);
        host.Runtime.Time.TimeScale = timeScale;
        var counter = host.Runtime.CreateObject("c").AddComponent<StepCounter>();
        host.Step(frames);
        Assert.InRange(counter.steps, expectedSteps - 1, expectedSteps);
        if (expectedSteps > 0) Assert.Equal(0.02f, counter.stepDelta);
    }

    [Fact]
    public void ASlowFrameRunsAtMostTheCapOfSteps()
    {
        var runtime = new GameRuntime();
        var counter = runtime.CreateObject("c").AddComponent<StepCounter>();
        runtime.RunFrame(5f);
        Assert.Equal(runtime.Time.MaxStepsPerFrame, counter.steps);
        // Adds exactly one step, so the time cut from the 5 s frame is not made up later.
        runtime.RunFrame(0.02f);
        Assert.Equal(runtime.Time.MaxStepsPerFrame + 1, counter.steps);
        // The clock moved by the maximum delta and not by 5 s; the 0.02 s taken off belongs to the
        // second frame.
        Assert.Equal(runtime.Time.MaximumDeltaTime, runtime.Time.Time - 0.02f, 3);
    }

    [Fact]
    public void TheSceneClockRestartsWithEachSceneLoad()
    {
        var host = TestHosts.Headless(frameTime: 0.1f);
        host.Runtime.Scenes.Register("A", _ => { });
        host.Runtime.Scenes.LoadSceneNow("A");
        host.Step(10);
        Assert.Equal(1f, host.Runtime.Time.TimeSinceSceneStart, 3);
        Assert.Equal(10, host.Runtime.Time.FrameCount);
        host.Runtime.Scenes.ReloadScene();
        // The reload happens within this frame, after the clock has advanced, so the scene time
        // reads 0 and not 0.1.
        host.Step(1);
        Assert.Equal(0f, host.Runtime.Time.TimeSinceSceneStart, 3);
        host.Step(2);
        Assert.Equal(0.2f, host.Runtime.Time.TimeSinceSceneStart, 3);
        // 13 frames of 0.1 s in total: the overall clock ran on through the reload.
        Assert.Equal(1.3f, host.Runtime.Time.Time, 3);
    }
}
