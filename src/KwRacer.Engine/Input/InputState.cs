using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Input;

/// <summary>A finger on a touch screen, or the pointer standing in for one.</summary>
public readonly record struct Touch(int fingerId, Vec2 position, TouchPhase phase);

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>Fills the input state at the start of each frame: a keyboard and gamepad back end, or a script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>An axis an on-screen control holds at a value; the input model reads it beside the devices' axis of that name.</summary>
public interface IVirtualAxis
{
    string Name { get; }
    float Value { get; }
}

/// <summary>A button an on-screen control presses; the input model reads it beside the devices' button of that name.</summary>
public interface IVirtualButton
{
    string Name { get; }
    bool Held { get; }
    bool PressedThisFrame { get; }
    bool ReleasedThisFrame { get; }
}

/// <summary>
/// The one input model of a running game: named axes (raw and smoothed), key identifiers held, pressed and
/// released, named buttons, the pointer, touches and device tilt. Device back ends write it through the
/// <c>Set…</c> operations when a frame begins; on-screen controls register virtual axes and buttons that are
/// read beside the devices' (the stronger axis value wins, a button counts when either holds it).
/// </summary>
/// <remarks>
/// A key pressed and released between two frames shows as pressed and released in the next frame. Work done in
/// physics steps reads key edges per step instead: each step is handed the next edge of each key that no step
/// has seen yet, in order, so a step never misses a press or release, however many frames ran without a step,
/// and a tap that began and ended between two steps reaches one step as a press and the next as a release.
/// </remarks>
public sealed class InputState
{
    /// <summary>Units per second a smoothed axis moves towards its raw value, and back to rest.</summary>
    public const float AxisSensitivity = 3f, AxisGravity = 3f;

    /// <summary>The keys the back end drives the named axes with from the keyboard.</summary>
    public KeyAxisBindings KeyAxes { get; } = new();

    /// <summary>Edges of one key kept for the physics steps; more than this between two steps drops the oldest pair.</summary>
    private const int MaxStepEdges = 3;

    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;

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
    private readonly Dictionary<string, IVirtualAxis> virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IVirtualButton> virtualButtons = new(StringComparer.Ordinal);
    private readonly List<char> typed = new();

    // Per key, the edges no physics step has seen yet: how many, and whether the first is a press (they alternate).
    private readonly byte[] stepEdgeCount = new byte[KeyCount];
    private readonly bool[] stepEdgeFirstIsPress = new bool[KeyCount];
    private readonly bool[] stepPressed = new bool[KeyCount];
    private readonly bool[] stepReleased = new bool[KeyCount];
    private bool inPhysicsStep;

    public IInputSource? Source { get; set; }

    /// <summary>Frames begun so far; on-screen buttons time their presses by it.</summary>
    public int FrameCount { get; private set; }

    public Vec2 PointerPosition { get; private set; }
    public Vec2 PointerDelta { get; private set; }
    public Vec3 Acceleration { get; set; } = new(0, -1, 0);
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>A pointer position set by an on-screen control (a tilt mapped onto the pointer) rather than a device.</summary>
    public Vec3 VirtualPointerPosition { get; set; }

    /// <summary>Size in pixels of the screen that pointer and touch positions are measured on; y runs down from the top-left.</summary>
    public Vec2 ScreenSize { get; private set; } = new(1920, 1080);

    /// <summary>Mouse-wheel movement this frame, in notches; positive y scrolls up (towards the top of a list).</summary>
    public Vec2 ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, in order, for text entry.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>The smoothed value of a named axis, or its virtual axis's value if that is stronger; 0 for an axis nothing has set.</summary>
    public float GetAxis(string name) => WithVirtual(name, axes.TryGetValue(name, out Axis? a) ? a.Smoothed : 0f);

    public float GetAxisRaw(string name) => WithVirtual(name, axes.TryGetValue(name, out Axis? a) ? a.Raw : 0f);

    private float WithVirtual(string name, float device)
    {
        if (!virtualAxes.TryGetValue(name, out IVirtualAxis? control)) return device;
        float value = control.Value;
        return MathF.Abs(value) > MathF.Abs(device) ? value : device;
    }

    public bool GetKey(KeyCode key) => held.Contains(key);

    /// <summary>Pressed this frame, or, inside a physics step, the press this step was handed.</summary>
    public bool GetKeyDown(KeyCode key) => inPhysicsStep ? stepPressed[(int)key] : pressed.Contains(key);

    /// <summary>Released this frame, or, inside a physics step, the release this step was handed.</summary>
    public bool GetKeyUp(KeyCode key) => inPhysicsStep ? stepReleased[(int)key] : released.Contains(key);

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

    /// <summary>
    /// Sets whether a key is held now; the press or release shows for this frame only. A back end that saw the key
    /// pressed since the last frame says so with <paramref name="pressedSinceLastFrame"/>: a key that is up again
    /// (a tap shorter than a frame) then shows as pressed and released, and one that is down again after a release
    /// the back end did not see shows both edges too.
    /// </summary>
    public void SetKey(KeyCode key, bool down, bool pressedSinceLastFrame = false)
    {
        bool wasHeld = held.Contains(key);
        if (pressedSinceLastFrame && wasHeld)
        {
            Release(key);
            Press(key);
            if (!down) Release(key);
            return;
        }
        if (pressedSinceLastFrame || down && !wasHeld) Press(key);
        if (!down && held.Contains(key)) Release(key);
    }

    private void Press(KeyCode key)
    {
        held.Add(key);
        pressed.Add(key);
        AddStepEdge(key, press: true);
    }

    private void Release(KeyCode key)
    {
        held.Remove(key);
        released.Add(key);
        AddStepEdge(key, press: false);
    }

    private void AddStepEdge(KeyCode key, bool press)
    {
        int k = (int)key;
        if (stepEdgeCount[k] == 0) stepEdgeFirstIsPress[k] = press;
        stepEdgeCount[k]++;
        if (stepEdgeCount[k] > MaxStepEdges) stepEdgeCount[k] -= 2;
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

    /// <summary>Whether a named button ("Submit", "Cancel", …) is held by a device or by an on-screen button of that name.</summary>
    public bool GetButton(string name) => heldButtons.Contains(name) || virtualButtons.TryGetValue(name, out IVirtualButton? b) && b.Held;

    public bool GetButtonDown(string name) =>
        pressedButtons.Contains(name) || virtualButtons.TryGetValue(name, out IVirtualButton? b) && b.PressedThisFrame;

    public bool GetButtonUp(string name) =>
        releasedButtons.Contains(name) || virtualButtons.TryGetValue(name, out IVirtualButton? b) && b.ReleasedThisFrame;

    /// <summary>Sets whether a named button is held; the press or release shows for this frame only.</summary>
    public void SetButton(string name, bool down)
    {
        if (down && heldButtons.Add(name)) pressedButtons.Add(name);
        else if (!down && heldButtons.Remove(name)) releasedButtons.Add(name);
    }

    /// <summary>Adds an on-screen axis under its name; false, leaving the first in place, when one of that name is registered.</summary>
    public bool AddVirtualAxis(IVirtualAxis axis) => virtualAxes.TryAdd(axis.Name, axis);

    public void RemoveVirtualAxis(string name) => virtualAxes.Remove(name);
    public IVirtualAxis? FindVirtualAxis(string name) => virtualAxes.GetValueOrDefault(name);

    /// <summary>Adds an on-screen button under its name; false, leaving the first in place, when one of that name is registered.</summary>
    public bool AddVirtualButton(IVirtualButton button) => virtualButtons.TryAdd(button.Name, button);

    public void RemoveVirtualButton(string name) => virtualButtons.Remove(name);
    public IVirtualButton? FindVirtualButton(string name) => virtualButtons.GetValueOrDefault(name);

    /// <summary>Clears this frame's edges, lets the source write the new frame, then smooths the axes.</summary>
    internal void BeginFrame(float unscaledDeltaTime)
    {
        FrameCount++;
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

    /// <summary>Hands each key's oldest unseen edge to the physics step about to run.</summary>
    internal void BeginPhysicsStep()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            if (stepEdgeCount[k] == 0) continue;
            bool press = stepEdgeFirstIsPress[k];
            if (press) stepPressed[k] = true;
            else stepReleased[k] = true;
            stepEdgeFirstIsPress[k] = !press;
            stepEdgeCount[k]--;
        }
        inPhysicsStep = true;
    }

    internal void EndPhysicsStep()
    {
        inPhysicsStep = false;
        Array.Clear(stepPressed);
        Array.Clear(stepReleased);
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
