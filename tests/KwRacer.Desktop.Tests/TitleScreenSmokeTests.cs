using KwRacer.Desktop.UI;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Game;
using KwRacer.Game.Scenes;

namespace KwRacer.Desktop.Tests;

/// <summary>The game's first screen in the real window: its car in the studio, and the Play button framed as chosen from the first frame.</summary>
[Collection(WindowCollection.Name)]
public class TitleScreenSmokeTests : GameFolderFixture
{
    public TitleScreenSmokeTests() : base("title") { }

    private static bool CarRed(Rgba p) => p.r > 0.35f && p.g < 0.4f * p.r && p.b < 0.4f * p.r;
    private static bool White(Rgba p) => p.r > 0.9f && p.g > 0.9f && p.b > 0.9f;

    [DisplayFact]
    public void TheTitleScreenShowsTheCarAndFramesPlay()
    {
        Log.WriteToStandardError = false;
        GameBoot.PrepareProcess(ProfilePath);
        GameRuntime runtime = GameBoot.CreateRuntime(seed: 1);
        runtime.Faults.Rethrow = true;
        runtime.Input.Source = new ScriptedInput();
        Assert.True(runtime.Scenes.LoadSceneNow(GameScenes.StartScene));
        var overlay = new UiOverlay();
        DesktopRunReport report = DesktopHost.Run(runtime, new DesktopOptions
        {
            MaxFrames = 20,
            ScreenshotPath = Path.Combine(Folder, "title.png"),
            Audio = false,
            VSync = false,
            Overlays = new IScreenOverlay[] { overlay },
        });
        var shot = new Screenshot(report.Screenshot!);
        Assert.True(shot.Count(CarRed, 0.5f, 0.3f, 0.9f, 0.7f) > 2000, "the red starting car should stand on the turntable right of the menu");
        // The Play button spans 110..630 across and 450..546 down on the 1920 by 1080 reference screen; its frame lies just outside.
        float top = (450f - 6f) / 1080f;
        Assert.True(shot.Count(White, 120f / 1920f, top - 0.004f, 620f / 1920f, top + 0.004f) > 200, "a white focus frame should run along the top of Play");
    }
}
