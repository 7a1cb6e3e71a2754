using KwRacer.Engine;
using KwRacer.Game.Content;
using Microsoft.Data.Sqlite;

namespace KwRacer.Game.Tests;

/// <summary>Points the game's profile at a fresh file for one test and removes it afterwards.</summary>
public abstract class ProfileFixture : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-game-").FullName;

    protected ProfileFixture()
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(ProfilePath);
        GameContent.RegisterResources();
    }

    protected string ProfilePath => Path.Combine(folder, "profile.db");

    public virtual void Dispose()
    {
        Preferences.Close();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
