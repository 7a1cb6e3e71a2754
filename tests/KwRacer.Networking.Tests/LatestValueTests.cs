using KwRacer.Engine.Networking;

namespace KwRacer.Networking.Tests;

public class LatestValueTests
{
    private const int Peer = 3;

    private static byte[] State(uint netId, uint part, byte payload)
    {
        var w = new NetWriter(32);
        MessageFrame.Start(w, MessageType.UpdateVars);
        w.WritePackedUInt32(netId);
        w.WritePackedUInt32(part);
        w.WriteByte(payload);
        MessageFrame.Finish(w);
        return w.Written.ToArray();
    }

    private static byte[] Stamped(LatestValueStreams sender, byte[] message)
    {
        var packet = new byte[LatestValueStreams.PrefixSize + message.Length];
        sender.Stamp(Peer, message, packet);
        message.CopyTo(packet, LatestValueStreams.PrefixSize);
        return packet;
    }

    [Fact]
    public void A_late_message_about_one_object_is_kept_when_another_objects_newer_one_came_first_and_a_stale_one_is_dropped()
    {
        var sender = new LatestValueStreams();
        var receiver = new LatestValueStreams();
        byte[] carA1 = Stamped(sender, State(1, 0, 10));
        byte[] carB1 = Stamped(sender, State(2, 0, 20));
        byte[] carA2 = Stamped(sender, State(1, 0, 11));
        byte[] carB2 = Stamped(sender, State(2, 0, 21));
        byte[] carAOther = Stamped(sender, State(1, 1, 30));

        Assert.True(receiver.Accept(Peer, carB2, out ReadOnlySpan<byte> b2));
        Assert.Equal(21, b2[^1]);
        Assert.True(receiver.Accept(Peer, carA2, out _));
        Assert.True(receiver.Accept(Peer, carAOther, out _));
        Assert.False(receiver.Accept(Peer, carA1, out _));
        Assert.False(receiver.Accept(Peer, carB1, out _));
        Assert.False(receiver.Accept(Peer, carB2, out _));
        Assert.True(receiver.Accept(Peer + 1, carA1, out _));
    }

    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(5, 5, false)]
    [InlineData(0, 65535, true)]
    [InlineData(65535, 0, false)]
    [InlineData(50000, 10000, false)]
    public void Sequence_numbers_compare_across_the_wrap(int a, int b, bool newer) =>
        Assert.Equal(newer, LatestValueStreams.IsNewer((ushort)a, (ushort)b));

    [Fact]
    public void A_peer_cannot_open_streams_without_bound_and_a_short_packet_is_dropped()
    {
        var receiver = new LatestValueStreams();
        var sender = new LatestValueStreams();
        for (uint id = 1; id <= LatestValueStreams.MaxStreamsPerPeer; id++)
            Assert.True(receiver.Accept(Peer, Stamped(sender, State(id, 0, 0)), out _));
        Assert.False(receiver.Accept(Peer, Stamped(sender, State(LatestValueStreams.MaxStreamsPerPeer + 1, 0, 0)), out _));
        Assert.False(receiver.Accept(Peer, [7], out _));
        receiver.Forget(Peer);
        Assert.True(receiver.Accept(Peer, Stamped(sender, State(LatestValueStreams.MaxStreamsPerPeer + 1, 0, 0)), out _));
    }
}
