using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Tests;

/// <summary>Steps a headless game and scripts its input relative to the frames already run.</summary>
internal sealed class DrivingScript
{
    private readonly HeadlessHost host;
    private readonly ScriptedInput script = new();
    private int frames;

    public DrivingScript(HeadlessHost host)
    {
        this.host = host;
        host.UseScript(script);
    }

    public void Step(int count = 1) => frames += host.Step(count);

    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / host.FrameTime - 1e-4f));

    /// <summary>Holds an axis from the next frame on.</summary>
    public void Axis(string name, float value) => script.Axis(frames + 1, name, value);

    /// <summary>Presses a key in the next frame and runs that frame.</summary>
    public void Press(KeyCode key)
    {
        script.KeyDown(frames + 1, key);
        Step();
    }

    public void Release(KeyCode key)
    {
        script.KeyUp(frames + 1, key);
        Step();
    }

    /// <summary>Clicks the primary pointer button at a screen point and runs the press and release frames.</summary>
    public void Click(Vec2 at)
    {
        script.Click(frames + 1, at);
        Step(2);
    }

    public void Tap(KeyCode key)
    {
        Press(key);
        Release(key);
    }
}
