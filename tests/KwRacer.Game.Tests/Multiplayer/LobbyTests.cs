/*
 * Runs complete network games, each player with its own runtime and profile, from the garage
 * through the lobby to the play scene or back to the garage. Tests act on one game inside Do, then
 * use Until to step the listed games together, so a game left out of the list stands still.
 * FullLobby sets up the three-player lobby for the first test; the others build smaller groups
 * through Player. Games made by Player share the temporary folder and the list that Dispose works
 * through, closing the games before it deletes the folder.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Scenes;
using Microsoft.Data.Sqlite;

using static KwRacer.Game.Tests.Multiplayer.LobbyPlayer;

namespace KwRacer.Game.Tests.Multiplayer;

/// <summary>A host and two joiners, three games in one process over loopback, from the garage's network window through the lobby into the play scene and back.</summary>
public sealed class LobbyTests : ProfileFixture
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-lobby-").FullName;
    /// <summary>
    /// Dispose works through this list, so a game left out of it must be disposed by the test that
    /// made it.
    /// </summary>
    private readonly List<LobbyPlayer> players = new();

    private LobbyPlayer Player(string name, int car)
    {
        var player = new LobbyPlayer(folder, name, car);
        players.Add(player);
        return player;
    }

    /// <summary>
    /// Sorted by template name, so games that list the same cars in a different order still compare
    /// equal.
    /// </summary>
    private static string[] Cars(LobbyPlayer game) => game.Cars().Select(game.TemplateOf).Order().ToArray();

    /// <summary>Cars settle onto the ground once they are set up: where they stand is checked across the ground.</summary>
    private static void AssertStandsAt(Vec3 start, Vec3 position, string because) =>
        Assert.True(MathF.Abs(start.x - position.x) < 0.3f && MathF.Abs(start.z - position.z) < 0.3f, because);

    /// <summary>
    /// Brings a host and two joiners into one lobby and returns once every game lists three named
    /// players. The host enters alone and so holds slot 0. The joiners enter together and may take
    /// slots 1 and 2 in either order, so callers must not tie "first" to slot 1.
    /// </summary>
    private (LobbyPlayer host, LobbyPlayer first, LobbyPlayer second) FullLobby()
    {
        LobbyPlayer host = Player("host", car: 0), first = Player("first", car: 3), second = Player("second", car: 5);
        // The joiners' car numbers arrive well within the wait however busy the machine; the half second itself is the late-number test's.
        host.Lobby.recordCarDelay = 10f;
        // The game type is set before the map, because a change of type puts the map back to 0.
        // Type 1 with map 2 leads to the scene "M2Coast" that the start test waits for.
        host.Do(() =>
        {
            host.Menu.lobbyHUDReference.gameTypeDropdown!.value = 1;
            host.Menu.lobbyHUDReference.LANMapDropdown!.value = 2;
        });
        host.Host_();
        // The host's own player must be in before anyone joins, and Port gives -1 as long as there
        // is no server.
        Until(() => host.LobbyNames().Length == 1, host);
        first.Join(host.Port);
        second.Join(host.Port);
        LobbyPlayer[] all = { host, first, second };
        // The prefix is awaited as well as the count, so callers can compare whole names straight
        // away.
        Until(() => all.All(p => p.LobbyNames().Length == 3 && p.LobbyNames().All(n => n.StartsWith("Player ", StringComparison.Ordinal))), all);
        return (host, first, second);
    }

    [Fact]
    public void A_host_and_two_joiners_meet_in_the_lobby_and_the_hosts_start_takes_all_three_to_the_map_in_their_own_cars()
    {
        var (host, first, second) = FullLobby();
        LobbyPlayer[] all = { host, first, second };
        foreach (LobbyPlayer game in all)
            Assert.Equal(new[] { "Player 0 (HOST)", "Player 1", "Player 2" }, game.LobbyNames());
        Assert.True(host.Menu.lobbyHUDReference.startGameButton!.ActiveSelf);
        Assert.False(first.Menu.lobbyHUDReference.startGameButton!.ActiveSelf);
        Assert.False(second.Menu.lobbyHUDReference.startGameButton!.ActiveSelf);
        // The joiners become ready without any input from the test, while slot 0 stays unready
        // until the start button is pressed.
        Until(() => host.Lobby.lobbySlots[1]!.readyToBegin && host.Lobby.lobbySlots[2]!.readyToBegin, all);
        Assert.False(host.Lobby.lobbySlots[0]!.readyToBegin);
        Until(() => host.Lobby.currentPlayers.Count == 3, all);
        Assert.Equal([0, 3, 5], host.Lobby.currentPlayers.Values.Order());
        // The table is keyed by connection id and not by slot, so each slot is led through its
        // connection to the car it recorded.
        for (int slot = 0; slot < 3; slot++)
            Assert.Equal(host.Lobby.lobbySlots[slot]!.GetComponent<KW_NetworkLobbyPlayer>()!.vehicleNumber,
                host.Lobby.currentPlayers[host.Lobby.ConnectionInSlot(slot)!.connectionId]);
        Assert.Equal("3 / 3 Players", host.Menu.lobbyHUDReference.playerCountText!.text);

        host.Do(() => host.Runtime.Find(KW_NetworkLobbyPlayer.StartButtonName)!.GetComponent<Button>()!.Submit());
        Until(() => all.All(p => p.Scene == "M2Coast" && Cars(p).Length == 3), all);
        foreach (LobbyPlayer game in all)
            Assert.Equal(new[] { "Car 0", "Car 3", "Car 5" }, Cars(game));
        // The host's list of start positions is the yardstick for all three games: the player in
        // slot n must stand at entry n.
        List<NetworkStartPosition> starts = host.Runtime.FindAll<NetworkStartPosition>();
        foreach (LobbyPlayer game in all)
        {
            NetworkIdentity own = game.Cars().Single(i => i.isLocalPlayer);
            int slot = game.Runtime.FindAll<KW_NetworkLobbyPlayer>().Single(p => p.isLocalPlayer).slot;
            AssertStandsAt(starts[slot].transform.Position, own.transform.Position, $"slot {slot}: {own.transform.Position} is not {starts[slot].transform.Position}; starts {string.Join(" ", starts.Select(s => s.transform.Position))}");
        }
    }

    /// <summary>
    /// The host keeps its default recordCarDelay here, unlike in FullLobby, because the test needs
    /// that wait to run out before the joiner's number arrives.
    /// </summary>
    [Fact]
    public void A_car_number_that_reaches_the_host_after_half_a_second_leaves_the_hosts_own_car_in_the_table()
    {
        LobbyPlayer host = Player("host", car: 2), late = Player("late", car: 4);
        host.Host_();
        Until(() => host.LobbyNames().Length == 1, host);
        late.Join(host.Port);
        // The joiner stops once the host has welcomed it, so its car number cannot reach the host within the half second.
        Until(() => late.Lobby.Client is { IsConnected: true }, host, late);
        // Stepping the host alone lets its wait expire and fills the second entry. Connection 1
        // then holds 2, the host's car, although the joiner drives car 4.
        Until(() => host.Lobby.currentPlayers.Count == 2, host);
        Assert.Equal(2, host.Lobby.currentPlayers[1]);
        // Both games step again, so the number 4 reaches the lobby player. The table entry must
        // still be 2 afterwards.
        Until(() => host.Lobby.lobbySlots[1]!.GetComponent<KW_NetworkLobbyPlayer>()!.vehicleNumber == 4, host, late);
        Assert.Equal(2, host.Lobby.currentPlayers[1]);
    }

    [Fact]
    public void A_server_without_a_player_seats_its_first_joiner_in_slot_0_to_start_the_game_and_records_its_car_by_connection()
    {
        LobbyPlayer server = Player("server", car: 2), joiner = Player("joiner", car: 3);
        server.Do(() =>
        {
            server.Lobby.networkPort = 0;
            // Set to a value other than the expected 1500, so the later check shows that the size
            // was changed on the way and was not simply left alone.
            server.Lobby.maxPacketSize = 1000;
            server.Menu.LANServerOnlyButton();
        });
        joiner.Join(server.Port);
        // With no player on the server, the first joiner gets slot 0, the "(HOST)" name and the
        // start button, which a joiner of a hosted game does not get.
        Until(() => joiner.LobbyNames().SequenceEqual(["Player 0 (HOST)"]) && joiner.Menu.lobbyHUDReference.startGameButton!.ActiveSelf, server, joiner);
        joiner.Do(() => joiner.Runtime.Find(KW_NetworkLobbyPlayer.StartButtonName)!.GetComponent<Button>()!.Submit());
        Until(() => joiner.Scene == "M0Circuit Hills" && server.Lobby.currentPlayers.Count == 1
            && joiner.Cars().Any(i => i.isLocalPlayer && joiner.TemplateOf(i) == "Car 3"), server, joiner);
        Assert.Equal(1500, server.Lobby.maxPacketSize);
        // The joiner is connection 1 but sits in slot 0. Finding its car 3 under key 1 proves that
        // the table goes by connection.
        Assert.Equal(3, server.Lobby.currentPlayers[1]);
        Assert.Equal(0, server.Lobby.SlotOf(server.Lobby.Server!.ConnectionById(1)!));
        NetworkIdentity car = joiner.Cars().Single(i => i.isLocalPlayer && joiner.TemplateOf(i) == "Car 3");
        AssertStandsAt(server.Runtime.FindAll<NetworkStartPosition>()[0].transform.Position, car.transform.Position, $"{car.transform.Position}");
    }

    /// <summary>
    /// Works on the table alone, with no server running. The call for key 3 changes nothing while
    /// the key is missing; once the entry holds 1, the same call turns it into 4. The using
    /// declaration disposes this game, so it stays out of the players list.
    /// </summary>
    [Fact]
    public void A_table_entry_is_only_ever_replaced_never_added_by_SetPlayerTypeLobby()
    {
        using LobbyPlayer game = new(folder, "table", car: 0);
        KW_NetworkLobbyManager lobby = game.Lobby;
        lobby.SetPlayerTypeLobby(3, 4);
        Assert.Empty(lobby.currentPlayers);
        lobby.currentPlayers[3] = 1;
        lobby.SetPlayerTypeLobby(3, 4);
        Assert.Equal(4, lobby.currentPlayers[3]);
    }

    /// <summary>
    /// The strings double as the switch labels in the test. "host quits mid-game" has no label of
    /// its own and runs the default branch.
    /// </summary>
    public static TheoryData<string> Leavings => new() { "host leaves the lobby", "host quits mid-game", "join times out" };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_joiner_whose_game_ends_without_it_passes_through_Disconnect_to_the_garage_and_is_told_why(string leaving)
    {
        LobbyPlayer host = Player("host", car: 0), joiner = Player("joiner", car: 1);
        var scenes = new List<string>();
        // Subscribed after the garage has loaded, so the list holds only the scenes that the
        // joiner passes through from here on.
        joiner.Runtime.Scenes.SceneLoaded += scenes.Add;
        host.Host_();
        Until(() => host.LobbyNames().Length == 1, host);
        SceneObject before = joiner.Runtime.Find(KW_NetworkManagerHUD.ObjectName)!;
        switch (leaving)
        {
            case "join times out":
                // Stopping the host first leaves nobody to answer the join. The wait is cut to 2
                // because OpenNetworkWindow set it to 600, longer than Until's patience of 60
                // seconds.
                host.Do(() => host.Lobby.StopHost());
                joiner.Do(() => joiner.Menu.joinGameTimeout = 2f);
                joiner.Join(host.Port == -1 ? FreeUdpPort() : host.Port);
                break;
            case "host leaves the lobby":
                joiner.Join(host.Port);
                Until(() => joiner.LobbyNames().Length == 2 && joiner.Menu.joinedLobby, host, joiner);
                host.Do(() => host.Menu.Button_BackLobby());
                break;
            default:
                joiner.Join(host.Port);
                Until(() => joiner.LobbyNames().Length == 2, host, joiner);
                host.Do(() => host.Runtime.Find(KW_NetworkLobbyPlayer.StartButtonName)!.GetComponent<Button>()!.Submit());
                // The scene name alone would be too early. At least four spawned identities show
                // that the joiner is receiving the running game before the host goes down.
                Until(() => joiner.Scene == "M0Circuit Hills" && joiner.Runtime.FindAll<NetworkIdentity>().Count(i => i.IsSpawned) >= 4, host, joiner);
                host.Do(() => host.Lobby.Shutdown());
                break;
        }
        Until(() => joiner.Scene == GarageScene.SceneName && joiner.Garage?.uI.hostCancelWindow is { ActiveSelf: true }, host, joiner);
        // The last scene loaded is the garage, so the one before it must be the Disconnect scene.
        Assert.Equal(KW_Disconnect.SceneName, scenes[^2]);
        // The old menu object must be gone and no new one made, with no network manager still
        // active, so that the next network game starts afresh.
        Assert.True(before.IsDestroyed);
        Assert.Null(joiner.Runtime.Find(KW_NetworkManagerHUD.ObjectName));
        Assert.DoesNotContain(joiner.Runtime.FindAll<NetworkManager>(), m => m.IsClientActive || m.IsServerActive);
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The socket closes on return, so the number is
    /// free but not reserved.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new System.Net.Sockets.UdpClient(0);
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// The order matters: each game closes its profile, then the pools drop the SQLite connections
    /// that would keep the files open, and only then can the folder be deleted on every platform.
    /// </summary>
    public override void Dispose()
    {
        foreach (LobbyPlayer player in players) player.Dispose();
        SqliteConnection.ClearAllPools();
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
