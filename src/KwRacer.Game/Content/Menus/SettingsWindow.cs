/*
 * Builds three pages as siblings under one parent: the settings, the display options and the
 * driving controls. Each is left inactive; the caller activates the first, and Swap then trades
 * one page for another. Widgets on the settings and display pages call the settings component,
 * which also receives references to those it must read or write. The controls page answers to its
 * own ControlsScreen instead. No setting is stored here.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Garage;
using KwRacer.Game.Vehicle.Input;

namespace KwRacer.Game.Content.Menus;

/// <summary>The settings window of the title screen and the garage, wired to a settings component.</summary>
public static class SettingsWindow
{
    public const string WindowName = "Settings Window";
    public const string DisplayWindowName = "Display Window";
    public const string ControlsWindowName = "Controls Window";
    public const string QualityPrefix = "";
    /// <summary>
    /// Shown in this order in the dropdown, so Buttons is index 0 and Steering wheel is index 3;
    /// reordering the array shifts the index that stands for each scheme.
    /// </summary>
    public static readonly string[] SteeringSchemes = { "Buttons", "Tilt", "Joystick", "Steering wheel" };

    private static readonly Vec2 Size = new(940f, 800f), DisplaySize = new(940f, 540f), ControlsSize = new(940f, 800f);
    /// <summary>
    /// One binding row takes 36 + 5 = 41 pixels; the status line under the rows is placed from the
    /// same two numbers.
    /// </summary>
    private const float ControlsRowHeight = 36f, ControlsRowGap = 5f;

    /// <summary>Builds the window (inactive) and fills the settings component's widget references.</summary>
    public static SceneObject Build(Component parent, KW_SettingsManager settings, Action back)
    {
        var (window, box) = MenuKit.Window(parent, WindowName, "SETTINGS", Size, back);
        Toggle sound = UiBuilder.Toggle(box, "Sound Toggle", Anchors.TopLeft, new Vec2(90f, 130f), new Vec2(760f, 72f), "Sound", fontSize: 36f);
        Toggle gears = UiBuilder.Toggle(box, "Automatic Gears Toggle", Anchors.TopLeft, new Vec2(90f, 220f), new Vec2(760f, 72f),
            "Automatic gears (off: shift with E and Q)", fontSize: 36f);
        Toggle kilometres = UiBuilder.Toggle(box, "Speed Unit Toggle", Anchors.TopLeft, new Vec2(90f, 310f), new Vec2(760f, 72f),
            "Speeds in km/h (off: mph)", isOn: false, fontSize: 36f);
        // The handlers ignore the new value they are passed, as the component gets the widgets
        // themselves further down. Nothing between here and those assignments may change a toggle,
        // or a handler would run before the component has its references.
        kilometres.onValueChanged.AddListener(_ => settings.UpdateSpeedUnit());
        sound.onValueChanged.AddListener(_ => settings.UpdateAudio());
        gears.onValueChanged.AddListener(_ => settings.UpdateTransmissionType());

        UiBuilder.Text(box, "Quality Label", Anchors.TopLeft, new Vec2(90f, 400f), new Vec2(300f, 72f), "Graphics", 36f, TextAlign.MiddleLeft);
        MenuKit.Button(box, "Quality Down Button", Anchors.TopLeft, new Vec2(400f, 400f), new Vec2(84f, 72f), "‹", settings.QualityDown, fontSize: 52f);
        Image qualityBox = UiBuilder.Panel(box, "Quality Box", Anchors.TopLeft, new Vec2(496f, 400f), new Vec2(256f, 72f), new Rgba(0.1f, 0.11f, 0.14f, 1f));
        Text quality = UiBuilder.Text(qualityBox, "Quality Text", Anchors.Stretch, Vec2.zero, Vec2.zero, "", 34f, TextAlign.MiddleCenter, UiPalette.Accent);
        quality.bold = true;
        MenuKit.Button(box, "Quality Up Button", Anchors.TopLeft, new Vec2(764f, 400f), new Vec2(84f, 72f), "›", settings.QualityUp, fontSize: 52f);

        // The pages refer to each other, so one side has to be declared before it exists. The
        // lambdas capture these variables, not their present null, and read them on a click, by
        // which time Build has assigned them.
        SceneObject? display = null, controls = null;
        ControlsScreen? controlsScreen = null;
        // ShowDisplay is run by Swap after the display page has become active.
        MenuKit.Button(box, "Display Button", Anchors.TopLeft, new Vec2(90f, 490f), new Vec2(370f, 72f), "DISPLAY  ›", () => Swap(window, display!, settings.ShowDisplay));
        MenuKit.Button(box, "Controls Button", Anchors.TopLeft, new Vec2(480f, 490f), new Vec2(370f, 72f), "CONTROLS  ›", () => Swap(window, controls!, () => { }));
        display = DisplayWindow(parent, settings, () => Swap(display!, window, () => { }));
        (controls, controlsScreen) = ControlsWindow(parent, () =>
        {
            // Back is offered to the controls screen first. If Cancel returns true, the press is
            // used up there and the page stays open; only false leads back to the settings.
            if (!controlsScreen!.Cancel()) Swap(controls!, window, () => { });
        });

        // Label and dropdown share a group so that the component can show or hide the whole row
        // through one object, assigned to mobileSteering below.
        UiRect steeringRow = UiBuilder.Group(box, "Mobile Steering", Anchors.TopLeft, new Vec2(90f, 580f), new Vec2(760f, 72f));
        UiBuilder.Text(steeringRow, "Steering Label", Anchors.TopLeft, Vec2.zero, new Vec2(300f, 72f), "Touch steering", 36f, TextAlign.MiddleLeft);
        Dropdown steering = UiBuilder.Dropdown(steeringRow, "Steering Dropdown", Anchors.TopLeft, new Vec2(310f, 0f), new Vec2(448f, 72f), SteeringSchemes, 34f);
        steering.onValueChanged.AddListener(_ => settings.UpdateMobileSteering());

        settings.audioToggle = sound;
        settings.automaticTransmissionToggle = gears;
        settings.kilometresToggle = kilometres;
        settings.qualityText = quality;
        settings.qualityTextPrefix = QualityPrefix;
        settings.mobileSteering = steeringRow.sceneObject;
        settings.mobileSteeringdropdown = steering;
        // MenuKit.Window always adds the UiWindow, so the lookup cannot come back null.
        window.GetComponent<UiWindow>()!.firstSelected = sound;
        // MenuKit.Window leaves its window active, so each page has to switch itself off once it
        // is built.
        window.SetActive(false);
        return window;
    }

    /// <summary>One page of the settings in place of another.</summary>
    private static void Swap(SceneObject from, SceneObject to, Action shown)
    {
        // The old page goes first, so the two are not active together, and the callback comes
        // last, when the new page is already up.
        from.SetActive(false);
        to.SetActive(true);
        shown();
    }

    /// <summary>
    /// Every driving action with its key and pad button, each a button that waits for the new one; the line
    /// under them names a conflict; the defaults button puts the catalogue's bindings back.
    /// </summary>
    private static (SceneObject window, ControlsScreen screen) ControlsWindow(Component parent, Action back)
    {
        var (window, box) = MenuKit.Window(parent, ControlsWindowName, "CONTROLS", ControlsSize, back, position: new Vec2(0f, 60f));
        ControlsScreen screen = window.AddComponent<ControlsScreen>();
        int count = DrivingBindings.Actions.Length;
        // Both arrays run parallel to DrivingBindings.Actions: entry i holds the texts of action
        // i, the same index that Capture receives.
        screen.keyTexts = new Text?[count];
        screen.padTexts = new Text?[count];
        UiBuilder.Text(box, "Key Heading", Anchors.TopLeft, new Vec2(400f, 96f), new Vec2(220f, 30f), "KEY", 22f, TextAlign.MiddleCenter, MenuKit.Muted);
        UiBuilder.Text(box, "Pad Heading", Anchors.TopLeft, new Vec2(640f, 96f), new Vec2(220f, 30f), "GAMEPAD", 22f, TextAlign.MiddleCenter, MenuKit.Muted);
        // The height starts at zero because fitContent lets the stack take its height from its
        // rows.
        StackLayout rows = UiBuilder.Stack(box, "Bindings", Anchors.TopLeft, new Vec2(90f, 130f), new Vec2(770f, 0f), StackAxis.Vertical, ControlsRowGap);
        rows.fitContent = true;
        for (int i = 0; i < count; i++)
        {
            // A for loop has one variable for all its turns, so the lambdas need this copy.
            // Capturing i itself would make every button pass the final value: with 10 actions,
            // 10, one past the last index.
            int action = i;
            DrivingAction driving = DrivingBindings.Actions[i];
            UiRect row = UiBuilder.Group(rows, driving.Name + " Row", Anchors.TopLeft, Vec2.zero, new Vec2(770f, ControlsRowHeight));
            UiBuilder.Text(row, "Action", Anchors.TopLeft, Vec2.zero, new Vec2(300f, ControlsRowHeight), driving.Name, 28f, TextAlign.MiddleLeft);
            screen.keyTexts[i] = BindingButton(row, driving.Name + " Key Button", 310f, () => screen.Capture(action, pad: false));
            Text pad = BindingButton(row, driving.Name + " Pad Button", 550f, () => screen.Capture(action, pad: true));
            // An action without a pad button keeps its cell, so the columns stay aligned and the
            // text entry is filled, but the button cannot be pressed to start a capture.
            if (driving.Pad is null) pad.GetComponentInParent<Button>()!.interactable = false;
            screen.padTexts[i] = pad;
        }
        rows.Arrange();
        // Sits 4 pixels below the space the rows take. With 12 actions it starts at 130 + 492 + 4
        // = 626 and ends at 662, above the back button's top at 800 - 30 - 84 = 686. A thirteenth
        // row would push it into that button.
        screen.statusText = UiBuilder.Text(box, "Controls Status", Anchors.TopLeft, new Vec2(90f, 130f + count * (ControlsRowHeight + ControlsRowGap) + 4f),
            new Vec2(770f, 36f), "", 24f, TextAlign.MiddleCenter);
        // Covers 660 to 880 across the 940-pixel window, while the centred back button covers 310
        // to 630, so the two share the bottom line with 30 pixels between them.
        MenuKit.Button(box, "Defaults Button", Anchors.BottomRight, new Vec2(-60f, -30f), new Vec2(220f, MenuKit.ButtonHeight), "DEFAULTS", screen.RestoreDefaults,
            fontSize: 28f);
        window.SetActive(false);
        return (window, screen);
    }

    /// <summary>
    /// Makes one cell and returns its label, left blank for the controls screen to fill. The x is
    /// relative to the row, which starts at 90: 310 and 550 land at 400 and 640, right under the
    /// two headings.
    /// </summary>
    private static Text BindingButton(UiRect row, string name, float x, Action choose)
    {
        Button button = MenuKit.Button(row, name, Anchors.TopLeft, new Vec2(x, 0f), new Vec2(220f, ControlsRowHeight), "", choose, fontSize: 26f);
        return button.GetComponentInChildren<Text>(includeInactive: true)!;
    }

    /// <summary>The window's size, mode and vertical sync, on a page of their own behind the settings.</summary>
    private static SceneObject DisplayWindow(Component parent, KW_SettingsManager settings, Action back)
    {
        var (window, box) = MenuKit.Window(parent, DisplayWindowName, "WINDOW AND DISPLAY", DisplaySize, back);
        // Only the value's text is handed over; the arrows call the component, which is left to
        // write the new value into it.
        settings.windowSizeText = Stepper(box, "Window Size", "Window size", 130f, settings.WindowSizeDown, settings.WindowSizeUp);
        settings.windowModeText = Stepper(box, "Window Mode", "Mode", 220f, settings.WindowModeDown, settings.WindowModeUp);
        Toggle vsync = UiBuilder.Toggle(box, "Vertical Sync Toggle", Anchors.TopLeft, new Vec2(90f, 310f), new Vec2(760f, 72f),
            "Vertical sync (no tearing, frames paced to the screen)", fontSize: 32f);
        vsync.onValueChanged.AddListener(_ => settings.UpdateVSync());
        settings.vSyncToggle = vsync;
        window.SetActive(false);
        return window;
    }

    /// <summary>A row of a label, a down arrow, the value and an up arrow; returns the value's text.</summary>
    private static Text Stepper(Image box, string name, string label, float y, Action down, Action up)
    {
        // The columns match the Graphics row of the settings page: label 90 to 390, down 400 to
        // 484, value 496 to 752, up 764 to 848. Move them in both places to keep the pages
        // aligned.
        UiBuilder.Text(box, name + " Label", Anchors.TopLeft, new Vec2(90f, y), new Vec2(300f, 72f), label, 36f, TextAlign.MiddleLeft);
        MenuKit.Button(box, name + " Down Button", Anchors.TopLeft, new Vec2(400f, y), new Vec2(84f, 72f), "‹", down, fontSize: 52f);
        Image field = UiBuilder.Panel(box, name + " Box", Anchors.TopLeft, new Vec2(496f, y), new Vec2(256f, 72f), UiPalette.Field);
        Text value = UiBuilder.Text(field, name + " Text", Anchors.Stretch, Vec2.zero, Vec2.zero, "", 32f, TextAlign.MiddleCenter, UiPalette.Accent);
        value.bold = true;
        MenuKit.Button(box, name + " Up Button", Anchors.TopLeft, new Vec2(764f, y), new Vec2(84f, 72f), "›", up, fontSize: 52f);
        return value;
    }
}
