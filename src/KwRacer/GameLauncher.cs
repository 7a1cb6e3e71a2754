using System.Diagnostics;
using KwRacer.Desktop;
using KwRacer.Desktop.UI;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Persistence;
using KwRacer.Engine.Platform;
using KwRacer.Game;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;

namespace KwRacer;

/// <summary>Starts the game with the chosen host and runs it until it quits or the run's limit is reached.</summary>
public static class GameLauncher
{
    public static int Run(RunOptions options)
    {
        // Checked before anything else opens: without a display the window library would crash in its own code.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay) return NoWindow($"Cannot open a window: {noDisplay}");
        if (!options.Headless) CodeWarmUp.Start();
        try
        {
            GameBoot.PrepareProcess(options.ProfilePath);
        }
        catch (ProfileVersionException e)
        {
            Log.Error($"KwRacer: {e.Message} Play with the newer version, or choose another profile with --profile.");
            Log.CloseFile();
            return 1;
        }
        catch (ProfileRefusedException e)
        {
            Console.Error.WriteLine($"KwRacer: {e.Message}");
            Log.CloseFile();
            return 2;
        }
        GameRuntime runtime = GameBoot.CreateRuntime(options.Seed);
        if (options.Touch && GameCatalogues.Of(runtime).inputData is { } input) input.useMobileController = true;
        string? raceProblem = ChooseRace(runtime, options);
        if (raceProblem is not null)
        {
            Console.Error.WriteLine($"KwRacer: {raceProblem}");
            return 2;
        }
        string scene = options.Race is int race ? KWS_ProfileStore.raceData!.SceneName(race)
            : options.Network is not null ? GarageScene.SceneName
            : options.Scene ?? GameScenes.StartScene;
        if (!runtime.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"KwRacer: there is no scene named '{scene}'. Scenes: {string.Join(", ", runtime.Scenes.Names.Order())}");
            return 2;
        }
        // Known before the first scene is built, which then leaves out what is only drawn.
        runtime.Headless = options.Headless;
        try
        {
            runtime.Scenes.LoadSceneNow(scene);
            if (options.Presses.Count > 0) ScriptedPresses.Attach(runtime, options.Presses);
            if (options.Network is { } network) NetworkScript.Attach(runtime, network with { Autopilot = options.Autopilot, Laps = options.Laps, Racers = options.Racers });
            if (options.Network?.PoseLog is { } poses) PoseLog.Attach(runtime, poses);
            return options.Headless ? RunHeadless(runtime, options) : RunInWindow(runtime, options);
        }
        finally
        {
            Preferences.Close();
            Log.CloseFile();
        }
    }

    private static int RunInWindow(GameRuntime runtime, RunOptions options)
    {
        var overlay = new UiOverlay();
        // The saved window, unless the command line asks for one of its own (which is not saved).
        DisplaySettings display = runtime.Display;
        if (options.Window is { } size) display.Set(size.Width, size.Height, WindowMode.Windowed, display.VSync);
        var desktop = new DesktopOptions
        {
            Width = display.Width,
            Height = display.Height,
            Mode = display.Mode,
            VSync = display.VSync,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            Antialiasing = runtime.Rendering.Quality.Current.antiAliasing,
            Overlays = new IScreenOverlay[] { overlay },
        };
        try
        {
            DesktopRunReport report = DesktopHost.Run(runtime, desktop);
            if (desktop.IsTimed) Console.WriteLine($"last_frame draw_calls={report.DrawCalls} triangles={report.Triangles} shadow_draw_calls={report.ShadowDrawCalls}");
            // The host has logged a screenshot that could not be saved; the run then failed at what it was asked.
            return report.ScreenshotError is null ? 0 : 1;
        }
        catch (WindowUnavailableException e)
        {
            return NoWindow(e.Message);
        }
    }

    private static int NoWindow(string reason)
    {
        Console.Error.WriteLine($"KwRacer: {reason} Run with --headless, or under a virtual screen (xvfb-run).");
        return 1;
    }

    /// <summary>Holds the race the options ask for in memory, or says why it cannot be run.</summary>
    private static string? ChooseRace(GameRuntime runtime, RunOptions options)
    {
        if (options.Race is not int race) return null;
        RaceData? races = GameCatalogues.Of(runtime).raceData;
        if (races is null) return "the race catalogue could not be loaded, so no race can be run";
        if (race >= races.numberOfRaces) return $"--race must be 0 to {races.numberOfRaces - 1}, not {race}";
        if (options.Laps is int laps && laps > races.lapLimit[race]) return $"race {race} allows 1 to {races.lapLimit[race]} laps, not {laps}";
        // The garage's racer limit is a menu choice; a run from the command line may fill the whole grid.
        int opponents = KWS_ProfileStore.opponentVehicles?.opponentNames.Length ?? 0;
        int most = Math.Min(StartGrid.MaxRacers, opponents + 1);
        if (options.Racers is int racers && racers > most) return $"race {race} allows 1 to {most} racers, not {racers}";
        bool locked = races.raceLocked[race] && KWS_ProfileStore.GetRaceLock(races.raceNames[race]) != RaceRecord.Unlocked;
        RaceSession.Of(runtime).raceOverride = new RaceOverride(race, options.Laps, options.Racers, options.Autopilot, Practice: locked);
        if (locked)
        {
            Log.Info($"Race {race} ({races.raceNames[race]}) is locked, so it is raced as a practice: nothing is paid, unlocked or saved.");
            return null;
        }
        // Race selection stores the prizes of the race it starts; a race started here stores them the same way.
        int raceLaps = options.Laps ?? SavedIndex.RaceLaps(races, race);
        PrizeMoney.StorePrizes(races, race, raceLaps, options.Racers ?? races.numberOfRacers[race]);
        return null;
    }

    private static int RunHeadless(GameRuntime runtime, RunOptions options)
    {
        if (options.Race is not null) return RunHeadlessRace(runtime, options);
        if (options.Network is not null) return RunHeadlessInRealTime(runtime, options);
        var host = new HeadlessHost(runtime);
        int ran = options.Frames is int frames ? host.Step(frames)
            : options.Seconds is float seconds ? host.RunFor(seconds)
            : host.Step(int.MaxValue);
        Log.Info($"Ran {ran} frames of {runtime.Scenes.ActiveSceneName} headless ({runtime.Time.Time:0.00} s of game time).");
        return 0;
    }

    /// <summary>
    /// A network peer without a window runs at 60 frames a second of wall-clock time, as its peers and their time-outs
    /// expect, until it quits or its frames or seconds are done.
    /// </summary>
    private static int RunHeadlessInRealTime(GameRuntime runtime, RunOptions options)
    {
        var host = new HeadlessHost(runtime);
        long started = Stopwatch.GetTimestamp();
        int frames = 0;
        while (!runtime.QuitRequested && (options.Frames is not int most || frames < most) && (options.Seconds is not float limit || runtime.Time.Time < limit))
        {
            host.Step(1);
            frames++;
            TimeSpan due = TimeSpan.FromSeconds(frames * host.FrameTime) - Stopwatch.GetElapsedTime(started);
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        Log.Info($"Ran {frames} frames of {runtime.Scenes.ActiveSceneName} headless in real time.");
        return 0;
    }

    /// <summary>
    /// Runs the race as fast as the machine allows until every racer has finished or the time or the frames
    /// asked for are up, then prints the results.
    /// </summary>
    private static int RunHeadlessRace(GameRuntime runtime, RunOptions options)
    {
        var host = new HeadlessHost(runtime, runtime.Time.FixedDeltaTime);
        float limit = options.Seconds ?? MaxRaceSeconds;
        int frames = options.Frames ?? int.MaxValue;
        long started = Stopwatch.GetTimestamp();
        int ran = 0;
        while (ran < frames && runtime.Time.Time < limit && !runtime.QuitRequested)
        {
            ran += host.Step(1);
            if (KW_SceneManager.instance is { } race && RaceResults.AllFinished(race)) break;
        }
        double wallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Log.Info($"Ran {ran} frames of {runtime.Scenes.ActiveSceneName} headless ({runtime.Time.Time:0.00} s of game time).");
        if (KW_SceneManager.instance is not { } manager)
        {
            Console.Error.WriteLine("KwRacer: the race scene has no race manager.");
            return 1;
        }
        if (!manager.gameStarted)
            Console.WriteLine(FormattableString.Invariant($"The run ended after {runtime.Time.Time:0.00} s of game time, before the cars were on the grid: no results."));
        else
            Console.Write(RaceResults.Table(manager));
        if (manager.Practice) Console.WriteLine("practice: the race is locked, so nothing was paid, unlocked or saved");
        Console.WriteLine(FormattableString.Invariant($"race_realtime_factor={runtime.Time.Time / wallSeconds:F1}"));
        return 0;
    }

    /// <summary>A headless race that has not finished after an hour of game time is stopped and reported as it stands.</summary>
    private const float MaxRaceSeconds = 3600f;
}
