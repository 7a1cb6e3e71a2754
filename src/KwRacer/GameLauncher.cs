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
        GameBoot.PrepareProcess(options.ProfilePath);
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
            DesktopHost.Run(runtime, desktop);
            return 0;
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("Cannot open a window", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"KwRacer: {e.Message} Run with --headless, or under a virtual screen (xvfb-run).");
            return 1;
        }
    }

    private static int RunHeadless(GameRuntime runtime, RunOptions options)
    {
        var host = new HeadlessHost(runtime);
        int frames = options.Frames ?? (options.Seconds is float seconds ? (int)MathF.Ceiling(seconds / host.FrameTime) : int.MaxValue);
        int ran = host.Step(frames);
        Log.Info($"Ran {ran} frames of {runtime.Scenes.ActiveSceneName} headless ({runtime.Time.Time:0.00} s of game time).");
        return 0;
    }
}
