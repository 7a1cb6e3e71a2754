using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Persistence;
using KwRacer.Game.Content;
using Microsoft.Data.Sqlite;

namespace KwRacer.Game.Tests;

/// <summary>
/// Points the game's profile at a fresh file for one test and removes it afterwards. A finished test leaves a fresh
/// game current on its thread, so the next test never reaches this test's games (and profiles it may have closed).
/// </summary>
public abstract class ProfileFixture : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-game-").FullName;

    protected ProfileFixture()
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(ProfilePath);
        GameContent.RegisterResources();
        // The first test on a thread finds no game there yet; later ones find the fresh one the last test left.
        if (GameRuntime.CurrentOrNull is null) new GameRuntime().MakeCurrent();
    }

    protected string ProfilePath => Path.Combine(folder, "profile.db");

    public virtual void Dispose()
    {
        new GameRuntime().MakeCurrent();
        Preferences.Close();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
