using KwRacer.Engine.Persistence;

namespace KwRacer.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: each line goes to standard error as written and to the log file with a time and level.
/// Listeners (tests, an on-screen console) see every line too.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>Receives every line with its level.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>When false, lines reach the file and listeners only (quiet tests).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Extra detail (stack traces) that belongs in the file, not on the console.</summary>
    public static void Detail(string text)
    {
        lock (gate) file?.WriteLine(text);
    }

    /// <summary>Starts appending to a log file; a file that cannot be opened leaves logging on standard error only.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular or FileKind.Unreachable))
            {
                // A FIFO would hold the game until something reads it; a device or folder is not a log.
                Console.Error.WriteLine($"Cannot open the log file {path}: it is not a plain file");
                return;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                FilePath = null;
                Console.Error.WriteLine($"Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
        FilePath = null;
    }

    private static void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (WriteToStandardError) Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToLowerInvariant(),-7} {line}");
        }
        LineWritten?.Invoke(level, line);
    }
}
