using System.Collections.Concurrent;
using System.Diagnostics;

namespace KwRacer.NetPeer;

/// <summary>
/// A peer in its own process (this program, beside the tests or tools that start it), read line by line.
/// Waits give up after <see cref="Patience"/>, a generous bound that nothing depends on being fast.
/// </summary>
public sealed class PeerProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    public PeerProcess(string arguments)
    {
        string peer = Path.Combine(AppContext.BaseDirectory, "KwRacer.NetPeer.dll");
        process = Process.Start(new ProcessStartInfo("dotnet", $"\"{peer}\" {arguments}")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public TimeSpan Patience { get; init; } = TimeSpan.FromSeconds(20);

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int LineCount => lines.Count;

    /// <summary>The last line starting with the prefix, past the first <paramref name="afterCount"/> lines, without the prefix; null before one arrives.</summary>
    public string? Last(string prefix, int afterCount = 0) =>
        lines.Skip(afterCount).LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..];

    public string WaitFor(string prefix, Func<string, bool>? accept = null, int afterCount = 0)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (Last(prefix, afterCount) is { } line && (accept?.Invoke(line) ?? true)) return line;
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no '{prefix}' line from peer {Id}; last lines: {string.Join(" | ", lines.TakeLast(5))}");
    }

    public void Send(string line) => process.StandardInput.WriteLine(line);

    public void Signal(string name) => Process.Start("kill", $"-{name} {process.Id}")!.WaitForExit();

    public void Dispose()
    {
        try
        {
            process.StandardInput.WriteLine("quit");
            if (!process.WaitForExit(5000)) process.Kill();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
