/*
 * Takes part in the network through the transport: Update polls it, and it calls back on connect,
 * disconnect and each message. OnReceived reads the header and hands the rest to the handler for
 * its type; a NetReadException thrown anywhere below ends there and is counted. Joining runs in a
 * fixed order: the link sets serverPeer, the welcome sets server, and the ready message goes out
 * at once or after the server's scene has loaded. Spawn, state, destroy and remote call handlers
 * share one map of objects keyed by instance id.
 */
using System.Net;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Networking;

/// <summary>
/// A client's side of a connection to a server: it checks the server's networked classes against its own,
/// loads the server's scene, makes the objects the server spawns from their registered templates, applies
/// their state and runs the server's client calls. A bad message from the server is dropped and logged.
/// </summary>
public sealed class NetworkClient : ITransportHandler
{
    private readonly NetworkManager manager;
    private readonly NetTransport transport;
    /// <summary>
    /// A spawn enters its object here only once its whole initial state has been read, so lookups
    /// never find a half-made one.
    /// </summary>
    private readonly Dictionary<uint, NetworkIdentity> objects = new();
    /// <summary>
    /// Reused by DestroyObjects to walk the objects after the map itself has been emptied.
    /// </summary>
    private readonly List<NetworkIdentity> scratch = new();
    private NetworkConnection? server;
    /// <summary>
    /// Set when the link opens, earlier than server, which waits for the welcome. Send needs only
    /// this one.
    /// </summary>
    private int serverPeer = -1;
    /// <summary>
    /// Set only for loads the server asked for, so SceneLoaded sends no ready message after other
    /// loads.
    /// </summary>
    private bool waitingForScene;

    internal NetworkClient(NetworkManager manager)
    {
        this.manager = manager;
        transport = new NetTransport(this, manager.TransportSettings);
    }

    public NetworkStats Stats { get; } = new();

    /// <summary>The server, as this client's connection; known once the server has welcomed it.</summary>
    public NetworkConnection? Connection => server;

    /// <summary>The id the server gave this client's connection, or -1 before its welcome.</summary>
    public int ConnectionId { get; private set; } = -1;

    /// <summary>
    /// True from the accepted welcome on, not from the opening of the link.
    /// </summary>
    public bool IsConnected => server is not null;

    /// <summary>The last measured round trip to the server, seconds; 0 before one is measured.</summary>
    public float RoundTripSeconds => serverPeer < 0 ? 0f : transport.RoundTripMs(serverPeer) / 1000f;

    public IReadOnlyDictionary<uint, NetworkIdentity> Objects => objects;

    public NetTransport Transport => transport;

    internal bool Connect(string address, int port) => transport.Connect(address, port);

    internal void Update() => transport.Poll();

    internal void Stop()
    {
        DestroyObjects();
        transport.Stop();
        server = null;
        serverPeer = -1;
    }

    /// <summary>Sends one framed message to the server as it stands; the layer's own messages and tools use it.</summary>
    public void Send(int channel, ReadOnlySpan<byte> message)
    {
        // With no link the message is dropped without a log line. Below, a failed send is logged
        // only when size explains it.
        if (serverPeer < 0) return;
        if (!transport.Send(serverPeer, channel, message) && message.Length > transport.MaxMessageSize(serverPeer, channel))
            Log.Error($"A {message.Length}-byte message does not fit the {manager.maxPacketSize}-byte packet and was not sent.");
    }

    /// <summary>
    /// Looks the entry up by the current netId, so it must run before Unspawn sets that id to 0.
    /// </summary>
    internal void Forget(NetworkIdentity identity) => objects.Remove(identity.netId);

    /// <summary>After a scene the server asked for has loaded, the client says it is ready for that scene's objects.</summary>
    internal void SceneLoaded()
    {
        if (!waitingForScene) return;
        waitingForScene = false;
        SendReady();
    }

    private void SendReady()
    {
        // NetworkBehaviour builds its remote calls in this same writer, so the message is started,
        // finished and sent with nothing in between.
        NetWriter w = manager.MessageWriter;
        MessageFrame.Start(w, MessageType.Ready);
        MessageFrame.Finish(w);
        Send(NetTransport.ReliableChannel, w.Written);
    }

    private void DestroyObjects()
    {
        // The map is copied and emptied first, so nothing that runs during destruction can disturb
        // the loop. Unspawn then clears the identity's manager, which keeps OnDestroyed from
        // reporting back.
        scratch.Clear();
        scratch.AddRange(objects.Values);
        objects.Clear();
        foreach (NetworkIdentity identity in scratch)
        {
            identity.Unspawn();
            if (!identity.IsDestroyed) manager.Runtime.Destroy(identity.sceneObject);
        }
        scratch.Clear();
    }

    // Transport events

    void ITransportHandler.OnConnected(int peerId, IPEndPoint remote)
    {
        serverPeer = peerId;
        Log.Info($"Connected to the server at {remote}");
    }

    void ITransportHandler.OnDisconnected(int peerId, DisconnectCause cause, string detail)
    {
        // Reports about another peer are ignored while a link is known. With serverPeer still -1
        // every report passes, so an attempt that ends before OnConnected also reaches the
        // manager.
        if (peerId != serverPeer && serverPeer >= 0) return;
        Log.Info($"Disconnected from the server: {detail}");
        // Objects and connection are cleared before the manager is told, so its handler already
        // sees IsConnected as false.
        DestroyObjects();
        server = null;
        serverPeer = -1;
        manager.ClientDisconnected(cause);
    }

    void ITransportHandler.OnUnconnectedMessage(IPEndPoint remote, ReadOnlySpan<byte> message) { }

    void ITransportHandler.OnReceived(int peerId, int channel, ReadOnlySpan<byte> message)
    {
        if (peerId != serverPeer) return;
        try
        {
            if (channel < 0) throw new NetReadException("sent on a channel the layer does not use");
            var reader = new NetReader(message);
            MessageType type = MessageFrame.ReadHeader(ref reader);
            // Until the welcome's class comparison has passed, the two sides may lay out their
            // state differently, so nothing else is read.
            if (server is null && type != MessageType.Welcome) throw new NetReadException($"message type {(ushort)type} before the welcome");
            switch (type)
            {
                case MessageType.Welcome: HandleWelcome(peerId, ref reader); break;
                case MessageType.Scene: HandleScene(ref reader); break;
                case MessageType.ObjectSpawn: HandleSpawn(ref reader); break;
                case MessageType.ObjectDestroy: HandleDestroy(ref reader); break;
                case MessageType.UpdateVars: HandleState(ref reader); break;
                case MessageType.ClientCall:
                case MessageType.Command: HandleRemoteCall(type, ref reader); break;
                default: Misdirected($"a server does not send message type {(ushort)type}"); break;
            }
        }
        catch (NetReadException e)
        {
            Stats.Malformed++;
            Problem("malformed message: " + e.Message);
        }
    }

    private void HandleWelcome(int peerId, ref NetReader reader)
    {
        if (server is not null) throw new NetReadException("a second welcome");
        uint id = reader.ReadPackedUInt32();
        // Checked before the cast to int: 65535 passes, 65536 is refused.
        if (id > ushort.MaxValue) throw new NetReadException($"connection id {id} is out of range");
        string sceneName = reader.ReadString();
        uint count = reader.ReadPackedUInt32();
        // Counts at least 3 bytes per entry, which bounds the array before it is allocated: with
        // 30 bytes left, 10 entries pass and 11 are refused.
        if (count > (uint)reader.Remaining / 3) throw new NetReadException($"{count} scripts cannot fit {reader.Remaining} bytes");
        var scripts = new KeyValuePair<string, int>[count];
        for (int i = 0; i < scripts.Length; i++) scripts[i] = new(reader.ReadString(), reader.ReadByte());
        reader.ExpectEnd();
        Stats.Handled++;

        List<string> mismatches = NetworkScripts.Compare(scripts);
        // Leaving here keeps server null, so IsConnected stays false and the manager never hears
        // of a connection.
        if (mismatches.Count > 0)
        {
            foreach (string line in mismatches) Log.Error(line);
            Log.Error("Leaving the server: its networked classes differ from this game's.");
            transport.Disconnect(peerId);
            return;
        }
        ConnectionId = (int)id;
        server = new NetworkConnection((int)id, peerId, null, isLocal: false);
        manager.ClientConnected(server);
        // An empty name or the scene already running needs no load, so ready is sent at once;
        // otherwise SceneLoaded sends it.
        if (sceneName.Length > 0 && sceneName != manager.Runtime.Scenes.ActiveSceneName) LoadScene(sceneName);
        else SendReady();
    }

    private void HandleScene(ref NetReader reader)
    {
        string sceneName = reader.ReadString();
        reader.ExpectEnd();
        Stats.Handled++;
        // Unlike the welcome, this loads even when the named scene is already active, so the
        // server can restart a scene.
        LoadScene(sceneName);
    }

    private void LoadScene(string sceneName)
    {
        if (!manager.Runtime.Scenes.Exists(sceneName))
        {
            Log.Error($"Leaving the server: it plays the scene '{sceneName}', which this game does not have.");
            transport.Disconnect(serverPeer);
            return;
        }
        // Set before the load starts, so a load that completes inside the call still finds it.
        waitingForScene = true;
        manager.Runtime.Scenes.LoadScene(sceneName);
    }

    private void HandleSpawn(ref NetReader reader)
    {
        uint netId = reader.ReadPackedUInt32();
        uint templateId = reader.ReadPackedUInt32();
        bool owned = reader.ReadBool();
        Vec3 position = reader.ReadVector3();
        Quat rotation = reader.ReadQuaternion();
        uint count = reader.ReadPackedUInt32();
        // Id 0 means "not spawned" in NetworkIdentity, so no object may carry it.
        if (netId == 0) throw new NetReadException("object id 0");

        // A repeated spawn only refreshes the state: template, ownership and pose are read to
        // reach it but not applied, and the start hooks do not run again.
        if (objects.TryGetValue(netId, out NetworkIdentity? known))
        {
            ReadInitialState(known, count, ref reader);
            Stats.Handled++;
            return;
        }
        SceneObject? template = manager.TemplateOf(templateId > int.MaxValue ? -1 : (int)templateId);
        if (template is null) throw new NetReadException($"object {netId} names template {templateId}, which is not registered");
        // Compared on the template, so a mismatch is refused before anything is instantiated.
        if (count != (uint)template.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true).Length)
            throw new NetReadException($"object {netId} carries {count} behaviours, its template another number");

        SceneObject obj = manager.Runtime.Instantiate(template, position, rotation);
        NetworkIdentity identity = obj.GetComponent<NetworkIdentity>()!;
        // Identity and bindings are filled in before the state is read, so OnDeserialize already
        // sees the right netId, isClient and isLocalPlayer.
        identity.netId = netId;
        identity.manager = manager;
        identity.isClient = true;
        identity.isLocalPlayer = owned;
        identity.CollectBehaviours();
        try
        {
            ReadInitialState(identity, count, ref reader);
        }
        catch (NetReadException)
        {
            // Unspawn clears the manager first, so destroying the copy reports nothing about an
            // object that was never entered. The rethrow lets OnReceived count the message.
            identity.Unspawn();
            manager.Runtime.DestroyNow(obj);
            throw;
        }
        objects[netId] = identity;
        Stats.Handled++;
        // Hooks run once all behaviours have their state and the object is in the map; every
        // OnStartClient comes before the first OnStartLocalPlayer.
        foreach (NetworkBehaviour b in identity.behaviours) b.OnStartClient();
        if (owned)
            foreach (NetworkBehaviour b in identity.behaviours) b.OnStartLocalPlayer();
    }

    private static void ReadInitialState(NetworkIdentity identity, uint count, ref NetReader reader)
    {
        if (count != (uint)identity.behaviours.Length)
            throw new NetReadException($"object {identity.netId} carries {count} behaviours, not {identity.behaviours.Length}");
        foreach (NetworkBehaviour b in identity.behaviours)
        {
            // Each behaviour reads from its own length-prefixed slice and must use it up exactly:
            // with length 5, reading 4 or 6 bytes fails instead of shifting the next behaviour's
            // data.
            int length = reader.ReadUInt16();
            var state = new NetReader(reader.ReadBytes(length));
            b.OnDeserialize(ref state, initialState: true);
            state.ExpectEnd();
        }
        reader.ExpectEnd();
    }

    private void HandleDestroy(ref NetReader reader)
    {
        uint netId = reader.ReadPackedUInt32();
        reader.ExpectEnd();
        Stats.Handled++;
        // An id not in the map is no error: the object is already gone here, and the message still
        // counts as handled.
        if (!objects.Remove(netId, out NetworkIdentity? identity)) return;
        identity.Unspawn();
        manager.Runtime.Destroy(identity.sceneObject);
    }

    private void HandleState(ref NetReader reader)
    {
        uint netId = reader.ReadPackedUInt32();
        uint index = reader.ReadPackedUInt32();
        // An unknown object makes the message misdirected, not malformed: its form may be right
        // though the object is not here.
        if (!objects.TryGetValue(netId, out NetworkIdentity? identity))
        {
            Misdirected($"state for unknown object {netId}");
            return;
        }
        if (index >= (uint)identity.behaviours.Length) throw new NetReadException($"object {netId} has no behaviour {index}");
        // A delta concerns a single behaviour, so it is read straight from the message with no
        // length prefix.
        identity.behaviours[index].OnDeserialize(ref reader, initialState: false);
        reader.ExpectEnd();
        Stats.Handled++;
    }

    private void HandleRemoteCall(MessageType type, ref NetReader reader)
    {
        switch (RemoteCallDispatcher.Dispatch(manager, objects, type, null, ref reader, out string problem))
        {
            case RemoteCallDispatcher.Outcome.Ran:
            case RemoteCallDispatcher.Outcome.Guarded:
                Stats.Handled++;
                break;
            default:
                Misdirected(problem);
                break;
        }
    }

    private void Misdirected(string text)
    {
        Stats.Misdirected++;
        Problem(text);
    }

    private void Problem(string text)
    {
        if (server is null)
        {
            Log.Warning($"Dropped a message from the server: {text}");
            return;
        }
        // BadMessages counts on without limit, while LoggedProblems steers the log: values 0 to 19
        // give a line each, 20 gives the closing notice, and later ones are silent.
        server.BadMessages++;
        if (server.LoggedProblems < NetworkConnection.LoggedProblemLimit) Log.Warning($"Dropped a message from the server: {text}");
        else if (server.LoggedProblems == NetworkConnection.LoggedProblemLimit) Log.Warning("Further bad messages from the server are counted, not logged.");
        server.LoggedProblems++;
    }
}
