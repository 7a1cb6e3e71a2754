using KwRacer.Desktop;
using KwRacer.Desktop.UI;
using KwRacer.Engine;
using KwRacer.Game;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;

namespace KwRacer;

/// <summary>Starts the game with the chosen host and runs it until it quits or the run's limit is reached.</summary>
public static class GameLauncher
{
    public static int Run(RunOptions options)
    {
        // Checked before anything else opens: without a display the window library would crash in its own code.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay) return NoWindow($"Cannot open a window: {noDisplay}");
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
        if (options.Touch && KWS_ProfileStore.inputData is { } input) input.useMobileController = true;
        GameRuntime runtime = GameBoot.CreateRuntime(options.Seed);
        string scene = options.Scene ?? GameScenes.StartScene;
        if (!runtime.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"KwRacer: there is no scene named '{scene}'. Scenes: {string.Join(", ", runtime.Scenes.Names.Order())}");
            return 2;
        }
        try
        {
            runtime.Scenes.LoadSceneNow(scene);
            if (options.Presses.Count > 0) ScriptedPresses.Attach(runtime, options.Presses);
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
        var desktop = new DesktopOptions
        {
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            Antialiasing = runtime.Rendering.Quality.Current.antiAliasing,
            Overlays = new IScreenOverlay[] { overlay },
        };
        try
        {
            // The host has logged a screenshot that could not be saved; the run then failed at what it was asked.
            return DesktopHost.Run(runtime, desktop).ScreenshotError is null ? 0 : 1;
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

    private static int RunHeadless(GameRuntime runtime, RunOptions options)
    {
        var host = new HeadlessHost(runtime);
        int ran = options.Frames is int frames ? host.Step(frames)
            : options.Seconds is float seconds ? host.RunFor(seconds)
            : host.Step(int.MaxValue);
        Log.Info($"Ran {ran} frames of {runtime.Scenes.ActiveSceneName} headless ({runtime.Time.Time:0.00} s of game time).");
        return 0;
    }
}
