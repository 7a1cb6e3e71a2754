using KwRacer.Engine.Persistence;

namespace KwRacer.Desktop.Tests;

/// <summary>
/// A test that runs the whole game: a fresh folder for its profile and pictures, removed afterwards with the profile
/// closed. Pictures meant to be kept go to the folder named by KWRACER_SHOTS, when set.
/// </summary>
public abstract class GameFolderFixture : IDisposable
{
    protected GameFolderFixture(string name)
    {
        Folder = Directory.CreateTempSubdirectory($"kwracer-{name}-").FullName;
        Shots = Environment.GetEnvironmentVariable("KWRACER_SHOTS") is { Length: > 0 } keep ? keep : Folder;
    }

    protected string Folder { get; }
    protected string Shots { get; }
    protected string ProfilePath => Path.Combine(Folder, "profile.db");

    public void Dispose()
    {
        Preferences.Close();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }
}
