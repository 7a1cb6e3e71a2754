using KwRacer.Engine.Input;

namespace KwRacer.Engine.Hosting;

/// <summary>
/// Runs the main loop with no window, no sound device and no real input: fixed frame times, scripted
/// input and a seeded runtime, so a run repeats exactly. Used by tests, simulations and servers.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(GameRuntime runtime, float frameTime = DefaultFrameTime)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), "Frame time must be positive.");
        Runtime = runtime;
        runtime.Headless = true;
        FrameTime = frameTime;
    }

    public GameRuntime Runtime { get; }
    public float FrameTime { get; }

    public ScriptedInput UseScript(ScriptedInput script)
    {
        Runtime.Input.Source = script;
        return script;
    }

    /// <summary>Runs a number of frames, stopping early if the game quits; returns the frames run.</summary>
    public int Step(int frames = 1)
    {
        int run = 0;
        for (; run < frames && !Runtime.QuitRequested; run++) Runtime.RunFrame(FrameTime);
        return run;
    }

    /// <summary>Runs frames until the given scaled seconds of game time have passed.</summary>
    public int RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
