using System.Globalization;
using KwRacer.Engine.Platform;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>
/// The window choices of the settings: the sizes on offer (4:3 to 21:9), windowed, borderless or full screen,
/// and vertical sync. A choice goes into the game's display settings at once and into the profile, which
/// gives the next start the same window.
/// </summary>
public static class DisplayChoices
{
    public static readonly (int Width, int Height)[] Sizes =
    {
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3440, 1440),
    };

    /// <summary>The modes in the order the arrows step through them, with their saved words and their names on screen.</summary>
    private static readonly (WindowMode Mode, string Saved, string Shown)[] Modes =
    {
        (WindowMode.Windowed, "Windowed", "Windowed"),
        (WindowMode.BorderlessFullScreen, "Borderless", "Borderless"),
        (WindowMode.FullScreen, "Fullscreen", "Full screen"),
    };

    /// <summary>Puts the saved window into the display settings; what was never chosen keeps its default.</summary>
    public static void ApplySaved(DisplaySettings display)
    {
        int width = KWS_ProfileStore.GetWindowWidth(display.Width), height = KWS_ProfileStore.GetWindowHeight(display.Height);
        string savedMode = KWS_ProfileStore.GetWindowMode("");
        WindowMode mode = Array.Find(Modes, m => m.Saved == savedMode) is { Saved: not null } known ? known.Mode : display.Mode;
        bool vsync = KWS_ProfileStore.GetVSync(display.VSync ? "ON" : "OFF") == "ON";
        display.Set(width, height, mode, vsync);
    }

    /// <summary>The next size on offer (or the one before), from the size nearest the window's now.</summary>
    public static void StepSize(DisplaySettings display, int by)
    {
        int nearest = 0;
        for (int i = 1; i < Sizes.Length; i++)
            if (Distance(Sizes[i], display) < Distance(Sizes[nearest], display)) nearest = i;
        bool exact = Sizes[nearest] == (display.Width, display.Height);
        int next = exact ? (nearest + by + Sizes.Length) % Sizes.Length : nearest;
        display.Set(Sizes[next].Width, Sizes[next].Height, display.Mode, display.VSync);
        KWS_ProfileStore.SetWindowWidth(display.Width);
        KWS_ProfileStore.SetWindowHeight(display.Height);
    }

    public static void StepMode(DisplaySettings display, int by)
    {
        int at = Array.FindIndex(Modes, m => m.Mode == display.Mode);
        (WindowMode mode, string saved, _) = Modes[(at + by + Modes.Length) % Modes.Length];
        display.Set(display.Width, display.Height, mode, display.VSync);
        KWS_ProfileStore.SetWindowMode(saved);
    }

    public static void SetVSync(DisplaySettings display, bool on)
    {
        display.Set(display.Width, display.Height, display.Mode, on);
        KWS_ProfileStore.SetVSync(on ? "ON" : "OFF");
    }

    public static string SizeText(DisplaySettings display) =>
        display.Width.ToString(CultureInfo.InvariantCulture) + " × " + display.Height.ToString(CultureInfo.InvariantCulture);

    public static string ModeText(DisplaySettings display) => Array.Find(Modes, m => m.Mode == display.Mode).Shown;

    private static int Distance((int Width, int Height) size, DisplaySettings display) =>
        Math.Abs(size.Width - display.Width) + Math.Abs(size.Height - display.Height);
}
