namespace KwRacer.Engine.Persistence;

/// <summary>The profile file was written by a newer version of the game; it is refused and left untouched.</summary>
public sealed class ProfileVersionException : Exception
{
    public ProfileVersionException(string path, long version, long newestKnown)
        : base($"The profile {path} was written by a newer version of the game (profile format {version}; " +
               $"this version reads format {newestKnown} and older). It was left untouched.")
    {
        FilePath = path;
        Version = version;
    }

    public string FilePath { get; }
    public long Version { get; }
}
