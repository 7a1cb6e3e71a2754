/*
 * Runs the peer program as a child process and queues its standard output, which a test searches
 * by prefix. Lines arrive on other threads while the test polls in WaitFor, hence the concurrent
 * queue. Send and Signal act on the child, and Dispose ends it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace KwRacer.Networking.Tests;

/// <summary>A test peer in its own process (the KwRacer.NetPeer program beside the tests), read line by line.</summary>
internal sealed class PeerProcess : IDisposable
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
        // Standard error is redirected, so it has to be read even though nothing is kept: with a
        // full pipe the child would block on its next write.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>The last line starting with the prefix, without it; null before one arrives.</summary>
    public string? Last(string prefix) => lines.LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..];

    /// <summary>
    /// Looks every 20 ms at the newest line with the prefix only. A line replaced before the next
    /// look is missed, so accept should describe a state that lasts.
    /// </summary>
    public string WaitFor(string prefix, Func<string, bool>? accept = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < PeerHarness.Patience)
        {
            if (Last(prefix) is { } line && (accept?.Invoke(line) ?? true)) return line;
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"no '{prefix}' line from peer {Id}; last lines: {string.Join(" | ", lines.TakeLast(5))}");
    }

    public void Send(string line) => process.StandardInput.WriteLine(line);

    public void Signal(string name) => Process.Start("kill", $"-{name} {process.Id}")!.WaitForExit();

    public void Dispose()
    {
        try
        {
            process.StandardInput.WriteLine("quit");
            // A child that does not act on "quit" within five seconds, for instance because it is
            // suspended, is killed.
            if (!process.WaitForExit(5000)) process.Kill();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
