using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KwRacer.Engine.Networking;
using KwRacer.NetPeer;

namespace KwRacer.Networking.Tests;

/// <summary>A host process on loopback, met by strangers: bursts of clients, replayed connect requests, forged packets, discovery.</summary>
public class ExposureTests
{
    private static int StartHost(PeerProcess host) => int.Parse(host.WaitFor("listening "));

    private static ConnectAttempt Connecting(int port)
    {
        var attempt = new ConnectAttempt();
        Assert.True(attempt.Transport.Connect("127.0.0.1", port));
        return attempt;
    }

    private static void Settle(IReadOnlyList<ConnectAttempt> attempts)
    {
        var clock = Stopwatch.StartNew();
        while (!attempts.All(a => a.Settled))
        {
            Assert.True(clock.Elapsed < PeerHarness.Patience, "the connect attempts did not settle in time");
            foreach (ConnectAttempt a in attempts) a.Transport.Poll();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Clients_connecting_at_the_same_moment_get_no_more_slots_than_the_maximum()
    {
        using var host = new PeerProcess("host --max 4");
        int port = StartHost(host);
        ConnectAttempt[] attempts = Enumerable.Range(0, 20).Select(_ => Connecting(port)).ToArray();
        try
        {
            Settle(attempts);
            Assert.InRange(attempts.Count(a => a.Connected), 1, 4);
            Assert.All(attempts.Where(a => !a.Connected), a => Assert.Equal((DisconnectCause.Refused, "the server is full"), (a.Ended!.Value, a.Detail)));
        }
        finally
        {
            foreach (ConnectAttempt a in attempts) a.Dispose();
        }
    }

    /// <summary>A valid cookie, for the address of a socket of ours: echoed from any other address, it must count for nothing.</summary>
    private static byte[] CookieFor(IPEndPoint target, byte[] request)
    {
        using var own = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        own.Client.ReceiveTimeout = (int)PeerHarness.Patience.TotalMilliseconds;
        own.Send(request, target);
        IPEndPoint? from = null;
        return Captured.CookieIn(own.Receive(ref from)) ?? throw new Xunit.Sdk.XunitException("the host did not challenge a first request");
    }

    [Fact]
    public void Replayed_connect_requests_from_many_ports_hold_no_slot_and_a_real_client_joins()
    {
        using var host = new PeerProcess("host --max 8");
        int port = StartHost(host);
        var target = new IPEndPoint(IPAddress.Loopback, port);
        byte[] captured = Captured.ConnectRequest();
        byte[] echo = Captured.Echoing(captured, CookieFor(target, captured));
        // The sources stay open and never read, like forged addresses that drop what they are sent.
        UdpClient[] spoofed = Enumerable.Range(0, 64).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToArray();
        try
        {
            for (int repeat = 0; repeat < 3; repeat++)
                for (int i = 0; i < spoofed.Length; i++) spoofed[i].Send(i % 2 == 0 ? captured : echo, target);
            Thread.Sleep(500);
            using ConnectAttempt real = Connecting(port);
            Settle([real]);
            Assert.True(real.Connected, $"the real client was turned away: {real.Ended} {real.Detail}");
        }
        finally
        {
            foreach (UdpClient source in spoofed) source.Dispose();
        }
    }

    [Fact]
    public void A_source_that_never_proved_its_address_gets_at_most_three_times_the_bytes_it_sent()
    {
        using var host = new PeerProcess("host --name " + new string('Ü', 100));
        int port = StartHost(host);
        var target = new IPEndPoint(IPAddress.Loopback, port);
        byte[] request = Captured.ConnectRequest();
        var random = new Random(26);
        var packets = new List<byte[]> { request, Captured.Echoing(request, new byte[ConnectHandshake.CookieSize]), Captured.DiscoveryRequest() };
        for (int first = 0; first < 256; first += 7)
        {
            var junk = new byte[1 + random.Next(40)];
            random.NextBytes(junk);
            junk[0] = (byte)first;
            packets.Add(junk);
        }

        var sources = packets.Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToArray();
        try
        {
            for (int i = 0; i < packets.Count; i++) sources[i].Send(packets[i], target);
            var received = new long[sources.Length];
            var clock = Stopwatch.StartNew();
            // Two seconds of whatever the host sends, and on until the challenge and the discovery answer are in.
            while (clock.Elapsed < TimeSpan.FromSeconds(2) || (received[0] == 0 || received[2] == 0) && clock.Elapsed < PeerHarness.Patience)
            {
                for (int i = 0; i < sources.Length; i++)
                    while (sources[i].Available > 0)
                    {
                        IPEndPoint? from = null;
                        received[i] += sources[i].Receive(ref from).Length;
                    }
                Thread.Sleep(10);
            }
            for (int i = 0; i < packets.Count; i++)
                Assert.True(received[i] <= 3 * packets[i].Length,
                    $"the host sent {received[i]} bytes to a source that sent it the {packets[i].Length} bytes {Convert.ToHexString(packets[i])}");
            Assert.True(received[0] > 0, "the host did not even challenge a first connect request");
            Assert.True(received[2] > 0, "the host did not answer a discovery request from this machine");
        }
        finally
        {
            foreach (UdpClient source in sources) source.Dispose();
        }
    }

    [Fact]
    public void A_forged_connect_request_from_a_players_address_does_not_end_its_connection()
    {
        using var host = PeerHarness.Host();
        var target = new IPEndPoint(IPAddress.Loopback, host.Port);
        var listener = new LiteNetLib.EventBasedNetListener();
        var player = new LiteNetLib.NetManager(listener) { ReuseAddress = true };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            if (info.AdditionalData is { } data && ConnectHandshake.TryReadChallenge(data.GetRemainingBytesSpan(), out byte[] cookie))
                player.Connect(target, ConnectHandshake.Request(cookie));
        };
        player.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        try
        {
            player.Connect(target, ConnectHandshake.Request([]));
            PeerHarness.Until(() => { player.PollEvents(); return host.Manager.Server!.RemoteConnectionCount == 1; }, host);

            // Another socket on the player's port stands for a forged source address.
            using var forger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            forger.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            forger.Bind(new IPEndPoint(IPAddress.Loopback, player.LocalPort));
            byte[] request = Captured.ConnectRequest();
            forger.SendTo(request, target);
            forger.SendTo(Captured.Echoing(request, new byte[ConnectHandshake.CookieSize]), target);
            PeerHarness.Frames(200, host);
            Assert.Equal(1, host.Manager.Server!.RemoteConnectionCount);
        }
        finally
        {
            player.Stop();
        }
    }
}
