using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Networking;

/// <summary>Marks where a player's object may be placed in a play scene; the lobby lists them in scene order.</summary>
public sealed class NetworkStartPosition : Component;
