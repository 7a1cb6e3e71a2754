using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Input;

/// <summary>
/// Input played from a script for headless runs and tests: axis values and key changes scheduled by
/// frame number, applied at the start of that frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<(int frame, Action<InputState> change)> steps = new();
    private int frame;

    /// <summary>Holds an axis at a value from a frame on.</summary>
    public ScriptedInput Axis(int atFrame, string name, float value) => At(atFrame, s => s.SetAxis(name, value));

    public ScriptedInput KeyDown(int atFrame, KeyCode key) => At(atFrame, s => s.SetKey(key, true));
    public ScriptedInput KeyUp(int atFrame, KeyCode key) => At(atFrame, s => s.SetKey(key, false));

    /// <summary>Presses a key on one frame and releases it on the next.</summary>
    public ScriptedInput Tap(int atFrame, KeyCode key) => KeyDown(atFrame, key).KeyUp(atFrame + 1, key);

    /// <summary>Presses and releases a key between two frames, as a tap shorter than a frame does.</summary>
    public ScriptedInput TapWithinFrame(int atFrame, KeyCode key) => At(atFrame, s => s.SetKey(key, false, pressedSinceLastFrame: true));

    public ScriptedInput Pointer(int atFrame, Vec2 position) => At(atFrame, s => s.SetPointer(position));

    /// <summary>Moves the pointer, presses the primary mouse button on that frame and releases it on the next.</summary>
    public ScriptedInput Click(int atFrame, Vec2 position) => Pointer(atFrame, position).Tap(atFrame, KeyCode.Mouse0);

    /// <summary>Replaces the touches from a frame on; an empty call lifts every finger.</summary>
    public ScriptedInput Touches(int atFrame, params Touch[] touches) => At(atFrame, s => s.SetTouches(touches));

    public ScriptedInput Type(int atFrame, string text) => At(atFrame, s =>
    {
        foreach (char c in text) s.AddTypedCharacter(c);
    });

    public ScriptedInput Scroll(int atFrame, Vec2 notches) => At(atFrame, s => s.AddScroll(notches));

    public ScriptedInput At(int atFrame, Action<InputState> change)
    {
        steps.Add((atFrame, change));
        return this;
    }

    public void Poll(InputState state)
    {
        frame++;
        foreach (var (at, change) in steps)
            if (at == frame) change(state);
    }
}
