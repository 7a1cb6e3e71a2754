using KwRacer.Engine.Diagnostics;

namespace KwRacer.Engine.Persistence;

/// <summary>
/// The process's preference store and where it lives: the file named by the command line, else by the
/// KWRACER_PROFILE environment variable, else $XDG_DATA_HOME/kwracer/profile.db (falling back to
/// ~/.local/share). Opened on first use.
/// </summary>
public static class Preferences
{
    public const string ProfileVariable = "KWRACER_PROFILE";

    private static PreferenceStore? store;
    private static string? chosenPath;

    /// <summary>The open store, opening it at the chosen path on first use.</summary>
    public static PreferenceStore Store => store ??= Watch(OpenChosen());

    /// <summary>Raised on the first write to an open store that cannot save (see <see cref="PreferenceStore.UnsavedWrite"/>).</summary>
    public static event Action<PreferenceStore>? UnsavedWrite;

    /// <summary>The profile file this process uses.</summary>
    public static string ProfilePath
    {
        get
        {
            if (chosenPath is not null) return chosenPath;
            string? fromEnvironment = Environment.GetEnvironmentVariable(ProfileVariable);
            return string.IsNullOrEmpty(fromEnvironment) ? DefaultPath() : Path.GetFullPath(fromEnvironment);
        }
    }

    /// <summary>Whether the player named the profile file (the command line or the environment), rather than the default.</summary>
    public static bool ProfileChosen => chosenPath is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ProfileVariable));

    /// <summary>Refuses a chosen path that is not a profile, before anything is written beside it (see <see cref="PreferenceStore.CheckPath"/>).</summary>
    /// <exception cref="ProfileRefusedException">The path is refused.</exception>
    public static void CheckProfilePath() => PreferenceStore.CheckPath(ProfilePath, ProfileChosen);

    /// <summary>Chooses another profile file (the command line's --profile); closes a store already open.</summary>
    public static void UseFile(string path)
    {
        Close();
        chosenPath = Path.GetFullPath(path);
    }

    public static void Close()
    {
        store?.Dispose();
        store = null;
    }

    /// <summary>The user's data folder for the game.</summary>
    public static string DataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "kwracer");
    }

    /// <summary>Opens the chosen file; when it cannot be opened at all, plays on with a store in memory that saves nothing.</summary>
    private static PreferenceStore OpenChosen()
    {
        string path = ProfilePath;
        try
        {
            return PreferenceStore.Open(path, ProfileChosen);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error($"The profile {path} cannot be opened ({e.Message.TrimEnd('.')}); progress in this session will not be saved.");
            return PreferenceStore.OpenUnsaved(path, e.Message.TrimEnd('.'));
        }
    }

    private static PreferenceStore Watch(PreferenceStore opened)
    {
        opened.UnsavedWrite += unsaved => UnsavedWrite?.Invoke(unsaved);
        return opened;
    }

    private static string DefaultPath() => Path.Combine(DataFolder(), "profile.db");
}
