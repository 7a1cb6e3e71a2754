/*
 * Builds the canvas that covers the start of a race and returns the fade component that runs it.
 * Build lays out the widgets first, then hands them to a KW_FadeTextureOut on the canvas's own
 * object with its timings. RaceHud keeps that object as the manager's loading screen.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Effects;

namespace KwRacer.Game.Content.Hud;

/// <summary>The loading screen a race opens with: the race's picture and name, a filling bar and loading texts, then a fade into the race.</summary>
public static class LoadingScreen
{
    public const string CanvasName = "Loading Screen";
    /// <summary>
    /// RaceHud derives its countdown and pause orders from this, 60 and 70, while its HUD and
    /// results sit below at 10 and 20; raising it moves the first two along.
    /// </summary>
    public const int SortOrder = 50;

    /// <summary>
    /// Must hold at least one entry, since Build shows the first before the component takes over
    /// the array.
    /// </summary>
    private static readonly string[] texts =
    {
        "Warming the tyres", "Fuelling the cars", "Lining up the grid", "Checking the timing lights", "Sweeping the racing line",
    };

    public static KW_FadeTextureOut Build(GameRuntime runtime, string raceName, Texture? picture)
    {
        Canvas canvas = UiBuilder.Canvas(runtime, CanvasName, SortOrder);
        Image background = UiBuilder.Image(canvas, "Loading Background", Anchors.Stretch, Vec2.zero, Vec2.zero, picture, new Rgba(0.55f, 0.57f, 0.62f));
        UiRect bar = UiBuilder.Group(canvas, "Loading Bar Background", Anchors.BottomCenter, new Vec2(0f, -120f), new Vec2(1000f, 200f));
        UiBuilder.Panel(bar, "Title Shade", Anchors.TopLeft, Vec2.zero, new Vec2(1000f, 110f), DrivingHud.Panel);
        UiBuilder.Text(bar, "Race Title", Anchors.TopLeft, Vec2.zero, new Vec2(1000f, 110f), raceName.ToUpperInvariant(), 76f).bold = true;
        UiBuilder.Panel(bar, "Bar Track", Anchors.TopLeft, new Vec2(0f, 130f), new Vec2(1000f, 22f), DrivingHud.Panel);
        // Same offset and size as the track, so at zero fill only the dark track shows.
        Image fill = UiBuilder.Panel(bar, "Loading Bar", Anchors.TopLeft, new Vec2(0f, 130f), new Vec2(1000f, 22f), UiPalette.Accent);
        fill.fillAmount = 0f;
        Text line = UiBuilder.Text(canvas, "Loading Text", Anchors.BottomCenter, new Vec2(0f, -50f), new Vec2(1000f, 50f), texts[0], 32f);

        var screen = canvas.sceneObject.AddComponent<KW_FadeTextureOut>();
        screen.loadingTextString = texts;
        screen.loadingText = line;
        screen.loadingBar = fill;
        screen.backgroundImage = background;
        // The group holds the title and both bar panels, but not the loading text, which hangs
        // from the canvas.
        screen.loadingBarBackground = bar.sceneObject;
        screen.loadingTextUpdate = 0.4f;
        screen.startDelay = 1.2f;
        screen.fadeSpeed = 2.5f;
        return screen;
    }
}
