using System.Globalization;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Garage;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;

namespace KwRacer;

/// <summary>
/// Plays a network game from the command line: once the garage is up it opens the network game window and
/// presses what a player would (host, join an address, join the first LAN game or listed match, create a
/// match), starts the game as the host when enough players are ready, and leaves when told. It reports what
/// the player would see as lines on standard output: "lobby: …", "start-button: shown", "scene: …",
/// "cars: …", "own-car: …", "host-cancel: shown", each with the wall-clock time in milliseconds.
/// </summary>
public sealed class NetworkScript : Component
{
    private NetworkPlan plan = new();
    private bool begun, started, left, cancelReported, carsReported, autopilotOn;
    private float lobbySeconds, playSeconds;
    private string lastLobby = "";
    private bool startShown, listeningReported;
    private float trafficSince = -1f;
    private long sentBefore, receivedBefore;
    private int lastRaceSecond = int.MinValue;
    private bool finishReported, resultsReported;

    /// <summary>Seconds of play over which each traffic line averages.</summary>
    private const float TrafficWindow = 5f;

    /// <summary>What an IPv4 and a UDP header add to each datagram on the wire.</summary>
    private const int IpAndUdpHeader = 28;

    public static void Attach(GameRuntime runtime, NetworkPlan plan)
    {
        SceneObject holder = runtime.CreateObject("Network Script");
        holder.AddComponent<NetworkScript>().plan = plan;
        runtime.KeepAcrossScenes(holder);
        LobbySession session = LobbySession.Of(runtime);
        if (plan.Car is int car) session.carOverride = car;
        session.lapsOverride = plan.Laps;
        session.racersOverride = plan.Racers;
        session.autopilot = plan.Autopilot;
        runtime.Scenes.SceneLoaded += scene => Report("scene", scene);
    }

    private static void Report(string what, string text) =>
        Console.WriteLine($"{what}: {text} t={DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)}");

    private KW_NetworkManagerHUD? Menu => Find(KW_NetworkManagerHUD.ObjectName)?.GetComponent<KW_NetworkManagerHUD>();

    protected override void OnFrame()
    {
        if (!begun) Begin();
        if (Menu is not { } menu) { WatchGarage(); return; }
        KW_NetworkLobbyManager lobby = menu.networkLobbyManager!;
        switch (plan.Action)
        {
            case NetworkAction.JoinLan when !menu.joinedMatch && menu.lobbyHUDReference.lanGamesPanel is { ChildCount: > 0 } lan:
                lan.GetChild(0).sceneObject.GetComponent<LanGameRow>()?.button?.Submit();
                break;
            case NetworkAction.JoinMatch when !menu.joinedMatch && menu.lobbyHUDReference.contentPanel is { ChildCount: > 0 } rows
                && rows.GetChild(0).sceneObject.GetComponent<KW_Game>() is { IsActiveAndEnabled: true } row:
                Report("match-row", $"{row.roomName?.text} | {row.mode?.text} | {row.map?.text} | {row.size?.text}");
                row.JoinGame();
                break;
        }
        ReportLobby(menu, lobby);
        if (lobby.Server is { } server && !listeningReported)
        {
            listeningReported = true;
            Report("listening", server.Port.ToString(CultureInfo.InvariantCulture));
        }
        if (plan.StartWith is int wanted && !started && lobby.IsHost && menu.playerCount >= wanted && AllJoinersReady(lobby))
        {
            started = true;
            Report("start", "pressed");
            Find(KW_NetworkLobbyPlayer.StartButtonName)?.GetComponent<Button>()?.Submit();
        }
        if (menu.lobbyHUDReference.lobbyWindow is { ActiveInHierarchy: true } && menu.playerCount >= 2)
        {
            lobbySeconds += Time.UnscaledDeltaTime;
            if (plan.LeaveInLobby is float inLobby && lobbySeconds >= inLobby && !left) Leave(menu);
        }
        if (IsPlayScene(Runtime.Scenes.ActiveSceneName))
        {
            playSeconds += Time.UnscaledDeltaTime;
            // On a race map the race hands the car to its AI driver at the start.
            if (KW_SceneManager.instance is { } race) ReportRace(race, lobby);
            else if (plan.Autopilot && !autopilotOn) HandOverToAutopilot();
            ReportCars(lobby);
            if (carsReported) ReportTraffic(lobby);
            if (plan.LeaveAfter is float after && playSeconds >= after && !left) Leave(menu);
        }
    }

    /// <summary>Opens the network game window in the garage and does what the plan asks there.</summary>
    private void Begin()
    {
        if (Find(KW_GarageManager.ObjectName)?.GetComponent<KW_GarageManager>() is not { } garage || Runtime.Time.FrameCount < 3) return;
        begun = true;
        garage.Button_MultiplayerMenu();
        garage.Button_MultiplayerGame();
        KW_NetworkManagerHUD menu = Menu!;
        KW_NetworkLobbyManager lobby = menu.networkLobbyManager!;
        LobbyHUDReference ui = menu.lobbyHUDReference;
        if (plan.Port is int port) lobby.networkPort = port;
        if (plan.Matchmaker is { } service) lobby.SetMatchmakingServer(service);
        if (plan.RoomName is { } room) ui.roomNameField!.text = room;
        if (plan.RoomSize is int size)
        {
            ui.roomSize!.text = ui.roomSizeLAN!.text = size.ToString(CultureInfo.InvariantCulture);
            menu.UpdateGameSize();
            menu.UpdateGameSizeLAN();
        }
        ui.gameTypeDropdown!.value = plan.Race ? 1 : 0;
        ui.mapDropdown!.value = plan.Map;
        ui.LANMapDropdown!.value = plan.Map;
        menu.UpdateUI();
        Report("menu", $"{menu.rawDescription} play={lobby.playScene} port={lobby.networkPort} matchmaker={lobby.matchHost}:{lobby.matchPort}");
        switch (plan.Action)
        {
            case NetworkAction.Host: menu.LANHostButton(); break;
            case NetworkAction.Serve: menu.LANServerOnlyButton(); break;
            case NetworkAction.Join:
                ui.LANServerIPAddress!.text = plan.Address!;
                menu.LANJoinButton();
                break;
            case NetworkAction.HostMatch:
                menu.InternetMatchmakingWindow();
                menu.InternetMatchmakingButton();
                break;
            case NetworkAction.JoinMatch:
                menu.FindGameButton();
                break;
        }
    }

    /// <summary>A network game's map: "M", the map's number, its name.</summary>
    private static bool IsPlayScene(string scene) => scene.Length > 1 && scene[0] == 'M' && char.IsAsciiDigit(scene[1]);

    private static bool AllJoinersReady(NetworkLobbyManager lobby)
    {
        for (int i = 1; i < lobby.lobbySlots.Length; i++)
            if (lobby.lobbySlots[i] is { readyToBegin: false }) return false;
        return true;
    }

    private void ReportLobby(KW_NetworkManagerHUD menu, KW_NetworkLobbyManager lobby)
    {
        string names = string.Join(", ", Runtime.FindAll<KW_NetworkLobbyPlayer>().Where(p => p.netId is not null && p.sceneObject.name.StartsWith("Player ", StringComparison.Ordinal))
            .OrderBy(p => p.slot).Select(p => p.sceneObject.name + (p.GetComponent<NetworkLobbyPlayer>()?.readyToBegin == true ? " ready" : "")));
        if (names != lastLobby)
        {
            lastLobby = names;
            Report("lobby", names.Length > 0 ? names : "(empty)");
        }
        bool shown = menu.lobbyHUDReference.startGameButton is { ActiveInHierarchy: true };
        if (shown == startShown) return;
        startShown = shown;
        Report("start-button", shown ? "shown" : "hidden");
    }

    /// <summary>
    /// Once every player's car is set up (named, under its lobby player, painted) and a second into the map:
    /// each player's car as "Player Car n (its template) in its lobby player", with where it stands and its paint,
    /// and a network race's AI racers.
    /// </summary>
    private void ReportCars(NetworkLobbyManager lobby)
    {
        if (carsReported) return;
        // A player's car belongs to a lobby player; the AI racers of a network race belong to nobody.
        List<KW_NetPlayer> spawned = Runtime.FindAll<KW_NetPlayer>().Where(c => c.netIdentity.IsSpawned).ToList();
        List<KW_NetPlayer> cars = spawned.Where(c => c.lobbyPlayer.Length > 0).OrderBy(c => c.slot).ToList();
        int players = lobby.lobbySlots.Count(s => s is not null);
        if (cars.Count == 0 || cars.Count < players || playSeconds < 1f || cars.Any(c => c.Enabled)) return;
        carsReported = true;
        Report("cars", string.Join(", ", cars.Select(Describe)));
        if (spawned.Count > cars.Count) Report("ai-racers", string.Join(", ", spawned.Except(cars).Select(Describe)));
        Report("car-positions", string.Join(", ", cars.Select(c => $"{c.sceneObject.name} {c.transform.Position}")));
        Report("car-paint", string.Join(", ", cars.Select(Paint)));
        if (cars.FirstOrDefault(c => c.isLocalPlayer) is { } own)
            Report("own-car", $"{Describe(own)} at {own.transform.Position}");
    }

    /// <summary>
    /// Every five seconds of play: the bytes a second this device sent and received, IP and UDP headers
    /// included, and per car: what it sends for one car to one peer, and what it receives for each car it shows.
    /// </summary>
    private void ReportTraffic(NetworkLobbyManager lobby)
    {
        if ((lobby.Server?.Transport ?? lobby.Client?.Transport)?.Statistics is not { } stats) return;
        long sent = stats.BytesSent + stats.PacketsSent * IpAndUdpHeader;
        long received = stats.BytesReceived + stats.PacketsReceived * IpAndUdpHeader;
        if (trafficSince < 0f || playSeconds - trafficSince >= TrafficWindow)
        {
            if (trafficSince >= 0f)
            {
                float seconds = playSeconds - trafficSince;
                float up = (sent - sentBefore) / seconds, down = (received - receivedBefore) / seconds;
                (int streams, int remote) = CarStreams(lobby);
                Report("traffic", string.Create(CultureInfo.InvariantCulture,
                    $"sent {up:F0} B/s received {down:F0} B/s over {seconds:F1} s; per car: sent {up / streams:F0} B/s to each peer ({streams} car streams), received {down / remote:F0} B/s ({remote} remote cars)"));
            }
            trafficSince = playSeconds;
            sentBefore = sent;
            receivedBefore = received;
        }
    }

    /// <summary>
    /// How many car states this device sends on (a joiner its own car to the host; the host every car to every
    /// joiner but the car's owner), and how many cars it shows that others drive; at least 1 each.
    /// </summary>
    private (int Streams, int Remote) CarStreams(NetworkLobbyManager lobby)
    {
        List<KW_NetPlayer> cars = Runtime.FindAll<KW_NetPlayer>().Where(c => c.netIdentity.IsSpawned).ToList();
        int remote = cars.Count(c => !c.isLocalPlayer);
        int streams = lobby.Server is { } server
            ? cars.Sum(c => server.RemoteConnectionCount - (c.netIdentity.connectionToClient is { } owner && owner != server.LocalConnection ? 1 : 0))
            : cars.Count(c => c.isLocalPlayer);
        return (Math.Max(1, streams), Math.Max(1, remote));
    }

    /// <summary>
    /// A network race as this device shows it: "standings: clock=… rtt_ms=… me=… lap=… r:place…" as the race clock
    /// passes each whole second (every racer's place, in grid order), "finished: …" at this player's line,
    /// and the results table once every racer has finished or left.
    /// </summary>
    private void ReportRace(KW_SceneManager race, NetworkLobbyManager lobby)
    {
        if (!race.startedRace || race.racerInfo.Length == 0) return;
        int second = (int)MathF.Floor(race.gameTime);
        if (second != lastRaceSecond)
        {
            lastRaceSecond = second;
            string places = string.Join(" ", race.racerInfo.Select((r, i) => $"{i}:{r.position}"));
            Report("standings", string.Create(CultureInfo.InvariantCulture, $"clock={race.gameTime:F3} rtt_ms={(lobby.Client?.RoundTripSeconds ?? 0f) * 1000f:F0} me={race.playerRacer} lap={race.PlayerRacer.lap} {places}"));
        }
        if (!finishReported && race.PlayerRacer.finishedRace)
        {
            finishReported = true;
            Report("finished", $"{race.PlayerRacer.racerName} place {race.PlayerRacer.finalStanding} time {RaceClock.Format(race.PlayerRacer.finishTime)}");
        }
        if (resultsReported || !race.racerInfo.Select((r, i) => r.finishedRace || race.IsOut(i)).All(done => done)) return;
        resultsReported = true;
        Report("results", "\n" + RaceResults.Table(race).TrimEnd());
    }

    /// <summary>Once this device's car is set up, its AI driver takes the wheel from the player's controls.</summary>
    private void HandOverToAutopilot()
    {
        if (Runtime.FindAll<KW_NetPlayer>().FirstOrDefault(c => c.isLocalPlayer && !c.Enabled) is not { } own
            || own.GetComponent<KW_AIHelper>() is not { } ai) return;
        autopilotOn = true;
        if (own.GetComponent<KW_CarUserControl>() is { } controls) controls.Enabled = false;
        ai.Enabled = true;
        Report("autopilot", own.sceneObject.name);
    }

    /// <summary>The colours a car is drawn in: each painted slot's material as its renderer shows it, and the neon's emitter.</summary>
    private static string Paint(KW_NetPlayer car)
    {
        string Tagged(string tag)
        {
            foreach (KW_NetworkMaterials part in car.sceneObject.GetComponentsInChildren<KW_NetworkMaterials>(includeInactive: true))
            {
                int slot = Array.IndexOf(part.playerConfigurable, tag);
                if (slot >= 0 && part.objectRef is { } renderer && slot < renderer.sharedMaterials.Length && renderer.sharedMaterials[slot] is { } material)
                    return Colour(material.color);
            }
            return "-";
        }
        return $"{car.sceneObject.name} body {Tagged(KW_NetworkMaterials.BodyTag)} glass {Tagged(KW_NetworkMaterials.GlassTag)} brake {Tagged(KW_NetworkMaterials.BrakeTag)}"
            + $" rim {Tagged(KW_NetworkMaterials.RimTag)} neon {(car.neonGlow is { } glow ? Colour(glow.startColor) : "-")}";
    }

    private static string Colour(Rgba c) => string.Create(CultureInfo.InvariantCulture, $"{c.r:F2}/{c.g:F2}/{c.b:F2}/{c.a:F2}");

    private static string Describe(KW_NetPlayer car)
    {
        string template = KWS_ProfileStore.playableVehicles is { } catalogue && car.netIdentity.templateId is >= 0 and var id && id < catalogue.vehicles.Length
            ? catalogue.vehicles[id].Root.name : "?";
        return $"{car.sceneObject.name} ({template}) in {car.transform.Parent?.sceneObject.name ?? "-"}";
    }

    private void Leave(KW_NetworkManagerHUD menu)
    {
        left = true;
        Report("leave", "pressed");
        menu.Button_BackLobby();
    }

    private void WatchGarage()
    {
        if (cancelReported || Find(KW_GarageManager.ObjectName)?.GetComponent<KW_GarageManager>()?.uI.hostCancelWindow is not { ActiveInHierarchy: true }) return;
        cancelReported = true;
        Report("host-cancel", "shown, no LobbyManager");
    }
}
