using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Networking;

/// <summary>
/// Watches for the end of a host: whether this device's host was shut down, or this client lost its host.
/// The network manager on the same object sets the two flags; no new host is chosen, the game decides what
/// to do with them.
/// </summary>
public sealed class NetworkMigrationManager : Component
{
    /// <summary>This device was the host and stopped hosting.</summary>
    public bool hostWasShutdown { get; private set; }

    /// <summary>This device was a client and its host went away without the client stopping.</summary>
    public bool disconnectedFromHost { get; private set; }

    internal void Started() => hostWasShutdown = disconnectedFromHost = false;
    internal void HostShutDown() => hostWasShutdown = true;
    internal void LostHost() => disconnectedFromHost = true;
}
