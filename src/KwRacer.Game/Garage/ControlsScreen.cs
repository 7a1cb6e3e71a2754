using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Resources;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle.Input;

namespace KwRacer.Game.Garage;

/// <summary>
/// The controls screen: every driving action with its key and its pad button. Choosing one waits for the
/// next key (or pad button) and binds it, saved at once; Esc keeps the binding as it was. Two actions on one
/// key or button are shown as a conflict. The defaults are the input catalogue's.
/// </summary>
public sealed class ControlsScreen : Component
{
    public Text?[] keyTexts = Array.Empty<Text?>();
    public Text?[] padTexts = Array.Empty<Text?>();
    public Text? statusText;
    public Rgba normal = Rgba.white;
    public Rgba conflict = new(1f, 0.35f, 0.3f);

    private static readonly KeyCode[] codes = Enum.GetValues<KeyCode>();

    private int capturing = -1;
    private bool capturingPad;
    private int capturedFrom;

    private static InputData Input => KWS_ProfileStore.inputData ?? throw new InvalidOperationException("The input catalogue is not loaded.");
    private KeyAxisBindings Keys => Runtime.Input.KeyAxes;

    public bool Capturing => capturing >= 0;

    protected override void OnActivate() => Show();

    /// <summary>Waits for the key (or pad button) for an action; the press that chose it does not count.</summary>
    public void Capture(int action, bool pad)
    {
        if (pad && DrivingBindings.Actions[action].Pad is null) return;
        capturing = action;
        capturingPad = pad;
        capturedFrom = Time.FrameCount;
        if (Runtime.EventSystem is { } events) events.navigationEnabled = false;
        SetStatus($"Press a {(pad ? "pad button" : "key")} for {DrivingBindings.Actions[action].Name}   (Esc: keep it)", normal);
    }

    /// <summary>Stops waiting for a key, keeping the binding; false when nothing was waited for.</summary>
    public bool Cancel()
    {
        if (!Capturing) return false;
        capturing = -1;
        if (Runtime.EventSystem is { } events) events.navigationEnabled = true;
        Show();
        return true;
    }

    protected override void OnFrame()
    {
        if (!Capturing || Time.FrameCount == capturedFrom) return;
        foreach (KeyCode code in codes)
        {
            if (!Runtime.Input.GetKeyDown(code) || code is KeyCode.Escape or KeyCode.F11) continue;
            if (capturingPad ? !DrivingBindings.IsPadButton(code) : !DrivingBindings.IsKeyboardKey(code)) continue;
            DrivingBindings.Bind(DrivingBindings.Actions[capturing], capturingPad, code, Input, Keys);
            Cancel();
            return;
        }
    }

    /// <summary>Every action back on the input catalogue's keys and buttons.</summary>
    public void RestoreDefaults()
    {
        var authored = DataAssets.Load<InputData>("InputData");
        var keys = new KeyAxisBindings();
        foreach (DrivingAction action in DrivingBindings.Actions)
        {
            DrivingBindings.Bind(action, pad: false, action.Key.Get(authored, keys), Input, Keys);
            if (action.Pad is { } pad) DrivingBindings.Bind(action, pad: true, pad.Get(authored, keys), Input, Keys);
        }
        Show();
    }

    /// <summary>The bindings as they are, conflicts in the warning colour and named below the list.</summary>
    public void Show()
    {
        if (KWS_ProfileStore.inputData is null) return;
        string? clash = null;
        for (int i = 0; i < DrivingBindings.Actions.Length; i++)
        {
            DrivingAction action = DrivingBindings.Actions[i];
            clash ??= Write(keyTexts, i, action, pad: false);
            clash ??= Write(padTexts, i, action, pad: true);
        }
        SetStatus(clash ?? "Choose a key or button to change it", clash is null ? normal : conflict);
    }

    private string? Write(Text?[] column, int row, DrivingAction action, bool pad)
    {
        if (row >= column.Length || column[row] is not { } text) return null;
        Binding? binding = pad ? action.Pad : action.Key;
        text.text = binding is null ? (pad ? "stick / trigger" : "") : Name(binding.Get(Input, Keys));
        DrivingAction? other = DrivingBindings.ConflictOf(action, pad, Input, Keys);
        text.color = other is null ? normal : conflict;
        return other is null ? null : $"{text.text} works both {action.Name} and {other.Name}";
    }

    /// <summary>A key's name as players know it: "E", "Space", "Pad 2".</summary>
    public static string Name(KeyCode code) => code switch
    {
        >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton19 => "Pad " + (code - KeyCode.JoystickButton0),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(code - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.UpArrow => "Up", KeyCode.DownArrow => "Down", KeyCode.LeftArrow => "Left", KeyCode.RightArrow => "Right",
        _ => code.ToString(),
    };

    private void SetStatus(string text, Rgba colour)
    {
        if (statusText is null) return;
        statusText.text = text;
        statusText.color = colour;
    }
}
