using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Networking;

/// <summary>
/// Makes a scene object networked: its instance id (the same on every peer), the spawn template it was
/// made from, the connection that owns it on the server, and whether this device is its server, a client
/// of it, or the owner that controls it.
/// </summary>
public sealed class NetworkIdentity : Component
{
    /// <summary>Index of the registered spawn template this object was made from; set when a template is registered.</summary>
    public int templateId = -1;

    internal NetworkManager? manager;
    internal NetworkBehaviour[] behaviours = [];

    /// <summary>The instance id; 0 until spawned.</summary>
    public uint netId { get; internal set; }

    public bool isServer { get; internal set; }
    public bool isClient { get; internal set; }

    /// <summary>True on the device whose connection owns this object: the copy this device controls.</summary>
    public bool isLocalPlayer { get; internal set; }

    /// <summary>The owning connection, known on the server only; null for objects the server keeps for itself.</summary>
    public NetworkConnection? connectionToClient { get; internal set; }

    public bool IsSpawned => netId != 0;

    public IReadOnlyList<NetworkBehaviour> Behaviours => behaviours;

    internal NetworkBehaviour? BehaviourOf(Type type)
    {
        foreach (NetworkBehaviour b in behaviours)
            if (b.GetType() == type) return b;
        return null;
    }

    internal void CollectBehaviours()
    {
        behaviours = sceneObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
        for (int i = 0; i < behaviours.Length; i++) behaviours[i].Bind(this, i);
    }

    /// <summary>Clears the network state a copy would otherwise inherit from the object it was cloned from.</summary>
    internal void Unspawn()
    {
        netId = 0;
        isServer = isClient = isLocalPlayer = false;
        connectionToClient = null;
        manager = null;
    }

    protected internal override void OnDestroyed() => manager?.IdentityDestroyed(this);
}
