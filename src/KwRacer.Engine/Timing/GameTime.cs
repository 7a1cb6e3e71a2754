namespace KwRacer.Engine.Timing;

/// <summary>
/// The runtime's clocks. Scaled time follows <see cref="TimeScale"/>; unscaled time follows the real frames.
/// Physics runs in fixed steps of <see cref="FixedDeltaTime"/> owed by an accumulator of scaled time.
/// </summary>
public sealed class GameTime
{
    private double time;
    private double unscaledTime;
    private double fixedTime;
    private double sceneStartTime;
    private double accumulator;
    private float frameDeltaTime;
    private float timeScale = 1f;

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest real frame time the clocks accept, so a stall does not turn into a leap.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame; time owed beyond them is dropped so a slow frame cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Multiplier of scaled time; 0 pauses physics, scaled timers and sequences.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame, or of one physics step while physics runs.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started, as of this frame (or this physics step).</summary>
    public float Time => (float)(InPhysicsStep ? fixedTime : time);

    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Scaled time of the current physics step.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>Scaled seconds since the running scene was loaded.</summary>
    public float TimeSinceSceneStart => (float)(time - sceneStartTime);

    /// <summary>Frames started so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal double PreciseTime => time;

    internal void BeginFrame(float realDeltaTime)
    {
        float dt = Math.Clamp(realDeltaTime, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = dt;
        unscaledTime += dt;
        frameDeltaTime = dt * timeScale;
        time += frameDeltaTime;
        accumulator += frameDeltaTime;
    }

    /// <summary>Physics steps owed this frame, at most <see cref="MaxStepsPerFrame"/>.</summary>
    /// <summary>How far, as a share of one step, scaled time has run past the last physics step.</summary>
    internal float StepFraction => (float)Math.Clamp(accumulator / FixedDeltaTime, 0.0, 1.0);

    internal int TakeOwedSteps()
    {
        int steps = (int)(accumulator / FixedDeltaTime + 1e-9);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            accumulator = 0;
            return steps;
        }
        accumulator -= steps * (double)FixedDeltaTime;
        return steps;
    }

    internal void AdvanceFixedTime() => fixedTime += FixedDeltaTime;

    internal void MarkSceneStart() => sceneStartTime = time;
}
