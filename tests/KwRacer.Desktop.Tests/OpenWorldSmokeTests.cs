using KwRacer.Desktop.UI;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Vehicle;

namespace KwRacer.Desktop.Tests;

/// <summary>The game itself in the real window: the open world, its HUD, and the player's car driven by scripted input.</summary>
[Collection(WindowCollection.Name)]
public class OpenWorldSmokeTests : GameFolderFixture
{
    public OpenWorldSmokeTests() : base("world") { }

    private static bool CarRed(Rgba p) => p.r > 0.35f && p.g < 0.4f * p.r && p.b < 0.4f * p.r;

    [DisplayFact]
    public void TheCarDrivesAwayUnderScriptedThrottleAndShowsInTheFrame()
    {
        Log.WriteToStandardError = false;
        GameBoot.PrepareProcess(ProfilePath);
        GameRuntime runtime = GameBoot.CreateRuntime(seed: 5);
        runtime.Faults.Rethrow = true;
        runtime.Input.Source = new ScriptedInput().Axis(30, "Vertical", 1f).Axis(200, "Horizontal", 0.2f);
        Assert.True(runtime.Scenes.LoadSceneNow(OpenWorldScene.SceneName));

        // Driven by game time: every frame is a sixtieth of a second of play however slowly the machine draws it,
        // so the car has gone as far at the end on a busy machine as on an idle one.
        DesktopRunReport report = DesktopHost.Run(runtime, new DesktopOptions
        {
            FrameTime = 1f / 60f,
            MaxSeconds = 5,
            ScreenshotPath = Path.Combine(Folder, "open-world.png"),
            Audio = false,
            VSync = false,
            Overlays = new IScreenOverlay[] { new UiOverlay() },
        });

        SceneObject car = runtime.Find(KW_OpenWorldManager.PlayerCarName)!;
        var controller = car.GetComponent<KW_CarController>()!;
        Assert.True(controller.CurrentSpeed > 10f, $"the car should be under way, is at {controller.CurrentSpeed} mph");
        Assert.True(car.transform.Up.y > 0.9f, "the car should be on its wheels");
        Assert.NotEqual("0", runtime.Find("Speed Text")!.GetComponent<Text>()!.text);

        var shot = new Screenshot(report.Screenshot!);
        Assert.True(shot.DistinctColours() > 300, $"only {shot.DistinctColours()} colours: a flat or blank picture");
        int carPixels = shot.Count(CarRed, 0.3f, 0.4f, 0.7f, 0.85f);
        Assert.True(carPixels > 2000, $"{carPixels} car-coloured pixels in the middle of the picture");
        Assert.Equal(300, report.Frames);
        // Five seconds of play put the car in the same place on any machine, where hills fill most of the view;
        // the sky still shows along the top.
        int sky = shot.Count(Hues.SkyBlue, bottom: 0.3f);
        Assert.True(sky > shot.Width * shot.Height * 0.015f, $"the sky should show above the hills, {sky} sky pixels there");
    }
}
