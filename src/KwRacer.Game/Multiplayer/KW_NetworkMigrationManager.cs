using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// Holds the layer's host-migration watch. No new host is chosen: the two flags are read each frame and left
/// alone; a joiner that loses its host is taken back to the garage by the lobby manager instead.
/// </summary>
public sealed class KW_NetworkMigrationManager : Component
{
    public NetworkMigrationManager? networkMigrationManager;

    /// <summary>The flags as last read: this device's hosting ended, or it lost its host.</summary>
    public bool hostWasShutdown, disconnectedFromHost;

    protected override void OnFrame()
    {
        if (networkMigrationManager is null) return;
        hostWasShutdown = networkMigrationManager.hostWasShutdown;
        disconnectedFromHost = networkMigrationManager.disconnectedFromHost;
    }
}
