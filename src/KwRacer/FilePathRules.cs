using System.Text;

namespace KwRacer;

/// <summary>Checks a file path given to the game before the run starts, so a bad one is a clear option error, not a failure later.</summary>
public static class FilePathRules
{
    /// <summary>Longest name of one file or folder, and of a whole path, in bytes, as Linux file systems allow.</summary>
    private const int MaxNameBytes = 255, MaxPathBytes = 4095;

    /// <summary>Why the path cannot name a file to write, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        if (path.Contains('\0')) return "the path holds a NUL character";
        if (Path.EndsInDirectorySeparator(path) || Directory.Exists(path)) return $"'{path}' is a folder, not a file";
        string full = Path.GetFullPath(path);
        if (Encoding.UTF8.GetByteCount(full) > MaxPathBytes) return $"the path is longer than {MaxPathBytes} bytes";
        foreach (string name in full.Split(Path.DirectorySeparatorChar))
            if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return $"a name in the path is longer than {MaxNameBytes} bytes";
        for (string? parent = Path.GetDirectoryName(full); parent is not null; parent = Path.GetDirectoryName(parent))
            if (File.Exists(parent)) return $"'{parent}' is a file, so it cannot hold one";
        return null;
    }

    /// <summary>Why the path cannot name a PNG picture to write, or null when it can.</summary>
    public static string? PictureProblem(string path) =>
        Problem(path) ?? (Path.GetExtension(path).Equals(".png", StringComparison.OrdinalIgnoreCase)
            ? null
            : $"the picture is saved as PNG, so its name needs to end in .png, not '{Path.GetFileName(path)}'");
}
