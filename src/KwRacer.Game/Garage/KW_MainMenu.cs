using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;

namespace KwRacer.Game.Garage;

/// <summary>
/// Makes sure a network manager exists once the title screen is up, so every menu finds one. A game has one: the
/// lobby's, on "LobbyManager", counts, and the title screen is given no template of its own.
/// </summary>
public sealed class KW_MainMenu : Component
{
    public const string NetworkManagerName = "Network Manager";

    public SpawnTemplate? netmanager;

    protected override void OnFirstTick()
    {
        if (Find(NetworkManagerName) is not null || Runtime.FindFirst<NetworkManager>() is not null || netmanager is null) return;
        SceneObject manager = Runtime.Instantiate(netmanager, transform.Position, transform.Rotation);
        manager.name = NetworkManagerName;
    }
}
