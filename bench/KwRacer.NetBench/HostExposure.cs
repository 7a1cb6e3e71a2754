using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KwRacer.Engine.Networking;
using KwRacer.NetPeer;

namespace KwRacer.NetBench;

/// <summary>
/// A host process on loopback met by strangers, as an attacker on the internet would meet it: a burst of
/// handshakes from many ports, a flood of replayed and forged connect requests while a real client joins,
/// and the bytes the host sends to sources that never proved their address.
/// </summary>
internal static class HostExposure
{
    private const int MaxConnections = 8;

    /// <summary>LiteNetLib's packet kind in a datagram's first byte: the connection accepted.</summary>
    private const byte ConnectAccept = 0x07;

    /// <summary>Every source does the whole handshake at once (request, challenge, echo); the host may accept at most its maximum.</summary>
    public static int ConnectBurst(int ports)
    {
        using var host = new PeerProcess($"host --max {MaxConnections}") { Patience = TimeSpan.FromSeconds(60) };
        var target = new IPEndPoint(IPAddress.Loopback, int.Parse(host.WaitFor("listening ")));
        byte[] request = Captured.ConnectRequest();
        Socket[] sources = Sources(ports);
        try
        {
            foreach (Socket source in sources) source.SendTo(request, target);
            var challenged = new bool[ports];
            var accepted = new bool[ports];
            var full = new bool[ports];
            var buffer = new byte[2048];
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                for (int i = 0; i < ports; i++)
                    while (sources[i].Available > 0)
                    {
                        int n = sources[i].Receive(buffer);
                        if (Captured.CookieIn(buffer.AsSpan(0, n)) is { } cookie)
                        {
                            if (!challenged[i]) sources[i].SendTo(Captured.Echoing(request, cookie), target);
                            challenged[i] = true;
                        }
                        else if (buffer[0] == ConnectAccept) accepted[i] = true;
                        else if (n > 0 && buffer[n - 1] == (byte)ConnectHandshake.Refusal.Full) full[i] = true;
                    }
                Thread.Sleep(5);
            }
            int admitted = accepted.Count(a => a);
            Console.WriteLine($"connect-burst ports={ports} max_connections={MaxConnections} challenged_and_echoed={challenged.Count(c => c)} accepted={admitted} refused_full={full.Count(f => f)}");
            return admitted <= MaxConnections ? 0 : 1;
        }
        finally
        {
            foreach (Socket source in sources) source.Dispose();
        }
    }

    /// <summary>
    /// Replayed captured requests and forged ones (random cookies) from many ports at a steady rate, never
    /// read, as from spoofed addresses; meanwhile real clients join one after another. Prints how long each
    /// join took and the host process's peak resident memory.
    /// </summary>
    public static int SpoofFlood(int ports, int perSecond, int seconds)
    {
        using var host = new PeerProcess($"host --max {MaxConnections}") { Patience = TimeSpan.FromSeconds(60) };
        int port = int.Parse(host.WaitFor("listening "));
        var target = new IPEndPoint(IPAddress.Loopback, port);
        byte[] request = Captured.ConnectRequest();
        var random = new Random(26);
        byte[][] forged = Enumerable.Range(0, 64).Select(_ =>
        {
            var cookie = new byte[ConnectHandshake.CookieSize];
            random.NextBytes(cookie);
            return Captured.Echoing(request, cookie);
        }).ToArray();
        Socket[] sources = Sources(ports);
        using var stop = new CancellationTokenSource();
        long sent = 0;
        var flood = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            int next = 0;
            while (!stop.IsCancellationRequested)
            {
                long due = (long)(clock.Elapsed.TotalSeconds * perSecond);
                for (; sent < due; sent++, next++)
                    sources[next % ports].SendTo(next % 2 == 0 ? request : forged[next % forged.Length], target);
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        try
        {
            flood.Start();
            Thread.Sleep(1000);
            var joins = new List<double>();
            long peak = 0;
            var run = Stopwatch.StartNew();
            while (run.Elapsed < TimeSpan.FromSeconds(seconds))
            {
                (double took, long memory) = Join(port, host.Id);
                joins.Add(took);
                peak = Math.Max(peak, memory);
            }
            stop.Cancel();
            flood.Join();
            double rate = sent / (run.Elapsed.TotalSeconds + 1);
            Console.WriteLine($"spoof-flood ports={ports} rate={rate:0}/s sent={sent} joins={joins.Count} failed={joins.Count(double.IsNaN)} " +
                $"join_s max={joins.Where(j => !double.IsNaN(j)).DefaultIfEmpty(double.NaN).Max():0.000} median={Median(joins):0.000}");
            Console.WriteLine($"spoof-flood host_peak_rss_mb={Math.Max(peak, PeakResident(host.Id)) / 1048576.0:0.0} host_alive={!host.HasExited}");
            return joins.All(j => j <= 2.0) && !host.HasExited ? 0 : 1;
        }
        finally
        {
            stop.Cancel();
            foreach (Socket source in sources) source.Dispose();
        }
    }

    /// <summary>Each source sends one datagram (a first request, a forged echo, junk of every packet kind, a discovery request) and counts what comes back.</summary>
    public static int Amplification(int sourcesCount)
    {
        using var host = new PeerProcess($"host --name {new string('Ü', 100)}") { Patience = TimeSpan.FromSeconds(60) };
        var target = new IPEndPoint(IPAddress.Loopback, int.Parse(host.WaitFor("listening ")));
        byte[] request = Captured.ConnectRequest(), discovery = Captured.DiscoveryRequest();
        var random = new Random(3);
        byte[] Packet(int i)
        {
            switch (i % 4)
            {
                case 0: return request;
                case 1: return discovery;
                case 2:
                    var cookie = new byte[ConnectHandshake.CookieSize];
                    random.NextBytes(cookie);
                    return Captured.Echoing(request, cookie);
                default:
                    var junk = new byte[1 + random.Next(64)];
                    random.NextBytes(junk);
                    return junk;
            }
        }
        byte[][] packets = Enumerable.Range(0, sourcesCount).Select(Packet).ToArray();
        Socket[] sources = Sources(sourcesCount);
        try
        {
            for (int i = 0; i < sourcesCount; i++) sources[i].SendTo(packets[i], target);
            var received = new long[sourcesCount];
            var buffer = new byte[2048];
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                for (int i = 0; i < sourcesCount; i++)
                    while (sources[i].Available > 0) received[i] += sources[i].Receive(buffer);
                Thread.Sleep(10);
            }
            long sent = packets.Sum(p => (long)p.Length), total = received.Sum();
            double worst = Enumerable.Range(0, sourcesCount).Max(i => received[i] / (double)packets[i].Length);
            string[] kinds = ["first request", "discovery", "forged echo", "junk"];
            foreach ((string kind, int k) in kinds.Select((k, i) => (k, i)))
            {
                int[] of = Enumerable.Range(0, sourcesCount).Where(i => i % 4 == k).ToArray();
                Console.WriteLine($"amplification kind=\"{kind}\" sources={of.Length} bytes_in={of.Sum(i => packets[i].Length)} bytes_out={of.Sum(i => received[i])}");
            }
            Console.WriteLine($"amplification sources={sourcesCount} bytes_in={sent} bytes_out={total} ratio={total / (double)sent:0.00} worst_source_ratio={worst:0.00}");
            return worst <= 3 ? 0 : 1;
        }
        finally
        {
            foreach (Socket source in sources) source.Dispose();
        }
    }

    /// <summary>One real client of the layer joins: seconds until it is connected (NaN when refused or timed out), and the host's resident memory meanwhile.</summary>
    private static (double seconds, long memory) Join(int port, int hostProcess)
    {
        using var client = new ConnectAttempt();
        var clock = Stopwatch.StartNew();
        client.Transport.Connect("127.0.0.1", port);
        long memory = 0;
        while (!client.Settled && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            client.Transport.Poll();
            if (clock.ElapsedMilliseconds % 100 < 2) memory = Math.Max(memory, Resident(hostProcess));
            Thread.Sleep(1);
        }
        double took = client.Connected ? clock.Elapsed.TotalSeconds : double.NaN;
        return (took, Math.Max(memory, Resident(hostProcess)));
    }

    private static Socket[] Sources(int count) => Enumerable.Range(0, count).Select(_ =>
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }).ToArray();

    private static double Median(List<double> values)
    {
        double[] sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    private static long Resident(int process) => Status(process, "VmRSS:");

    private static long PeakResident(int process) => Status(process, "VmHWM:");

    /// <summary>A memory figure of a process from /proc, in bytes; 0 when it cannot be read.</summary>
    private static long Status(int process, string field)
    {
        try
        {
            string? line = File.ReadLines($"/proc/{process}/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
            return line is null ? 0 : long.Parse(line[field.Length..].Trim().Split(' ')[0]) * 1024;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
