using System.Diagnostics;
using KwRacer.Desktop.Input;
using KwRacer.Engine.Platform;
using Raylib_cs;

namespace KwRacer.Desktop;

/// <summary>
/// The process's one raylib window. A run opens it and closes it at the end, or leaves it open when asked to:
/// the next run then takes it over, resized and retitled, when it asks for the same kind of window.
/// </summary>
internal static class DesktopWindow
{
    // The display applies a resize by sending an event back; this only bounds the wait for one that never does.
    private static readonly TimeSpan ResizeTimeout = TimeSpan.FromSeconds(5);

    private const int OpenAttempts = 5;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(200);

    /// <summary>What the window left open was made with, or null when no window is left open.</summary>
    private static WindowKind? kept;

    /// <summary>
    /// What the host sets only as a window opens: vertical sync and the multisampled frame buffer. Full-screen
    /// runs always get a window of their own, since leaving full screen resizes the window as well.
    /// </summary>
    private readonly record struct WindowKind(bool VSync, bool Antialiasing)
    {
        public static WindowKind Of(DesktopOptions options) => new(options.VSync, options.Antialiasing);
    }

    /// <summary>Opens the window for a run, or takes over the one the last run left open when it fits.</summary>
    public static void Open(DesktopOptions options)
    {
        if (!TakeOverKept(options)) OpenNew(options);
        ForgetInput();
    }

    private static bool TakeOverKept(DesktopOptions options)
    {
        if (kept is not { } kind) return false;
        kept = null;
        if (kind == WindowKind.Of(options) && options.Mode == WindowMode.Windowed && Resize(options.Width, options.Height))
        {
            Raylib.SetWindowTitle(options.Title);
            return true;
        }
        Raylib.CloseWindow();
        return false;
    }

    /// <summary>
    /// Ends a run's use of the window: leaves it open for the next run when <paramref name="keep"/> is set and
    /// the window is still a plain open window, or closes it.
    /// </summary>
    public static void Close(DesktopOptions options, bool keep)
    {
        if (keep && !Raylib.WindowShouldClose() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen())
            kept = WindowKind.Of(options);
        else
            Raylib.CloseWindow();
    }

    /// <summary>Closes the window the last run left open, if any.</summary>
    public static void CloseKept()
    {
        if (kept is null) return;
        kept = null;
        Raylib.CloseWindow();
    }

    private static void OpenNew(DesktopOptions options)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (DisplayCheck.Problem() is { } problem) throw new WindowUnavailableException(problem);
        // A display can turn a connection away for a moment, so a window that does not open is tried again a few
        // times before the run gives up. The first attempt says why in the window library's words.
        for (int attempt = 1; !TryInitWindow(options, flags, attempt == 1 ? TraceLogLevel.Warning : TraceLogLevel.None); attempt++)
        {
            if (attempt == OpenAttempts) throw new WindowUnavailableException("the window library could not open one.");
            Thread.Sleep(RetryPause);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game uses Escape for its own menus; only the window's close button ends the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Mode == WindowMode.BorderlessFullScreen) Raylib.ToggleBorderlessWindowed();
        else if (options.Mode == WindowMode.FullScreen) Raylib.ToggleFullscreen();
    }

    private static bool TryInitWindow(DesktopOptions options, ConfigFlags flags, TraceLogLevel messages)
    {
        // The GL loader finds no extensions among the stand-ins and says so; nothing is wrong.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        GlStandIns.PutInPlace();
        Raylib.SetTraceLogLevel(messages);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (Raylib.IsWindowReady()) return true;
        // What raylib set up regardless goes again; quietly, as the window library has nothing left to close.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.CloseWindow();
        return false;
    }

    /// <summary>
    /// Gives the window the game's display settings when they have changed during the run: first back to a plain
    /// window, then the vertical sync and the size, then the full-screen mode asked for.
    /// </summary>
    public static void Apply(DisplaySettings display)
    {
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Resize(display.Width, display.Height);
        if (display.Mode == WindowMode.BorderlessFullScreen) Raylib.ToggleBorderlessWindowed();
        else if (display.Mode == WindowMode.FullScreen) Raylib.ToggleFullscreen();
    }

    /// <summary>Resizes the window and waits until its frame buffer has the new size; false if it never gets it.</summary>
    private static bool Resize(int width, int height)
    {
        if (HasSize(width, height)) return true;
        Raylib.SetWindowSize(width, height);
        var waiting = Stopwatch.StartNew();
        while (!HasSize(width, height))
        {
            if (waiting.Elapsed > ResizeTimeout) return false;
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
        return true;
    }

    private static bool HasSize(int width, int height) => Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;

    /// <summary>
    /// Drops the key presses, typed characters and mouse presses heard before the run starts (in a window another
    /// run used, those of its last frame), so every run starts with none.
    /// </summary>
    private static void ForgetInput()
    {
        Raylib.PollInputEvents();
        while (Raylib.GetKeyPressed() != 0) { }
        while (Raylib.GetCharPressed() != 0) { }
        MouseButtonTaps.Clear();
    }
}
