using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Networking;

/// <summary>
/// A network manager that gathers players in a lobby before the game: each ready connection gets a lobby
/// player in the first free slot; when every player is ready (and at least <see cref="minPlayers"/> are
/// there) the server moves all peers to <see cref="playScene"/>, where each connection gets its game player.
/// Games override the creation hooks to choose those objects.
/// </summary>
public class NetworkLobbyManager : NetworkManager
{
    public SceneObject? lobbyPlayerPrefab;
    public SceneObject? gamePlayerPrefab;

    /// <summary>The scene the game is played in, loaded on every peer when the lobby starts.</summary>
    public string playScene = "";

    public int minPlayers = 1;

    /// <summary>One entry per possible player, null when free; on every peer.</summary>
    public NetworkLobbyPlayer?[] lobbySlots = new NetworkLobbyPlayer?[4];

    private readonly Dictionary<NetworkConnection, SceneObject> gamePlayers = new();

    /// <summary>Most players in the lobby; setting it resizes <see cref="lobbySlots"/>.</summary>
    public int maxPlayers
    {
        get => lobbySlots.Length;
        set => Array.Resize(ref lobbySlots, Math.Max(0, value));
    }

    /// <summary>The start positions of the running scene, in scene order.</summary>
    public List<NetworkStartPosition> StartPositions() => Runtime.FindAll<NetworkStartPosition>();

    /// <summary>
    /// On the server: the lobby slot of a connection's lobby player, or -1 when it has none. Connection ids
    /// are not slots: a server without a local player numbers its first client 1 and seats it in slot 0, and
    /// a reused id may land in another slot.
    /// </summary>
    public int SlotOf(NetworkConnection connection)
    {
        for (int i = 0; i < lobbySlots.Length; i++)
            if (lobbySlots[i] is { } player && player.netIdentity.connectionToClient == connection) return i;
        return -1;
    }

    /// <summary>On the server: the connection seated in a lobby slot, or null when the slot is free or out of range.</summary>
    public NetworkConnection? ConnectionInSlot(int slot) =>
        slot >= 0 && slot < lobbySlots.Length ? lobbySlots[slot]?.netIdentity.connectionToClient : null;

    /// <summary>
    /// On the server: where a connection's game player starts: the start position of its slot (slot 0 on the
    /// first), counted round when the scene has fewer positions than slots; null without a slot or positions.
    /// </summary>
    public Transform? StartPositionOf(NetworkConnection connection)
    {
        int slot = SlotOf(connection);
        List<NetworkStartPosition> positions = StartPositions();
        return slot < 0 || positions.Count == 0 ? null : positions[slot % positions.Count].transform;
    }

    protected override void RegisterTemplates()
    {
        base.RegisterTemplates();
        if (lobbyPlayerPrefab is not null) RegisterTemplate(lobbyPlayerPrefab);
        if (gamePlayerPrefab is not null) RegisterTemplate(gamePlayerPrefab);
    }

    /// <summary>Server hook: the lobby player for a connection; null makes one from <see cref="lobbyPlayerPrefab"/>.</summary>
    public virtual SceneObject? OnLobbyServerCreateLobbyPlayer(NetworkConnection connection, short playerControllerId) => null;

    /// <summary>Server hook: the game player for a connection once the play scene has loaded for it; null makes one from <see cref="gamePlayerPrefab"/>.</summary>
    public virtual SceneObject? OnLobbyServerCreateGamePlayer(NetworkConnection connection, short playerControllerId) => null;

    /// <summary>Server hook: every player is ready; by default the game starts in <see cref="playScene"/>.</summary>
    public virtual void OnLobbyServerPlayersReady() => ServerChangeScene(playScene);

    public override void OnServerReady(NetworkConnection connection)
    {
        NetworkLobbyPlayer? lobbyPlayer = LobbyPlayerOf(connection) ?? AddLobbyPlayer(connection);
        if (lobbyPlayer is null || playScene.Length == 0 || networkSceneName != playScene || gamePlayers.ContainsKey(connection)) return;
        SceneObject? gamePlayer = OnLobbyServerCreateGamePlayer(connection, 0) ?? DefaultGamePlayer(connection);
        if (gamePlayer is not null && Spawn(gamePlayer, connection)) gamePlayers[connection] = gamePlayer;
    }

    public override void OnServerDisconnect(NetworkConnection connection, DisconnectCause cause) => gamePlayers.Remove(connection);

    public override void OnStopServer() => gamePlayers.Clear();

    /// <summary>
    /// On the server: takes every peer back to the lobby's scene with everyone still in their slot. The game players
    /// go (they live under the lobby players, which outlast scenes), so the next start makes fresh ones, and no
    /// player is ready any more, so the game starts again only when every player is.
    /// </summary>
    public void ServerReturnToLobby(string lobbyScene)
    {
        if (!IsServerActive)
        {
            Log.Error($"Cannot take every peer back to {lobbyScene}: no server is active.");
            return;
        }
        foreach (SceneObject player in gamePlayers.Values)
            if (!player.IsDestroyed) NetworkDestroy(player);
        gamePlayers.Clear();
        foreach (NetworkLobbyPlayer? player in lobbySlots)
            if (player is not null) player.readyToBegin = false;
        ServerChangeScene(lobbyScene);
    }

    /// <summary>On the server: starts the game when the occupied slots are all ready and there are enough of them.</summary>
    public void CheckReadyToBegin()
    {
        if (!IsServerActive || networkSceneName == playScene) return;
        int present = 0;
        foreach (NetworkLobbyPlayer? player in lobbySlots)
        {
            if (player is null) continue;
            if (!player.readyToBegin) return;
            present++;
        }
        if (present >= minPlayers) OnLobbyServerPlayersReady();
    }

    /// <summary>On a client, a lobby player the server seated: the slot list grows to hold it if this device was told of fewer slots.</summary>
    internal void TakeSlot(NetworkLobbyPlayer player)
    {
        if (player.slot >= lobbySlots.Length) maxPlayers = player.slot + 1;
        lobbySlots[player.slot] = player;
    }

    internal void LeaveSlot(NetworkLobbyPlayer player)
    {
        for (int i = 0; i < lobbySlots.Length; i++)
            if (lobbySlots[i] == player) lobbySlots[i] = null;
    }

    private NetworkLobbyPlayer? LobbyPlayerOf(NetworkConnection connection)
    {
        foreach (NetworkIdentity identity in connection.OwnedObjects)
            if (identity.sceneObject.GetComponent<NetworkLobbyPlayer>() is { } player) return player;
        return null;
    }

    private NetworkLobbyPlayer? AddLobbyPlayer(NetworkConnection connection)
    {
        int slot = Array.IndexOf(lobbySlots, null);
        if (slot < 0)
        {
            Log.Warning($"The lobby is full; closing {connection}.");
            Server?.Disconnect(connection);
            return null;
        }
        SceneObject? obj = OnLobbyServerCreateLobbyPlayer(connection, 0) ?? (lobbyPlayerPrefab is null ? null : Runtime.Instantiate(lobbyPlayerPrefab));
        NetworkLobbyPlayer? player = obj?.GetComponent<NetworkLobbyPlayer>();
        if (obj is null || player is null)
        {
            Log.Error("The lobby player template needs a NetworkLobbyPlayer.");
            return null;
        }
        player.slot = (byte)slot;
        lobbySlots[slot] = player;
        Runtime.KeepAcrossScenes(obj);
        return Spawn(obj, connection) ? player : null;
    }

    private SceneObject? DefaultGamePlayer(NetworkConnection connection)
    {
        if (gamePlayerPrefab is null) return null;
        Transform? start = StartPositionOf(connection);
        return start is null ? Runtime.Instantiate(gamePlayerPrefab) : Runtime.Instantiate(gamePlayerPrefab, start.Position, start.Rotation);
    }
}
