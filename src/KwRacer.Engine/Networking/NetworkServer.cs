/*
 * Runs the server's side of replication for one NetworkManager. Update drives it: the transport is
 * polled, then changed behaviour state goes out. Connection, message and disconnect events arrive
 * through ITransportHandler and work on the same tables of connections and objects. A peer gets a
 * welcome when it connects, but spawns and state only after its Ready message, which sends it the
 * whole object table; a scene change takes that readiness away again. The host's own client has no
 * peer, so it gets no messages, and Spawn runs its start hooks directly.
 */
using System.Net;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Networking;

/// <summary>
/// The authoritative side: accepts connections, spawns objects on every ready peer with their initial
/// state, sends replicated state as it changes (at most once per send interval of each class), runs the
/// commands of objects a connection owns and refuses the rest. A bad message is dropped and logged; past
/// the manager's limit its connection is closed. Nothing a peer sends can stop the server.
/// </summary>
public sealed class NetworkServer : ITransportHandler
{
    /// <summary>Slack on send intervals, so a 0.1 s interval made of six 1/60 s frames is not held to a seventh by rounding.</summary>
    private const float IntervalTolerance = 1e-4f;

    private readonly NetworkManager manager;
    private readonly NetTransport transport;
    /// <summary>
    /// Holds remote connections only, keyed by transport peer. Every broadcast walks this table,
    /// which is how the host's own client is left out.
    /// </summary>
    private readonly Dictionary<int, NetworkConnection> byPeer = new();
    private readonly SortedDictionary<int, NetworkConnection> byId = new();
    private readonly Dictionary<uint, NetworkIdentity> objects = new();
    /// <summary>
    /// Shared buffer for walking a copy of a collection while the original may change. Code that
    /// runs inside such a loop must not refill it.
    /// </summary>
    private readonly List<NetworkIdentity> scratch = new();
    private uint nextNetId = 1;

    internal NetworkServer(NetworkManager manager)
    {
        this.manager = manager;
        transport = new NetTransport(this, manager.TransportSettings);
    }

    public NetworkStats Stats { get; } = new();

    /// <summary>The host's own client, when this server is a host.</summary>
    public NetworkConnection? LocalConnection { get; private set; }

    /// <summary>Every connection, the host's own included, by id.</summary>
    public IEnumerable<NetworkConnection> Connections => byId.Values;

    public int RemoteConnectionCount => byPeer.Count;

    public int Port => transport.LocalPort;

    public IReadOnlyDictionary<uint, NetworkIdentity> Objects => objects;

    internal Dictionary<uint, NetworkIdentity> ObjectTable => objects;

    public NetTransport Transport => transport;

    /// <summary>True from a scene change until the new scene is loaded: objects going with the old scene send no destroy messages.</summary>
    internal bool ChangingScene { get; set; }

    internal bool Start(int port, int maxConnections) => transport.StartServer(port, maxConnections);

    /// <summary>
    /// The local connection takes id 0 and peer -1 and is entered in byId but not in byPeer. It is
    /// ready from the start because it sends no Ready message through the transport.
    /// </summary>
    internal NetworkConnection AddLocalConnection()
    {
        LocalConnection = new NetworkConnection(0, -1, null, isLocal: true) { IsReady = true };
        byId[0] = LocalConnection;
        return LocalConnection;
    }

    internal void Update(float now)
    {
        transport.Poll();
        SendDirtyState(now);
    }

    internal void Stop()
    {
        scratch.Clear();
        scratch.AddRange(objects.Values);
        // The table is emptied before anything is destroyed, so a Forget or Destroy call for one
        // of these objects finds no entry and returns without sending a message. nextNetId is not
        // reset.
        objects.Clear();
        foreach (NetworkIdentity identity in scratch)
        {
            identity.Unspawn();
            if (!identity.IsDestroyed) manager.Runtime.Destroy(identity.sceneObject);
        }
        scratch.Clear();
        transport.Stop();
        byPeer.Clear();
        byId.Clear();
        LocalConnection = null;
    }

    public NetworkConnection? ConnectionById(int connectionId) => byId.GetValueOrDefault(connectionId);

    public void Disconnect(NetworkConnection connection)
    {
        // Only asks the transport to close the peer. The tables and the owned objects are cleaned
        // up in OnDisconnected.
        if (!connection.IsLocal) transport.Disconnect(connection.PeerId);
    }

    // Objects

    internal bool Spawn(SceneObject obj, NetworkConnection? owner)
    {
        // All four checks come before the first change, so a refused spawn leaves the object, the
        // table and the owner untouched.
        NetworkIdentity? identity = obj.GetComponent<NetworkIdentity>();
        if (identity is null)
        {
            Log.Error($"Cannot spawn {obj.name}: it has no NetworkIdentity.");
            return false;
        }
        if (identity.IsSpawned)
        {
            Log.Error($"Cannot spawn {obj.name}: it is already spawned as object {identity.netId}.");
            return false;
        }
        // Peers are sent only the template id, never a description of the object, so an object
        // without a registered template could not be named to them.
        if (manager.TemplateOf(identity.templateId) is null)
        {
            Log.Error($"Cannot spawn {obj.name}: it is not made from a registered spawn template.");
            return false;
        }
        if (obj.Runtime != manager.Runtime)
        {
            Log.Error($"Cannot spawn {obj.name}: it is not in the running scene.");
            return false;
        }
        // SendSpawn reads the id, the owner and the collected behaviours, so all of them must be
        // set before the loop over peers below.
        identity.netId = nextNetId++;
        identity.manager = manager;
        identity.isServer = true;
        identity.isClient = manager.IsHost;
        identity.connectionToClient = owner;
        identity.isLocalPlayer = owner is { IsLocal: true };
        identity.CollectBehaviours();
        objects[identity.netId] = identity;
        owner?.owned.Add(identity);
        // Peers that are not ready are skipped without loss, as HandleReady later sends them every
        // object in the table. The initial state is written before OnStartServer runs, so what
        // that hook changes is not in this message.
        foreach (NetworkConnection connection in byPeer.Values)
            if (connection.IsReady) SendSpawn(connection, identity);
        foreach (NetworkBehaviour b in identity.behaviours) b.OnStartServer();
        if (identity.isClient)
            foreach (NetworkBehaviour b in identity.behaviours) b.OnStartClient();
        if (identity.isLocalPlayer)
            foreach (NetworkBehaviour b in identity.behaviours) b.OnStartLocalPlayer();
        return true;
    }

    internal void Destroy(NetworkIdentity identity)
    {
        // Removal from the table doubles as the guard against repeats: a second Destroy, or a
        // Forget set off by the destruction below, finds nothing and sends no second message.
        if (!objects.Remove(identity.netId)) return;
        identity.connectionToClient?.owned.Remove(identity);
        SendDestroy(identity.netId);
        identity.Unspawn();
        manager.Runtime.Destroy(identity.sceneObject);
    }

    /// <summary>An object went by other means (a scene change, the game destroying it): peers are told unless they are changing scene too.</summary>
    internal void Forget(NetworkIdentity identity)
    {
        if (!objects.Remove(identity.netId)) return;
        identity.connectionToClient?.owned.Remove(identity);
        if (!ChangingScene) SendDestroy(identity.netId);
    }

    private void SendDestroy(uint netId)
    {
        NetWriter w = manager.MessageWriter;
        MessageFrame.Start(w, MessageType.ObjectDestroy);
        w.WritePackedUInt32(netId);
        MessageFrame.Finish(w);
        SendToReady(NetTransport.ReliableChannel, w.Written);
    }

    /// <summary>Spawn message: instance id, template, whether the receiver owns it, pose, and each behaviour's initial state with its length.</summary>
    private void SendSpawn(NetworkConnection connection, NetworkIdentity identity)
    {
        NetWriter w = manager.MessageWriter;
        MessageFrame.Start(w, MessageType.ObjectSpawn);
        w.WritePackedUInt32(identity.netId);
        w.WritePackedUInt32((uint)identity.templateId);
        // The ownership flag differs between receivers, so the message is built anew for each
        // connection. An object with no owner gives false for all of them.
        w.WriteBool(identity.connectionToClient == connection);
        w.WriteVector3(identity.transform.Position);
        w.WriteQuaternion(identity.transform.Rotation);
        w.WritePackedUInt32((uint)identity.behaviours.Length);
        try
        {
            foreach (NetworkBehaviour b in identity.behaviours)
            {
                int lengthAt = w.Position;
                // Reserves two bytes for the length, which is known only after the behaviour has
                // written its state. With lengthAt 20 and 5 bytes of state, the position ends at
                // 27, and 27 - 20 - 2 = 5 is patched in.
                w.WriteUInt16(0);
                b.OnSerialize(w, initialState: true);
                w.PatchUInt16(lengthAt, (ushort)(w.Position - lengthAt - 2));
            }
            MessageFrame.Finish(w);
        }
        catch (NetWriteException e)
        {
            // One behaviour that cannot be written drops the whole spawn message for this
            // connection, so a partial object is never sent.
            Log.Error($"Cannot send object {identity.netId} ({identity.sceneObject.name}) to {connection}: {e.Message}");
            return;
        }
        SendTo(connection, NetTransport.ReliableChannel, w.Written);
    }

    private void SendDirtyState(float now)
    {
        // Walks the live table, not a copy, so OnSerialize must not spawn objects: adding to a
        // dictionary during its enumeration makes the loop throw.
        foreach (NetworkIdentity identity in objects.Values)
        {
            foreach (NetworkBehaviour b in identity.behaviours)
            {
                // A behaviour held back keeps its dirty bits, so its changes gather until the
                // interval is over. With an interval of 0.1 s, 0.05 s since the last send is too
                // early, and 0.0999 s is enough.
                if (b.DirtyBits == 0 || now - b.lastSendTime < b.SendInterval - IntervalTolerance) continue;
                b.lastSendTime = now;
                NetWriter w = manager.MessageWriter;
                MessageFrame.Start(w, MessageType.UpdateVars);
                w.WritePackedUInt32(identity.netId);
                w.WritePackedUInt32((uint)b.index);
                bool changed;
                try
                {
                    changed = b.OnSerialize(w, initialState: false);
                    MessageFrame.Finish(w);
                }
                catch (NetWriteException e)
                {
                    Log.Error($"Cannot send the state of {b}: {e.Message}");
                    changed = false;
                }
                // Cleared whether the write succeeded, had nothing to send or failed. A failed
                // write is therefore not tried again until the behaviour is marked dirty anew,
                // which also keeps its error from being logged on each update.
                b.ClearDirtyBits();
                if (!changed) continue;
                Stats.StateSent++;
                // Leaves out the owner when the behaviour does not send to it. For an object
                // without an owner the exception is null, and no peer is left out.
                SendToReady(b.Channel, w.Written, b.SendsToOwner ? null : identity.connectionToClient);
            }
        }
    }

    internal void SendToReady(int channel, ReadOnlySpan<byte> message, NetworkConnection? except = null)
    {
        foreach (NetworkConnection connection in byPeer.Values)
            if (connection.IsReady && connection != except) SendTo(connection, channel, message);
    }

    internal void SendToAll(int channel, ReadOnlySpan<byte> message)
    {
        foreach (NetworkConnection connection in byPeer.Values) SendTo(connection, channel, message);
    }

    /// <summary>Sends one framed message to a connection as it stands; nothing goes to the host's own client.</summary>
    public void SendTo(NetworkConnection connection, int channel, ReadOnlySpan<byte> message)
    {
        // A failed send is not retried or reported to the caller. Only a message over the
        // channel's size limit is logged; other failures pass silently.
        if (connection.IsLocal || transport.Send(connection.PeerId, channel, message)) return;
        int limit = transport.MaxMessageSize(connection.PeerId, channel);
        if (limit > 0 && message.Length > limit)
            Log.Error($"A {message.Length}-byte message does not fit the {manager.maxPacketSize}-byte packet and was not sent to {connection}.");
    }

    // Scenes

    internal void BeginSceneChange(string sceneName)
    {
        ChangingScene = true;
        NetWriter w = manager.MessageWriter;
        MessageFrame.Start(w, MessageType.Scene);
        w.WriteString(sceneName);
        MessageFrame.Finish(w);
        // Readiness is withdrawn before the message goes out, so no spawns or state for the new
        // scene reach a peer still loading it. It also lets HandleReady accept the next Ready. The
        // message itself must use SendToAll, since SendToReady would now reach nobody.
        foreach (NetworkConnection connection in byPeer.Values) connection.IsReady = false;
        SendToAll(NetTransport.ReliableChannel, w.Written);
    }

    // Transport events

    void ITransportHandler.OnConnected(int peerId, IPEndPoint remote)
    {
        // Takes the lowest free id from 1 up, as 0 belongs to the host's client. With 1 and 3 in
        // use the new connection gets 2, so ids are reused after a disconnect.
        int id = 1;
        while (byId.ContainsKey(id)) id++;
        var connection = new NetworkConnection(id, peerId, remote, isLocal: false);
        byPeer[peerId] = connection;
        byId[id] = connection;
        Log.Info($"Client connected: {connection}");
        SendWelcome(connection);
        manager.ServerConnected(connection);
    }

    private void SendWelcome(NetworkConnection connection)
    {
        NetWriter w = manager.MessageWriter;
        MessageFrame.Start(w, MessageType.Welcome);
        w.WritePackedUInt32((uint)connection.connectionId);
        w.WriteString(manager.networkSceneName);
        IReadOnlyList<KeyValuePair<string, int>> scripts = NetworkScripts.All;
        w.WritePackedUInt32((uint)scripts.Count);
        foreach ((string name, int channel) in scripts)
        {
            w.WriteString(name);
            w.WriteByte((byte)channel);
        }
        MessageFrame.Finish(w);
        SendTo(connection, NetTransport.ReliableChannel, w.Written);
    }

    void ITransportHandler.OnDisconnected(int peerId, DisconnectCause cause, string detail)
    {
        // The connection leaves the tables first, so the destroy messages below go only to the
        // remaining peers.
        if (!byPeer.Remove(peerId, out NetworkConnection? connection)) return;
        byId.Remove(connection.connectionId);
        Log.Info($"Client disconnected: {connection}, {detail}");
        scratch.Clear();
        // Destroy removes each object from connection.owned, so the loop needs a copy.
        scratch.AddRange(connection.owned);
        foreach (NetworkIdentity identity in scratch) Destroy(identity);
        scratch.Clear();
        manager.ServerDisconnected(connection, cause);
    }

    void ITransportHandler.OnReceived(int peerId, int channel, ReadOnlySpan<byte> message)
    {
        if (!byPeer.TryGetValue(peerId, out NetworkConnection? connection)) return;
        try
        {
            if (channel < 0) throw new NetReadException("sent on a channel the layer does not use");
            var reader = new NetReader(message);
            MessageType type = MessageFrame.ReadHeader(ref reader);
            switch (type)
            {
                // Must stay ahead of the general case. On a host the dispatcher's client-side
                // guard would pass, and client calls have no ownership check, so a peer could run
                // them on the host's objects. On a server without a client, that guard stops them.
                case MessageType.ClientCall when manager.IsClientActive:
                    Stats.Misdirected++;
                    Problem(connection, "a client may not send client calls");
                    break;
                case MessageType.Command:
                case MessageType.ClientCall:
                    HandleRemoteCall(connection, type, ref reader);
                    break;
                case MessageType.Ready:
                    // Throws on trailing bytes before any state changes, so such a Ready counts as
                    // malformed and the peer stays unready.
                    reader.ExpectEnd();
                    HandleReady(connection);
                    break;
                case var other:
                    Stats.Misdirected++;
                    Problem(connection, $"a client may not send message type {(ushort)other}");
                    break;
            }
        }
        catch (NetReadException e)
        {
            // Also reached from inside a command's handler: the dispatcher lets NetReadException
            // through, so bad arguments are charged to the sender.
            Stats.Malformed++;
            Problem(connection, "malformed message: " + e.Message);
        }
    }

    private void HandleRemoteCall(NetworkConnection connection, MessageType type, ref NetReader reader)
    {
        switch (RemoteCallDispatcher.Dispatch(manager, objects, type, connection, ref reader, out string problem))
        {
            case RemoteCallDispatcher.Outcome.Ran:
            // Guarded calls, and handlers whose exception was absorbed, count as handled and are
            // not held against the sender.
            case RemoteCallDispatcher.Outcome.Guarded:
                Stats.Handled++;
                break;
            case RemoteCallDispatcher.Outcome.Refused:
                Stats.Refused++;
                Problem(connection, problem);
                break;
            default:
                Stats.Misdirected++;
                Problem(connection, problem);
                break;
        }
    }

    private void HandleReady(NetworkConnection connection)
    {
        if (connection.IsReady)
        {
            Stats.Misdirected++;
            Problem(connection, "ready twice for the same scene");
            return;
        }
        Stats.Handled++;
        // Set before ServerReady, so that objects spawned from there reach this peer too.
        connection.IsReady = true;
        scratch.Clear();
        scratch.AddRange(objects.Values);
        foreach (NetworkIdentity identity in scratch) SendSpawn(connection, identity);
        scratch.Clear();
        manager.ServerReady(connection);
    }

    void ITransportHandler.OnUnconnectedMessage(IPEndPoint remote, ReadOnlySpan<byte> message) =>
        manager.AnswerDiscovery(transport, remote, message);

    /// <summary>Logs a bad message (up to a budget per connection) and closes connections that send too many.</summary>
    private void Problem(NetworkConnection connection, string text)
    {
        connection.BadMessages++;
        if (connection.LoggedProblems < NetworkConnection.LoggedProblemLimit)
            Log.Warning($"Dropped a message from {connection}: {text}");
        else if (connection.LoggedProblems == NetworkConnection.LoggedProblemLimit)
            Log.Warning($"Further bad messages from {connection} are counted, not logged.");
        connection.LoggedProblems++;
        // Compares for equality, so the close is requested and counted once even if more bad
        // messages arrive afterwards. A limit of 0 or less turns closing off.
        if (manager.badMessageLimit > 0 && connection.BadMessages == manager.badMessageLimit)
        {
            Stats.Kicked++;
            Log.Warning($"Closing {connection}: {connection.BadMessages} bad messages.");
            transport.Disconnect(connection.PeerId);
        }
    }
}
