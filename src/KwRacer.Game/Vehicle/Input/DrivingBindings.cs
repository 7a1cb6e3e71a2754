using KwRacer.Engine.Input;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>One driving action the player can rebind: its name, and where its key and (for button actions) its pad button live.</summary>
public sealed record DrivingAction(string Name, Binding Key, Binding? Pad);

/// <summary>A place a binding is read from and written to: a field of the input catalogue or of the keyboard's axis keys.</summary>
public sealed record Binding(Func<InputData, KeyAxisBindings, KeyCode> Get, Action<InputData, KeyAxisBindings, KeyCode> Set);

/// <summary>
/// Every driving action with its key and gamepad button. The input catalogue's bindings are the defaults;
/// the player's own are saved in the profile ("Binding " + action + " Key" or " Pad", the key's name) and put
/// back in place when the game starts. Two actions on one key or button are a conflict, which the controls
/// screen shows; the last choice stands.
/// </summary>
public static class DrivingBindings
{
    public static readonly DrivingAction[] Actions =
    {
        new("Steer left", new((_, k) => k.horizontalNegative, (_, k, c) => k.horizontalNegative = c), null),
        new("Steer right", new((_, k) => k.horizontalPositive, (_, k, c) => k.horizontalPositive = c), null),
        new("Accelerate", new((_, k) => k.verticalPositive, (_, k, c) => k.verticalPositive = c), null),
        new("Brake / reverse", new((_, k) => k.verticalNegative, (_, k, c) => k.verticalNegative = c), null),
        new("Handbrake", new((_, k) => k.emergencyBrake, (_, k, c) => k.emergencyBrake = c),
            new((_, k) => k.emergencyBrakeButton, (_, k, c) => k.emergencyBrakeButton = c)),
        new("Nitro", new((i, _) => i.nitroKey, (i, _, c) => i.nitroKey = c), new((i, _) => i.nitroJoystick, (i, _, c) => i.nitroJoystick = c)),
        new("Camera", new((i, _) => i.cameraSwitchKey, (i, _, c) => i.cameraSwitchKey = c),
            new((i, _) => i.cameraSwitchJoystick, (i, _, c) => i.cameraSwitchJoystick = c)),
        new("Look back", new((i, _) => i.lookBack, (i, _, c) => i.lookBack = c), new((i, _) => i.lookBackJoystick, (i, _, c) => i.lookBackJoystick = c)),
        new("Shift up", new((i, _) => i.shiftUp, (i, _, c) => i.shiftUp = c), new((i, _) => i.shiftUpJoystick, (i, _, c) => i.shiftUpJoystick = c)),
        new("Shift down", new((i, _) => i.shiftDown, (i, _, c) => i.shiftDown = c), new((i, _) => i.shiftDownJoystick, (i, _, c) => i.shiftDownJoystick = c)),
        new("Reset car", new((i, _) => i.resetKey, (i, _, c) => i.resetKey = c), new((i, _) => i.resetJoystick, (i, _, c) => i.resetJoystick = c)),
        new("Pause", new((i, _) => i.pauseKey, (i, _, c) => i.pauseKey = c), new((i, _) => i.pauseJoystick, (i, _, c) => i.pauseJoystick = c)),
    };

    /// <summary>A key a player may bind: any keyboard key; mouse buttons and pad buttons belong elsewhere.</summary>
    public static bool IsKeyboardKey(KeyCode code) => code is not KeyCode.None && code < KeyCode.Mouse0;

    public static bool IsPadButton(KeyCode code) => code >= KeyCode.JoystickButton0 && code <= KeyCode.JoystickButton19;

    /// <summary>Puts the player's saved bindings in place over the catalogue's; a saved name the game does not know is left out.</summary>
    public static void ApplySaved(InputData input, KeyAxisBindings keys)
    {
        foreach (DrivingAction action in Actions)
        {
            Restore(action, action.Key, "Key", input, keys);
            if (action.Pad is { } pad) Restore(action, pad, "Pad", input, keys);
        }
    }

    private static void Restore(DrivingAction action, Binding binding, string device, InputData input, KeyAxisBindings keys)
    {
        string saved = KWS_ProfileStore.GetBinding(action.Name, device, "");
        if (Enum.TryParse(saved, out KeyCode code) && (device == "Key" ? IsKeyboardKey(code) : IsPadButton(code))) binding.Set(input, keys, code);
    }

    /// <summary>Binds an action's key (or pad button) and saves it.</summary>
    public static void Bind(DrivingAction action, bool pad, KeyCode code, InputData input, KeyAxisBindings keys)
    {
        Binding? binding = pad ? action.Pad : action.Key;
        if (binding is null) return;
        binding.Set(input, keys, code);
        KWS_ProfileStore.SetBinding(action.Name, pad ? "Pad" : "Key", code.ToString());
    }

    /// <summary>The other action bound to the same key or button, if any.</summary>
    public static DrivingAction? ConflictOf(DrivingAction action, bool pad, InputData input, KeyAxisBindings keys)
    {
        Binding? own = pad ? action.Pad : action.Key;
        if (own is null) return null;
        KeyCode code = own.Get(input, keys);
        foreach (DrivingAction other in Actions)
        {
            if (other == action) continue;
            Binding? theirs = pad ? other.Pad : other.Key;
            if (theirs is not null && theirs.Get(input, keys) == code) return other;
        }
        return null;
    }
}
