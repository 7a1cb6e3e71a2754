using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Persistence;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Garage;
using KwRacer.Game.Scenes;

namespace KwRacer.Game;

/// <summary>Prepares a process to run the game: log file, profile location, resources and scenes.</summary>
public static class GameBoot
{
    public const string LogFileName = "kwracer.log";

    /// <summary>
    /// Chooses the profile (a null path keeps the environment's or the default), refuses it if it is not one,
    /// opens the log beside it, opens the profile so a damaged file is dealt with before play starts, and
    /// registers content.
    /// </summary>
    /// <exception cref="ProfileRefusedException">The chosen path is not a profile; nothing was written.</exception>
    public static void PrepareProcess(string? profilePath)
    {
        if (profilePath is not null) Preferences.UseFile(profilePath);
        Preferences.CheckProfilePath();
        Log.OpenFile(Path.Combine(Path.GetDirectoryName(Preferences.ProfilePath)!, LogFileName));
        _ = Preferences.Store;
        GameContent.RegisterResources();
    }

    /// <summary>
    /// A runtime with every scene of the game registered, the player's saved settings in effect, and the notice
    /// shown when progress cannot be saved.
    /// </summary>
    public static GameRuntime CreateRuntime(int seed)
    {
        var runtime = new GameRuntime(seed);
        GameScenes.RegisterAll(runtime.Scenes);
        UnsavedProgressNotice.Attach(runtime);
        KW_SettingsManager.ApplySaved(runtime);
        return runtime;
    }
}
