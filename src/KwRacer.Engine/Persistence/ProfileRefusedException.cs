namespace KwRacer.Engine.Persistence;

/// <summary>The path chosen for the profile names something that is not a KW Racer profile; it was refused and left untouched.</summary>
public sealed class ProfileRefusedException : Exception
{
    public ProfileRefusedException(string path, string reason)
        : base($"The profile {path} was refused: {reason}. It was left untouched; choose another file with --profile.")
    {
        FilePath = path;
    }

    public string FilePath { get; }
}
