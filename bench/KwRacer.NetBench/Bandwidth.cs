using System.Diagnostics;
using KwRacer.NetPeer;

namespace KwRacer.NetBench;

/// <summary>
/// A host whose own object changes a replicated variable every frame at 60 frames a second, and one client:
/// what the host's socket sends to that client per second, headers and acknowledgements included.
/// </summary>
internal static class Bandwidth
{
    public static int Run(int seconds)
    {
        using var host = new Peer();
        host.Manager.StartHost();
        using var client = new Peer();
        client.Manager.networkPort = host.Port;
        client.Manager.StartClient();
        var clock = Stopwatch.StartNew();
        while (client.Players().Count < 2 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Frame(host, client, clock, 0);
            Thread.Sleep(1);
        }

        var transport = host.Manager.Server!.Transport;
        long bytes0 = transport.Statistics.BytesSent, packets0 = transport.Statistics.PacketsSent;
        float game0 = host.Runtime.Time.UnscaledTime;
        TestPlayer own = host.Own()!;
        int frames = seconds * 60;
        clock.Restart();
        for (int frame = 1; frame <= frames; frame++)
        {
            own.SendScore(frame);
            Frame(host, client, clock, frame);
        }
        double elapsed = clock.Elapsed.TotalSeconds;
        long bytes = transport.Statistics.BytesSent - bytes0, packets = transport.Statistics.PacketsSent - packets0;
        float gameSeconds = host.Runtime.Time.UnscaledTime - game0;
        Console.WriteLine($"bandwidth frames={frames} game_seconds={gameSeconds:0.00} wall_seconds={elapsed:0.00}");
        Console.WriteLine($"bandwidth host_to_client bytes={bytes} packets={packets} bytes_per_second={bytes / elapsed:0} packets_per_second={packets / elapsed:0.0}");
        Console.WriteLine($"bandwidth client_sees_score={client.Players().Single(p => p.netId == own.netId).score} of {frames}");
        return 0;
    }

    /// <summary>Steps both peers and paces the loop to 60 frames per wall-clock second, so the transport's own timers see real time.</summary>
    private static void Frame(Peer host, Peer client, Stopwatch clock, int frame)
    {
        host.Step();
        client.Step();
        double due = frame / 60.0;
        while (clock.Elapsed.TotalSeconds < due) Thread.Sleep(1);
    }
}
