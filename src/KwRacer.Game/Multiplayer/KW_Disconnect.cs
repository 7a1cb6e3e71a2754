using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;

namespace KwRacer.Game.Multiplayer;

/// <summary>The one script of the scene "Disconnect": ends the network game (the lobby object and every network manager) and returns to the garage.</summary>
public sealed class KW_Disconnect : Component
{
    public const string SceneName = "Disconnect";
    public const string GarageSceneName = "Garage";

    protected override void OnFirstTick()
    {
        if (Find(KW_NetworkManagerHUD.ObjectName) is { } lobby) Destroy(lobby);
        foreach (NetworkManager manager in Runtime.FindAll<NetworkManager>()) manager.Shutdown();
    }

    protected override void OnFrame() => Runtime.Scenes.LoadScene(GarageSceneName);
}
