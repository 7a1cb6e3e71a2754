using System.Net;
using System.Net.Sockets;
using KwRacer.Engine.Diagnostics;
using LiteNetLib;

namespace KwRacer.Engine.Networking;

/// <summary>Why a connection ended, as the transport saw it.</summary>
public enum DisconnectCause { Closed, TimedOut, Refused, Unreachable, Other }

/// <summary>What the transport reports to the side (server or client) that owns it; called on the main thread during <see cref="NetTransport.Poll"/>.</summary>
public interface ITransportHandler
{
    void OnConnected(int peerId, IPEndPoint remote);
    void OnDisconnected(int peerId, DisconnectCause cause, string detail);
    void OnReceived(int peerId, int channel, ReadOnlySpan<byte> message);
    void OnUnconnectedMessage(IPEndPoint remote, ReadOnlySpan<byte> message);
}

/// <summary>
/// One UDP socket over LiteNetLib. Channel 0 is reliable and ordered, channel 1 latest-value: unreliable,
/// and a message older than one already received about the same object and part is dropped
/// (<see cref="LatestValueStreams"/>). No packet exceeds the maximum packet
/// size, IP and UDP headers included (at most 1500, what LiteNetLib can receive); messages that would need
/// more are refused rather than fragmented, and fragmented packets from a peer are not reassembled, so no
/// peer can make this side buffer more than one packet per message.
/// Events are queued by LiteNetLib's own thread and handed over only in <see cref="Poll"/>.
/// A server admits only senders that passed the <see cref="ConnectHandshake"/>, counts a connection
/// against its maximum from the moment it accepts it, before LiteNetLib reports it connected, and lets
/// no forged connect request end a connection (<see cref="ConnectGate"/>).
/// </summary>
public sealed class NetTransport : INetEventListener, IDisposable
{
    public const int ReliableChannel = 0;
    public const int LatestValueChannel = 1;

    /// <summary>The most an IP and a UDP header take; the packet size counts them, LiteNetLib's MTU does not.</summary>
    private const int IpAndUdpHeaders = 68;

    /// <summary>The datagram sizes LiteNetLib can receive: 576 and 1500-byte packets less their headers.</summary>
    private const int MinDatagram = 576 - IpAndUdpHeaders;
    private const int MaxDatagram = 1500 - IpAndUdpHeaders;

    /// <summary>A connection attempt is repeated this often until the time-out has passed.</summary>
    private const int ConnectAttemptMs = 500;

    /// <summary>Challenges a client answers per connect: a second covers a cookie that expired on the way.</summary>
    private const int ChallengesAnswered = 2;

    private readonly NetManager manager;
    private readonly ITransportHandler handler;
    private readonly Dictionary<int, NetPeer> peers = new();
    private readonly CookieJar cookies = new();
    private readonly ConnectGate gate;
    private readonly LatestValueStreams streams = new();
    private readonly byte[] stamped = new byte[MaxDatagram];
    private int maxConnections;
    private bool listening;
    private int challengesLeft;

    public NetTransport(ITransportHandler handler, TransportSettings settings)
    {
        this.handler = handler;
        Settings = settings;
        gate = new ConnectGate(cookies);
        manager = new NetManager(this, gate)
        {
            AutoRecycle = true,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            MtuOverride = Math.Clamp(settings.MaxPacketSize - IpAndUdpHeaders, MinDatagram, MaxDatagram),
            MtuDiscovery = false,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            EnableStatistics = true,
            ChannelsCount = 1,
            MaxFragmentsCount = 1,
            ReconnectDelay = ConnectAttemptMs,
            MaxConnectAttempts = Math.Max(1, settings.DisconnectTimeoutMs / ConnectAttemptMs),
        };
    }

    public TransportSettings Settings { get; }
    public bool IsRunning => manager.IsRunning;
    public int LocalPort => manager.LocalPort;

    /// <summary>Bytes (UDP payload, LiteNetLib's headers included) and packets sent and received by this socket.</summary>
    public NetStatistics Statistics => manager.Statistics;

    /// <summary>Listens for connections on a port (0 picks a free one); refuses more than <paramref name="maxConnections"/>, pending ones included.</summary>
    public bool StartServer(int port, int maxConnections)
    {
        this.maxConnections = maxConnections;
        listening = true;
        return manager.Start(IPAddress.Any, IPAddress.IPv6Any, port);
    }

    /// <summary>Starts an unconnected socket, for a client or for LAN discovery.</summary>
    public bool StartClient() => manager.Start();

    public bool Connect(string address, int port)
    {
        if (!manager.IsRunning && !manager.Start()) return false;
        IPEndPoint? endPoint = Resolve(address, port);
        if (endPoint is null) return false;
        challengesLeft = ChallengesAnswered;
        NetPeer? peer = manager.Connect(endPoint, ConnectHandshake.Request([]));
        return peer is not null;
    }

    public void Poll() => manager.PollEvents();

    /// <summary>The largest message that fits one packet on a channel of that peer, or 0 for an unknown peer.</summary>
    public int MaxMessageSize(int peerId, int channel) =>
        peers.TryGetValue(peerId, out NetPeer? peer) ? peer.GetMaxSinglePacketSize(DeliveryOf(channel)) - PrefixOf(channel) : 0;

    /// <summary>The last measured round trip to a peer in milliseconds, or 0 for an unknown peer.</summary>
    public int RoundTripMs(int peerId) => peers.TryGetValue(peerId, out NetPeer? peer) ? peer.RoundTripTime : 0;

    /// <summary>Sends one message; false when the peer is gone or the message does not fit one packet.</summary>
    public bool Send(int peerId, int channel, ReadOnlySpan<byte> message)
    {
        if (!peers.TryGetValue(peerId, out NetPeer? peer)) return false;
        DeliveryMethod delivery = DeliveryOf(channel);
        if (message.Length > peer.GetMaxSinglePacketSize(delivery) - PrefixOf(channel)) return false;
        if (channel != LatestValueChannel)
        {
            peer.Send(message, 0, delivery);
            return true;
        }
        streams.Stamp(peerId, message, stamped);
        message.CopyTo(stamped.AsSpan(LatestValueStreams.PrefixSize));
        peer.Send(stamped, 0, LatestValueStreams.PrefixSize + message.Length, delivery);
        return true;
    }

    public void SendUnconnected(IPEndPoint target, ReadOnlySpan<byte> message) => manager.SendUnconnectedMessage(message, target);

    /// <summary>Broadcasts to every host on the local network segment at that port.</summary>
    public void Broadcast(ReadOnlySpan<byte> message, int port) => manager.SendBroadcast(message.ToArray(), port);

    public void Disconnect(int peerId)
    {
        if (peers.TryGetValue(peerId, out NetPeer? peer)) manager.DisconnectPeer(peer);
    }

    public void Stop()
    {
        manager.Stop(sendDisconnectMessages: true);
        peers.Clear();
        streams.Clear();
        gate.Clear();
        listening = false;
    }

    public void Dispose() => Stop();

    private static DeliveryMethod DeliveryOf(int channel) =>
        channel == LatestValueChannel ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered;

    private static int PrefixOf(int channel) => channel == LatestValueChannel ? LatestValueStreams.PrefixSize : 0;

    private static IPEndPoint? Resolve(string address, int port)
    {
        if (port is <= 0 or > 65535) return null;
        if (IPAddress.TryParse(address, out IPAddress? ip)) return new IPEndPoint(ip, port);
        try
        {
            IPAddress[] found = Dns.GetHostAddresses(address);
            IPAddress? pick = Array.Find(found, a => a.AddressFamily == AddressFamily.InterNetwork) ?? (found.Length > 0 ? found[0] : null);
            return pick is null ? null : new IPEndPoint(pick, port);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    private static DisconnectCause CauseOf(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Timeout => DisconnectCause.TimedOut,
        DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => DisconnectCause.Closed,
        DisconnectReason.ConnectionRejected or DisconnectReason.InvalidProtocol => DisconnectCause.Refused,
        DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable or DisconnectReason.UnknownHost => DisconnectCause.Unreachable,
        _ => DisconnectCause.Other,
    };

    // LiteNetLib's listener, called from PollEvents on the main thread.

    /// <summary>
    /// Every refusal is a single packet, never a temporary peer that repeats it, and no larger than the
    /// request. An accepted peer holds its slot at once, so requests handled in one poll cannot overfill.
    /// </summary>
    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        IPEndPoint from = request.RemoteEndPoint;
        long now = Environment.TickCount64;
        if (!listening) request.RejectForce();
        else if (!ConnectHandshake.TryReadRequest(request.Data.GetRemainingBytesSpan(), out ReadOnlySpan<byte> cookie))
            request.RejectForce([(byte)ConnectHandshake.Refusal.WrongVersion]);
        else if (!cookies.IsValid(from, cookie, now)) request.RejectForce(cookies.Challenge(from, now));
        else if (peers.Count >= maxConnections) request.RejectForce([(byte)ConnectHandshake.Refusal.Full]);
        else if (request.Accept() is { } peer)
        {
            peers[peer.Id] = peer;
            gate.Connected(peer);
        }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        peers[peer.Id] = peer;
        handler.OnConnected(peer.Id, peer);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        peers.Remove(peer.Id);
        streams.Forget(peer.Id);
        gate.Disconnected(peer);
        ReadOnlySpan<byte> refusal = info.AdditionalData is { } data ? data.GetRemainingBytesSpan() : default;
        if (info.Reason == DisconnectReason.ConnectionRejected && ConnectHandshake.TryReadChallenge(refusal, out byte[] cookie) && challengesLeft > 0)
        {
            challengesLeft--;
            if (manager.Connect(new IPEndPoint(peer.Address, peer.Port), ConnectHandshake.Request(cookie)) is not null) return;
        }
        string detail = ConnectHandshake.RefusalOf(refusal) switch
        {
            ConnectHandshake.Refusal.Full when info.Reason == DisconnectReason.ConnectionRejected => "the server is full",
            ConnectHandshake.Refusal.WrongVersion when info.Reason == DisconnectReason.ConnectionRejected => "the server speaks another version",
            _ => info.Reason.ToString(),
        };
        handler.OnDisconnected(peer.Id, CauseOf(info.Reason), detail);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        ReadOnlySpan<byte> packet = reader.GetRemainingBytesSpan();
        switch (deliveryMethod)
        {
            case DeliveryMethod.ReliableOrdered:
                handler.OnReceived(peer.Id, ReliableChannel, packet);
                break;
            case DeliveryMethod.Unreliable:
                if (streams.Accept(peer.Id, packet, out ReadOnlySpan<byte> message)) handler.OnReceived(peer.Id, LatestValueChannel, message);
                break;
            default:
                handler.OnReceived(peer.Id, -1, packet);
                break;
        }
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        handler.OnUnconnectedMessage(remoteEndPoint, reader.GetRemainingBytesSpan());

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Warning($"Network error {socketError} with {endPoint}");

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}

/// <summary>Transport settings shared by every socket of one network manager.</summary>
public sealed record TransportSettings(int MaxPacketSize = 1500, int DisconnectTimeoutMs = 5000);
