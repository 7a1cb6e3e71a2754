using System.Buffers;
using System.Net;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Networking;

/// <summary>
/// Starts and stops this device's part in a network game: a host (server plus its own client), a client
/// of a server at an address, or a server without a local player. Holds the settings (address, port,
/// connection limit, packet size, time-out), the registered spawn templates, the scene the game plays,
/// and the hooks a game's manager overrides. Lives on a scene object kept across scene loads and pumps the
/// network once per frame, on the main thread.
/// </summary>
public class NetworkManager : Component
{
    /// <summary>Largest message the layer builds: a 16-bit length after the 4-byte header.</summary>
    private const int MessageCapacity = ushort.MaxValue + MessageFrame.HeaderSize;

    /// <summary>Address a client connects to.</summary>
    public string networkAddress = "127.0.0.1";

    /// <summary>Port the server listens on and clients connect to; 0 lets the server pick a free one.</summary>
    public int networkPort = 7777;

    /// <summary>Most remote clients a server accepts at once.</summary>
    public int maxConnections = 4;

    /// <summary>Largest packet the layer sends, IP and UDP headers included (at most 1500); applies to servers and clients started after it is set.</summary>
    public ushort maxPacketSize = 1500;

    /// <summary>Milliseconds of silence after which a connection is closed as timed out; a connection attempt gives up after as long.</summary>
    public int disconnectTimeoutMs = 5000;

    /// <summary>Bad messages after which a server closes the sender's connection; 0 never closes it.</summary>
    public int badMessageLimit = 64;

    /// <summary>Templates the server may spawn, in an order every peer shares: the index is the template's id on the wire.</summary>
    public List<SceneObject> spawnTemplates = new();

    /// <summary>The object made for each connection once it is ready, when set.</summary>
    public SceneObject? playerTemplate;

    public bool keepAcrossScenes = true;

    private NetworkServer? server;
    private NetworkClient? client;
    private bool hostClient;

    internal NetWriter MessageWriter { get; } = new(MessageCapacity);

    internal TransportSettings TransportSettings => new(maxPacketSize, disconnectTimeoutMs);

    public bool IsServerActive => server is not null;
    public bool IsClientActive => client is not null || hostClient;
    public bool IsHost => server is not null && hostClient;

    public NetworkServer? Server => server;
    public NetworkClient? Client => client;

    /// <summary>The scene the server plays and every client loads; the active scene when the server started, or the last one it changed to.</summary>
    public string networkSceneName { get; private set; } = "";

    /// <summary>This device's own connection id: 0 on a host, the server's number on a client, -1 otherwise.</summary>
    public int LocalConnectionId => hostClient ? 0 : client?.ConnectionId ?? -1;

    /// <summary>Why this device's last client connection ended without it stopping; null while none has.</summary>
    public DisconnectCause? LastDisconnectCause { get; private set; }

    /// <summary>The matchmaking client, once started.</summary>
    public MatchmakingClient? matchMaker { get; private set; }

    /// <summary>Where the matchmaking service is; a change takes effect when the matchmaking client next starts.</summary>
    public string matchHost = "127.0.0.1";
    public int matchPort = MatchmakingClient.DefaultPort;
    public bool matchUseTls;

    /// <summary>Name and size of the match this device creates.</summary>
    public string matchName = "";
    public uint matchSize = 4;

    /// <summary>The last match list the service answered; null before the first answer or after the game drops it.</summary>
    public List<MatchListing>? matches;

    /// <summary>The match this device created or joined, while in it.</summary>
    public MatchInfo? matchInfo;

    /// <summary>Answers LAN discovery broadcasts while a server runs; the text other players see in their list.</summary>
    public string lanGameName = "";

    public static NetworkManager? For(GameRuntime runtime) => runtime.FindFirst<NetworkManager>();

    protected internal override void OnCreate()
    {
        if (keepAcrossScenes && sceneObject.Parent is null) Runtime.KeepAcrossScenes(sceneObject);
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected internal override void OnDestroyed()
    {
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        Shutdown();
    }

    protected internal override void OnFrame()
    {
        server?.Update(Time.UnscaledTime);
        client?.Update();
        matchMaker?.Pump();
    }

    // Starting and stopping

    public bool StartServer()
    {
        if (server is not null || client is not null)
        {
            Log.Error("A network game is already running on this device.");
            return false;
        }
        RegisterTemplates();
        var starting = new NetworkServer(this);
        if (!starting.Start(networkPort, maxConnections))
        {
            Log.Error($"Cannot listen on port {networkPort}.");
            return false;
        }
        server = starting;
        networkSceneName = Runtime.Scenes.ActiveSceneName;
        Log.Info($"Server listening on port {server.Port}");
        MigrationManager?.Started();
        OnStartServer();
        return true;
    }

    /// <summary>Starts a server and this device's own client on it, connection 0.</summary>
    public bool StartHost()
    {
        if (!StartServer()) return false;
        hostClient = true;
        NetworkConnection local = server!.AddLocalConnection();
        OnStartHost();
        ServerConnected(local);
        ServerReady(local);
        return true;
    }

    /// <summary>Connects to the server at <see cref="networkAddress"/> and <see cref="networkPort"/>.</summary>
    public bool StartClient()
    {
        if (client is not null || hostClient)
        {
            Log.Error("This device already runs a client.");
            return false;
        }
        RegisterTemplates();
        var starting = new NetworkClient(this);
        if (!starting.Connect(networkAddress, networkPort))
        {
            Log.Error($"Cannot connect to {networkAddress}:{networkPort}.");
            starting.Stop();
            return false;
        }
        client = starting;
        LastDisconnectCause = null;
        MigrationManager?.Started();
        OnStartClient();
        return true;
    }

    public void StopClient()
    {
        if (hostClient)
        {
            hostClient = false;
            OnStopClient();
            return;
        }
        if (client is null) return;
        client.Stop();
        client = null;
        OnStopClient();
    }

    public void StopServer()
    {
        if (server is null) return;
        NetworkServer stopping = server;
        stopping.Stop();
        server = null;
        hostClient = false;
        networkSceneName = "";
        OnStopServer();
    }

    public void StopHost()
    {
        bool wasHost = IsHost;
        StopClient();
        StopServer();
        if (wasHost) MigrationManager?.HostShutDown();
    }

    /// <summary>Stops everything this device runs: host, server, client and the matchmaking client.</summary>
    public void Shutdown()
    {
        StopHost();
        StopClient();
        StopMatchMaker();
    }

    // Objects

    /// <summary>Adds a template to the registered list (if absent) and gives it its id.</summary>
    public int RegisterTemplate(SceneObject template)
    {
        int index = spawnTemplates.IndexOf(template);
        if (index < 0)
        {
            spawnTemplates.Add(template);
            index = spawnTemplates.Count - 1;
        }
        NetworkIdentity identity = template.GetComponent<NetworkIdentity>()
            ?? throw new ArgumentException($"The spawn template {template.name} has no NetworkIdentity.", nameof(template));
        identity.templateId = index;
        return index;
    }

    /// <summary>Registers every template the manager knows; run when a server or client starts.</summary>
    protected virtual void RegisterTemplates()
    {
        for (int i = 0; i < spawnTemplates.Count; i++) RegisterTemplate(spawnTemplates[i]);
        if (playerTemplate is not null) RegisterTemplate(playerTemplate);
    }

    internal SceneObject? TemplateOf(int templateId) =>
        templateId >= 0 && templateId < spawnTemplates.Count ? spawnTemplates[templateId] : null;

    /// <summary>Makes an object of the running scene networked on every peer, owned by a connection or by the server.</summary>
    public bool Spawn(SceneObject obj, NetworkConnection? owner = null)
    {
        if (server is null)
        {
            Log.Error($"Cannot spawn {obj.name}: no server is active.");
            return false;
        }
        return server.Spawn(obj, owner);
    }

    /// <summary>Destroys a networked object on the server and on every peer.</summary>
    public void NetworkDestroy(SceneObject obj)
    {
        NetworkIdentity? identity = obj.GetComponent<NetworkIdentity>();
        if (server is null || identity is null || !identity.isServer)
        {
            Log.Error($"Cannot destroy {obj.name} over the network: this device is not its server.");
            return;
        }
        server.Destroy(identity);
    }

    /// <summary>The networked object with that instance id as this device knows it.</summary>
    public NetworkIdentity? FindObject(uint netId)
    {
        if (server is not null) return server.Objects.GetValueOrDefault(netId);
        return client?.Objects.GetValueOrDefault(netId);
    }

    internal void IdentityDestroyed(NetworkIdentity identity)
    {
        server?.Forget(identity);
        client?.Forget(identity);
    }

    internal void SendRemoteCall(NetWriter writer, RemoteCall call)
    {
        MessageFrame.Finish(writer);
        if (call.Kind == RemoteCallKind.Command)
        {
            client?.Send(call.Channel, writer.Written);
            return;
        }
        server?.SendToReady(call.Channel, writer.Written);
        if (hostClient) DeliverToLocalClient(writer.Written);
    }

    /// <summary>A host's client runs the server's client calls too; the message is copied so the call may send messages of its own.</summary>
    private void DeliverToLocalClient(ReadOnlySpan<byte> message)
    {
        byte[] copy = ArrayPool<byte>.Shared.Rent(message.Length);
        try
        {
            message.CopyTo(copy);
            var reader = new NetReader(copy.AsSpan(0, message.Length));
            MessageType type = MessageFrame.ReadHeader(ref reader);
            RemoteCallDispatcher.Dispatch(this, server!.ObjectTable, type, server.LocalConnection, ref reader, out _);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    // Scenes

    /// <summary>On the server: moves every peer to another scene; clients report ready once they have loaded it.</summary>
    public void ServerChangeScene(string sceneName)
    {
        if (server is null)
        {
            Log.Error($"Cannot change every peer to {sceneName}: no server is active.");
            return;
        }
        if (!Runtime.Scenes.LoadScene(sceneName)) return;
        networkSceneName = sceneName;
        server.BeginSceneChange(sceneName);
    }

    private void OnSceneLoaded(string sceneName)
    {
        if (server is { ChangingScene: true })
        {
            server.ChangingScene = false;
            OnServerSceneChanged(sceneName);
            if (server.LocalConnection is { } local) ServerReady(local);
        }
        if (client is not null)
        {
            client.SceneLoaded();
            OnClientSceneChanged(sceneName);
        }
    }

    // Events from the two sides, passed to the overridable hooks.

    internal void ServerConnected(NetworkConnection connection) => OnServerConnect(connection);

    internal void ServerReady(NetworkConnection connection) => OnServerReady(connection);

    internal void ServerDisconnected(NetworkConnection connection, DisconnectCause cause) => OnServerDisconnect(connection, cause);

    internal void ClientConnected(NetworkConnection connection) => OnClientConnect(connection);

    internal void ClientDisconnected(DisconnectCause cause)
    {
        client = null;
        LastDisconnectCause = cause;
        MigrationManager?.LostHost();
        OnClientDisconnect(cause);
    }

    private NetworkMigrationManager? MigrationManager => sceneObject.GetComponent<NetworkMigrationManager>();

    public virtual void OnStartServer() { }
    public virtual void OnStartHost() { }
    public virtual void OnStartClient() { }
    public virtual void OnStopServer() { }
    public virtual void OnStopClient() { }

    /// <summary>On the server, for each new connection (the host's own included).</summary>
    public virtual void OnServerConnect(NetworkConnection connection) { }

    /// <summary>On the server, when a connection has loaded the running scene: by default it gets its player object.</summary>
    public virtual void OnServerReady(NetworkConnection connection)
    {
        if (playerTemplate is null || connection.OwnedObjects.Count > 0) return;
        SceneObject player = Runtime.Instantiate(playerTemplate);
        Spawn(player, connection);
    }

    public virtual void OnServerDisconnect(NetworkConnection connection, DisconnectCause cause) { }
    public virtual void OnServerSceneChanged(string sceneName) { }

    /// <summary>On a client, once the server has welcomed it.</summary>
    public virtual void OnClientConnect(NetworkConnection connection) { }

    /// <summary>On a client whose connection ended without it stopping: the server closed it, refused it, or went silent.</summary>
    public virtual void OnClientDisconnect(DisconnectCause cause) { }

    public virtual void OnClientSceneChanged(string sceneName) { }

    // Matchmaking and LAN discovery

    /// <summary>Starts the matchmaking client for <see cref="matchHost"/>.</summary>
    public void StartMatchMaker()
    {
        matchMaker?.Dispose();
        matchMaker = new MatchmakingClient(matchHost, matchPort, matchUseTls);
    }

    public void StopMatchMaker()
    {
        matchMaker?.Dispose();
        matchMaker = null;
    }

    /// <summary>Sets the matchmaking service's host name or address, port and TLS flag; takes effect when the matchmaking client next starts.</summary>
    public void SetMatchHost(string host, int port, bool useTls)
    {
        matchHost = host;
        matchPort = port;
        matchUseTls = useTls;
    }

    /// <summary>Default answer to a created match: host the game and keep the match alive with heartbeats.</summary>
    public virtual void OnMatchCreate(bool success, string extendedInfo, MatchInfo? info)
    {
        if (!success || info is null)
        {
            Log.Error("Create match failed: " + extendedInfo);
            return;
        }
        matchInfo = info;
        if (StartHost()) matchMaker?.KeepAlive(info, () => server?.RemoteConnectionCount + 1 ?? 0);
    }

    /// <summary>Default answer to a joined match: connect to its host.</summary>
    public virtual void OnMatchJoined(bool success, string extendedInfo, MatchInfo? info)
    {
        if (!success || info is null)
        {
            Log.Error("Join match failed: " + extendedInfo);
            return;
        }
        matchInfo = info;
        networkAddress = info.address;
        networkPort = info.port;
        StartClient();
    }

    /// <summary>Default answer to a match list: it replaces <see cref="matches"/>.</summary>
    public virtual void OnMatchList(bool success, string extendedInfo, List<MatchListing>? list)
    {
        if (!success)
        {
            Log.Error("List matches failed: " + extendedInfo);
            return;
        }
        matches = list;
    }

    internal void AnswerDiscovery(NetTransport transport, IPEndPoint remote, ReadOnlySpan<byte> message)
    {
        if (server is null || !LanDiscovery.IsRequest(remote, message)) return;
        int players = server.RemoteConnectionCount + (hostClient ? 1 : 0);
        LanDiscovery.Answer(transport, remote, lanGameName, players, maxConnections + (hostClient ? 1 : 0), server.Port, networkSceneName);
    }
}
