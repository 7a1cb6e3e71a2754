using KwRacer.Engine.Platform;

namespace KwRacer.Desktop;

/// <summary>How the desktop host opens its window and when a run ends.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "KW Racer";
    public bool VSync { get; init; } = true;
    public WindowMode Mode { get; init; } = WindowMode.Windowed;
    /// <summary>Four-sample anti-aliasing; smoother edges, but costly on software GL.</summary>
    public bool Antialiasing { get; init; }
    /// <summary>Open the sound device; without it (or without a device) the game runs silent.</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Stop after this many frames.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Stop after this many seconds of game time (unscaled, so a paused game still ends).</summary>
    public double? MaxSeconds { get; init; }
    /// <summary>Game seconds each frame advances by, whatever the wall clock did; null runs on real frame times.</summary>
    public float? FrameTime { get; init; }
    /// <summary>Save the last frame of the run as a PNG file here.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Drawn over the scene each frame after the GUI pass, in order (the UI back end).</summary>
    public IReadOnlyList<IScreenOverlay> Overlays { get; init; } = Array.Empty<IScreenOverlay>();

    /// <summary>A run with a frame or time limit, which prints frame-time figures when it ends.</summary>
    public bool IsTimed => MaxFrames is not null || MaxSeconds is not null;
}
