using System.Diagnostics;
using KwRacer.Engine.Diagnostics;
using KwRacer.NetPeer;

namespace KwRacer.Networking.Tests;

/// <summary>Steps peers in one process until a condition holds; the limit is generous, the test never depends on how fast it is reached.</summary>
internal static class PeerHarness
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static void Until(Func<bool> condition, params Peer[] peers)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "the peers did not get there in time");
            foreach (Peer p in peers) p.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs the peers for a number of frames, for checking that something does not happen.</summary>
    public static void Frames(int count, params Peer[] peers)
    {
        for (int i = 0; i < count; i++)
        {
            foreach (Peer p in peers) p.Step();
            Thread.Sleep(1);
        }
    }

    public static Peer Host()
    {
        var host = new Peer();
        Assert.True(host.Manager.StartHost());
        return host;
    }

    public static Peer Client(Peer server)
    {
        var client = new Peer();
        client.Manager.networkPort = server.Port;
        Assert.True(client.Manager.StartClient());
        return client;
    }
}

/// <summary>Collects log lines while a test runs.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly List<string> lines = new();

    public LogLines()
    {
        Log.WriteToStandardError = false;
        Log.LineWritten += Add;
    }

    public IReadOnlyList<string> All
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public bool Has(string text) => All.Any(l => l.Contains(text, StringComparison.Ordinal));

    private void Add(LogLevel level, string line)
    {
        lock (lines) lines.Add(line);
    }

    public void Dispose() => Log.LineWritten -= Add;
}
