/*
 * Checks how often changing state is sent, how objects are spawned and destroyed across peers, and
 * how a lobby turns into a running game. ReplicationTests reads the server's counters and compares
 * the copies of an object on both sides. LobbyTests follows players from their slots, through the
 * ready messages, to the play scene, where the slot decides the start position. As peers advance
 * only when stepped, waits and frame loops name each peer that has to take part.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.NetPeer;
using KwRacer.Testing;

using static KwRacer.Networking.Tests.PeerHarness;

namespace KwRacer.Networking.Tests;

public class ReplicationTests
{
    /// <summary>
    /// The 120 frames stand for two seconds, so a class that sends 10 times a second may send 19 to
    /// 21 updates and one that sends 5 times may send 9 to 11. The margin of one allows for where
    /// the interval falls when counting starts.
    /// </summary>
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 5)]
    public void State_changing_every_frame_is_sent_at_most_once_per_send_interval_of_its_class(bool driving, int perSecond)
    {
        using var host = Host();
        using var client = Client(host);
        Until(() => client.Players().Count == 2, host, client);
        TestPlayer own = host.Own()!;
        var steering = own.GetComponent<TestDriving>()!;
        // Lets the traffic from joining settle, so that it is not counted below.
        Frames(30, host, client);
        long before = host.Manager.Server!.Stats.StateSent;

        for (int frame = 1; frame <= 120; frame++)
        {
            // The value differs in each frame, so there is something to send whenever the interval
            // allows. Only one component changes per run, which keeps the other class's rate out
            // of the count.
            if (driving) steering.SendSteer(frame / 120f);
            else own.SendScore(frame);
            host.Step();
            client.Step();
        }
        long sent = host.Manager.Server.Stats.StateSent - before;
        Assert.InRange(sent, 2 * perSecond - 1, 2 * perSecond + 1);
        // Skipped values may be lost but the last one may not: the client must end on frame 120,
        // which is a steer of 120 / 120f = 1.
        Until(() => driving
            ? client.Players().Single(p => p.netId == own.netId).GetComponent<TestDriving>()!.steer == 1f
            : client.Players().Single(p => p.netId == own.netId).score == 120, host, client);
    }

    [Fact]
    public void Destroying_on_the_server_removes_the_object_from_every_peer()
    {
        using var host = Host();
        using var client = Client(host);
        Until(() => client.Players().Count == 2, host, client);
        // Destroys the host's player, so the one left on both peers has to be the client's own.
        host.Manager.NetworkDestroy(host.Own()!.sceneObject);
        Until(() => client.Players().Count == 1 && host.Players().Count == 1, host, client);
        Assert.True(client.Players().Single().isLocalPlayer);
    }

    [Fact]
    public void Only_objects_made_from_registered_templates_can_be_spawned()
    {
        using var lines = new LogLines();
        using var host = Host();
        SceneObject loose = host.Runtime.CreateObject("Loose");
        // The object gets the components of a real player, so the missing template is the only
        // reason left for Spawn to refuse it.
        loose.AddComponent<NetworkIdentity>();
        loose.AddComponent<TestPlayer>();
        Assert.False(host.Manager.Spawn(loose));
        Assert.True(lines.Has("Cannot spawn Loose: it is not made from a registered spawn template."));
    }

    [Fact]
    public void Writing_and_reading_the_fixed_size_primitives_allocates_nothing()
    {
        var w = new NetWriter(256);
        // A first run outside the measurement keeps one-time costs, such as compiling the methods,
        // out of the count.
        Exercise(w);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 1000; i++) Exercise(w);
        }));

        // One frame takes 38 bytes, so the 256-byte writer can serve a thousand rounds only
        // because Start begins again at the front of the buffer. ExpectEnd confirms that the reads
        // consumed exactly what was written.
        static void Exercise(NetWriter w)
        {
            MessageFrame.Start(w, MessageType.Command);
            w.WritePackedUInt32(0xAEFCD59E);
            w.WritePackedUInt32(70000);
            w.WriteFloat(0.5f);
            w.WriteColor(Rgba.red);
            w.WritePackedInt32(-3);
            MessageFrame.Finish(w);
            var r = new NetReader(w.Written);
            MessageFrame.ReadHeader(ref r);
            r.ReadPackedUInt32();
            r.ReadPackedUInt32();
            r.ReadFloat();
            r.ReadColor();
            r.ReadPackedInt32();
            r.ExpectEnd();
        }
    }
}

public class LobbyTests
{
    [Fact]
    public void Players_fill_slots_and_when_all_are_ready_every_peer_moves_to_the_play_scene_with_a_game_player_each()
    {
        using var host = new Peer(lobby: true);
        Assert.True(host.Manager.StartHost());
        using var client = new Peer(lobby: true);
        client.Manager.networkPort = host.Port;
        Assert.True(client.Manager.StartClient());
        var hostLobby = (NetworkLobbyManager)host.Manager;
        var clientLobby = (NetworkLobbyManager)client.Manager;
        Until(() => clientLobby.lobbySlots.Count(s => s is not null) == 2, host, client);
        Assert.Equal([0, 1], clientLobby.lobbySlots.Where(s => s is not null).Select(s => (int)s!.slot));
        Assert.Equal(0, hostLobby.lobbySlots[0]!.isLocalPlayer ? 0 : -1);

        clientLobby.lobbySlots.Single(s => s is { isLocalPlayer: true })!.SendReadyToBeginMessage();
        Until(() => hostLobby.lobbySlots[1]!.readyToBegin, host, client);
        // With one of two players ready, the extra frames give a premature scene change the chance
        // to show itself.
        Frames(10, host, client);
        Assert.Equal(Peer.SceneName, host.Runtime.Scenes.ActiveSceneName);

        hostLobby.lobbySlots[0]!.SendReadyToBeginMessage();
        Until(() => client.Runtime.Scenes.ActiveSceneName == Peer.PlayScene && client.Players().Count == 2 && host.Players().Count == 2, host, client);
        Assert.NotNull(client.Own());
        Assert.Equal(2, clientLobby.lobbySlots.Count(s => s is not null));
        // Start positions lie 5 units apart by slot: 0 for slot 0 and 5 for slot 1. The order of
        // Players() is not relied on, hence the sorting.
        Assert.Equal([0f, 5f], host.Players().Select(p => p.transform.Position.x).Order());
        Assert.Equal([0f, 5f], client.Players().Select(p => p.transform.Position.x).Order());
    }

    [Fact]
    public void A_server_without_a_local_player_seats_connection_1_in_slot_0_and_starts_each_player_on_its_slots_position()
    {
        using var server = new Peer(lobby: true);
        Assert.True(server.Manager.StartServer());
        var serverLobby = (NetworkLobbyManager)server.Manager;
        using var first = new Peer(lobby: true);
        first.Manager.networkPort = server.Port;
        Assert.True(first.Manager.StartClient());
        // The first client must be seated before the second connects; otherwise connection ids 1
        // and 2 and slots 0 and 1 could be handed out the other way round.
        Until(() => serverLobby.lobbySlots[0] is not null, server, first);
        using var second = new Peer(lobby: true);
        second.Manager.networkPort = server.Port;
        ((NetworkLobbyManager)second.Manager).maxPlayers = 1;
        Assert.True(second.Manager.StartClient());
        // The second client's own maxPlayers is 1, yet it must still show both occupied slots.
        Until(() => serverLobby.lobbySlots[1] is not null && ((NetworkLobbyManager)second.Manager).lobbySlots.Count(s => s is not null) == 2, server, first, second);

        NetworkConnection firstConnection = server.Manager.Server!.ConnectionById(1)!;
        Assert.Equal(0, serverLobby.SlotOf(firstConnection));
        Assert.Same(firstConnection, serverLobby.ConnectionInSlot(0));
        Assert.Equal(1, serverLobby.SlotOf(server.Manager.Server.ConnectionById(2)!));
        // An empty slot and an index out of range both give null, not an exception.
        Assert.Null(serverLobby.ConnectionInSlot(2));
        Assert.Null(serverLobby.ConnectionInSlot(-1));

        // The second client reports ready first, so positions that followed the order of readiness
        // instead of the slot would come out swapped.
        foreach (Peer client in new[] { second, first })
            ((NetworkLobbyManager)client.Manager).lobbySlots.Single(s => s is { isLocalPlayer: true })!.SendReadyToBeginMessage();
        Until(() => server.Players().Count == 2 && first.Players().Count == 2 && second.Players().Count == 2, server, first, second);
        foreach (TestPlayer player in server.Players())
            Assert.Equal(5f * serverLobby.SlotOf(player.netIdentity.connectionToClient!), player.transform.Position.x);
        Assert.Equal(0f, first.Own()!.transform.Position.x);
        Assert.Equal(5f, second.Own()!.transform.Position.x);
    }
}
