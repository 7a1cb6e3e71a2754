using System.Collections;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Scheduling;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// The game's lobby: it registers the cars in catalogue order (so a car number is also a spawn template id),
/// uses the chosen car as the game player template, records which car each connection chose half a second
/// after its lobby player appears, and in the play scene gives each connection that car on its slot's start
/// position. Lives on "LobbyManager" beside the network menu.
/// </summary>
public sealed class KW_NetworkLobbyManager : NetworkLobbyManager
{
    public const ushort ServerPacketSize = 1500;

    public MatchInfo? matchInfoCreated;
    public int[] matchesMaxSize = Array.Empty<int>();

    /// <summary>Seconds after a lobby player appears at which the car its device chose is recorded.</summary>
    public float recordCarDelay = 0.5f;

    /// <summary>Connection id → car number (index into the car catalogue); filled on the server only.</summary>
    public Dictionary<int, int> currentPlayers = new();

    private KW_NetworkManagerHUD? menu;
    private SceneObject? raceStandingsTemplate;

    /// <summary>The template of a network race's standings, registered on every peer after the cars.</summary>
    public SceneObject RaceStandingsTemplate => raceStandingsTemplate ??= RaceStandings.Template();

    protected override void OnFirstTick() => currentPlayers = new Dictionary<int, int>();

    protected override void OnFrame()
    {
        base.OnFrame();
        if (KWS_ProfileStore.playableVehicles is { vehicles.Length: > 0 } cars)
            gamePlayerPrefab = cars.vehicles[Math.Clamp(cars.currentVehicleNumber, 0, cars.vehicles.Length - 1)].Root;
    }

    /// <summary>The cars come first, in catalogue order, so car number n is spawn template n on every peer.</summary>
    protected override void RegisterTemplates()
    {
        if (KWS_ProfileStore.playableVehicles is { } cars)
            for (int i = 0; i < cars.vehicles.Length; i++)
                if (spawnTemplates.Count <= i) spawnTemplates.Add(cars.vehicles[i].Root);
        RegisterTemplate(RaceStandingsTemplate);
        base.RegisterTemplates();
    }

    public override SceneObject? OnLobbyServerCreateLobbyPlayer(NetworkConnection connection, short playerControllerId)
    {
        Log.Info("NetworkConnection:  " + connection.connectionId);
        if (!currentPlayers.ContainsKey(connection.connectionId)) StartSequence(RecordCar(connection, recordCarDelay));
        return null;
    }

    /// <summary>Half a second on, the car number the connection's lobby player holds by then is the one it drives.</summary>
    private IEnumerator RecordCar(NetworkConnection connection, float delay)
    {
        yield return Wait.Seconds(delay);
        int slot = SlotOf(connection);
        if (slot < 0 || lobbySlots[slot]?.GetComponent<KW_NetworkLobbyPlayer>() is not { } player || currentPlayers.ContainsKey(connection.connectionId)) yield break;
        Log.Info("Asign data in CoRoutine");
        currentPlayers.Add(connection.connectionId, player.vehicleNumber);
    }

    /// <summary>
    /// The connection's car on its slot's start position, facing the way the position faces. A connection
    /// without a recorded car drives the car its lobby player holds; a car number beyond the catalogue drives car 0
    /// (the templates after the cars are no cars).
    /// </summary>
    public override SceneObject? OnLobbyServerCreateGamePlayer(NetworkConnection connection, short playerControllerId)
    {
        if (!currentPlayers.TryGetValue(connection.connectionId, out int car))
        {
            int slot = SlotOf(connection);
            car = slot >= 0 && lobbySlots[slot]?.GetComponent<KW_NetworkLobbyPlayer>() is { } player ? player.vehicleNumber : 0;
        }
        int cars = Math.Min(spawnTemplates.Count, KWS_ProfileStore.playableVehicles?.numberOfCars ?? 0);
        if (car < 0 || car >= cars) car = 0;
        if (spawnTemplates.Count == 0) return null;
        Transform? start = StartPositionOf(connection);
        return start is null ? Instantiate(spawnTemplates[car]) : Instantiate(spawnTemplates[car], start.Position, start.Rotation);
    }

    /// <summary>
    /// On the host: every peer back to the lobby in the garage. The cars recorded for this game are forgotten, so the
    /// next start gives each player the car its lobby player holds then.
    /// </summary>
    public void ReturnToLobby()
    {
        currentPlayers.Clear();
        ServerReturnToLobby(KW_NetworkManagerHUD.GarageSceneName);
    }

    public void SetPlayerTypeLobby(int conn, int _type)
    {
        if (currentPlayers.ContainsKey(conn)) currentPlayers[conn] = _type;
    }

    /// <summary>Chooses the matchmaking service ("host" or "host:port"); an entry that cannot be read is logged and changes nothing.</summary>
    public void SetMatchmakingServer(string matchMakerHostName)
    {
        if (!MatchmakingServer.TryParse(matchMakerHostName, out MatchmakingServer server, out string problem))
        {
            Log.Error($"Matchmaking server not changed: {problem}.");
            return;
        }
        SetMatchHost(server.Host, server.Port, useTls: false);
    }

    public override void OnServerConnect(NetworkConnection connection)
    {
        base.OnServerConnect(connection);
        maxPacketSize = ServerPacketSize;
    }

    public override void OnMatchCreate(bool success, string extendedInfo, MatchInfo? info)
    {
        base.OnMatchCreate(success, extendedInfo, info);
        if (!success || info is null) return;
        matchInfoCreated = info;
        Log.Info("OnMatchCreate networkId: " + info.networkId);
    }

    /// <summary>This device's host went away without it leaving (closed, refused or silent): the menu takes the player back to the garage.</summary>
    public override void OnClientDisconnect(DisconnectCause cause) => Menu?.HostLost(cause);

    private KW_NetworkManagerHUD? Menu => menu ??= GetComponent<KW_NetworkManagerHUD>();
}
