using KwRacer.Desktop;
using KwRacer.Game.Content.Images;

namespace KwRacer;

/// <summary>
/// Puts the game in the desktop's application menu (<c>--install</c>): the game's icon, painted by the game,
/// and a desktop entry that starts this copy of the game, under the user's data folder
/// (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>). Nothing outside that folder is touched.
/// </summary>
public static class DesktopEntry
{
    public const string EntryName = "kwracer.desktop", IconName = "kwracer.png";

    /// <summary>Writes the icon and the entry; returns what went wrong in words, or null.</summary>
    public static string? Install(Func<string, string?> variable, out string entryPath)
    {
        string dataHome = variable("XDG_DATA_HOME") is { Length: > 0 } xdg ? xdg
            : Path.Combine(variable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        string iconPath = Path.Combine(dataHome, "icons", "hicolor", $"{AppIcon.Size}x{AppIcon.Size}", "apps", IconName);
        entryPath = Path.Combine(dataHome, "applications", EntryName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(iconPath)!);
            Directory.CreateDirectory(Path.GetDirectoryName(entryPath)!);
            if (!PictureFile.SavePng(AppIcon.Paint(), iconPath)) return $"the icon could not be written to {iconPath}";
            File.WriteAllText(entryPath, Entry(iconPath));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not write under {dataHome}: {e.Message}";
        }
    }

    /// <summary>The entry's text; the command starts this copy: its own launcher when it has one, else the .NET host with its assembly.</summary>
    public static string Entry(string iconPath)
    {
        string launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "KwRacer.exe" : "KwRacer");
        string command = File.Exists(launcher) ? Quote(launcher) : "dotnet " + Quote(Path.Combine(AppContext.BaseDirectory, "KwRacer.dll"));
        return string.Join('\n',
            "[Desktop Entry]",
            "Type=Application",
            "Name=KW Racer",
            "Comment=Buy them. Tune them. Paint them. Race them.",
            "Exec=" + command,
            "Path=" + AppContext.BaseDirectory,
            "Icon=" + iconPath,
            "Terminal=false",
            "Categories=Game;ActionGame;",
            "");
    }

    /// <summary>Quoted as desktop entries want: inside double quotes, with backslash before ", `, $ and \.</summary>
    private static string Quote(string path) =>
        "\"" + path.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("`", "\\`").Replace("$", "\\$") + "\"";
}
