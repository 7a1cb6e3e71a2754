namespace KwRacer.Engine.Resources;

/// <summary>A data asset file is missing or malformed; the message names the file and the field.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string file, string problem, Exception? inner = null)
        : base($"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }
    public string Problem { get; }
}
