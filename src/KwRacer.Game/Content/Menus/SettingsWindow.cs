using KwRacer.Engine;
using KwRacer.Game.Garage;

namespace KwRacer.Game.Content.Menus;

/// <summary>The settings window of the title screen and the garage, wired to a settings component.</summary>
public static class SettingsWindow
{
    public const string WindowName = "Settings Window";
    public const string QualityPrefix = "";
    public static readonly string[] SteeringSchemes = { "Buttons", "Tilt", "Joystick", "Steering wheel" };

    private static readonly Vec2 Size = new(940f, 760f);

    /// <summary>Builds the window (inactive) and fills the settings component's widget references.</summary>
    public static SceneObject Build(Component parent, KW_SettingsManager settings, Action back)
    {
        var (window, box) = MenuKit.Window(parent, WindowName, "SETTINGS", Size, back);
        Toggle sound = UiBuilder.Toggle(box, "Sound Toggle", Anchors.TopLeft, new Vec2(90f, 140f), new Vec2(760f, 72f), "Sound", fontSize: 36f);
        Toggle gears = UiBuilder.Toggle(box, "Automatic Gears Toggle", Anchors.TopLeft, new Vec2(90f, 240f), new Vec2(760f, 72f),
            "Automatic gears (off: shift with E and Q)", fontSize: 36f);
        sound.onValueChanged.AddListener(_ => settings.UpdateAudio());
        gears.onValueChanged.AddListener(_ => settings.UpdateTransmissionType());

        UiBuilder.Text(box, "Quality Label", Anchors.TopLeft, new Vec2(90f, 348f), new Vec2(300f, 72f), "Graphics", 36f, TextAlign.MiddleLeft);
        MenuKit.Button(box, "Quality Down Button", Anchors.TopLeft, new Vec2(400f, 348f), new Vec2(84f, 72f), "‹", settings.QualityDown, fontSize: 52f);
        Image qualityBox = UiBuilder.Panel(box, "Quality Box", Anchors.TopLeft, new Vec2(496f, 348f), new Vec2(256f, 72f), new Rgba(0.1f, 0.11f, 0.14f, 1f));
        Text quality = UiBuilder.Text(qualityBox, "Quality Text", Anchors.Stretch, Vec2.zero, Vec2.zero, "", 34f, TextAlign.MiddleCenter, UiPalette.Accent);
        quality.bold = true;
        MenuKit.Button(box, "Quality Up Button", Anchors.TopLeft, new Vec2(764f, 348f), new Vec2(84f, 72f), "›", settings.QualityUp, fontSize: 52f);

        UiRect steeringRow = UiBuilder.Group(box, "Mobile Steering", Anchors.TopLeft, new Vec2(90f, 456f), new Vec2(760f, 72f));
        UiBuilder.Text(steeringRow, "Steering Label", Anchors.TopLeft, Vec2.zero, new Vec2(300f, 72f), "Touch steering", 36f, TextAlign.MiddleLeft);
        Dropdown steering = UiBuilder.Dropdown(steeringRow, "Steering Dropdown", Anchors.TopLeft, new Vec2(310f, 0f), new Vec2(448f, 72f), SteeringSchemes, 34f);
        steering.onValueChanged.AddListener(_ => settings.UpdateMobileSteering());

        settings.audioToggle = sound;
        settings.automaticTransmissionToggle = gears;
        settings.qualityText = quality;
        settings.qualityTextPrefix = QualityPrefix;
        settings.mobileSteering = steeringRow.sceneObject;
        settings.mobileSteeringdropdown = steering;
        window.GetComponent<UiWindow>()!.firstSelected = sound;
        window.SetActive(false);
        return window;
    }
}
