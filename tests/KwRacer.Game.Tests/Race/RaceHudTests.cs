/*
 * Checks what the player sees and hears during a race: countdown, standings, wrong-way warning,
 * pause and loading screen. Each test builds a RaceHarness, steps it to the moment of interest and
 * reads the scene objects by name. Time is counted in frames of 0.02 s, so key taps and tolerances
 * are set against that step. Tests that need sound turn the runtime's Headless flag off before the
 * cars are released.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;

namespace KwRacer.Game.Tests.Race;

public sealed class RaceHudTests : ProfileFixture
{
    [Fact]
    public void TheCountdownNumbersFollowTheRaceClockAndTheHudShowsTheField()
    {
        var race = new RaceHarness(3, racers: 12);
        GameRuntime runtime = race.Runtime;
        // Holds the race clock at the first frame each countdown object was seen; later frames
        // don't overwrite it. Once the race has started the entry is 0, which is what "Go" gets.
        var shownAt = new Dictionary<string, float>();
        race.RunUntil(() =>
        {
            foreach (string name in new[] { "Three", "Two", "One", "Go" })
                if (runtime.Find(name) is { ActiveInHierarchy: true } && !shownAt.ContainsKey(name))
                    shownAt[name] = KW_SceneManager.instance is { startedRace: false } m ? m.gameTime : 0f;
            return shownAt.ContainsKey("Go");
        }, 10f, "go");

        // One frame of 0.02 s plus a rounding margin: a number may appear up to a frame late, so
        // "Three" is accepted from 2.9799 to 3.
        float step = 0.02f + 1e-4f;
        Assert.InRange(shownAt["Three"], 3f - step, 3f);
        Assert.InRange(shownAt["Two"], 2f - step, 2f);
        Assert.InRange(shownAt["One"], 1f - step, 1f);
        // Running 1.2 s past the start puts the race timer between one and two seconds, which the
        // 00:01 pattern below relies on.
        race.Host.RunFor(1.2f);
        Assert.Null(runtime.Find("Three"));

        ManagerReference widgets = race.Manager.managerReference;
        Assert.Equal($"{race.Manager.racerInfo[0].position}/12", widgets.playerPositionText!.text);
        Assert.Equal("Lap     1 / " + KWS_ProfileStore.raceData!.raceLaps[3], widgets.playerLapText!.text);
        Assert.Matches(@"^00:01\.\d{3}$", widgets.timerText!.text);
        // Twelve cars race, but the board has just eight rows on show.
        Assert.Equal(8, widgets.positionObject.Count(row => row!.sceneObject.ActiveSelf));
        Assert.Same(race.Manager.racerInfo[0].racer!.transform, runtime.FindFirst<KW_MiniMap>()!.target);
        Assert.Equal(12, runtime.Find("MiniMap Frame")!.transform.Children.Count(c => c.sceneObject.name.StartsWith("Marker", StringComparison.Ordinal)));
        Assert.Null(runtime.Find(Content.Hud.LoadingScreen.CanvasName));
    }

    [Fact]
    public void TheWrongWayWarningWaitsForTheDelayOfContinuousWrongWayDriving()
    {
        var race = new RaceHarness(0, racers: 1);
        race.RunToStart();
        float delay = KWS_ProfileStore.raceData!.wrongWayDelay;
        var arrow = race.Runtime.Find(Content.Hud.RaceHud.CanvasName)!.GetComponent<KW_WaypointArrow>()!;
        SceneObject warning = arrow.wrongWayWarning!;
        Rigidbody car = race.Manager.racerInfo[0].rbody!;
        Quat ahead = car.rotation;
        Quat behind = ahead * Quat.Euler(0f, 180f, 0f);

        car.rotation = behind;
        // Stops short of the delay, then turns the car back. If the timer were kept instead of
        // reset, the second stretch would bring it to 1.8 delays and the warning would show too
        // early.
        race.Host.RunFor(0.9f * delay);
        Assert.False(warning.ActiveSelf);
        car.rotation = ahead;
        race.Host.Step(2);
        Assert.Equal(0f, arrow.wrongWayTimer);
        car.rotation = behind;
        race.Host.RunFor(0.9f * delay);
        Assert.False(warning.ActiveSelf);
        // Brings the second stretch to 1.05 delays without a break, just past the threshold.
        race.Host.RunFor(0.15f * delay);
        Assert.True(warning.ActiveSelf);
        car.rotation = ahead;
        race.Host.Step(2);
        Assert.False(warning.ActiveSelf);
    }

    [Fact]
    public void ARaceWithoutTheArrowShowsNeitherArrowNorWarning()
    {
        var race = new RaceHarness(0, racers: 1, catalogues: c => c.raceData!.showWaypointArrow[0] = false);
        race.RunToStart();
        var arrow = race.Runtime.Find(Content.Hud.RaceHud.CanvasName)!.GetComponent<KW_WaypointArrow>()!;
        race.Manager.racerInfo[0].rbody!.rotation *= Quat.Euler(0f, 180f, 0f);
        // Drives the wrong way for longer than the delay, so a warning that was merely late would
        // have shown by now.
        race.Host.RunFor(KWS_ProfileStore.raceData!.wrongWayDelay + 0.5f);
        Assert.False(arrow.Enabled);
        Assert.False(arrow.waypointArrow!.sceneObject.ActiveSelf);
        Assert.False(arrow.wrongWayWarning!.ActiveSelf);
    }

    [Fact]
    public void PausingStopsTheClockAndTheSoundAndResumingRestoresBoth()
    {
        var adverts = new List<string>();
        void Listen(LogLevel level, string line) => adverts.Add(line);
        // The log event is static and outlives the test, so the listener is removed in the finally
        // block even when an assertion fails.
        Log.LineWritten += Listen;
        try
        {
            var script = new ScriptedInput();
            var race = new RaceHarness(0, racers: 2);
            // The cars are heard, so there is sound for the pause to stop.
            race.Runtime.Headless = false;
            race.Host.UseScript(script);
            race.RunToStart();
            race.Host.RunFor(1f);
            GameRuntime runtime = race.Runtime;
            AudioSource[] playing = runtime.Audio.Sources.Where(s => s.isPlaying).ToArray();
            Assert.NotEmpty(playing);
            int frame = runtime.Time.FrameCount;
            // Taps are booked by frame number: the first pauses at frame + 1, the second resumes
            // at frame + 30. The steps below reach frame + 2, + 22 and + 32, so the checks fall
            // after the pause, well inside it and after the resume.
            script.Tap(frame + 1, KeyCode.Escape).Tap(frame + 30, KeyCode.Escape);

            race.Host.Step(2);
            float held = race.Manager.gameTime;
            Assert.Equal(0f, runtime.Time.TimeScale);
            Assert.True(runtime.Audio.Paused);
            Assert.True(runtime.Find("Pause Window") is { ActiveInHierarchy: true });
            race.Host.Step(20);
            // Twenty frames would have moved a running clock by 0.4 s.
            Assert.Equal(held, race.Manager.gameTime);

            race.Host.Step(10);
            Assert.Equal(1f, runtime.Time.TimeScale);
            Assert.False(runtime.Audio.Paused);
            Assert.All(playing, source => Assert.True(source.isPlaying, $"{source} stopped"));
            Assert.Null(runtime.Find("Pause Window"));
            Assert.Contains("Promotion: hide banner adverts (none on this platform).", adverts);
            race.Host.Step(5);
            Assert.True(race.Manager.gameTime > held);
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
    }

    [Theory]
    [InlineData("Restart Button")]
    [InlineData("Garage Button")]
    public void LeavingAPausedRaceLiftsThePause(string button)
    {
        var race = new RaceHarness(0, racers: 2);
        GameRuntime runtime = race.Runtime;
        runtime.Headless = false;
        race.RunToStart();
        runtime.FindFirst<KW_PauseGame>()!.PauseButton();
        Assert.True(runtime.Audio.Paused);

        runtime.Find("Pause Window")!.transform.Find("Pause Box")!.Find(button)!.sceneObject.GetComponent<Button>()!.Submit();
        // The button's scene change happens while frames are stepped, and the pause must be gone
        // once they have run.
        race.Host.Step(3);
        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.False(runtime.Audio.Paused, "the next scene starts with the sound still paused");
    }

    [Fact]
    public void TheCountdownWaitsForTheLoadingScreenWhichCannotBePausedAndThePausePanelCoversTheCountdown()
    {
        var script = new ScriptedInput();
        var race = new RaceHarness(0, racers: 2);
        race.Host.UseScript(script);
        GameRuntime runtime = race.Runtime;
        // The tap falls at frame 10, inside the twelve frames stepped next, while the loading
        // screen is still up; the pause must ignore it.
        script.Tap(10, KeyCode.Escape);
        race.Host.Step(12);
        Assert.NotNull(runtime.Find(Content.Hud.LoadingScreen.CanvasName));
        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.False(runtime.FindFirst<KW_PauseGame>()!.gamePaused);

        // The assertion sits inside the condition, so it is checked on each frame up to the first
        // one that shows "Three", not just at the end.
        race.RunUntil(() =>
        {
            bool counting = runtime.Find("Three") is { ActiveInHierarchy: true };
            Assert.False(counting && runtime.Find(Content.Hud.LoadingScreen.CanvasName) is not null, "the countdown shows behind the loading screen");
            return counting;
        }, 10f, "three");
        race.RunUntil(() => runtime.Find("Two") is { ActiveInHierarchy: true }, 3f, "two");
        // Ten frames are 0.2 s, so the "2" is still on show when the pause freezes the countdown.
        race.Host.Step(10);
        runtime.FindFirst<KW_PauseGame>()!.PauseButton();
        var drawn = new UiDrawList();
        drawn.Build(runtime, new Vec2(1280f, 720f));
        // Gives the place of a text in the draw list, or -1 when it is not drawn. Later entries
        // are painted over earlier ones, so a higher index means on top.
        int IndexOf(string text)
        {
            for (int i = 0; i < drawn.Count; i++)
                if (drawn[i].kind == UiDrawKind.Text && drawn[i].text.Span.SequenceEqual(text)) return i;
            return -1;
        }
        // Checked first because a missing "2" would give -1 and let the comparison below pass
        // without proving anything.
        Assert.True(IndexOf("2") >= 0, "the countdown's 2 is not drawn");
        Assert.True(IndexOf("PAUSED") > IndexOf("2"), "the countdown is drawn over the pause panel");
    }
}
