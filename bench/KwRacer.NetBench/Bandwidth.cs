/*
 * Measures host-to-client traffic over a real transport, with both peers stepped on one thread.
 * Run measures twice, once with score changes and once with steering changes. Measure starts a new
 * host and client, waits until they see each other's players, and then makes one change per frame
 * while Frame steps both and holds the loop to wall-clock time. The rates come from the difference
 * in the transport's counters over that stretch.
 */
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
        Measure(seconds, driving: false);
        Measure(seconds, driving: true);
        return 0;
    }

    private static void Measure(int seconds, bool driving)
    {
        using var host = new Peer();
        host.Manager.StartHost();
        using var client = new Peer();
        client.Manager.networkPort = host.Port;
        client.Manager.StartClient();
        var clock = Stopwatch.StartNew();
        // Waits for the client to see both players, its own and the host's, for at most 20 s.
        // Frame number 0 is due at once, so only the 1 ms sleep paces this loop.
        while (client.Players().Count < 2 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Frame(host, client, clock, 0);
            Thread.Sleep(1);
        }

        var transport = host.Manager.Server!.Transport;
        // Starting values are subtracted at the end, which keeps the traffic of connecting and
        // spawning out of the rates.
        long bytes0 = transport.Statistics.BytesSent, packets0 = transport.Statistics.PacketsSent;
        float game0 = host.Runtime.Time.UnscaledTime;
        TestPlayer own = host.Own()!;
        TestDriving steering = own.GetComponent<TestDriving>()!;
        int frames = seconds * 60;
        long allocated0 = GC.GetAllocatedBytesForCurrentThread();
        // Frame takes its due times from this clock, so it must restart at zero just before frame
        // 1.
        clock.Restart();
        for (int frame = 1; frame <= frames; frame++)
        {
            // The value climbs from 1/frames to 1, so it differs in every frame and there is
            // always a change to replicate.
            if (driving) steering.SendSteer(frame / (float)frames);
            else own.SendScore(frame);
            Frame(host, client, clock, frame);
        }
        double elapsed = clock.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocated0;
        long bytes = transport.Statistics.BytesSent - bytes0, packets = transport.Statistics.PacketsSent - packets0;
        float gameSeconds = host.Runtime.Time.UnscaledTime - game0;
        long stateMessages = host.Manager.Server.Stats.StateSent;
        string what = driving ? "latest-value class, 0.2 s interval" : "reliable class, 0.1 s interval";
        Console.WriteLine($"bandwidth {what}: frames={frames} game_seconds={gameSeconds:0.00} wall_seconds={elapsed:0.00} state_messages={stateMessages} " +
                          $"main_thread_bytes_allocated_per_frame={allocated / (double)frames:0.0} (host and client frames together)");
        // The transport counts UDP payload only; 28 adds a 20-byte IPv4 and an 8-byte UDP header
        // per packet. 60 packets totalling 6,000 bytes become 7,680.
        Console.WriteLine($"bandwidth {what}: host_to_client udp_payload_bytes={bytes} packets={packets} payload_bytes_per_second={bytes / elapsed:0} " +
                          $"with_ip_udp_headers_per_second={(bytes + 28 * packets) / elapsed:0} packets_per_second={packets / elapsed:0.0}");
    }

    /// <summary>Steps both peers and paces the loop to 60 frames per wall-clock second, so the transport's own timers see real time.</summary>
    private static void Frame(Peer host, Peer client, Stopwatch clock, int frame)
    {
        host.Step();
        client.Step();
        // Due times count from the clock's start, not from the previous frame: frame 90 is due at
        // 1.5 s. After a slow frame the next ones run without waiting until the loop has caught
        // up.
        double due = frame / 60.0;
        while (clock.Elapsed.TotalSeconds < due) Thread.Sleep(1);
    }
}
