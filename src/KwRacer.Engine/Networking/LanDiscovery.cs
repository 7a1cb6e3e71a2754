using System.Net;

namespace KwRacer.Engine.Networking;

/// <summary>A game found on the local network: where to connect and what its host said about it.</summary>
public sealed record LanGame(IPEndPoint Address, string Name, int Players, int MaxPlayers, string Scene);

/// <summary>
/// Finds games on the local network: a client sends a request to the game port of every host (a
/// broadcast, or one address), and each running server answers with its name, player count and port.
/// The request is padded so that no answer is more than three times its size: a host cannot be made to
/// send a forged source more than it was sent. Answers are checked like any message from outside; a
/// garbled one is ignored.
/// </summary>
public sealed class LanDiscovery : ITransportHandler, IDisposable
{
    private static ReadOnlySpan<byte> Magic => "KWRACER?"u8;
    private static ReadOnlySpan<byte> Reply => "KWRACER!"u8;

    /// <summary>The request's size, padding included: a third of the largest answer, rounded up.</summary>
    private const int RequestSize = 256;

    /// <summary>Name and scene are cut to this many characters, which keeps an answer under three requests.</summary>
    private const int MaxTextLength = 100;

    private static readonly byte[] Request = PaddedRequest();

    private readonly NetTransport transport;
    private readonly Dictionary<IPEndPoint, LanGame> found = new();

    public LanDiscovery()
    {
        transport = new NetTransport(this, new TransportSettings());
        transport.StartClient();
    }

    /// <summary>Games that answered since the last <see cref="Search"/>, by host address.</summary>
    public IReadOnlyCollection<LanGame> Games => found.Values;

    /// <summary>Asks every host on the local network segment (or only <paramref name="target"/>) for its game on that port.</summary>
    public void Search(int gamePort, IPAddress? target = null)
    {
        found.Clear();
        if (target is null || target.Equals(IPAddress.Broadcast)) transport.Broadcast(Request, gamePort);
        else transport.SendUnconnected(new IPEndPoint(target, gamePort), Request);
    }

    /// <summary>Reads the answers that have arrived; call once per frame.</summary>
    public void Poll() => transport.Poll();

    public void Dispose() => transport.Stop();

    /// <summary>A discovery request from this machine or the local network; others get no answer, so a host cannot be used to reflect traffic.</summary>
    internal static bool IsRequest(IPEndPoint from, ReadOnlySpan<byte> message) =>
        message.Length == RequestSize && message.StartsWith(Magic) && IsLocalNetwork(from.Address);

    private static byte[] PaddedRequest()
    {
        var request = new byte[RequestSize];
        Magic.CopyTo(request);
        return request;
    }

    internal static bool IsLocalNetwork(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (IPAddress.IsLoopback(address)) return true;
        if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6)
            return address.IsIPv6LinkLocal || address.IsIPv6UniqueLocal;
        byte[] b = address.GetAddressBytes();
        return b[0] == 10 || b[0] == 172 && b[1] is >= 16 and <= 31 || b[0] == 192 && b[1] == 168 || b[0] == 169 && b[1] == 254;
    }

    /// <summary>The server's answer: magic, game port, players, maximum players, name, scene.</summary>
    internal static void Answer(NetTransport server, IPEndPoint remote, string name, int players, int maxPlayers, int port, string scene)
    {
        var w = new NetWriter(1024);
        w.WriteBytes(Reply);
        w.WriteUInt16((ushort)port);
        w.WritePackedUInt32((uint)players);
        w.WritePackedUInt32((uint)maxPlayers);
        w.WriteString(name.Length > MaxTextLength ? name[..MaxTextLength] : name);
        w.WriteString(scene.Length > MaxTextLength ? scene[..MaxTextLength] : scene);
        if (w.Written.Length <= 3 * RequestSize) server.SendUnconnected(remote, w.Written);
    }

    void ITransportHandler.OnUnconnectedMessage(IPEndPoint remote, ReadOnlySpan<byte> message)
    {
        if (message.Length < Reply.Length || !message[..Reply.Length].SequenceEqual(Reply)) return;
        try
        {
            var r = new NetReader(message[Reply.Length..]);
            int port = r.ReadUInt16();
            int players = (int)Math.Min(r.ReadPackedUInt32(), 1000);
            int maxPlayers = (int)Math.Min(r.ReadPackedUInt32(), 1000);
            string name = r.ReadString();
            string scene = r.ReadString();
            r.ExpectEnd();
            if (port == 0) return;
            var address = new IPEndPoint(remote.Address, port);
            found[address] = new LanGame(address, name, players, maxPlayers, scene);
        }
        catch (NetReadException)
        {
        }
    }

    void ITransportHandler.OnConnected(int peerId, IPEndPoint remote) { }
    void ITransportHandler.OnDisconnected(int peerId, DisconnectCause cause, string detail) { }
    void ITransportHandler.OnReceived(int peerId, int channel, ReadOnlySpan<byte> message) { }
}
