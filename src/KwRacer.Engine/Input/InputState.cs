namespace KwRacer.Engine;

/// <summary>A finger on a touch screen, or the pointer standing in for one.</summary>
public readonly record struct Touch(int fingerId, Vec2 position, TouchPhase phase);

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>Fills the input state at the start of each frame: a keyboard and gamepad back end, or a script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>
/// The input of the current frame: named axes (raw and smoothed), key identifiers held, pressed and released
/// this frame, the pointer, touches and device tilt. Back ends write it through the <c>Set…</c> operations.
/// </summary>
public sealed class InputState
{
    /// <summary>Units per second a smoothed axis moves towards its raw value, and back to rest.</summary>
    public const float AxisSensitivity = 3f, AxisGravity = 3f;

    private sealed class Axis
    {
        public float Raw, Smoothed;
        public bool Delta;
    }

    private readonly Dictionary<string, Axis> axes = new();
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> pressed = new();
    private readonly HashSet<KeyCode> released = new();
    private readonly List<Touch> touches = new();
    private readonly HashSet<string> heldButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> pressedButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> releasedButtons = new(StringComparer.Ordinal);
    private readonly List<char> typed = new();

    public IInputSource? Source { get; set; }

    public Vec2 PointerPosition { get; private set; }
    public Vec2 PointerDelta { get; private set; }
    public Vec3 Acceleration { get; set; } = new(0, -1, 0);
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Size in pixels of the screen that pointer and touch positions are measured on; y runs down from the top-left.</summary>
    public Vec2 ScreenSize { get; private set; } = new(1920, 1080);

    /// <summary>Mouse-wheel movement this frame, in notches; positive y scrolls up (towards the top of a list).</summary>
    public Vec2 ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, in order, for text entry.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>The smoothed value of a named axis, −1..1; 0 for an axis no back end has set.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out Axis? a) ? a.Smoothed : 0f;

    public float GetAxisRaw(string name) => axes.TryGetValue(name, out Axis? a) ? a.Raw : 0f;

    public bool GetKey(KeyCode key) => held.Contains(key);
    public bool GetKeyDown(KeyCode key) => pressed.Contains(key);
    public bool GetKeyUp(KeyCode key) => released.Contains(key);
    public bool AnyKeyDown => pressed.Count > 0;

    public void SetAxis(string name, float value)
    {
        if (!axes.TryGetValue(name, out Axis? axis)) axes[name] = axis = new Axis();
        axis.Raw = Math.Clamp(value, -1f, 1f);
        axis.Delta = false;
    }

    /// <summary>
    /// Sets an axis of movement this frame (the pointer's "Mouse X" and "Mouse Y"): neither clamped nor smoothed,
    /// so <see cref="GetAxis"/> and <see cref="GetAxisRaw"/> both return the value as given.
    /// </summary>
    public void SetDeltaAxis(string name, float value)
    {
        if (!axes.TryGetValue(name, out Axis? axis)) axes[name] = axis = new Axis();
        axis.Raw = value;
        axis.Delta = true;
    }

    /// <summary>Sets whether a key is held; the press or release shows for this frame only.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (down && held.Add(key)) pressed.Add(key);
        else if (!down && held.Remove(key)) released.Add(key);
    }

    public void SetPointer(Vec2 position)
    {
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
    }

    public void SetScreenSize(Vec2 size) => ScreenSize = new Vec2(MathF.Max(1f, size.x), MathF.Max(1f, size.y));

    /// <summary>Adds wheel movement for this frame; cleared when the next frame begins.</summary>
    public void AddScroll(Vec2 notches) => ScrollDelta += notches;

    /// <summary>Adds a typed character for this frame; cleared when the next frame begins.</summary>
    public void AddTypedCharacter(char character) => typed.Add(character);

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    /// <summary>Whether a named button ("Submit", "Cancel", …) is held; back ends map keys and pad buttons onto the names.</summary>
    public bool GetButton(string name) => heldButtons.Contains(name);
    public bool GetButtonDown(string name) => pressedButtons.Contains(name);
    public bool GetButtonUp(string name) => releasedButtons.Contains(name);

    /// <summary>Sets whether a named button is held; the press or release shows for this frame only.</summary>
    public void SetButton(string name, bool down)
    {
        if (down && heldButtons.Add(name)) pressedButtons.Add(name);
        else if (!down && heldButtons.Remove(name)) releasedButtons.Add(name);
    }

    /// <summary>Clears this frame's edges, lets the source write the new frame, then smooths the axes.</summary>
    internal void BeginFrame(float unscaledDeltaTime)
    {
        pressed.Clear();
        released.Clear();
        pressedButtons.Clear();
        releasedButtons.Clear();
        PointerDelta = Vec2.zero;
        ScrollDelta = Vec2.zero;
        typed.Clear();
        Source?.Poll(this);
        foreach (Axis axis in axes.Values) Smooth(axis, unscaledDeltaTime);
    }

    private static void Smooth(Axis axis, float dt)
    {
        if (axis.Delta)
        {
            axis.Smoothed = axis.Raw;
            return;
        }
        if (axis.Raw != 0f && MathF.Sign(axis.Raw) != MathF.Sign(axis.Smoothed) && axis.Smoothed != 0f) axis.Smoothed = 0f;
        float rate = axis.Raw == 0f ? AxisGravity : AxisSensitivity;
        axis.Smoothed = MathUtil.MoveTowards(axis.Smoothed, axis.Raw, rate * dt);
    }
}
