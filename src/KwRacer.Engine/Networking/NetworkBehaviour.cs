using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Networking;

/// <summary>How a command call goes: refused by its guard, run here because this device is the server, or sent to the server.</summary>
public enum CommandRoute { Refused, Local, Remote }

/// <summary>
/// Base of every networked class: replicated variables with dirty bits, the initial and delta state forms,
/// commands (a client asks the server's copy to run an operation) and client calls (the server asks every
/// client's copy). The server's copy is authoritative: only its marks are sent.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private NetworkIdentity? identity;
    private uint dirtyBits;
    private uint hookGuard;
    private uint pendingOperation;

    internal int index;
    internal float lastSendTime = float.NegativeInfinity;

    /// <summary>The channel this class's state travels on: 0 reliable ordered, 1 latest value.</summary>
    public virtual int Channel => NetTransport.ReliableChannel;

    /// <summary>False for state the owner itself produced: the server sends it to everyone else only.</summary>
    public virtual bool SendsToOwner => true;

    /// <summary>Least seconds between two state messages of one object.</summary>
    public virtual float SendInterval => 0.1f;

    public NetworkIdentity netIdentity => identity ?? sceneObject.GetComponentInParent<NetworkIdentity>()
        ?? throw new InvalidOperationException($"{this} needs a NetworkIdentity on its object or a parent.");

    public uint netId => identity?.netId ?? 0;
    public bool isServer => identity is { isServer: true };
    public bool isClient => identity is { isClient: true };
    public bool isLocalPlayer => identity is { isLocalPlayer: true };

    /// <summary>The replicated variables changed since the last state message, bit n for the n-th in declaration order.</summary>
    public uint DirtyBits => dirtyBits;

    protected NetworkManager? Manager => identity?.manager;

    internal void Bind(NetworkIdentity owner, int position)
    {
        identity = owner;
        index = position;
        dirtyBits = 0;
        hookGuard = 0;
        lastSendTime = float.NegativeInfinity;
    }

    public void SetDirtyBit(uint bits) => dirtyBits |= bits;
    public void ClearDirtyBits() => dirtyBits = 0;

    /// <summary>The replicated setter: a different value is stored and marks its bit; an equal one changes nothing.</summary>
    protected void SetSyncVar<T>(ref T field, T value, uint bit)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirtyBits |= bit;
    }

    /// <summary>
    /// The replicated setter of a variable with a change hook. On a device that is both server and client the
    /// hook runs first, once, with the new value; the guard keeps the hook's own assignment from running it again.
    /// Pass a static lambda so no delegate is made per call.
    /// </summary>
    protected void SetSyncVar<TSelf, T>(ref T field, T value, uint bit, Action<TSelf, T> hook) where TSelf : NetworkBehaviour
    {
        if (Manager is { IsHost: true } && (hookGuard & bit) == 0)
        {
            hookGuard |= bit;
            try { hook((TSelf)this, value); }
            finally { hookGuard &= ~bit; }
        }
        SetSyncVar(ref field, value, bit);
    }

    /// <summary>Writes the initial state (every variable, no mask) or the delta (mask, then the marked variables); true when something changed.</summary>
    public virtual bool OnSerialize(NetWriter writer, bool initialState) => false;

    /// <summary>Reads what <see cref="OnSerialize"/> wrote on the server.</summary>
    public virtual void OnDeserialize(ref NetReader reader, bool initialState) { }

    /// <summary>Writes the dirty mask of a delta and says whether it holds anything.</summary>
    protected bool WriteDirtyMask(NetWriter writer)
    {
        writer.WritePackedUInt32(dirtyBits);
        return dirtyBits != 0;
    }

    public virtual void OnStartServer() { }
    public virtual void OnStartClient() { }

    /// <summary>Called on the device that controls this object, once it knows it does.</summary>
    public virtual void OnStartLocalPlayer() { }

    // Remote calls, in the form of the registered operations (see RemoteCalls).

    /// <summary>
    /// The guard and routing of a command: with no client active it logs "Command function … called on
    /// server." and refuses; on the server itself the caller runs the command directly; otherwise the caller
    /// writes the arguments after <see cref="StartCommand"/> and sends with <see cref="Send"/>.
    /// </summary>
    protected CommandRoute RouteCommand(uint operation)
    {
        RemoteCall call = RemoteCalls.Get(operation);
        NetworkManager? manager = Manager;
        if (manager is not { IsClientActive: true })
        {
            Log.Error("Command function " + call.Name + " called on server.");
            return CommandRoute.Refused;
        }
        if (manager.IsServerActive) return CommandRoute.Local;
        if (!isLocalPlayer)
        {
            Log.Warning($"Command {call.Name} not sent: this device does not control object {netId}.");
            return CommandRoute.Refused;
        }
        return CommandRoute.Remote;
    }

    /// <summary>Starts a command message to the server: header, operation, this object's instance id.</summary>
    protected NetWriter StartCommand(uint operation) => StartRemoteCall(MessageType.Command, operation);

    /// <summary>
    /// The guard of a client call: with no server active it logs "RPC Function … called on client." and
    /// returns false; otherwise the caller writes the arguments and sends with <see cref="Send"/>.
    /// </summary>
    protected bool StartClientCall(uint operation, out NetWriter writer)
    {
        RemoteCall call = RemoteCalls.Get(operation);
        if (Manager is not { IsServerActive: true })
        {
            Log.Error("RPC Function " + call.Name + " called on client.");
            writer = null!;
            return false;
        }
        writer = StartRemoteCall(MessageType.ClientCall, operation);
        return true;
    }

    /// <summary>Sends the remote call started last, on its operation's channel.</summary>
    protected void Send(NetWriter writer) => Manager!.SendRemoteCall(writer, RemoteCalls.Get(pendingOperation));

    private NetWriter StartRemoteCall(MessageType type, uint operation)
    {
        pendingOperation = operation;
        NetWriter writer = Manager!.MessageWriter;
        MessageFrame.Start(writer, type);
        writer.WritePackedUInt32(operation);
        writer.WritePackedUInt32(netId);
        return writer;
    }
}
