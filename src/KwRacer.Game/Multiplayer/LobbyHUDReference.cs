using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Multiplayer;

/// <summary>The network menu's widgets, in one record; the menu's builder fills it.</summary>
[Serializable]
public sealed class LobbyHUDReference
{
    public InputField? roomSize;
    public InputField? roomSizeLAN;
    public InputField? LANServerIPAddress;
    public Dropdown? mapDropdown;
    public Dropdown? LANMapDropdown;
    public Dropdown? gameTypeDropdown;
    public Dropdown? matchmakingServerDropdown;
    public Text? availableGamesText;
    public Text? playerCountText;
    public Text? LANPlayerCountText;
    public Text? L_gametypeText;
    public Text? LANGametypeText;
    public Text? L_mapText;
    public Text? LANLobbyMapText;
    public Text? L_roomNameText;
    public Text? LANIPAddressText;
    public SceneObject? lobbyWindow;
    public SceneObject? lobbyWindowLAN;
    public SceneObject? lobbyWindowLANConnect;
    public SceneObject? backButtonFindGames;
    public SceneObject? matchmakingWindow;
    public SceneObject? findMatchWindow;
    public SceneObject? disconnectButton;
    public InputField? roomNameField;
    public SceneObject? startGameButton;
    public SceneObject? backButtonCreateGame;
    public SceneObject? backButtonLobby;
    public SceneObject? loadingImage;
    public SceneObject? hostCancelWindow;
    public Transform? contentPanel;
    public SceneObject? matchmakingImage;
    public Image? lobbyImage;
    public Image? createImage;
    public Image? LANLobbyImage;
    public Image? LANCreateImage;

    /// <summary>The network game window of the garage, which holds the LAN and internet choices.</summary>
    public SceneObject? networkGameWindow;

    /// <summary>Tells the player why a LAN game could not start or be joined, and how a server runs.</summary>
    public Text? statusText;

    /// <summary>Parent of the rows of games found on the local network.</summary>
    public Transform? lanGamesPanel;

    /// <summary>The lobby's player list: one line per slot.</summary>
    public Text?[] lobbyPlayerTexts = Array.Empty<Text?>();

    /// <summary>The host's laps and racers of a network race, in the lobby: the group and its two counts.</summary>
    public SceneObject? raceOptions;
    public Text? raceLapsText;
    public Text? raceRacersText;
}
