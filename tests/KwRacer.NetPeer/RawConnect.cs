using System.Net;
using System.Net.Sockets;
using KwRacer.Engine.Networking;

namespace KwRacer.NetPeer;

/// <summary>
/// Connect requests as raw datagrams, the way an attacker replays or forges them: the layer's own client
/// makes its first request to a socket of ours, and its bytes are kept. The request's data is its tail,
/// so the same bytes followed by a cookie are a request that echoes that cookie.
/// </summary>
public sealed class RawConnect
{
    private readonly byte[] request;

    private RawConnect(byte[] request) => this.request = request;

    /// <summary>The client's first request, as it went out.</summary>
    public byte[] First => request;

    /// <summary>The request echoing a cookie.</summary>
    public byte[] Echoing(ReadOnlySpan<byte> cookie) => [.. request, .. cookie];

    /// <summary>The cookie a host's answer carries when it is a challenge; null for any other datagram.</summary>
    public static byte[]? CookieIn(ReadOnlySpan<byte> answer)
    {
        int refusal = answer.Length - 1 - ConnectHandshake.CookieSize;
        if (refusal < 1) return null;
        return ConnectHandshake.TryReadChallenge(answer[refusal..], out byte[] cookie) ? cookie : null;
    }

    /// <summary>Has the layer's own client send its first request to a socket of ours, and keeps it.</summary>
    public static RawConnect Capture()
    {
        using var trap = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var client = new NetTransport(new Deaf(), new TransportSettings());
        client.Connect("127.0.0.1", ((IPEndPoint)trap.Client.LocalEndPoint!).Port);
        trap.Client.ReceiveTimeout = 10_000;
        IPEndPoint? from = null;
        return new RawConnect(trap.Receive(ref from));
    }

    private sealed class Deaf : ITransportHandler
    {
        public void OnConnected(int peerId, IPEndPoint remote) { }
        public void OnDisconnected(int peerId, DisconnectCause cause, string detail) { }
        public void OnReceived(int peerId, int channel, ReadOnlySpan<byte> message) { }
        public void OnUnconnectedMessage(IPEndPoint remote, ReadOnlySpan<byte> message) { }
    }
}
