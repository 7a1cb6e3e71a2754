using System.Net;

namespace KwRacer.Engine.Networking;

/// <summary>
/// One peer as the server sees it (or the server, as a client sees it): its id, whether it has loaded the
/// running scene, the objects it owns, and the bad messages it has sent.
/// </summary>
public sealed class NetworkConnection
{
    /// <summary>Lines about one peer's bad messages that reach the log before the rest are only counted.</summary>
    public const int LoggedProblemLimit = 20;

    internal readonly List<NetworkIdentity> owned = new();

    internal NetworkConnection(int connectionId, int peerId, IPEndPoint? address, bool isLocal)
    {
        this.connectionId = connectionId;
        PeerId = peerId;
        Address = address;
        IsLocal = isLocal;
    }

    /// <summary>Small number naming the connection: 0 is the host's own client, others count up from 1 and are reused.</summary>
    public int connectionId { get; }

    internal int PeerId { get; }

    public IPEndPoint? Address { get; }

    /// <summary>The host's own client, reached without the network.</summary>
    public bool IsLocal { get; }

    /// <summary>The peer has loaded the running scene and receives objects and state.</summary>
    public bool IsReady { get; internal set; }

    public IReadOnlyList<NetworkIdentity> OwnedObjects => owned;

    /// <summary>Malformed, refused or misdirected messages received from this peer.</summary>
    public int BadMessages { get; internal set; }

    internal int LoggedProblems { get; set; }

    public override string ToString() => IsLocal ? "connection 0 (host)" : $"connection {connectionId} ({Address})";
}
