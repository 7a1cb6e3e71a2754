using System.Numerics;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using Raylib_cs;

namespace KwRacer.Desktop.Input;

/// <summary>
/// Reads raylib's keyboard, mouse and up to four gamepads into the game's input state each frame: the named
/// axes (the right stick as "Right Stick X" and "Right Stick Y"), key identifiers (keys and mouse buttons tapped
/// between two frames included; joystick buttons from any pad), the pointer in pixels from the window's top-left
/// corner (y down, as the UI's), and the left mouse button as a touch so touch widgets can
/// be tried with a mouse.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    public const int MaxGamepads = 4;

    /// <summary>Axis units per pixel of mouse movement.</summary>
    public const float MouseSensitivity = 0.1f;

    /// <summary>A left stick pushed this far counts as a d-pad direction for menus, and lets go of it again below the lower figure.</summary>
    private const float StickPressAt = 0.6f, StickReleaseAt = 0.35f;

    /// <summary>Above every raylib keyboard key code.</summary>
    private const int KeyboardKeyLimit = 512;

    private readonly bool[] leftRestSeen = new bool[MaxGamepads], rightRestSeen = new bool[MaxGamepads];
    private readonly bool[] stickDirections = new bool[4];
    private readonly bool[] pressedSinceLastFrame = new bool[KeyboardKeyLimit];

    public void Poll(InputState state)
    {
        // raylib queues every key press between two frames, so a key pressed and released in between still counts.
        Array.Clear(pressedSinceLastFrame);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key > 0 && key < KeyboardKeyLimit) pressedSinceLastFrame[key] = true;
        foreach ((KeyCode code, KeyboardKey key) in KeyMap.Keyboard)
            state.SetKey(code, Raylib.IsKeyDown(key), pressedSinceLastFrame[(int)key]);
        // raylib keeps no queue of button presses, so they are heard from the window's button events.
        MouseButtonTaps.Follow();
        foreach ((KeyCode code, MouseButton button) in KeyMap.Mouse)
            state.SetKey(code, Raylib.IsMouseButtonDown(button), MouseButtonTaps.TakePressed(button));
        PollGamepads(state);
        PollPointer(state);
    }

    /// <remarks>The keyboard's part of the axes comes from the key states just read, through the game's bindings.</remarks>
    private void PollGamepads(InputState state)
    {
        KeyAxisBindings keys = state.KeyAxes;
        float horizontal = AxisMixer.Keys(state.GetKey(keys.horizontalNegative) || state.GetKey(KeyCode.LeftArrow),
            state.GetKey(keys.horizontalPositive) || state.GetKey(KeyCode.RightArrow));
        float vertical = AxisMixer.Keys(state.GetKey(keys.verticalNegative) || state.GetKey(KeyCode.DownArrow),
            state.GetKey(keys.verticalPositive) || state.GetKey(KeyCode.UpArrow));
        for (int b = 0; b < KeyMap.JoystickButtons.Length; b++)
        {
            bool down = false;
            for (int pad = 0; pad < MaxGamepads && !down; pad++)
                down = Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, KeyMap.JoystickButtons[b]);
            state.SetKey(KeyMap.JoystickButton(b), down);
        }
        bool brake = state.GetKey(keys.emergencyBrake) || state.GetKey(keys.emergencyBrakeButton);
        float stickX = 0f, stickY = 0f, lookX = 0f, lookY = 0f;
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            stickX = AxisMixer.Strongest(stickX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            stickY = AxisMixer.Strongest(stickY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            lookX = AxisMixer.Strongest(lookX, AxisMixer.Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX)));
            lookY = AxisMixer.Strongest(lookY, AxisMixer.Stick(-Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)));
            horizontal = AxisMixer.Strongest(horizontal, AxisMixer.Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)));
            float right = AxisMixer.Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger), ref rightRestSeen[pad]);
            float left = AxisMixer.Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger), ref leftRestSeen[pad]);
            float stickUp = -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            vertical = AxisMixer.Strongest(vertical, AxisMixer.PadVertical(right, left, stickUp));
        }
        ReportDpad(state, stickX, stickY);
        state.SetAxis("Horizontal", horizontal);
        state.SetAxis("Vertical", vertical);
        state.SetAxis("Right Stick X", lookX);
        state.SetAxis("Right Stick Y", lookY);
        state.SetAxis("Emergency Brake", brake ? 1f : 0f);
    }

    /// <summary>The d-pad directions menus navigate by: the d-pad itself, or the left stick pushed well over.</summary>
    private void ReportDpad(InputState state, float stickX, float stickY)
    {
        ReadOnlySpan<float> along = stackalloc float[] { stickY, stickX, -stickY, -stickX };
        for (int i = 0; i < KeyMap.Dpad.Length; i++)
        {
            (int button, KeyCode direction) = KeyMap.Dpad[i];
            stickDirections[i] = along[i] >= (stickDirections[i] ? StickReleaseAt : StickPressAt);
            state.SetKey(direction, stickDirections[i] || state.GetKey(KeyMap.JoystickButton(button)));
        }
    }

    /// <summary>
    /// The mouse as the pointer, in pixels from the window's top-left with y down, like the UI. It is never
    /// reported as a touch as well, or every press would reach the UI twice.
    /// </summary>
    private static void PollPointer(InputState state)
    {
        state.SetScreenSize(new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Vector2 delta = Raylib.GetMouseDelta();
        state.SetDeltaAxis("Mouse X", delta.X * MouseSensitivity);
        state.SetDeltaAxis("Mouse Y", -delta.Y * MouseSensitivity);
        Vector2 mouse = Raylib.GetMousePosition();
        state.SetPointer(new Vec2(mouse.X, mouse.Y));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) state.AddScroll(new Vec2(0f, wheel));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) state.AddTypedCharacter((char)c);
    }

}
