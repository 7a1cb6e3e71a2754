using KwRacer.Engine;
using KwRacer.Game.Content;
using Microsoft.Data.Sqlite;

namespace KwRacer.Game.Tests;

/// <summary>
/// Points the game's profile at a fresh file for one test and removes it afterwards. Each test starts with a fresh
/// game current on its thread, so nothing reaches a game an earlier test left behind (with a profile it closed).
/// </summary>
public abstract class ProfileFixture : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-game-").FullName;

    protected ProfileFixture()
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(ProfilePath);
        GameContent.RegisterResources();
        new GameRuntime().MakeCurrent();
    }

    protected string ProfilePath => Path.Combine(folder, "profile.db");

    public virtual void Dispose()
    {
        Preferences.Close();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
