using KwRacer.Engine;
using KwRacer.Game.Effects;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;

namespace KwRacer.Game.Content.Hud;

/// <summary>
/// The driving HUD every driving scene carries: speed, its unit and the gear at the bottom centre (clear of
/// the touch controls at the sides), the rev
/// and nitro bars beside them, the key hints, the frame-rate read-out the debug catalogue can switch on, and
/// the free-flight camera's key.
/// Widgets are named as the drive model and camera look them up.
/// </summary>
public static class DrivingHud
{
    public static readonly Rgba Panel = new(0.04f, 0.05f, 0.08f, 0.72f);
    public static readonly Rgba Nitro = new(0.25f, 0.65f, 1f);

    public static Canvas Build(GameRuntime runtime)
    {
        if (runtime.FindFirst<UiEventSystem>() is null) UiBuilder.EventSystem(runtime);
        Canvas canvas = UiBuilder.Canvas(runtime, "HUD");
        Image dial = UiBuilder.Panel(canvas, "Speedometer", Anchors.At(0.5f, 1f), new Vec2(0f, -30f), new Vec2(420f, 230f), Panel);
        UiBuilder.Text(dial, "Speed Text", Anchors.TopLeft, new Vec2(24f, 14f), new Vec2(250f, 120f), "0", 104f, TextAlign.MiddleLeft).bold = true;
        UiBuilder.Text(dial, "MPH Text", Anchors.TopLeft, new Vec2(270f, 64f), new Vec2(120f, 50f), "MPH", 34f, TextAlign.MiddleLeft, UiPalette.Accent);
        UiBuilder.Text(dial, "Gear Label", Anchors.TopRight, new Vec2(-24f, 14f), new Vec2(110f, 36f), "GEAR", 24f, TextAlign.MiddleRight, new Rgba(0.7f, 0.72f, 0.78f));
        UiBuilder.Text(dial, "Gear Text", Anchors.TopRight, new Vec2(-24f, 48f), new Vec2(110f, 80f), "N", 72f, TextAlign.MiddleRight, UiPalette.Accent).bold = true;
        Bar(UiBuilder.Slider(dial, "RPM Slider", Anchors.TopLeft, new Vec2(24f, 150f), new Vec2(372f, 22f)), UiPalette.Accent);
        Bar(UiBuilder.Slider(dial, "Nitro Slider", Anchors.TopLeft, new Vec2(24f, 188f), new Vec2(372f, 16f), 0f, 10f), Nitro);
        UiBuilder.Text(canvas, "Pause Text", Anchors.TopLeft, new Vec2(30f, 24f), new Vec2(1100f, 40f),
            "Esc / Start: pause    C: camera    N: nitro    Space: handbrake    F: free camera", 26f, TextAlign.MiddleLeft, new Rgba(1f, 1f, 1f, 0.75f));
        Text fps = UiBuilder.Text(canvas, "FPS Text", Anchors.TopRight, new Vec2(-30f, 24f), new Vec2(300f, 40f), "", 26f, TextAlign.MiddleRight);
        fps.sceneObject.SetActive(false);
        canvas.sceneObject.AddComponent<KW_FrameRateCounter>().uiText = fps;
        canvas.sceneObject.AddComponent<FreeflightSwitch>();
        return canvas;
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

    /// <summary>The pause panel with the scene's own resume, restart and garage actions.</summary>
    public static SceneObject PausePanel(Canvas canvas, Action resume, Action restart, Action garage)
    {
        Image shade = UiBuilder.Panel(canvas, "Pause Window", Anchors.Stretch, Vec2.zero, Vec2.zero, new Rgba(0f, 0f, 0f, 0.55f));
        Image box = UiBuilder.Panel(shade, "Pause Box", Anchors.Center, Vec2.zero, new Vec2(560f, 470f), Panel with { a = 0.95f });
        UiBuilder.Text(box, "Title", Anchors.TopLeft, new Vec2(0f, 30f), new Vec2(560f, 70f), "PAUSED", 56f).bold = true;
        Button resumeButton = UiBuilder.Button(box, "Resume Button", Anchors.TopLeft, new Vec2(80f, 130f), new Vec2(400f, 80f), "Resume", resume, 36f);
        UiBuilder.Button(box, "Restart Button", Anchors.TopLeft, new Vec2(80f, 230f), new Vec2(400f, 80f), "Restart", restart, 36f);
        UiBuilder.Button(box, "Garage Button", Anchors.TopLeft, new Vec2(80f, 330f), new Vec2(400f, 80f), "Garage", garage, 36f);
        UiEventSystem? events = canvas.Runtime.FindFirst<UiEventSystem>();
        if (events is not null) events.firstSelected = resumeButton;
        shade.sceneObject.SetActive(false);
        return shade.sceneObject;
    }

    /// <summary>With touch controls the pause has its own button, top centre, wired by the pause component.</summary>
    public static void TouchPauseButton(Canvas canvas)
    {
        Image button = UiBuilder.Panel(canvas, "Pause Button", Anchors.TopCenter, new Vec2(0f, 24f), new Vec2(160f, 80f), Panel);
        UiBuilder.Text(button, "Text", Anchors.Stretch, Vec2.zero, Vec2.zero, "PAUSE", 32f).bold = true;
        button.sceneObject.AddComponent<EventTrigger>();
        button.sceneObject.SetActive(KWS_ProfileStore.inputData?.useMobileController ?? false);
    }
}
