using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Effects;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;

namespace KwRacer.Game.Content.Hud;

/// <summary>
/// The driving HUD every driving scene carries: speed, its unit and the gear at the bottom centre (clear of
/// the touch controls at the sides), the labelled rev and nitro bars under them, the key hints on their own
/// panel at the bottom left (away from the start gantry and the sky, where they would not read), the
/// frame-rate read-out the debug catalogue can switch on, and the free-flight camera's key.
/// Widgets are named as the drive model and camera look them up.
/// </summary>
public static class DrivingHud
{
    public static readonly Rgba Panel = new(0.04f, 0.05f, 0.08f, 0.72f);
    public static readonly Rgba Nitro = new(0.25f, 0.65f, 1f);

    /// <param name="carResets">The scene puts a stranded car back on the road on the reset key, so the hints name it.</param>
    /// <param name="keyHints">Whether the keys are listed: a network game keeps that corner for its leave button.</param>
    public static Canvas Build(GameRuntime runtime, bool carResets = false, bool keyHints = true)
    {
        if (runtime.FindFirst<UiEventSystem>() is null) UiBuilder.EventSystem(runtime);
        Canvas canvas = UiBuilder.Canvas(runtime, "HUD");
        Image dial = UiBuilder.Panel(canvas, "Speedometer", Anchors.At(0.5f, 1f), new Vec2(0f, -30f), new Vec2(420f, 230f), Panel);
        UiBuilder.Text(dial, "Speed Text", Anchors.TopLeft, new Vec2(24f, 14f), new Vec2(250f, 120f), "0", 104f, TextAlign.MiddleLeft).bold = true;
        UiBuilder.Text(dial, "MPH Text", Anchors.TopLeft, new Vec2(270f, 64f), new Vec2(120f, 50f), "MPH", 34f, TextAlign.MiddleLeft, UiPalette.Accent);
        UiBuilder.Text(dial, "Gear Label", Anchors.TopRight, new Vec2(-24f, 14f), new Vec2(110f, 36f), "GEAR", 24f, TextAlign.MiddleRight, new Rgba(0.7f, 0.72f, 0.78f));
        UiBuilder.Text(dial, "Gear Text", Anchors.TopRight, new Vec2(-24f, 48f), new Vec2(110f, 80f), "N", 72f, TextAlign.MiddleRight, UiPalette.Accent).bold = true;
        BarLabel(dial, "RPM Label", 146f, "RPM");
        Bar(UiBuilder.Slider(dial, "RPM Slider", Anchors.TopLeft, new Vec2(104f, 150f), new Vec2(292f, 22f)), UiPalette.Accent);
        BarLabel(dial, "Nitro Label", 181f, "NITRO");
        Bar(UiBuilder.Slider(dial, "Nitro Slider", Anchors.TopLeft, new Vec2(104f, 188f), new Vec2(292f, 16f), 0f, 10f), Nitro);
        if (keyHints) KeyHints(canvas, carResets);
        Text fps = UiBuilder.Text(canvas, "FPS Text", Anchors.TopRight, new Vec2(-30f, 24f), new Vec2(300f, 40f), "", 26f, TextAlign.MiddleRight);
        fps.sceneObject.SetActive(false);
        canvas.sceneObject.AddComponent<KW_FrameRateCounter>().uiText = fps;
        canvas.sceneObject.AddComponent<FreeflightSwitch>();
        return canvas;
    }

    private static void BarLabel(Image dial, string name, float y, string label) =>
        UiBuilder.Text(dial, name, Anchors.TopLeft, new Vec2(24f, y), new Vec2(76f, 30f), label, 20f, TextAlign.MiddleLeft, new Rgba(0.7f, 0.72f, 0.78f));

    /// <summary>The keys, a line each, on a dark panel that fits them (named "Pause Text", which a network game hides).</summary>
    private static void KeyHints(Canvas canvas, bool carResets)
    {
        Image panel = UiBuilder.Panel(canvas, "Pause Text", Anchors.BottomLeft, new Vec2(30f, -30f), new Vec2(640f, 0f), Panel);
        StackLayout lines = panel.sceneObject.AddComponent<StackLayout>();
        lines.padding = 10f;
        lines.fitContent = true;
        var hints = new List<string> { "Esc / Start: pause      C: camera      N: nitro", "Space: handbrake      F: free camera" };
        if (carResets) hints.Add("R / Back: put the car back on the road");
        foreach (string hint in hints)
            UiBuilder.Text(panel, "Hint", Anchors.TopLeft, new Vec2(20f, 0f), new Vec2(600f, 34f), hint, 24f, TextAlign.MiddleLeft, new Rgba(1f, 1f, 1f, 0.8f));
        lines.Arrange();
        panel.sceneObject.SetActive(!(KWS_ProfileStore.inputData?.useMobileController ?? false));
    }

    /// <summary>A read-out bar: the player watches it but cannot drag it.</summary>
    private static void Bar(Slider slider, Rgba colour)
    {
        slider.interactable = false;
        slider.navigable = false;
        if (slider.handleRect is { } handle) handle.sceneObject.SetActive(false);
        if (slider.fillRect?.GetComponent<Image>() is { } fill) fill.color = colour;
    }

    /// <summary>The pause panel: resume, restart and back to the garage, hidden until the game is paused.</summary>
    public static SceneObject PausePanel(Canvas canvas, KW_OpenWorldManager manager) =>
        PausePanel(canvas, manager.PauseButton, manager.RestartButton, manager.LoadGarageButton);

    /// <summary>
    /// The pause panel with the scene's own resume, restart and garage actions, and in a race the way to put
    /// the car back on the road; the buttons stack under the title and the box fits them.
    /// </summary>
    public static SceneObject PausePanel(Canvas canvas, Action resume, Action restart, Action garage, Action? reset = null)
    {
        Image shade = UiBuilder.Panel(canvas, "Pause Window", Anchors.Stretch, Vec2.zero, Vec2.zero, new Rgba(0f, 0f, 0f, 0.55f));
        Image box = UiBuilder.Panel(shade, "Pause Box", Anchors.Center, Vec2.zero, new Vec2(560f, 470f), Panel with { a = 1f });
        StackLayout column = box.sceneObject.AddComponent<StackLayout>();
        column.spacing = 16f;
        column.padding = 28f;
        column.fitContent = true;
        UiBuilder.Text(box, "Title", Anchors.TopCenter, Vec2.zero, new Vec2(560f, 70f), "PAUSED", 56f).bold = true;
        Button resumeButton = PauseButton(box, "Resume Button", "Resume", resume);
        if (reset is not null) PauseButton(box, "Reset Button", "Reset Car", reset);
        PauseButton(box, "Restart Button", "Restart", restart);
        PauseButton(box, "Garage Button", "Garage", garage);
        column.Arrange();
        // A window over the whole screen, opening on Resume; the pause key, not a back button, closes it.
        var window = shade.sceneObject.AddComponent<UiWindow>();
        window.modal = true;
        window.firstSelected = resumeButton;
        shade.sceneObject.SetActive(false);
        return shade.sceneObject;
    }

    private static Button PauseButton(Image box, string name, string label, Action action) =>
        UiBuilder.Button(box, name, Anchors.TopCenter, Vec2.zero, new Vec2(360f, 68f), label, action, 34f);

    /// <summary>With touch controls the pause has its own button, top centre, wired by the pause component.</summary>
    public static void TouchPauseButton(Canvas canvas)
    {
        Image button = UiBuilder.Panel(canvas, "Pause Button", Anchors.TopCenter, new Vec2(0f, 24f), new Vec2(160f, 80f), Panel);
        UiBuilder.Text(button, "Text", Anchors.Stretch, Vec2.zero, Vec2.zero, "PAUSE", 32f).bold = true;
        button.sceneObject.AddComponent<EventTrigger>();
        button.sceneObject.SetActive(KWS_ProfileStore.inputData?.useMobileController ?? false);
    }
}
