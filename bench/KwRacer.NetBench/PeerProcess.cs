/*
 * Starts the peer program, collects its output in the background and lets the caller send it
 * commands and wait for its replies. Lines are only ever appended, so a LineCount taken before
 * Send can be passed to WaitFor to skip earlier replies.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace KwRacer.NetBench;

/// <summary>A KwRacer.NetPeer process, read line by line.</summary>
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
            UseShellExecute = false,
        })!;
        // Runs on another thread, hence the concurrent queue; null marks the end of the output.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
    }

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Polls every 20 ms and offers accept only the newest matching line, without its prefix: for
    /// "port " the line "port 90" yields "90".
    /// </summary>
    public string WaitFor(string prefix, Func<string, bool>? accept = null, int afterCount = 0)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            string? line = lines.Skip(afterCount).LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
            if (line is not null && (accept?.Invoke(line[prefix.Length..]) ?? true)) return line[prefix.Length..];
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no '{prefix}' line from the peer");
    }

    public int LineCount => lines.Count;

    public void Send(string line) => process.StandardInput.WriteLine(line);

    public void Dispose()
    {
        try
        {
            // Asks first and kills only after five seconds; writing fails if the peer has already
            // gone, which is fine here.
            process.StandardInput.WriteLine("quit");
            if (!process.WaitForExit(5000)) process.Kill();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
