using System.Diagnostics;
using System.Globalization;
using KwRacer.Desktop.Audio;
using KwRacer.Desktop.Input;
using KwRacer.Desktop.Rendering;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using Raylib_cs;

namespace KwRacer.Desktop;

/// <summary>
/// Runs a game in a desktop window: opens a resizable window (F11 or Alt+Enter toggles full screen), feeds
/// keyboard, mouse and gamepads into the runtime's input when no other source is set, runs one frame per
/// displayed frame with the real frame time, draws the scene and the overlays, mixes the audio sources
/// (silently when there is no sound device), and closes cleanly when the window closes, the game quits or
/// a frame or game-time limit is reached.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Frames at the start of a run left out of the frame-time figures.</summary>
    public const int WarmUpFrames = 3;

    private static bool keepWindow;

    private readonly GameRuntime runtime;
    private readonly DesktopOptions options;
    private readonly SceneRenderer renderer;
    /// <summary>The scene and then the overlays, drawn within the frame, before a scene load at its end replaces what they show.</summary>
    private readonly Action drawFrame;
    private readonly AudioMixer? mixer;
    private bool finished;
    private int appliedDisplay;

    private DesktopHost(GameRuntime runtime, DesktopOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        DesktopWindow.Open(options);
        try
        {
            if (options.Audio && OpenAudio()) mixer = new AudioMixer();
            renderer = new SceneRenderer(runtime);
        }
        catch
        {
            CloseDevices(keep: false);
            throw;
        }
        drawFrame = DrawFrame;
        appliedDisplay = runtime.Display.Version;
        runtime.Input.Source ??= new RaylibInput();
    }

    /// <summary>
    /// Opens the window, runs the game until it ends, closes the window and reports the run; throws
    /// <see cref="WindowUnavailableException"/> when there is no display to open a window on. While
    /// <see cref="KeepWindowBetweenRuns"/> is in force, the window stays open for the next run instead.
    /// </summary>
    public static DesktopRunReport Run(GameRuntime runtime, DesktopOptions options)
    {
        if (!keepWindow) return RunOnce(runtime, options);
        DesktopRunReport? report = null;
        WindowThread.Invoke(() => report = RunOnce(runtime, options));
        return report!;
    }

    /// <summary>
    /// Until the returned scope is disposed, which closes it, a run that ends normally leaves the window open
    /// and the next run draws in it, so a process that runs the game many times (a test suite) opens one window,
    /// as the game does, instead of one per run: quicker, and every opening is a chance for the display to turn
    /// the window away. Every run still starts clean: its own renderer, overlays, input and clock.
    /// </summary>
    public static IDisposable KeepWindowBetweenRuns()
    {
        keepWindow = true;
        return new WindowKeeping();
    }

    private sealed class WindowKeeping : IDisposable
    {
        public void Dispose()
        {
            keepWindow = false;
            WindowThread.Invoke(DesktopWindow.CloseKept);
        }
    }

    private static DesktopRunReport RunOnce(GameRuntime runtime, DesktopOptions options)
    {
        using var host = new DesktopHost(runtime, options);
        DesktopRunReport report = host.Loop();
        // A run broken off by an exception may leave a frame half drawn, so only a finished one hands the window on.
        host.finished = true;
        return report;
    }

    private static bool OpenAudio()
    {
        // raylib and ALSA report a missing device themselves, at length; one line of our own says it instead.
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return true;
        Log.Warning("Audio: no sound device could be opened; the game runs silent.");
        return false;
    }

    private DesktopRunReport Loop()
    {
        PrepareOverlays();
        var stats = new FrameTimeStats(options.MaxFrames ?? 4096);
        var warmUpMilliseconds = new List<double>(WarmUpFrames);
        var clock = Stopwatch.StartNew();
        double previous = 0;
        int frames = 0;
        string? screenshot = null, screenshotError = null;
        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            float realDeltaTime = frames == 0 ? 1f / 60f : (float)(now - previous);
            // The first frames carry start-up work (uploads, code compiled on first use), so they stay out of the figures.
            if (frames > WarmUpFrames) stats.Add(realDeltaTime * 1000.0);
            else if (frames > 0) warmUpMilliseconds.Add(realDeltaTime * 1000.0);
            previous = now;
            float deltaTime = options.FrameTime ?? realDeltaTime;
            ToggleFullscreenOnRequest();
            ApplyDisplayChanges();

            Raylib.BeginDrawing();
            runtime.RunFrame(deltaTime, drawFrame);
            mixer?.Update(runtime, deltaTime);
            frames++;
            bool last = runtime.QuitRequested || frames >= options.MaxFrames || runtime.Time.UnscaledTime >= options.MaxSeconds;
            if (last && options.ScreenshotPath is not null) (screenshot, screenshotError) = SaveScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();
            if (last) break;
        }
        FrameTimeSummary summary = stats.Summarise();
        if (options.IsTimed)
        {
            Console.WriteLine(summary.ToString());
            Console.WriteLine(WarmUpLine(warmUpMilliseconds));
        }
        return new DesktopRunReport(frames, clock.Elapsed.TotalSeconds, summary, renderer.LastDrawCalls, renderer.LastTriangles, screenshot, screenshotError,
            renderer.LastShadowDrawCalls);
    }

    /// <summary>The frames left out of the figures, each on its own: <c>warm_up_frame_ms=A,B,C</c>.</summary>
    private static string WarmUpLine(List<double> milliseconds) =>
        "warm_up_frame_ms=" + string.Join(",", milliseconds.Select(ms => ms.ToString("0.0", CultureInfo.InvariantCulture)));

    /// <summary>The overlays' one-off work for the first scene (a large font takes tens of milliseconds), before the frames start.</summary>
    private void PrepareOverlays()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        IReadOnlyList<IScreenOverlay> overlays = options.Overlays;
        for (int i = 0; i < overlays.Count; i++) overlays[i].Prepare(runtime, width, height);
    }

    private void DrawFrame()
    {
        renderer.Render();
        DrawOverlays();
    }

    private void DrawOverlays()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        IReadOnlyList<IScreenOverlay> overlays = options.Overlays;
        for (int i = 0; i < overlays.Count; i++) overlays[i].Draw(runtime, width, height);
    }

    /// <summary>F11 or Alt+Enter flips the game's display between the window and borderless full screen.</summary>
    private void ToggleFullscreenOnRequest()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)))
            runtime.Display.ToggleFullScreen();
    }

    /// <summary>The window the run opened with is what the options asked for; changes the game makes later are applied here.</summary>
    private void ApplyDisplayChanges()
    {
        if (runtime.Display.Version == appliedDisplay) return;
        appliedDisplay = runtime.Display.Version;
        DesktopWindow.Apply(runtime.Display);
    }

    /// <summary>Saves the frame drawn so far; returns where it went, or why it could not be saved.</summary>
    private static (string? saved, string? error) SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ScreenshotFailed(full, e.Message);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!saved) return ScreenshotFailed(full, "the picture could not be written there.");
        Log.Info($"Screenshot saved to {full}");
        return (full, null);
    }

    private static (string? saved, string? error) ScreenshotFailed(string full, string reason)
    {
        string error = $"Could not save the screenshot to {full}: {reason}";
        Log.Error(error);
        return (null, error);
    }

    public void Dispose()
    {
        foreach (IScreenOverlay overlay in options.Overlays)
            if (overlay is IDisposable disposable) disposable.Dispose();
        renderer.Dispose();
        CloseDevices(keepWindow && finished);
    }

    private void CloseDevices(bool keep)
    {
        if (Raylib.IsAudioDeviceReady())
        {
            mixer?.Dispose();
            Raylib.CloseAudioDevice();
        }
        DesktopWindow.Close(options, keep);
    }
}
