using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace KwRacer.Engine.Networking;

/// <summary>
/// Looks at every datagram before LiteNetLib does. LiteNetLib ends a connection when a newer connect
/// request arrives from the same address, so one forged datagram could throw a player out; here a connect
/// request from an address that has a connection passes only if it echoes a valid cookie, which only
/// someone receiving at that address can have. Every other datagram passes unchanged, and nothing is
/// added to outgoing ones, so peers without this layer speak to it as before.
/// </summary>
internal sealed class ConnectGate(CookieJar cookies) : PacketLayerBase(0)
{
    /// <summary>LiteNetLib's packet kind, in the low five bits of the first byte, for a connect request.</summary>
    private const int ConnectRequestKind = 6;

    /// <summary>By address and port: LiteNetLib hands over its peer objects, which compare by identity.</summary>
    private readonly ConcurrentDictionary<(IPAddress, int), byte> connected = new();

    public void Connected(IPEndPoint remote) => connected[(remote.Address, remote.Port)] = 0;

    public void Disconnected(IPEndPoint remote) => connected.TryRemove((remote.Address, remote.Port), out _);

    public void Clear() => connected.Clear();

    /// <summary>Called on LiteNetLib's receive thread; a length of 0 drops the datagram.</summary>
    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length == 0 || (data[0] & 0x1F) != ConnectRequestKind || !connected.ContainsKey((endPoint.Address, endPoint.Port))) return;
        if (!cookies.IsValid(endPoint, ConnectHandshake.CookieAtEnd(data.AsSpan(0, length)), Environment.TickCount64)) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
