using System.Buffers.Binary;

namespace KwRacer.Engine.Networking;

/// <summary>
/// Latest-value delivery per stream, not per peer: each message on the latest-value channel belongs to the
/// stream of the object and part it is about (an object's state, or one of its operations), numbered in
/// its own sequence. A message older than one already received on its stream is dropped, so a late
/// message about one car never hides a newer one about another. The stream is read from the message
/// itself on both sides; only a 16-bit sequence number travels in front of it.
/// </summary>
internal sealed class LatestValueStreams
{
    public const int PrefixSize = 2;

    /// <summary>More streams than any honest peer uses (objects × parts); a peer past it has its new streams dropped.</summary>
    public const int MaxStreamsPerPeer = 4096;

    private readonly Dictionary<(int Peer, ulong Stream), ushort> sent = new();
    private readonly Dictionary<(int Peer, ulong Stream), ushort> received = new();
    private readonly Dictionary<int, int> receivedStreams = new();

    /// <summary>The stream of a framed message: object and operation of a remote call, object and part of a state message; 0 for anything else.</summary>
    public static ulong StreamOf(ReadOnlySpan<byte> message)
    {
        if (message.Length < MessageFrame.HeaderSize) return 0;
        var reader = new NetReader(message[MessageFrame.HeaderSize..]);
        try
        {
            switch ((MessageType)BinaryPrimitives.ReadUInt16LittleEndian(message[2..]))
            {
                case MessageType.UpdateVars:
                {
                    uint netId = reader.ReadPackedUInt32();
                    return (ulong)netId << 32 | reader.ReadPackedUInt32();
                }
                case MessageType.Command or MessageType.ClientCall:
                {
                    uint operation = reader.ReadPackedUInt32();
                    return (ulong)reader.ReadPackedUInt32() << 32 | operation;
                }
                default:
                    return 0;
            }
        }
        catch (NetReadException)
        {
            return 0;
        }
    }

    /// <summary>Writes the next sequence number of the message's stream to that peer into <paramref name="prefix"/>.</summary>
    public void Stamp(int peer, ReadOnlySpan<byte> message, Span<byte> prefix)
    {
        var key = (peer, StreamOf(message));
        ushort next = (ushort)(sent.GetValueOrDefault(key) + 1);
        sent[key] = next;
        BinaryPrimitives.WriteUInt16LittleEndian(prefix, next);
    }

    /// <summary>Takes the prefix off a received packet; false when it is short, or older than (or as old as) the newest of its stream.</summary>
    public bool Accept(int peer, ReadOnlySpan<byte> packet, out ReadOnlySpan<byte> message)
    {
        message = default;
        if (packet.Length < PrefixSize) return false;
        ushort sequence = BinaryPrimitives.ReadUInt16LittleEndian(packet);
        message = packet[PrefixSize..];
        var key = (peer, StreamOf(message));
        if (received.TryGetValue(key, out ushort newest))
        {
            if (!IsNewer(sequence, newest)) return false;
        }
        else
        {
            int streams = receivedStreams.GetValueOrDefault(peer);
            if (streams >= MaxStreamsPerPeer) return false;
            receivedStreams[peer] = streams + 1;
        }
        received[key] = sequence;
        return true;
    }

    /// <summary>True when <paramref name="a"/> comes after <paramref name="b"/> in a sequence that wraps at 65536.</summary>
    public static bool IsNewer(ushort a, ushort b) => a != b && (ushort)(a - b) < 0x8000;

    public void Forget(int peer)
    {
        RemovePeer(sent, peer);
        RemovePeer(received, peer);
        receivedStreams.Remove(peer);
    }

    public void Clear()
    {
        sent.Clear();
        received.Clear();
        receivedStreams.Clear();
    }

    private static void RemovePeer(Dictionary<(int Peer, ulong Stream), ushort> table, int peer)
    {
        foreach ((int Peer, ulong Stream) key in table.Keys)
            if (key.Peer == peer) table.Remove(key);
    }
}
