/*
 * Checks delayed calls, repeating calls and IEnumerator sequences started from a component. Timed
 * records the name and clock time of each thing that runs, and the host steps frames of 0.1 s, so
 * the tests can predict in which frame each one is due. Delays and second waits follow scaled time
 * and halt at a time scale of zero, while frame waits go on. Deactivating the object ends its
 * sequences, and destroying it ends its calls as well.
 */
using System.Collections;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Scheduling;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests;

public class SchedulerTests
{
    private sealed class Timed : Component
    {
        /// <summary>
        /// Kept in a plain list on the component, so it can still be read after the object has been
        /// destroyed.
        /// </summary>
        public readonly List<(string what, float at)> calls = new();

        public void Ping() => calls.Add(("ping", Time.Time));
        public void Tick() => calls.Add(("tick", Time.Time));

        /// <summary>
        /// Passes through both kinds of wait, seconds and then one frame, with a record on either
        /// side of each.
        /// </summary>
        public IEnumerator WaitThenMark(float seconds)
        {
            calls.Add(("start", Time.Time));
            yield return Wait.Seconds(seconds);
            calls.Add(("after wait", Time.Time));
            yield return null;
            calls.Add(("next frame", Time.Time));
        }

        /// <summary>
        /// Has no end of its own, so it runs until something outside stops it.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                calls.Add(("frame", Time.Time));
                yield return null;
            }
        }
    }

    private static (HeadlessHost host, Timed timed) Setup()
    {
        var host = TestHosts.Headless(frameTime: 0.1f);
        var timed = host.Runtime.CreateObject("timed").AddComponent<Timed>();
        return (host, timed);
    }

    /// <summary>
    /// Rounded to two decimals, because frame times of 0.1 summed as floats do not land exactly on
    /// the expected values.
    /// </summary>
    private static float[] TimesOf(Timed t, string what) => t.calls.Where(c => c.what == what).Select(c => MathF.Round(c.at, 2)).ToArray();

    [Fact]
    public void DelayedAndRepeatingCallsRunOnScaledTime()
    {
        var (host, t) = Setup();
        // Due at 0.25 s, which falls between frames, so it runs in the first frame at or after
        // that: 0.3 s. Ticks are due at 0.1 s and then every 0.2 s.
        t.Invoke(nameof(Timed.Ping), 0.25f);
        t.InvokeRepeating(nameof(Timed.Tick), 0.1f, 0.2f);
        host.Step(3);
        Assert.Equal(new[] { 0.3f }, TimesOf(t, "ping"));
        Assert.True(t.IsInvoking(nameof(Timed.Tick)));

        host.Runtime.Time.TimeScale = 0f;
        // Ten frames pass but the clock stays at 0.3 s, so no tick is due. Two frames at normal
        // speed then reach 0.5 s.
        host.Step(10);
        Assert.Equal(new[] { 0.1f, 0.3f }, TimesOf(t, "tick"));

        host.Runtime.Time.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(new[] { 0.1f, 0.3f, 0.5f }, TimesOf(t, "tick"));
        t.CancelInvoke(nameof(Timed.Tick));
        host.Step(5);
        Assert.Equal(3, TimesOf(t, "tick").Length);
        Assert.False(t.IsInvoking(nameof(Timed.Tick)));
    }

    [Fact]
    public void AnUnknownOperationIsLoggedAndNotScheduled()
    {
        var (host, t) = Setup();
        var lines = new List<string>();
        void Capture(LogLevel level, string line) { if (line.Contains("NoSuchOperation")) lines.Add(line); }
        Log.LineWritten += Capture;
        // A zero delay would make a valid call due at once, so the empty queue shows the name was
        // rejected when Invoke was called.
        try { t.Invoke("NoSuchOperation", 0f); }
        finally { Log.LineWritten -= Capture; }
        Assert.Equal(new[] { "Trying to Invoke method: Timed.NoSuchOperation couldn't be called." }, lines);
        Assert.Equal(0, host.Runtime.Scheduler.PendingCallCount);
    }

    [Fact]
    public void SequencesWaitScaledSecondsAndFramesAndPauseAtTimeScaleZero()
    {
        var (host, t) = Setup();
        t.StartSequence(t.WaitThenMark(0.35f));
        // The part before the first yield runs inside StartSequence, before any frame.
        Assert.Equal(new[] { 0f }, TimesOf(t, "start"));
        host.Step(3);
        Assert.Empty(TimesOf(t, "after wait"));

        host.Runtime.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Empty(TimesOf(t, "after wait"));

        host.Runtime.Time.TimeScale = 1f;
        // The 0.35 s wait has used 0.3 s before the pause and ends in the next running frame, at
        // 0.4 s. The `yield return null` after it costs one more frame.
        host.Step(1);
        Assert.Equal(new[] { 0.4f }, TimesOf(t, "after wait"));
        host.Step(1);
        Assert.Equal(new[] { 0.5f }, TimesOf(t, "next frame"));
        Assert.Equal(0, host.Runtime.Scheduler.RunningSequenceCount);
    }

    [Fact]
    public void FrameWaitsKeepRunningWhilePausedButStopWithTheirObject()
    {
        var (host, t) = Setup();
        t.StartSequence(t.EveryFrame());
        host.Runtime.Time.TimeScale = 0f;
        host.Step(3);
        // One entry comes from StartSequence itself and three from the frames, although no time
        // has passed.
        Assert.Equal(4, TimesOf(t, "frame").Length);

        t.sceneObject.SetActive(false);
        host.Step(3);
        // Activating the object again must not resume the sequence: the count stays at 4.
        t.sceneObject.SetActive(true);
        host.Step(3);
        Assert.Equal(4, TimesOf(t, "frame").Length);
    }

    [Fact]
    public void DestroyingTheOwnerCancelsItsCallsAndSequences()
    {
        var (host, t) = Setup();
        t.InvokeRepeating(nameof(Timed.Tick), 0f, 0.1f);
        t.StartSequence(t.EveryFrame());
        host.Step(2);
        host.Runtime.DestroyNow(t.sceneObject);
        // Counted after the destruction, so calls made up to then are allowed and later ones are
        // not.
        int ticks = TimesOf(t, "tick").Length, frames = TimesOf(t, "frame").Length;
        host.Step(5);
        Assert.Equal(ticks, TimesOf(t, "tick").Length);
        Assert.Equal(frames, TimesOf(t, "frame").Length);
        Assert.Equal(0, host.Runtime.Scheduler.PendingCallCount);
    }
}
