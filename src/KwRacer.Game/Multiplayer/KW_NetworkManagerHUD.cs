using System.Globalization;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// The network game menu on the persistent "LobbyManager" object: host, join or serve a game on the local
/// network, create, list and join matches on a matchmaking service, choose the game type, map and room size,
/// watch the lobby fill, and go back to the garage. It replicates nothing.
/// </summary>
public sealed partial class KW_NetworkManagerHUD : Component
{
    public const string ObjectName = "LobbyManager";
    public const string GarageSceneName = "Garage";
    public const string GarageManagerName = "Garage Manager";
    public const string LoopbackAddress = "127.0.0.1";

    public SceneObject? selectMatchButton;
    public uint playerLimit = 8;
    public List<DropdownOption> freeRoamOptionsList = new();
    public List<DropdownOption> raceOptionsList = new();
    public KW_NetworkLobbyManager? networkLobbyManager;
    public IGarageMenus? garageManager;
    public GameType gameType;
    public float refreshRate = 2f;
    public float refreshTimer;
    public bool lookingForMatch;
    public bool readyToSpawn = true;
    public bool loadingMultiplayerScene;
    public int matches;
    public int[] currentSize = Array.Empty<int>();
    public Text?[] sizeText = Array.Empty<Text?>();
    public Text?[] mapText = Array.Empty<Text?>();
    public Text?[] gameTypeText = Array.Empty<Text?>();
    public int selectedGame;
    public bool joinedMatch;
    public int availableGames;
    public string[] rawDescriptionArray = Array.Empty<string>();
    public char[] splitchar = { MatchDescription.Separator };
    public string rawDescription = "";
    public string[] b_rawDescriptionArray = Array.Empty<string>();
    public string b_rawDescription = "";
    public string[] c_rawDescriptionArray = Array.Empty<string>();
    public string c_rawDescription = "";
    public LobbyHUDReference lobbyHUDReference = new();
    public bool joinedLobby;
    public int playerCount;
    public SceneObject? garageObjects;
    public bool playerHost;
    public float joinGameTimeout = 15f;
    public float joinGameTimeoutTimer;
    public string[] matchmakingServers = Array.Empty<string>();
    public int[] matchesMaxSize = Array.Empty<int>();
    public string loaclIPAddress = "";

    // What the shown texts were made from, so they are rebuilt only when it changes.
    private (string room, int type, int map, int players) describedFrom = ("", -1, -1, -1);
    private (int players, int slots) countedFrom = (-1, -1);

    private (string name, int car, bool ready)[] listedPlayers = Array.Empty<(string, int, bool)>();

    private LobbyHUDReference UI => lobbyHUDReference;

    protected override void OnCreate()
    {
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
        networkLobbyManager ??= GetComponent<KW_NetworkLobbyManager>();
        loaclIPAddress = LocalAddress();
        UI.roomNameField?.onValueChanged.AddListener(RefuseSeparator);
        if (Runtime.Scenes.ActiveSceneName == GarageSceneName)
        {
            garageObjects?.SetActive(true);
            garageManager ??= FindGarage();
            UI.matchmakingWindow?.SetActive(false);
            UI.matchmakingImage?.SetActive(false);
            UI.findMatchWindow?.SetActive(false);
            UI.disconnectButton?.SetActive(false);
            UI.backButtonFindGames?.SetActive(true);
            UpdateGameType();
            UpdateGameSize();
            UpdateGameSizeLAN();
        }
        else
        {
            garageObjects?.SetActive(false);
            loadingMultiplayerScene = false;
            UI.disconnectButton?.SetActive(true);
            UI.startGameButton?.SetActive(false);
            UI.lobbyWindow?.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        lanSearch?.Dispose();
        lanSearch = null;
    }

    protected override void OnFirstTick()
    {
        LoadMatchmakingServers();
        UpdateMatchMakerHost();
    }

    /// <summary>
    /// Each scene hides the loading picture and the lobby; the menu's garage part shows only in the garage,
    /// whose controller it finds again there (the garage is rebuilt each time it opens).
    /// </summary>
    private void OnSceneLoaded(string sceneName)
    {
        if (UI.loadingImage is not null)
        {
            UI.loadingImage.SetActive(false);
            UI.lobbyWindow?.SetActive(false);
        }
        bool garage = sceneName == GarageSceneName;
        garageObjects?.SetActive(garage);
        garageManager = garage ? FindGarage() : null;
        if (!garage) return;
        // A garage opens on its own hub: the menu's windows wait to be opened again.
        UI.networkGameWindow?.SetActive(false);
        UI.matchmakingWindow?.SetActive(false);
        UI.findMatchWindow?.SetActive(false);
        if (networkLobbyManager is { IsClientActive: true } lobby) ReopenLobby(lobby);
    }

    /// <summary>
    /// The host took the game back to the lobby: the lobby window again, with everyone in their slot, the host's start
    /// button, and each player's car and readiness told to the host afresh, as when the player first came in.
    /// </summary>
    private void ReopenLobby(KW_NetworkLobbyManager lobby)
    {
        loadingMultiplayerScene = false;
        garageManager?.HideMenusForLobby();
        UI.disconnectButton?.SetActive(false);
        UI.lobbyWindow?.SetActive(true);
        UI.backButtonLobby?.SetActive(true);
        UI.backButtonFindGames?.SetActive(false);
        ShowRaceOptions();
        foreach (NetworkLobbyPlayer? seated in lobby.lobbySlots)
            if (seated?.GetComponent<KW_NetworkLobbyPlayer>() is { isLocalPlayer: true } own) own.BackInLobby();
    }

    private IGarageMenus? FindGarage() => Find(GarageManagerName)?.GetComponent<IGarageMenus>();

    protected override void OnFrame()
    {
        KW_NetworkLobbyManager? lobby = networkLobbyManager;
        if (lobby is null) return;
        playerCount = 0;
        foreach (NetworkLobbyPlayer? slot in lobby.lobbySlots)
            if (slot is not null) playerCount++;

        refreshTimer -= Time.DeltaTime;
        if (refreshTimer <= 0f)
        {
            availableGames = 0;
            refreshTimer = refreshRate;
            if (lobby.matches is not null && lobby.matchInfo is null)
            {
                FindGames();
                UpdateMatchInfo();
            }
        }
        lobby.networkAddress = LoopbackAddress;
        // In the garage the lobby's own LEAVE does this; the button is the way out of a play scene.
        if ((lobby.IsServerActive || lobby.IsClientActive) && Runtime.Scenes.ActiveSceneName != GarageSceneName) UI.disconnectButton?.SetActive(true);
        UpdateUI();
        ShowPlayerCount(lobby);
        WatchJoin(Time.DeltaTime);
        ShowLobbyPlayers(lobby);
        SearchLan();
    }

    private void ShowPlayerCount(KW_NetworkLobbyManager lobby)
    {
        if (countedFrom == (playerCount, lobby.lobbySlots.Length) || UI.playerCountText is null) return;
        countedFrom = (playerCount, lobby.lobbySlots.Length);
        UI.playerCountText.text = playerCount + " / " + (lobby.lobbySlots.Length - 1) + " Players";
    }

    /// <summary>The join watch: a waiting joiner times out, a filled lobby shows, an emptied one sends the joiner back.</summary>
    public void WatchJoin(float frameTime)
    {
        bool lobbyShown = UI.lobbyWindow is { ActiveInHierarchy: true };
        if (joinedMatch && lobbyShown && !joinedLobby)
        {
            joinGameTimeoutTimer += frameTime;
            if (playerCount >= 1 && !loadingMultiplayerScene)
            {
                UI.findMatchWindow?.SetActive(false);
                UI.matchmakingImage?.SetActive(true);
                UI.loadingImage?.SetActive(false);
                joinedLobby = true;
            }
            else if (joinGameTimeoutTimer >= joinGameTimeout)
            {
                joinGameTimeoutTimer = 0f;
                UI.loadingImage?.SetActive(false);
                ReturnWithHostCancel();
                Log.Info("Join Game Timeout");
            }
        }
        else if (!joinedMatch && lobbyShown)
        {
            if (playerCount >= 1 && !loadingMultiplayerScene)
            {
                UI.findMatchWindow?.SetActive(false);
                UI.matchmakingImage?.SetActive(true);
                UI.loadingImage?.SetActive(false);
            }
        }
        else if (playerCount == 0 && joinedMatch && lobbyShown)
        {
            ReturnWithHostCancel();
        }
    }

    /// <summary>A joiner whose connection to its host ended without it leaving: back to the garage with the host-cancel window, from the lobby or mid-game.</summary>
    public void HostLost(DisconnectCause cause)
    {
        if (playerHost || !joinedMatch) return;
        Log.Info($"Lost the host ({cause}).");
        UI.loadingImage?.SetActive(false);
        ReturnWithHostCancel();
    }

    private void ReturnWithHostCancel()
    {
        garageObjects?.SetActive(true);
        IGarageMenus? garage = garageManager;
        Button_BackLobby();
        garage?.Button_BackLobby();
        LobbySession.Of(Runtime).hostCancelled = true;
        UI.hostCancelWindow?.SetActive(true);
    }

    /// <summary>This device's own match description, kept in step with the room name, game type, map and size.</summary>
    public void UpdateUI()
    {
        if (joinedMatch || networkLobbyManager is not { } lobby) return;
        (string, int, int, int) from = (UI.roomNameField?.text ?? "", UI.gameTypeDropdown?.value ?? 0, UI.mapDropdown?.value ?? 0, lobby.maxPlayers);
        if (from == describedFrom) return;
        describedFrom = from;
        rawDescription = MatchDescription.Build(from.Item1, Caption(UI.gameTypeDropdown), Caption(UI.mapDropdown), lobby.maxPlayers);
        lobby.matchName = rawDescription;
        lobby.lanGameName = rawDescription;
        rawDescriptionArray = rawDescription.Split(splitchar);
    }

    private static string Caption(Dropdown? dropdown) =>
        dropdown is { } d && d.value >= 0 && d.value < d.options.Count ? d.options[d.value].text : "";

    /// <summary>A room name may not hold the description's separator: it is taken out as it is typed.</summary>
    private void RefuseSeparator(string text)
    {
        if (text.Contains(MatchDescription.Separator)) UI.roomNameField!.text = MatchDescription.Clean(text);
    }

    public void UpdateGameType()
    {
        Dropdown? types = UI.gameTypeDropdown;
        int value = types?.value ?? 0;
        if (value is 0 or 1)
        {
            gameType = (GameType)value;
            if (gameType == GameType.Race) Log.Info("Game Type: Race");
            List<DropdownOption> maps = gameType == GameType.Race ? raceOptionsList : freeRoamOptionsList;
            foreach (Dropdown? dropdown in new[] { UI.mapDropdown, UI.LANMapDropdown })
            {
                if (dropdown is null) continue;
                dropdown.options = new List<DropdownOption>(maps);
                dropdown.SetValueWithoutNotify(0);
                dropdown.RefreshShownValue();
            }
            if (maps.Count > 0 && networkLobbyManager is { } lobby) lobby.playScene = PlaySceneName(0, maps[0].text);
        }
        Texture? picture = UI.mapDropdown is { options.Count: > 0 } map ? map.options[0].image : null;
        ShowPicture(UI.createImage, picture);
        ShowPicture(UI.lobbyImage, picture);
        ShowPicture(UI.LANCreateImage, picture);
        ShowPicture(UI.LANLobbyImage, picture);
    }

    public void UpdateMap() => ChooseMap(UI.mapDropdown, UI.createImage, UI.lobbyImage);

    public void UpdateLANMap() => ChooseMap(UI.LANMapDropdown, UI.LANCreateImage, UI.LANLobbyImage);

    private void ChooseMap(Dropdown? dropdown, Image? create, Image? lobbyPicture)
    {
        if (dropdown is null || dropdown.value < 0 || dropdown.value >= dropdown.options.Count) return;
        DropdownOption option = dropdown.options[dropdown.value];
        ShowPicture(create, option.image);
        ShowPicture(lobbyPicture, option.image);
        string scene = PlaySceneName(dropdown.value, option.text);
        if (networkLobbyManager is { } lobby) lobby.playScene = scene;
        Log.Info(">Online Scene: " + scene);
    }

    /// <summary>"M", the map's index in its list and the map's name: map 2 named Canyon plays in M2Canyon.</summary>
    public static string PlaySceneName(int mapIndex, string mapName) => "M" + mapIndex.ToString(CultureInfo.InvariantCulture) + mapName;

    private static void ShowPicture(Image? image, Texture? picture)
    {
        if (image is null) return;
        image.texture = picture;
        image.Enabled = picture is not null;
    }

    public void UpdateGameSize() => ClampRoomSize(UI.roomSize);

    public void UpdateGameSizeLAN() => ClampRoomSize(UI.roomSizeLAN);

    /// <summary>
    /// The typed room size, at most <see cref="playerLimit"/>; the lobby holds one more. A size that is not a
    /// whole number, or is below 1, is read as 1 (the matchmaking service wants rooms of 2 players or more).
    /// </summary>
    private void ClampRoomSize(InputField? field)
    {
        if (field is null) return;
        if (!uint.TryParse(field.text, NumberStyles.None, CultureInfo.InvariantCulture, out uint size) || size < 1)
        {
            size = 1;
            field.SetTextWithoutNotify("1");
        }
        if (size > playerLimit)
        {
            size = playerLimit;
            field.SetTextWithoutNotify(playerLimit.ToString(CultureInfo.InvariantCulture));
        }
        if (networkLobbyManager is { } lobby) lobby.maxPlayers = (int)size + 1;
    }

    /// <summary>The lobby's list: each seated player's name, car and whether it is ready; a line changes only when its player does.</summary>
    private void ShowLobbyPlayers(KW_NetworkLobbyManager lobby)
    {
        Text?[] lines = UI.lobbyPlayerTexts;
        if (lines.Length == 0 || UI.lobbyWindow is not { ActiveInHierarchy: true }) return;
        if (listedPlayers.Length != lines.Length) listedPlayers = new (string, int, bool)[lines.Length];
        for (int i = 0; i < lines.Length; i++) lines[i]?.transform.Parent?.sceneObject.SetActive(i < lobby.lobbySlots.Length);
        string[] carNames = KWS_ProfileStore.playableVehicles?.vehicleNames ?? Array.Empty<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            NetworkLobbyPlayer? seated = i < lobby.lobbySlots.Length ? lobby.lobbySlots[i] : null;
            int car = seated?.GetComponent<KW_NetworkLobbyPlayer>()?.vehicleNumber ?? -1;
            (string, int, bool) now = (seated?.sceneObject.name ?? "", car, seated?.readyToBegin ?? false);
            if (now == listedPlayers[i] || lines[i] is not { } line) continue;
            listedPlayers[i] = now;
            string carName = car >= 0 && car < carNames.Length ? carNames[car] : "";
            line.text = seated is null ? "" : $"{now.Item1}   {carName}{(now.Item3 ? "   READY" : "")}";
        }
    }

    public void EnableStartLobbyGameButton() => UI.startGameButton?.SetActive(true);

    /// <summary>Stops hosting (server and this device's client) and leaves the game the way the back button does.</summary>
    public void DisconnectButton()
    {
        networkLobbyManager?.StopHost();
        Button_BackLobby();
    }

    public void DestroyMatch() { }

    public void OnDestroyMatch(bool success, string extendedInfo) => Log.Info("OnMatchDestroyed" + success + extendedInfo);

    /// <summary>Leaves the game (a joiner) or ends it (the host, destroying its match), and goes back to the garage through the scene "Disconnect".</summary>
    public void Button_BackLobby()
    {
        if (networkLobbyManager is not { } lobby) return;
        if (!playerHost)
        {
            lobby.StopClient();
            lobby.StopMatchMaker();
            Log.Info("Leave Match");
        }
        else
        {
            if (lobby.matchMaker is { } service && lobby.matchInfo is { } match) service.DestroyMatch(match.networkId, 0, OnDestroyMatch);
            lobby.StopServer();
            lobby.StopClient();
            lobby.StopHost();
            lobby.StopMatchMaker();
            playerHost = false;
            Log.Info("Destroy Match");
        }
        lobby.matchInfo = null;
        Runtime.Scenes.LoadScene(KW_Disconnect.SceneName);
        lobby.maxPlayers = 0;
        joinedMatch = false;
        joinedLobby = false;
        UI.lobbyWindow?.SetActive(false);
        UI.backButtonFindGames?.SetActive(true);
        UI.backButtonLobby?.SetActive(false);
        UI.startGameButton?.SetActive(false);
        UI.matchmakingImage?.SetActive(false);
        garageManager?.ReloadGarageScene();
    }

    /// <summary>Back from the network game window to the garage's multiplayer menu.</summary>
    public void CloseNetworkGameWindow() => garageManager?.Button_MultiplayerGame();
}
