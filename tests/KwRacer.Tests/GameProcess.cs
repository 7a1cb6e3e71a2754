/*
 * Starts a program through dotnet as a child process and gathers what it prints into one queue
 * that a test can search. Callbacks from the two output streams add lines in the background while
 * the test thread polls in WaitFor, hence the concurrent queue. Nothing takes lines out, so waits
 * can come in any order and a repeated wait finds the same first match again.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace KwRacer.Tests;

/// <summary>A game or the matchmaking service in its own process, its standard output read line by line; stopped (killed if need be) when disposed.</summary>
internal sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private GameProcess(string dll, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (string a in args) info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        // The mark keeps error lines from matching a report prefix such as "scene: " and lets Tail
        // tell the two kinds apart. Null data means the stream has ended.
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue("log: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>A headless game that stops by itself after 90 seconds at the latest.</summary>
    public static GameProcess Game(string profile, params string[] args) =>
        new("KwRacer.dll", ["--headless", "--seconds", "90", "--profile", profile, .. args]);

    public static GameProcess Matchmaker(int port) => new("KwRacer.Matchmaker.dll", ["--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default=Warning"]);

    public IEnumerable<string> Lines => lines;

    /// <summary>The text of the first line that starts with the prefix and passes the test, without the prefix and its time stamp.</summary>
    public string WaitFor(string prefix, Func<string, bool>? accept = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            foreach (string line in lines)
                if (line.StartsWith(prefix, StringComparison.Ordinal) && Text(line, prefix) is var text && (accept?.Invoke(text) ?? true)) return text;
            // Gives up early only if the process has ended without a line of this prefix; if such
            // lines exist but were turned down by the test, the wait runs its full time.
            Assert.False(process.HasExited && lines.All(l => !l.StartsWith(prefix, StringComparison.Ordinal)), $"the process ended without '{prefix}': {Tail()}");
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"no '{prefix}' line in time: {Tail()}");
    }

    public bool Saw(string prefix) => lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Cuts at the last " t=": "scene: Garage t=4.2" with the prefix "scene: " gives "Garage", and
    /// a line without a stamp keeps all its text after the prefix.
    /// </summary>
    private static string Text(string line, string prefix)
    {
        string text = line[prefix.Length..];
        int stamp = text.LastIndexOf(" t=", StringComparison.Ordinal);
        return stamp < 0 ? text : text[..stamp];
    }

    /// <summary>The last report lines, and the log lines that tell of a fault.</summary>
    private string Tail() => string.Join(" | ", lines.Where(l => !l.StartsWith("log: ", StringComparison.Ordinal) || FaultWords.Any(w => l.Contains(w, StringComparison.Ordinal))).TakeLast(8));

    private static readonly string[] FaultWords = ["rror", "failed", "Cannot"];

    public void Kill() => process.Kill(entireProcessTree: true);

    public static int FreeUdpPort()
    {
        // Port 0 asks the system to pick a free port; the socket closes on return so that a game
        // can bind the number.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    public static int FreeTcpPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        if (!process.HasExited && !process.WaitForExit(100)) process.Kill(entireProcessTree: true);
        // Without a time limit the wait also lets the redirected output reach its end before the
        // process object goes.
        process.WaitForExit();
        process.Dispose();
    }
}
