using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.NetPeer;

using static KwRacer.Networking.Tests.PeerHarness;

namespace KwRacer.Networking.Tests;

/// <summary>Seeded streams of mutated messages, in both directions: nothing may throw, stop a side or change what the sender does not own.</summary>
public class MutationTests
{
    private static byte[] Mutate(Random random, byte[] valid)
    {
        // Works on a clone because the same valid frames are picked again and again; changing them
        // in place would pile up damage.
        byte[] m = (byte[])valid.Clone();
        switch (random.Next(4))
        {
            case 0:
                // Flips one to three bits. The same bit can be hit twice, so now and then a frame
                // goes out unchanged.
                for (int i = random.Next(1, 4); i > 0; i--) m[random.Next(m.Length)] ^= (byte)(1 << random.Next(8));
                return m;
            case 1:
                // Cuts the frame to between 0 and Length - 1 bytes, so an empty message is
                // possible.
                return m[..random.Next(m.Length)];
            case 2:
                byte[] longer = new byte[m.Length + random.Next(1, 20)];
                random.NextBytes(longer);
                m.CopyTo(longer, 0);
                // Half of the lengthened frames get a first byte that counts the added bytes as
                // body, which takes them past a plain length check and leaves the surplus to the
                // code that reads the body.
                if (random.Next(2) == 0) longer[0] = (byte)(longer.Length - MessageFrame.HeaderSize);
                return longer;
            default:
                byte[] noise = new byte[random.Next(1, 40)];
                random.NextBytes(noise);
                return noise;
        }
    }

    private static byte[] Message(MessageType type, Action<NetWriter> body)
    {
        // The body has to be written between Start and Finish, since the frame's length is known
        // only after it; ToArray gives each frame its own array.
        var w = new NetWriter(512);
        MessageFrame.Start(w, type);
        body(w);
        MessageFrame.Finish(w);
        return w.Written.ToArray();
    }

    [Fact]
    public void A_server_survives_mutated_commands_and_keeps_the_state_the_sender_does_not_own()
    {
        using var lines = new LogLines();
        using var host = Host();
        // The run produces over a thousand malformed messages and the client must still be
        // connected afterwards, so the closing of bad senders must not step in; a limit such as 5
        // would end the test early.
        host.Manager.badMessageLimit = 0;
        using var client = Client(host);
        Until(() => client.Own() is not null && client.Players().Count == 2, host, client);
        TestPlayer hostOwn = host.Own()!;
        hostOwn.SendLabel("host");
        string before = hostOwn.Describe();
        // The sender owns only the second of these, so commands for the first must be refused and
        // leave the host's label, score and paint as they were.
        uint[] ids = [hostOwn.netId, client.Own()!.netId, 999];
        byte[][] valid =
        [
            .. ids.Select(id => Message(MessageType.Command, w => { w.WritePackedUInt32(TestPlayer.CmdSetScoreId); w.WritePackedUInt32(id); w.WritePackedInt32(5); })),
            .. ids.Select(id => Message(MessageType.Command, w => { w.WritePackedUInt32(TestPlayer.CmdSetPaintId); w.WritePackedUInt32(id); w.WriteColor(Rgba.red); })),
            .. ids.Select(id => Message(MessageType.Command, w => { w.WritePackedUInt32(TestPlayer.CmdSetLabelId); w.WritePackedUInt32(id); w.WriteString("mine"); })),
            Message(MessageType.ClientCall, w => { w.WritePackedUInt32(TestPlayer.RpcPingId); w.WritePackedUInt32(ids[0]); w.WritePackedInt32(1); }),
            Message(MessageType.Ready, _ => { }),
        ];
        var random = new Random(11);
        for (int i = 0; i < 5000; i++)
        {
            client.Manager.Client!.Send(i % 2, Mutate(random, valid[random.Next(valid.Length)]));
            if (i % 100 == 99) Frames(1, host, client);
        }
        // Gives messages still under way time to be handled before the state and the counters are
        // read.
        Frames(60, host, client);

        Assert.True(client.Manager.Client!.IsConnected);
        Assert.Equal(before, hostOwn.Describe());
        Assert.DoesNotContain(lines.All, l => l.Contains("Exception", StringComparison.Ordinal));
        NetworkStats s = host.Manager.Server!.Stats;
        // Guards against an empty success: if nearly all frames failed the first check, the
        // ownership checks would hardly have been tried.
        Assert.True(s.Malformed > 1000 && s.Refused + s.Misdirected > 100, $"malformed {s.Malformed}, refused {s.Refused}, misdirected {s.Misdirected}");
    }

    [Fact]
    public void A_client_survives_mutated_spawns_state_and_destroys_from_its_server()
    {
        using var lines = new LogLines();
        using var host = Host();
        using var client = Client(host);
        Until(() => client.Own() is not null && client.Players().Count == 2, host, client);
        uint id = host.Own()!.netId;
        byte[][] valid =
        [
            Message(MessageType.ObjectSpawn, w =>
            {
                w.WritePackedUInt32(77);
                w.WritePackedUInt32(0);
                w.WriteBool(false);
                w.WriteVector3(new Vec3(1, 2, 3));
                w.WriteQuaternion(Quat.identity);
                // Two blocks follow, each led by its length in bytes, such as 4 for the single
                // float of the second. A value added to a block needs a new length as well.
                w.WritePackedUInt32(2);
                w.WriteUInt16(20);
                w.WritePackedInt32(4);
                w.WriteColor(Rgba.red);
                w.WriteString("s");
                w.WriteUInt16(4);
                w.WriteFloat(0.5f);
            }),
            Message(MessageType.UpdateVars, w => { w.WritePackedUInt32(id); w.WritePackedUInt32(0); w.WritePackedUInt32(0x5); w.WritePackedInt32(8); w.WriteString("t"); }),
            Message(MessageType.UpdateVars, w => { w.WritePackedUInt32(id); w.WritePackedUInt32(1); w.WritePackedUInt32(0x1); w.WriteFloat(1); }),
            Message(MessageType.ClientCall, w => { w.WritePackedUInt32(TestPlayer.RpcPingId); w.WritePackedUInt32(id); w.WritePackedInt32(3); }),
            Message(MessageType.ObjectDestroy, w => w.WritePackedUInt32(12345)),
        ];
        NetworkConnection connection = host.Manager.Server!.Connections.Single(c => !c.IsLocal);
        host.Manager.Server.SendTo(connection, 0, valid[0]);
        // The undamaged spawn must work first. If it did not, the stream below would be made of
        // frames that were wrong from the start.
        Until(() => client.Players().Any(p => p.netId == 77 && p.label == "s"), host, client);
        var random = new Random(13);
        int sent = 0;
        while (sent < 5000)
        {
            byte[] m = Mutate(random, valid[random.Next(valid.Length)]);
            // Skipped frames do not raise sent, so the loop still ends with 5000 frames really
            // sent.
            if (m.Length >= 4 && m[2] is 1 or 10 or 11) continue;
            host.Manager.Server.SendTo(connection, sent % 2, m);
            if (++sent % 100 == 0) Frames(1, host, client);
        }
        Frames(60, host, client);

        Assert.True(client.Manager.Client!.IsConnected);
        Assert.Contains(client.Players(), p => p.netId == id);
        Assert.DoesNotContain(lines.All, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.True(client.Manager.Client.Stats.Malformed > 1000, $"malformed {client.Manager.Client.Stats.Malformed}");
    }
}
