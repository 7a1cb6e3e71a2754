/*
 * Opens the menu, garage and race screens in a headless runtime at each window size of ScreenFit,
 * and gathers what ScreenFit.Problems reports about them. The menu test loads a scene and hands
 * its screens to Visit as pairs of open and close actions; the race test takes one race through
 * racing, pause and results. Screens of a scene share its state, so a close action has to undo its
 * open action before the next visit. Problems are asserted at the end of a test, so one run lists
 * the misfits of all its screens.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;
using KwRacer.Game.Garage;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Tests.Garage;
using KwRacer.Game.Tests.Race;

namespace KwRacer.Game.Tests;

/// <summary>Every menu and HUD screen laid out at every window shape from 800×600 to 3440×1440.</summary>
public sealed class ScreenFitTests : GarageFixture
{
    /// <summary>
    /// MemberData given just a name looks on the test class itself, so the shared sizes are
    /// forwarded here.
    /// </summary>
    public static TheoryData<int, int> Windows() => ScreenFit.WindowData();

    private void Load(string scene, int width, int height)
    {
        // The size is set before the load, so the scene starts out in this window instead of being
        // resized afterwards.
        Runtime.Input.SetScreenSize(new Vec2(width, height));
        Runtime.Scenes.LoadSceneNow(scene);
        Host.Step(3);
    }

    /// <summary>Opens a screen, measures it once it has settled, and closes it again.</summary>
    private void Visit(List<string> problems, string screen, Action open, Action? close = null)
    {
        open();
        // One simulated second passes between opening and measuring; measured at once, widgets
        // still on the move could be reported.
        Host.RunFor(1f);
        problems.AddRange(ScreenFit.Problems(Runtime, screen));
        // Without a close action the screen stays as it is, which suits visits whose open action
        // does nothing. The two steps let the closing take effect before the next screen opens.
        close?.Invoke();
        Host.Step(2);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryMenuFitsTheWindowWithoutOverlaps(int width, int height)
    {
        var problems = new List<string>();
        Load(MainMenuScene.SceneName, width, height);
        Visit(problems, "title", () => { });
        Visit(problems, "title settings", () => Press("Settings Button"), () => Press("Back Button"));
        // This panel lies one level below the settings, so it takes two presses of Back to reach
        // the title again.
        Visit(problems, "title display settings", () => { Press("Settings Button"); Press("Display Button"); },
            () => { Press("Back Button"); Press("Back Button"); });
        Visit(problems, "title controls", () => { Press("Settings Button"); Press("Controls Button"); },
            () => { Press("Back Button"); Press("Back Button"); });
        Visit(problems, "title quit question", () => Press("Quit Button"), () => Press("No Button"));

        Load(GarageScene.SceneName, width, height);
        KW_GarageManager g = Garage;
        Visit(problems, "garage", () => { });
        // The garage buttons toggle: the same call opens a panel and closes it, so a visit must
        // call it an even number of times.
        Visit(problems, "showroom", g.Button_Garage, g.Button_Garage);
        Visit(problems, "showroom on a locked car", () => { g.Button_Garage(); g.NextCar(); }, g.Button_Garage);
        Visit(problems, "upgrades", g.Button_Upgrades, g.Button_Upgrades);
        Visit(problems, "paint shop", g.Button_PaintShop, g.Button_PaintShop);
        // Nested panels are closed in reverse order, the inner one first.
        Visit(problems, "body paint", () => { g.Button_PaintShop(); g.Button_BodyColor(); }, () => { g.Button_BodyColor(); g.Button_PaintShop(); });
        Visit(problems, "glass tint", () => { g.Button_PaintShop(); g.Button_GlassColor(); }, () => { g.Button_GlassColor(); g.Button_PaintShop(); });
        Visit(problems, "single player", g.Button_SinglePlayerMenu, g.Button_SinglePlayerMenu);
        Visit(problems, "race list", () => { g.Button_SinglePlayerMenu(); g.Button_RaceSelection(); },
            () => { g.Button_RaceSelection(); g.Button_SinglePlayerMenu(); });
        Visit(problems, "multiplayer", g.Button_MultiplayerMenu, g.Button_MultiplayerMenu);
        Visit(problems, "garage settings", g.Button_Settings, g.Button_Settings);
        Visit(problems, "window and display settings", () => { g.Button_Settings(); Press("Display Button"); },
            () => { Press("Back Button"); g.Button_Settings(); });
        Visit(problems, "controls", () => { g.Button_Settings(); Press("Controls Button"); }, () => { Press("Back Button"); g.Button_Settings(); });
        Visit(problems, "menu window", g.Button_Play, g.Button_Play);
        Visit(problems, "quit question", g.Button_QuitGame, g.Button_QuitGame);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// A name that finds no widget, or a widget without a Selectable, ends the test here with a
    /// null reference, so a renamed button shows up as a failure.
    /// </summary>
    private void Press(string widget) => Runtime.Find(widget)!.GetComponent<Selectable>()!.Submit();
}

/// <summary>The race screen at every window shape: racing with a full grid, paused, and the results.</summary>
public sealed class RaceScreenFitTests : ProfileFixture
{
    public static TheoryData<int, int> Windows() => ScreenFit.WindowData();

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheRaceScreenFitsTheWindowWithoutOverlaps(int width, int height)
    {
        var race = new RaceHarness(3, racers: 12);
        GameRuntime runtime = race.Runtime;
        // Here the window changes after the harness has made its runtime, unlike in the menu test.
        runtime.Input.SetScreenSize(new Vec2(width, height));
        race.RunToStart();
        race.Host.RunFor(2f);
        var problems = ScreenFit.Problems(runtime, "racing");

        var pause = runtime.FindFirst<KW_PauseGame>()!;
        pause.PauseButton();
        race.Host.Step(2);
        problems.AddRange(ScreenFit.Problems(runtime, "paused"));
        // The second press resumes the race, so the pause panel is gone before the results are
        // measured.
        pause.PauseButton();

        // No car is driven to the finish: the standing is written by hand and the race ended by a
        // direct call.
        race.Manager.racerInfo[0].finalStanding = 1;
        race.Manager.FinishedRace();
        race.Host.RunFor(1.5f);
        problems.AddRange(ScreenFit.Problems(runtime, "results"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
