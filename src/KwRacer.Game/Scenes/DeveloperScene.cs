/*
 * Builds a menu from a camera, a canvas and one list of label and scene pairs. The list is
 * gathered first, from the open world, the profile's races and the title screen, and then laid out
 * as a two-column grid of buttons. Its order therefore decides both where a button stands and
 * which one is selected at the start.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Scenes;

/// <summary>
/// The developers' list of every place to drive, kept out of the player's way (start with
/// <c>--scene "Developer Menu"</c>): the open world and every race circuit, with the
/// mouse, the keyboard or a gamepad, and a way to the title screen.
/// </summary>
public static class DeveloperScene
{
    public const string SceneName = "Developer Menu";

    public static void Build(GameRuntime runtime)
    {
        SceneObject cameraObject = runtime.CreateObject("Developer Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClear.SolidColor;
        camera.backgroundColor = new Rgba(0.06f, 0.07f, 0.1f);
        cameraObject.AddComponent<AudioListener>();

        UiEventSystem events = UiBuilder.EventSystem(runtime);
        Canvas canvas = UiBuilder.Canvas(runtime, "Developer Menu");
        UiBuilder.Text(canvas, "Title", Anchors.TopLeft, new Vec2(0f, 90f), new Vec2(1920f, 120f), "KW RACER", 110f, TextAlign.MiddleCenter, UiPalette.Accent).bold = true;
        UiBuilder.Text(canvas, "Notice", Anchors.TopLeft, new Vec2(0f, 220f), new Vec2(1920f, 60f),
            "Developer menu: every driving scene of the game, straight from here.",
            30f, TextAlign.MiddleCenter, new Rgba(0.8f, 0.82f, 0.88f));

        var destinations = new List<(string label, string scene)> { ("Open World: Circuit Hills", OpenWorldScene.SceneName) };
        // Without race data the menu still offers the open world and the title screen. A race
        // whose scene the runtime does not know gets no button.
        if (KWS_ProfileStore.raceData is { } races)
            for (int race = 0; race < races.numberOfRaces; race++)
                if (runtime.Scenes.Exists(races.SceneName(race))) destinations.Add(($"Circuit: {races.raceNames[race]}", races.SceneName(race)));
        destinations.Add(("Title Screen", MainMenuScene.SceneName));

        Button? first = null;
        for (int i = 0; i < destinations.Count; i++)
        {
            // A local for each pass, because the click handler runs after the loop has ended, when
            // i would already equal destinations.Count.
            string scene = destinations[i].scene;
            // Entries fill left to right, then down: i = 3 gives column 1, row 1, so the button
            // stands at 980, 440. Two 550-wide buttons with a 40 gap leave 390 on either side of
            // the 1920 width.
            int column = i % 2, row = i / 2;
            Button button = UiBuilder.Button(canvas, destinations[i].label, Anchors.TopLeft,
                new Vec2(390f + column * 590f, 330f + row * 110f), new Vec2(550f, 90f), destinations[i].label,
                () => runtime.Scenes.LoadScene(scene), 34f);
            first ??= button;
        }
        // Gives the keyboard and gamepad a button to start from; the open world entry is always
        // there, so first is set.
        events.firstSelected = first;
        UiBuilder.Text(canvas, "Hint", Anchors.BottomLeft, new Vec2(0f, -60f), new Vec2(1920f, 50f),
            "Arrow keys or d-pad to choose, Enter or A to drive", 26f, TextAlign.MiddleCenter, new Rgba(1f, 1f, 1f, 0.6f));
    }
}
