namespace KwRacer.Engine.Platform;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode { Windowed, BorderlessFullScreen, FullScreen }

/// <summary>
/// The window the game asks for: its size in pixels (the window's in windowed mode, the screen's resolution in
/// full screen), its mode and vertical sync. The game changes it; a desktop back end applies each change at the
/// start of the next frame, and a headless one only keeps it. <see cref="Version"/> counts the changes.
/// </summary>
public sealed class DisplaySettings
{
    public const int MinWidth = 800, MinHeight = 600;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public WindowMode Mode { get; private set; } = WindowMode.Windowed;
    public bool VSync { get; private set; } = true;
    public int Version { get; private set; }

    /// <summary>Asks for a window; a size below the smallest the game lays out for is raised to it.</summary>
    public void Set(int width, int height, WindowMode mode, bool vsync)
    {
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        if (width == Width && height == Height && mode == Mode && vsync == VSync) return;
        (Width, Height, Mode, VSync) = (width, height, mode, vsync);
        Version++;
    }

    /// <summary>Between the window and borderless full screen, as F11 or Alt+Enter do.</summary>
    public void ToggleFullScreen() => Set(Width, Height, Mode == WindowMode.Windowed ? WindowMode.BorderlessFullScreen : WindowMode.Windowed, VSync);
}
