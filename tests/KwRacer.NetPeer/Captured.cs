using System.Net;
using System.Net.Sockets;
using KwRacer.Engine.Networking;

namespace KwRacer.NetPeer;

/// <summary>
/// The layer's own datagrams, caught on a socket of ours, for replaying or forging them the way an
/// attacker would. A connect request's data is its tail, so the request followed by a cookie is one
/// that echoes that cookie.
/// </summary>
public static class Captured
{
    /// <summary>A client's first connect request, as it goes out.</summary>
    public static byte[] ConnectRequest()
    {
        using var client = new ConnectAttempt();
        return FirstDatagram(trap => client.Transport.Connect("127.0.0.1", trap.Port));
    }

    /// <summary>A LAN discovery request sent to one address.</summary>
    public static byte[] DiscoveryRequest()
    {
        using var discovery = new LanDiscovery();
        return FirstDatagram(trap => discovery.Search(trap.Port, IPAddress.Loopback));
    }

    public static byte[] Echoing(byte[] request, ReadOnlySpan<byte> cookie) => [.. request, .. cookie];

    /// <summary>The cookie a host's answer carries when it is a challenge; null for any other datagram.</summary>
    public static byte[]? CookieIn(ReadOnlySpan<byte> answer)
    {
        int refusal = answer.Length - 1 - ConnectHandshake.CookieSize;
        if (refusal < 1) return null;
        return ConnectHandshake.TryReadChallenge(answer[refusal..], out byte[] cookie) ? cookie : null;
    }

    private static byte[] FirstDatagram(Action<IPEndPoint> send)
    {
        using var trap = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        trap.Client.ReceiveTimeout = 10_000;
        send((IPEndPoint)trap.Client.LocalEndPoint!);
        IPEndPoint? from = null;
        return trap.Receive(ref from);
    }

}
