using KwRacer.Engine;

namespace KwRacer.Game.Garage;

/// <summary>Makes sure a network manager exists once the title screen is up, so every menu finds one.</summary>
public sealed class KW_MainMenu : Component
{
    public const string NetworkManagerName = "Network Manager";

    public SpawnTemplate? netmanager;

    protected override void OnFirstTick()
    {
        if (Find(NetworkManagerName) is not null || netmanager is null) return;
        SceneObject manager = Runtime.Instantiate(netmanager, transform.Position, transform.Rotation);
        manager.name = NetworkManagerName;
    }
}
