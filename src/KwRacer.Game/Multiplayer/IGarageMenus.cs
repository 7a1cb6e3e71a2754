namespace KwRacer.Game.Multiplayer;

/// <summary>The garage's windows as the network menu uses them; the garage implements it, so the menu needs no reference to the garage's code.</summary>
public interface IGarageMenus
{
    /// <summary>Opens the network game window, or closes it back to the multiplayer menu.</summary>
    void Button_MultiplayerGame();

    /// <summary>Closes the network game window and opens the multiplayer menu, whatever was open.</summary>
    void Button_BackLobby();

    /// <summary>Hides the multiplayer menu and the LAN panel, for the lobby to take their place.</summary>
    void HideMultiplayerModeAndLanWindows();

    /// <summary>Hides the garage's own menu and the multiplayer menu, for the lobby of a network game that came back from its map.</summary>
    void HideMenusForLobby();

    /// <summary>Called on the way back to the garage.</summary>
    void ReloadGarageScene();
}
