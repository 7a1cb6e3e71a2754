/*
 * Opens a transport and records, as its handler, what the callbacks report, so a caller can start
 * a connect through Transport and read from Settled whether it has an outcome.
 */
using System.Net;
using KwRacer.Engine.Networking;

namespace KwRacer.NetPeer;

/// <summary>One client socket of the layer, without a game above it, and what became of its connect.</summary>
public sealed class ConnectAttempt : ITransportHandler, IDisposable
{
    public ConnectAttempt() => Transport = new NetTransport(this, new TransportSettings());

    public NetTransport Transport { get; }
    public bool Connected { get; private set; }
    public DisconnectCause? Ended { get; private set; }
    public string Detail { get; private set; } = "";
    public bool Settled => Connected || Ended is not null;

    public void OnConnected(int peerId, IPEndPoint remote) => Connected = true;

    /// <summary>
    /// Ended keeps Settled true once Connected is cleared, so a connection made and then lost reads
    /// as ended, with its cause.
    /// </summary>
    public void OnDisconnected(int peerId, DisconnectCause cause, string detail)
    {
        Connected = false;
        Ended = cause;
        Detail = detail;
    }

    public void OnReceived(int peerId, int channel, ReadOnlySpan<byte> message) { }
    public void OnUnconnectedMessage(IPEndPoint remote, ReadOnlySpan<byte> message) { }
    public void Dispose() => Transport.Dispose();
}
