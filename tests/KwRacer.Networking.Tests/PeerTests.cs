/*
 * Drives the networking layer end to end and checks what each side holds afterwards: replicated
 * state, remote calls, scene changes, connection limits, LAN discovery and the handling of bad or
 * misdirected messages. A test starts a host or server, connects clients to its port, then
 * alternates between acting and waiting with Until, which is given the peers that must keep
 * running for its condition to come true. Where the normal methods would stop a message before it
 * left, the bytes are built by hand. RawPeerTests replaces the client with a bare LiteNetLib
 * manager, and ConnectionFailureTests covers clients that never reach a server.
 */
using System.Net;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.NetPeer;

using static KwRacer.Networking.Tests.PeerHarness;

namespace KwRacer.Networking.Tests;

/// <summary>Real peers over loopback in one process: a host and clients, each with its own runtime and UDP socket.</summary>
public class PeerTests
{
    /// <summary>
    /// Peers hold separate TestPlayer objects for the same netId, so comparing copies means looking
    /// the id up on the peer in question. Single throws when the object is missing there or present
    /// twice.
    /// </summary>
    private static TestPlayer OnPeer(Peer peer, uint netId) => peer.Players().Single(p => p.netId == netId);

    [Fact]
    public void Commands_of_the_owner_change_the_server_copy_and_reach_every_peer()
    {
        using var host = Host();
        using var client = Client(host);
        Until(() => client.Own() is not null && client.Players().Count == 2, host, client);
        TestPlayer mine = client.Own()!;
        Assert.False(mine.isServer);

        mine.SendScore(-5);
        mine.SendLabel("blue car");
        mine.SendPaint(new Rgba(0, 0, 1, 1));
        Until(() => OnPeer(host, mine.netId).label == "blue car" && mine.label == "blue car", host, client);

        TestPlayer onHost = OnPeer(host, mine.netId);
        Assert.Equal(-5, onHost.score);
        Assert.Equal(new Rgba(0, 0, 1, 1), onHost.paint);
        Assert.Equal(-5, mine.score);
        Assert.Equal(new Rgba(0, 0, 1, 1), mine.paint);
        Assert.Equal(host.Describe(), client.Describe());
    }

    /// <summary>
    /// A host is server and client on the same object, so its hook must not run once for each role.
    /// The client receives its copy with the spawn, which does not run the hook, so a single delta
    /// brings its count to 1.
    /// </summary>
    [Fact]
    public void On_a_host_a_hooked_variable_runs_its_hook_once_and_a_client_runs_it_for_each_delta()
    {
        using var host = Host();
        using var client = Client(host);
        Until(() => client.Players().Count == 2, host, client);
        TestPlayer hostOwn = host.Own()!;
        int before = hostOwn.hookCalls;

        hostOwn.SendScore(42);
        // No step lies between the call and this check: on a host the command has to take effect
        // within SendScore itself.
        Assert.Equal(before + 1, hostOwn.hookCalls);
        Assert.Equal(42, hostOwn.score);
        Until(() => OnPeer(client, hostOwn.netId).score == 42, host, client);
        Assert.Equal(1, OnPeer(client, hostOwn.netId).hookCalls);
    }

    [Fact]
    public void A_late_joiner_receives_every_object_with_its_current_state()
    {
        using var host = Host();
        using var first = Client(host);
        Until(() => first.Own() is not null, host, first);
        first.Own()!.SendLabel("early");
        host.Own()!.SendScore(77);
        Until(() => host.Players().Any(p => p.label == "early"), host, first);
        // Gives both changes time to go out as deltas before the late client connects, so that it
        // can learn them only from the state sent with the spawn.
        Frames(20, host, first);

        using var late = Client(host);
        Until(() => late.Players().Count == 3 && late.Players().Any(p => p.label == "early"), host, first, late);
        Assert.Equal(77, OnPeer(late, host.Own()!.netId).score);
        // Zero hook calls shows that 77 came with the initial state; a later delta would have run
        // the hook.
        Assert.Equal(0, OnPeer(late, host.Own()!.netId).hookCalls);
        Assert.Equal(host.Describe(), late.Describe());
    }

    [Fact]
    public void A_command_for_an_object_the_sender_does_not_own_is_refused_logged_and_not_run()
    {
        using var lines = new LogLines();
        using var host = Host();
        using var client = Client(host);
        Until(() => client.Players().Count == 2, host, client);
        TestPlayer hostOwn = host.Own()!;
        hostOwn.SendScore(9);

        // SendScore stops this call on the client, as the end of the test shows, so the command is
        // framed by hand to reach the ownership check on the server.
        var w = new NetWriter(64);
        MessageFrame.Start(w, MessageType.Command);
        w.WritePackedUInt32(TestPlayer.CmdSetScoreId);
        w.WritePackedUInt32(hostOwn.netId);
        w.WritePackedInt32(666);
        MessageFrame.Finish(w);
        client.Manager.Client!.Send(0, w.Written);
        Until(() => host.Manager.Server!.Stats.Refused == 1, host, client);

        Assert.Equal(9, hostOwn.score);
        Assert.True(lines.Has($"command CmdSetScore for object {hostOwn.netId} refused"));
        Assert.True(client.Manager.Client.IsConnected);

        OnPeer(client, hostOwn.netId).SendScore(1);
        Assert.True(lines.Has($"Command CmdSetScore not sent: this device does not control object {hostOwn.netId}."));
    }

    /// <summary>
    /// With badMessageLimit at 5, four bad messages leave the client connected and the fifth closes
    /// it.
    /// </summary>
    [Fact]
    public void Malformed_messages_are_dropped_and_past_the_limit_the_sender_is_closed()
    {
        using var lines = new LogLines();
        using var host = Host();
        host.Manager.badMessageLimit = 5;
        using var client = Client(host);
        Until(() => client.Own() is not null, host, client);
        uint own = client.Own()!.netId;

        // A frame is a two-byte body length, a two-byte type and the body, low byte first. In
        // turn: length 1 with no body; length 9 with one byte; type 77, which is not accepted; a
        // 251 prefix that takes the remaining four bytes as the operation and leaves no object id;
        // length 6 in front of eight bytes.
        byte[][] bad =
        [
            [1, 0, 5, 0],
            [9, 0, 5, 0, 1],
            [2, 0, 77, 0, 1, 2],
            [5, 0, 5, 0, 251, 1, 0x57, 0x7E, (byte)own],
            [6, 0, 5, 0, 251, 3, 0, 0x57, 0x7E, 200, 0, 0],
        ];
        foreach (byte[] message in bad.Take(4)) client.Manager.Client!.Send(0, message);
        // A bad message may be counted under either heading, so the wait compares the sum.
        Until(() => host.Manager.Server!.Stats.Malformed + host.Manager.Server.Stats.Misdirected == 4, host, client);
        Assert.True(client.Manager.Client!.IsConnected);
        Assert.Equal(0, client.Own()!.score);

        client.Manager.Client.Send(0, bad[4]);
        // Closing the connection also removes the client's player, which leaves the host with its
        // own.
        Until(() => !client.Manager.IsClientActive && host.Players().Count == 1, host, client);
        Assert.Equal(1, host.Manager.Server!.Stats.Kicked);
        Assert.True(lines.Has("bad messages."));
    }

    /// <summary>
    /// A label of 1400 characters fits the packet and arrives. One of 1600 is left out with a log
    /// line, and the connection stays usable for the score sent after it.
    /// </summary>
    [Theory]
    [InlineData(1400, true)]
    [InlineData(1600, false)]
    public void No_message_exceeds_the_maximum_packet_size(int labelLength, bool arrives)
    {
        using var lines = new LogLines();
        using var host = Host();
        using var client = Client(host);
        Until(() => client.Own() is not null, host, client);
        TestPlayer mine = client.Own()!;
        mine.SendLabel(new string('x', labelLength));
        // The score serves as a marker: it is sent behind the label, so once it arrives the label
        // has been either applied or dropped.
        mine.SendScore(5);
        Until(() => OnPeer(host, mine.netId).score == 5, host, client);
        Assert.Equal(arrives ? labelLength : 0, OnPeer(host, mine.netId).label.Length);
        Assert.Equal(!arrives, lines.Has("does not fit the 1500-byte packet"));
    }

    /// <summary>
    /// Two guards stop a call made on the wrong side before it is sent; the other two catch a
    /// message that arrives at the wrong side.
    /// </summary>
    [Fact]
    public void The_four_guards_log_their_lines_when_used_on_the_wrong_side()
    {
        using var lines = new LogLines();
        // On a host SendScore is a valid call, so the first guard needs a server that has no
        // player of its own.
        using var server = new Peer();
        server.Manager.playerTemplate = Peer.PlayerTemplate();
        Assert.True(server.Manager.StartServer());
        using var client = Client(server);
        Until(() => client.Own() is not null, server, client);
        TestPlayer onServer = server.Players().Single();
        TestPlayer onClient = client.Own()!;

        onServer.SendScore(1);
        Assert.True(lines.Has("Command function CmdSetScore called on server."));

        onClient.Ping(1);
        Assert.True(lines.Has("RPC Function RpcPing called on client."));

        // The normal methods were stopped by their guards above, so the two wrong-way messages are
        // built with RemoteCall.
        client.Manager.Client!.Send(0, RemoteCall(MessageType.ClientCall, TestPlayer.RpcPingId, onServer.netId, 3));
        Until(() => lines.Has("RPC RpcPing called on server."), server, client);

        NetworkConnection connection = server.Manager.Server!.Connections.Single();
        server.Manager.Server.SendTo(connection, 0, RemoteCall(MessageType.Command, TestPlayer.CmdSetScoreId, onServer.netId, 3));
        Until(() => lines.Has("Command CmdSetScore called on client."), server, client);
        // Had one of the four calls run, the score or lastPing would now be 1 or 3.
        Assert.Equal(0, onServer.score);
        Assert.Equal(-1, onClient.lastPing);
    }

    [Fact]
    public void A_client_call_from_the_host_runs_on_every_client_and_on_the_host_itself()
    {
        using var host = Host();
        using var client = Client(host);
        Until(() => client.Players().Count == 2, host, client);
        TestPlayer hostOwn = host.Own()!;
        hostOwn.Ping(12);
        // Checked before any step, because the host runs the call on its own copy at once and only
        // the client's copy has to wait for the network.
        Assert.Equal(12, hostOwn.lastPing);
        Until(() => OnPeer(client, hostOwn.netId).lastPing == 12, host, client);
    }

    [Fact]
    public void A_client_leaving_takes_its_objects_with_it_and_the_host_keeps_running()
    {
        using var host = Host();
        using var stays = Client(host);
        // Not a using variable, because this peer has to be gone halfway through while the others
        // run on.
        var leaves = Client(host);
        Until(() => stays.Players().Count == 3 && leaves.Players().Count == 3, host, stays, leaves);
        leaves.Manager.StopClient();
        leaves.Dispose();
        Until(() => host.Players().Count == 2 && stays.Players().Count == 2, host, stays);
        Assert.Equal(host.Describe(), stays.Describe());
    }

    [Fact]
    public void A_scene_change_moves_every_client_which_then_gets_the_objects_again()
    {
        using var host = Host();
        using var client = Client(host);
        Until(() => client.Players().Count == 2, host, client);
        host.Manager.ServerChangeScene("Net Test B");
        // The player counts already hold before the change, so the scene name has to be part of
        // the condition.
        Until(() => client.Runtime.Scenes.ActiveSceneName == "Net Test B" && client.Players().Count == 2 && host.Players().Count == 2, host, client);
        Assert.Equal("Net Test B", host.Manager.networkSceneName);
        Assert.NotNull(client.Own());
    }

    [Fact]
    public void A_full_server_refuses_another_connection()
    {
        using var host = Host();
        // Host() returns a running host, so it is stopped, given its limit and started again for
        // the server to run under that limit.
        host.Manager.StopHost();
        host.Manager.maxConnections = 1;
        Assert.True(host.Manager.StartHost());
        using var first = Client(host);
        Until(() => first.Own() is not null, host, first);
        using var second = Client(host);
        Until(() => !second.Manager.IsClientActive, host, first, second);
        // The host's own player does not use up the limit: with maxConnections at 1, the host and
        // the first client still make two players.
        Assert.Equal(2, host.Players().Count);
    }

    [Fact]
    public void Lan_discovery_finds_a_running_host_on_a_given_address()
    {
        using var host = Host();
        host.Manager.lanGameName = "Harbour race";
        using var discovery = new LanDiscovery();
        discovery.Search(host.Port, IPAddress.Loopback);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // LanDiscovery is not a peer that Until can step, so this loop runs the host and polls for
        // its answer. Patience bounds the wait; if it runs out, Single fails on the empty list.
        while (discovery.Games.Count == 0 && clock.Elapsed < Patience)
        {
            host.Step();
            discovery.Poll();
            Thread.Sleep(1);
        }
        LanGame game = Assert.Single(discovery.Games);
        Assert.Equal("Harbour race", game.Name);
        Assert.Equal(host.Port, game.Address.Port);
        Assert.Equal(1, game.Players);
    }

    /// <summary>
    /// Builds a complete remote call without the checks of the Send methods. The buffer has room to
    /// spare: four header bytes and at most five for each of three packed integers make 19.
    /// </summary>
    private static byte[] RemoteCall(MessageType type, uint operation, uint netId, int argument)
    {
        var w = new NetWriter(64);
        MessageFrame.Start(w, type);
        w.WritePackedUInt32(operation);
        w.WritePackedUInt32(netId);
        w.WritePackedInt32(argument);
        MessageFrame.Finish(w);
        return w.Written.ToArray();
    }
}

/// <summary>What a peer that speaks LiteNetLib directly, not through this layer, can and cannot do to a server.</summary>
public class RawPeerTests
{
    /// <summary>
    /// A bare listener that can still pass the server's handshake. LiteNetLib raises these
    /// callbacks from PollEvents, so Server changes only while the test keeps polling.
    /// </summary>
    private sealed class Listener : LiteNetLib.INetEventListener
    {
        /// <summary>
        /// The live connection; null until the handshake has succeeded and again after a
        /// disconnect.
        /// </summary>
        public LiteNetLib.NetPeer? Server;
        /// <summary>
        /// Set after construction, because the manager needs the listener in its constructor and
        /// the listener needs the manager to connect again.
        /// </summary>
        public LiteNetLib.NetManager? Manager;
        public void OnPeerConnected(LiteNetLib.NetPeer peer) => Server = peer;

        /// <summary>Answers the server's challenge as the layer's own clients do.</summary>
        public void OnPeerDisconnected(LiteNetLib.NetPeer peer, LiteNetLib.DisconnectInfo info)
        {
            Server = null;
            // Only a disconnect that carries a challenge leads to a new attempt; after any other,
            // the listener stays disconnected.
            if (info.AdditionalData is { } data && ConnectHandshake.TryReadChallenge(data.GetRemainingBytesSpan(), out byte[] cookie))
                Manager!.Connect(new IPEndPoint(peer.Address, peer.Port), ConnectHandshake.Request(cookie));
        }

        public void OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
        public void OnNetworkReceive(LiteNetLib.NetPeer peer, LiteNetLib.NetPacketReader reader, byte channel, LiteNetLib.DeliveryMethod method) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remote, LiteNetLib.NetPacketReader reader, LiteNetLib.UnconnectedMessageType type) { }
        public void OnNetworkLatencyUpdate(LiteNetLib.NetPeer peer, int latency) { }
        public void OnConnectionRequest(LiteNetLib.ConnectionRequest request) => request.Reject();
    }

    [Fact]
    public void A_message_fragmented_over_several_packets_is_not_reassembled_and_one_that_fits_arrives()
    {
        using var host = Host();
        TestPlayer target = host.Own()!;
        var listener = new Listener();
        var raw = new LiteNetLib.NetManager(listener);
        listener.Manager = raw;
        raw.Start();
        try
        {
            // The first request has no cookie. The server answers with a challenge, and the
            // listener connects again with the cookie it contains.
            raw.Connect(new IPEndPoint(IPAddress.Loopback, host.Port), ConnectHandshake.Request([]));
            Until(() => Poll(raw) && listener.Server is not null && host.Manager.Server!.RemoteConnectionCount == 1, host);

            // LiteNetLib splits a reliable send of this size into fragments, which the layer must
            // not put back together.
            listener.Server!.Send(Command(target.netId, new string('x', 8000)), LiteNetLib.DeliveryMethod.ReliableOrdered);
            Frames(50, host);
            listener.Server.Send([1, 0, .. Command(target.netId, "short")], LiteNetLib.DeliveryMethod.Unreliable);
            Until(() => Poll(raw) && host.Manager.Server!.Stats.Refused >= 1, host);
            Frames(50, host);
            // The short command was parsed and refused, since this connection does not own the
            // target. The long one must leave no trace: reassembled, it would have raised Refused
            // or Malformed as well.
            Assert.Equal(1, host.Manager.Server!.Stats.Refused);
            Assert.Equal(0, host.Manager.Server.Stats.Malformed);
            Assert.Equal("", target.label);
        }
        finally
        {
            raw.Stop();
        }
    }

    /// <summary>
    /// Returns true so that it can stand first in an Until condition, where it pumps the manager on
    /// each check. Placed after a false operand of &amp;&amp;, it would be skipped and the
    /// connection would stall.
    /// </summary>
    private static bool Poll(LiteNetLib.NetManager manager)
    {
        manager.PollEvents();
        return true;
    }

    /// <summary>
    /// The large buffer is for the 8000-character label, which with header, ids and length prefix
    /// comes to at most 8016 bytes.
    /// </summary>
    private static byte[] Command(uint netId, string label)
    {
        var w = new NetWriter(16384);
        MessageFrame.Start(w, MessageType.Command);
        w.WritePackedUInt32(TestPlayer.CmdSetLabelId);
        w.WritePackedUInt32(netId);
        w.WriteString(label);
        MessageFrame.Finish(w);
        return w.Written.ToArray();
    }
}

public class ConnectionFailureTests
{
    [Fact]
    public void A_client_of_a_port_where_nothing_listens_gives_up_with_a_reason()
    {
        using var lines = new LogLines();
        using var client = new Peer();
        client.Manager.disconnectTimeoutMs = 1000;
        // Port 0 lets the system choose a free port; closing the probe before the client starts
        // leaves nothing listening there.
        using var probe = new System.Net.Sockets.UdpClient(0);
        client.Manager.networkPort = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        probe.Close();
        Assert.True(client.Manager.StartClient());
        Until(() => !client.Manager.IsClientActive, client);
        // No connection was ever established, which is reported differently from an established
        // one that falls silent.
        Assert.Equal(DisconnectCause.Unreachable, client.Manager.LastDisconnectCause);
        Assert.True(lines.Has("Disconnected from the server"));
    }

    /// <summary>
    /// StartClient reports a port outside the valid range by returning false and logging a line; it
    /// does not throw and leaves no client active.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(70000)]
    public void A_client_with_an_impossible_port_does_not_start(int port)
    {
        using var lines = new LogLines();
        using var client = new Peer();
        client.Manager.networkPort = port;
        Assert.False(client.Manager.StartClient());
        Assert.False(client.Manager.IsClientActive);
        Assert.True(lines.Has($"Cannot connect to 127.0.0.1:{port}."));
    }
}
