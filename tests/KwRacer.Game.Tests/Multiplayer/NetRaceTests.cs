using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Race;

using static KwRacer.Game.Tests.Multiplayer.LobbyPlayer;

namespace KwRacer.Game.Tests.Multiplayer;

/// <summary>
/// A network race between a host and two joiners, three games in one process over loopback, with one AI racer
/// the host drives. The host's race manager decides every pass; the tests give the passes themselves (the
/// cars need not get round), so the race takes a few seconds of game time.
/// </summary>
public sealed class NetRaceTests : ProfileFixture
{
    private const string RaceMap = "M0Desert";
    private const int Racers = 4;
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-netrace-").FullName;
    private readonly List<LobbyPlayer> players = new();

    public override void Dispose()
    {
        foreach (LobbyPlayer player in players) player.Dispose();
        base.Dispose();
    }

    private static KW_SceneManager Race(LobbyPlayer game) => game.Runtime.FindFirst<KW_SceneManager>()!;

    private static bool Racing(LobbyPlayer game) =>
        game.Scene == RaceMap && game.Runtime.FindFirst<KW_SceneManager>() is { startedRace: true, racerInfo.Length: Racers };

    /// <summary>Three players in the lobby, a one-lap race of four on the first circuit; returns once every peer has had its start.</summary>
    private LobbyPlayer[] RaceTogether()
    {
        foreach ((string name, int car) in new[] { ("host", 0), ("first", 3), ("second", 5) }) players.Add(new LobbyPlayer(folder, name, car));
        LobbyPlayer host = players[0];
        host.Lobby.recordCarDelay = 10f;
        host.Do(() =>
        {
            host.Menu.lobbyHUDReference.gameTypeDropdown!.value = 1;
            host.Menu.UpdateGameType();
            LobbySession session = LobbySession.Of(host.Runtime);
            session.lapsOverride = 1;
            session.racersOverride = Racers;
        });
        host.Host_();
        Until(() => host.LobbyNames().Length == 1, host);
        LobbyPlayer[] all = players.ToArray();
        // One after the other, so each joiner's lobby slot is known.
        players[1].Join(host.Port);
        Until(() => host.LobbyNames().Length == 2, all);
        players[2].Join(host.Port);
        Until(() => host.Lobby.currentPlayers.Count == 3 && host.Lobby.lobbySlots[1] is { readyToBegin: true } && host.Lobby.lobbySlots[2] is { readyToBegin: true }, all);
        host.Do(() => host.Runtime.Find(KW_NetworkLobbyPlayer.StartButtonName)!.GetComponent<Button>()!.Submit());
        Until(() => all.All(Racing), all);
        return all;
    }

    /// <summary>
    /// On the host: the racer passes every waypoint of its lap but the last, the host ranks the field, and the
    /// racer crosses the line at the standing that ranking gave it.
    /// </summary>
    private static void Lap(LobbyPlayer[] games, int racer)
    {
        LobbyPlayer host = games[0];
        KW_SceneManager race = Race(host);
        host.Do(() =>
        {
            for (int k = race.racerInfo[racer].nextWP; k < race.TotalWaypoints - 1; k++) race.ChangeTarget(racer, k + 1);
        });
        RaceOn(games, 0.1f);
        host.Do(() => race.ChangeTarget(racer, race.TotalWaypoints));
    }

    /// <summary>Lets the race clock run a little, so the racers cross the line at different times.</summary>
    private static void RaceOn(LobbyPlayer[] games, float seconds)
    {
        float until = Race(games[0]).gameTime + seconds;
        Until(() => Race(games[0]).gameTime >= until, games);
    }

    [Fact]
    public void Every_peer_shows_the_field_by_lobby_slot_and_the_same_results_the_host_decided()
    {
        LobbyPlayer[] all = RaceTogether();
        LobbyPlayer host = all[0];
        // No joiner is let go before the host's countdown has run out (it trails the host by the trip).
        Assert.All(all, g => Assert.True(Race(g).gameTime <= Race(host).gameTime + 0.25f, $"{Race(g).gameTime} against the host's {Race(host).gameTime}"));
        foreach (LobbyPlayer game in all)
        {
            KW_SceneManager race = Race(game);
            Assert.Equal(new[] { "Player Car 0", "Player Car 1", "Player Car 2" }, race.racerInfo.Take(3).Select(r => r.racerName));
            // Each screen follows its own car; the AI racer is a networked car on every peer.
            Assert.True(race.PlayerRacer.racer!.GetComponent<NetworkIdentity>()!.isLocalPlayer);
            Assert.NotNull(race.racerInfo[3].racer!.GetComponent<NetworkIdentity>());
            Assert.Equal(1, race.RaceLaps);
        }
        Assert.Equal(new[] { 0, 1, 2 }, all.Select(g => Race(g).playerRacer));

        foreach (int racer in new[] { 2, 3, 0, 1 })
        {
            RaceOn(all, 0.5f);
            Lap(all, racer);
        }
        Until(() => all.All(g => RaceResults.AllFinished(Race(g))), all);
        Until(() => all.All(g => RaceResults.Table(Race(g)) == RaceResults.Table(Race(host))), all);

        string table = RaceResults.Table(Race(host));
        Assert.Equal(new[] { "Player Car 2", Race(host).racerInfo[3].racerName, "Player Car 0", "Player Car 1" },
            RaceResults.Order(Race(host)).Select(r => Race(host).racerInfo[r].racerName));
        Assert.DoesNotContain("--:--.---", table);
        foreach (LobbyPlayer game in all)
        {
            KW_SceneManager race = Race(game);
            Assert.Equal(race.raceTimes.FinishTime(race.playerRacer), race.PlayerRacer.finishTime);
            Assert.Equal("Final Standing: " + race.PlayerRacer.finalStanding, race.managerReference.finalStanding!.text);
            // A network race pays nothing into anyone's profile.
            Assert.Equal(KW_SceneManager.NetworkRewardText, race.managerReference.rewardText!.text);
        }
        Assert.Equal(new[] { 3, 4, 1 }, all.Select(g => Race(g).PlayerRacer.finalStanding));
    }

    [Fact]
    public void A_player_who_leaves_mid_race_is_shown_as_out_on_every_peer_and_the_race_goes_on()
    {
        LobbyPlayer[] all = RaceTogether();
        LobbyPlayer host = all[0], stays = all[1], leaves = all[2];
        Lap(all, 3);
        leaves.Do(() => leaves.Menu.Button_BackLobby());
        LobbyPlayer[] left = { host, stays };
        Until(() => left.All(g => Race(g).IsOut(2)), left);
        float clock = Race(stays).gameTime;
        Lap(left, 1);
        Lap(left, 0);
        Until(() => Race(stays).racerInfo.All(r => r.finishedRace || r.racerName.EndsWith(KW_SceneManager.OutMark, StringComparison.Ordinal)), left);
        foreach (LobbyPlayer game in left)
        {
            KW_SceneManager race = Race(game);
            Assert.Equal("Player Car 2" + KW_SceneManager.OutMark, race.racerInfo[2].racerName);
            Assert.Equal(Racers, race.racerInfo[2].position);
            Assert.Contains("out", RaceResults.Table(race).Split('\n').Single(line => line.Contains("Player Car 2", StringComparison.Ordinal)));
        }
        Assert.True(Race(stays).gameTime > clock);
        Until(() => RaceResults.Table(Race(stays)) == RaceResults.Table(Race(host)), left);
        Assert.Equal(2, Race(stays).PlayerRacer.finalStanding);
    }

    [Fact]
    public void A_joiner_cannot_tell_the_host_or_anyone_else_of_a_finish_or_a_standing()
    {
        LobbyPlayer[] all = RaceTogether();
        LobbyPlayer host = all[0], cheat = all[1];
        RaceStandings standings = Race(host).raceField is NetworkRace field ? field.Standings! : throw new InvalidOperationException();
        NetworkStats stats = host.Lobby.Server!.Stats;
        long dropped = stats.Misdirected + stats.Refused + stats.Malformed;

        // The standings as the host would send them, claiming the cheat finished first; sent as state, as a client call and as a command.
        var forged = new NetWriter(512);
        foreach (MessageType type in new[] { MessageType.UpdateVars, MessageType.ClientCall, MessageType.Command })
        {
            forged.Reset();
            MessageFrame.Start(forged, type);
            if (type != MessageType.UpdateVars) forged.WritePackedUInt32(0x52414345);
            forged.WritePackedUInt32(standings.netId);
            if (type == MessageType.UpdateVars) forged.WritePackedUInt32(0);
            forged.WritePackedUInt32(0x1);
            forged.WriteByte(2);
            forged.WriteFloat(1f);
            for (int r = 0; r < Racers; r++)
            {
                foreach (uint value in new uint[] { 1, 0, r == 1 ? 1u : 2u, r == 1 ? 1u : 0u, 1 }) forged.WritePackedUInt32(value);
                forged.WriteByte(r == 1 ? (byte)1 : (byte)0);
                forged.WriteFloat(1f);
                forged.WriteFloat(1f);
            }
            MessageFrame.Finish(forged);
            foreach (int channel in new[] { NetTransport.ReliableChannel, NetTransport.LatestValueChannel }) cheat.Lobby.Client!.Send(channel, forged.Written);
        }
        RaceOn(all, 1f);

        Assert.Equal(dropped + 6, stats.Misdirected + stats.Refused + stats.Malformed);
        foreach (LobbyPlayer game in all)
        {
            Assert.False(Race(game).racerInfo[1].finishedRace);
            Assert.Equal(float.PositiveInfinity, Race(game).raceTimes.FinishTime(1));
        }
        // The race still runs for everyone, the cheat included.
        Lap(all, 1);
        Until(() => all.All(g => Race(g).racerInfo[1].finishedRace), all);
    }

    [Fact]
    public void Only_the_host_is_offered_a_restart_and_its_race_again_starts_a_fresh_race_for_everyone_on_the_same_grid()
    {
        LobbyPlayer[] all = RaceTogether();
        LobbyPlayer host = all[0];
        // The pause panel offers a restart on the host alone: a joiner's would do nothing.
        foreach (LobbyPlayer game in all)
        {
            KW_PauseGame pause = game.Runtime.FindFirst<KW_PauseGame>()!;
            game.Do(pause.PauseButton);
            Assert.Equal(game == host, pause.pauseWindow!.transform.Find("Pause Box/Restart Button")!.sceneObject.ActiveSelf);
            game.Do(pause.PauseButton);
        }
        foreach (int racer in new[] { 3, 2, 1, 0 }) Lap(all, racer);
        Until(() => all.All(g => Race(g).PlayerRacer.finishedRace), all);
        KW_SceneManager finished = Race(host);
        host.Do(finished.RestartButton);
        Until(() => all.All(g => Racing(g) && Race(g) != finished && Race(g).gameTime > 0.5f), all);
        foreach (LobbyPlayer game in all)
        {
            KW_SceneManager race = Race(game);
            Assert.All(race.racerInfo, r => Assert.False(r.finishedRace));
            Assert.All(race.racerInfo, r => Assert.Equal(1, r.lap));
            Assert.Equal(new[] { "Player Car 0", "Player Car 1", "Player Car 2" }, race.racerInfo.Take(3).Select(r => r.racerName));
            Assert.True(race.PlayerRacer.racer!.GetComponent<NetworkIdentity>()!.isLocalPlayer);
            Assert.Equal(Racers, game.Runtime.FindAll<KW_NetPlayer>().Count(c => c.netIdentity.IsSpawned));
        }
        Lap(all, 1);
        Until(() => all.All(g => Race(g).racerInfo[1].finishedRace), all);
    }

    [Fact]
    public void The_hosts_lobby_button_takes_everyone_back_to_the_lobby_in_their_slots_where_the_host_chooses_laps_and_racers_for_a_fresh_race()
    {
        LobbyPlayer[] all = RaceTogether();
        LobbyPlayer host = all[0], changes = all[1];
        foreach (int racer in new[] { 3, 2, 1, 0 }) Lap(all, racer);
        Until(() => all.All(g => Race(g).PlayerRacer.finishedRace), all);
        // The way back to the lobby is the host's, as Race Again is: a joiner's device cannot move the others.
        Assert.Equal(new[] { true, false, false }, all.Select(g => g.Runtime.Find("Lobby Button") is not null));
        HashSet<uint> firstCars = host.Cars().Select(c => c.netId).ToHashSet();
        changes.Do(() => changes.Profile.SetInt("Vehicle Number", 4));

        host.Do(() => host.Runtime.Find("Lobby Button")!.GetComponent<Button>()!.Submit());
        Until(() => all.All(g => g.Scene == KW_NetworkManagerHUD.GarageSceneName && g.Menu.lobbyHUDReference.lobbyWindow!.ActiveInHierarchy)
            && host.Lobby.lobbySlots[1] is { readyToBegin: true } && host.Lobby.lobbySlots[2] is { readyToBegin: true }
            && host.Lobby.lobbySlots[1]!.GetComponent<KW_NetworkLobbyPlayer>()!.vehicleNumber == 4, all);
        foreach (LobbyPlayer game in all)
        {
            Assert.Equal(new[] { "Player 0 (HOST)", "Player 1", "Player 2" }, game.LobbyNames());
            Assert.Empty(game.Cars());
            Assert.DoesNotContain(game.Runtime.FindAll<KW_NetPlayer>(), c => c.netIdentity.IsSpawned);
            // Nothing of the race stays with the players: no car, no camera rig.
            Assert.All(game.Runtime.FindAll<KW_NetworkLobbyPlayer>(), p => Assert.Equal(0, p.transform.ChildCount));
            Assert.Equal(game == host, game.Runtime.Find(KW_NetworkLobbyPlayer.StartButtonName) is not null);
            Assert.Null(game.Runtime.Find("Disconnect Button"));
            // The laps and the field are the host's to choose.
            Assert.Equal(game == host, game.Runtime.Find("Lobby Race Options") is not null);
        }
        // The host is not ready until it presses start again, so the game waits for it.
        Assert.False(host.Lobby.lobbySlots[0]!.readyToBegin);
        float waited = host.Runtime.Time.Time + 1f;
        Until(() => host.Runtime.Time.Time >= waited, all);
        Assert.All(all, g => Assert.Equal(KW_NetworkManagerHUD.GarageSceneName, g.Scene));

        Assert.Equal(("1", "4"), (host.Menu.lobbyHUDReference.raceLapsText!.text, host.Menu.lobbyHUDReference.raceRacersText!.text));
        foreach (string press in new[] { "Lobby Laps Up", "Lobby Racers Up", "Lobby Racers Up", "Lobby Racers Down" })
            host.Do(() => host.Runtime.Find(press)!.GetComponent<Button>()!.Submit());
        Assert.Equal(("2", "5"), (host.Menu.lobbyHUDReference.raceLapsText!.text, host.Menu.lobbyHUDReference.raceRacersText!.text));

        host.Do(() => host.Runtime.Find(KW_NetworkLobbyPlayer.StartButtonName)!.GetComponent<Button>()!.Submit());
        Until(() => all.All(g => g.Scene == RaceMap && g.Runtime.FindFirst<KW_SceneManager>() is { startedRace: true, racerInfo.Length: Racers + 1 }), all);
        foreach (LobbyPlayer game in all)
        {
            KW_SceneManager race = Race(game);
            Assert.Equal(2, race.RaceLaps);
            Assert.All(race.racerInfo, r => Assert.False(r.finishedRace));
            Assert.Equal(new[] { "Player Car 0", "Player Car 1", "Player Car 2" }, race.racerInfo.Take(3).Select(r => r.racerName));
            Assert.True(race.PlayerRacer.racer!.GetComponent<NetworkIdentity>()!.isLocalPlayer);
            Assert.Equal(3, game.Cars().Count);
            Assert.DoesNotContain(game.Cars(), c => firstCars.Contains(c.netId));
        }
        NetworkIdentity changed = host.Cars().Single(c => c.GetComponent<KW_NetPlayer>()!.slot == 1);
        Assert.Equal(host.Lobby.spawnTemplates[4].name, host.TemplateOf(changed));
        Lap(all, 1);
        Until(() => all.All(g => Race(g).racerInfo[1].lap == 2), all);
    }

    [Fact]
    public void Each_screens_arrow_mini_map_and_wrong_way_warning_follow_its_own_car()
    {
        LobbyPlayer[] all = RaceTogether();
        LobbyPlayer turned = all[2];
        KW_SceneManager turnedRace = Race(turned);
        turned.Do(() =>
        {
            var body = turnedRace.PlayerRacer.rbody!;
            body.rotation = Quat.AngleAxis(180f, Vec3.up) * body.rotation;
        });
        float until = Race(turned).gameTime + 4f;
        Until(() => Race(turned).gameTime >= until, all);
        foreach (LobbyPlayer game in all)
        {
            KW_SceneManager race = Race(game);
            Transform own = race.PlayerRacer.racer!.transform;
            Assert.Same(own, game.Runtime.Find(KW_WaypointArrow.ArrowName)!.transform.Parent);
            Assert.Same(own, game.Runtime.FindFirst<MiniMapDisplay>()!.miniMap!.target);
            // Only the player who turned round is told so.
            Assert.Equal(game == turned, game.Runtime.FindFirst<KW_WaypointArrow>()!.wrongWayWarning!.ActiveSelf);
            // A confirm press while driving leaves nobody's game: the leave button is not the keys' choice.
            Assert.NotEqual("Disconnect Button", game.Runtime.FindFirst<UiEventSystem>()!.Selected?.sceneObject.name);
            // The network game's own widgets (its leave button) share the screen with the race's without covering them.
            List<string> problems = ScreenFit.Problems(game.Runtime, "network race");
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }
}
