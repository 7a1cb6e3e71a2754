using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Multiplayer;

/// <summary>The local-network half of the menu: host, join by address or from the list of games found, or serve without playing.</summary>
public sealed partial class KW_NetworkManagerHUD
{
    /// <summary>How often the LAN list asks the network for games while it is shown.</summary>
    public const float LanSearchInterval = 2f;

    /// <summary>The row template of the LAN list; carries a <see cref="LanGameRow"/>.</summary>
    public SceneObject? lanGameRow;

    private LanDiscovery? lanSearch;
    private float lanSearchTimer;
    private string lanListShown = "";

    /// <summary>This machine's first address on a local network, for players who type it in; the loop-back address when it has none.</summary>
    public static string LocalAddress() =>
        OwnAddresses().FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))?.ToString() ?? LoopbackAddress;

    private static IEnumerable<IPAddress> OwnAddresses() =>
        NetworkInterface.GetAllNetworkInterfaces().Where(nic => nic.OperationalStatus == OperationalStatus.Up)
            .SelectMany(nic => nic.GetIPProperties().UnicastAddresses).Select(unicast => unicast.Address);

    /// <summary>A game on this machine answers both the loop-back search and the broadcast: both answers are one game, at the loop-back address.</summary>
    private static IPEndPoint Normalised(IPEndPoint address, HashSet<IPAddress> own) =>
        own.Contains(address.Address.IsIPv4MappedToIPv6 ? address.Address.MapToIPv4() : address.Address) ? new IPEndPoint(IPAddress.Loopback, address.Port) : address;

    public void LANHostButton()
    {
        if (networkLobbyManager is not { } lobby) return;
        playerHost = true;
        joinedMatch = true;
        SetText(UI.LANLobbyMapText, Caption(UI.LANMapDropdown));
        SetText(UI.LANGametypeText, Caption(UI.gameTypeDropdown));
        garageManager?.HideMultiplayerModeAndLanWindows();
        UI.lobbyWindowLAN?.SetActive(true);
        ShowLobby(Field(rawDescriptionArray, 0), Caption(UI.gameTypeDropdown), Caption(UI.LANMapDropdown));
        KWS_ProfileStore.SetGameMode(GameModes.Multiplayer);
        lobby.maxConnections = lobby.maxPlayers - 1;
        if (!lobby.StartHost())
        {
            FailedToStart($"Cannot host on port {lobby.networkPort}: is another game using it?");
            return;
        }
        SetText(UI.LANIPAddressText, $"Players on this network join at {loaclIPAddress}:{lobby.Server!.Port}");
    }

    /// <summary>Joins the typed address ("host" or "host:port"); a joiner waits in the lobby window, with the time-out, like a match joiner.</summary>
    public void LANJoinButton()
    {
        if (networkLobbyManager is not { } lobby) return;
        KWS_ProfileStore.SetGameMode(GameModes.Multiplayer);
        string typed = UI.LANServerIPAddress?.text ?? "";
        if (!MatchmakingServer.TryParse(typed, out MatchmakingServer address, out string problem, lobby.networkPort))
        {
            ShowStatus($"Cannot join: {problem}.");
            return;
        }
        lobby.networkAddress = address.Host;
        lobby.networkPort = address.Port;
        joinedMatch = true;
        garageManager?.HideMultiplayerModeAndLanWindows();
        UI.loadingImage?.SetActive(true);
        ShowLobby(joinedFrom?.room ?? address.ToString(), joinedFrom?.type ?? "", joinedFrom?.map ?? "");
        joinedFrom = null;
        if (!lobby.StartClient()) FailedToStart($"Cannot join {address}.");
    }

    public void LANServerOnlyButton()
    {
        if (networkLobbyManager is not { } lobby) return;
        KWS_ProfileStore.SetGameMode(GameModes.Multiplayer);
        lobby.maxConnections = lobby.maxPlayers;
        if (lobby.StartServer()) ShowStatus($"Serving on port {lobby.Server!.Port}: the game starts when every player who joins is ready.");
        else ShowStatus($"Cannot serve on port {lobby.networkPort}: is another game using it?");
    }

    public void LANGamesWindow()
    {
        if (UI.lobbyWindowLAN is { } window) window.SetActive(!window.ActiveSelf);
    }

    private (string room, string type, string map)? joinedFrom;

    /// <summary>The LAN list's join button: the row's address is typed for the player and joined.</summary>
    public void JoinLanGame(LanGameRow row)
    {
        if (UI.LANServerIPAddress is { } field) field.text = row.address;
        joinedFrom = (row.roomName?.text ?? "", row.mode?.text ?? "", row.map?.text ?? "");
        LANJoinButton();
    }

    private void ShowLobby(string room, string type, string map)
    {
        SetText(UI.L_roomNameText, room);
        SetText(UI.L_gametypeText, type);
        SetText(UI.L_mapText, map);
        UI.backButtonFindGames?.SetActive(false);
        UI.lobbyWindow?.SetActive(true);
        UI.backButtonLobby?.SetActive(true);
        ShowRaceOptions();
        ShowNetworkGameWindow(false);
    }

    /// <summary>A game that could not start leaves the player in the network game window, told why.</summary>
    private void FailedToStart(string problem)
    {
        Log.Error(problem);
        playerHost = false;
        joinedMatch = false;
        UI.lobbyWindow?.SetActive(false);
        UI.loadingImage?.SetActive(false);
        UI.lobbyWindowLANConnect?.SetActive(true);
        ShowNetworkGameWindow(true);
        ShowStatus(problem);
    }

    private void ShowStatus(string text)
    {
        SetText(UI.statusText, text);
        Log.Info(text);
    }

    /// <summary>While the network game window is open and no game runs, asks this machine and the local network for games every few seconds and lists them.</summary>
    private void SearchLan()
    {
        if (networkLobbyManager is not { } lobby || UI.lanGamesPanel is not { } panel) return;
        bool searching = UI.networkGameWindow is { ActiveInHierarchy: true } && !lobby.IsServerActive && !lobby.IsClientActive;
        if (!searching)
        {
            lanSearch?.Dispose();
            lanSearch = null;
            return;
        }
        lanSearch ??= new LanDiscovery();
        lanSearch.Poll();
        lanSearchTimer -= Time.UnscaledDeltaTime;
        if (lanSearchTimer <= 0f)
        {
            lanSearchTimer = LanSearchInterval;
            ListLanGames(panel);
            lanSearch.Search(lobby.networkPort);
            lanSearch.Search(lobby.networkPort, IPAddress.Loopback);
        }
    }

    /// <summary>The games that answered the last search, one row each; full games and descriptions that cannot be read are left out.</summary>
    private void ListLanGames(Transform panel)
    {
        if (lanSearch is null || lanGameRow is null) return;
        var own = new HashSet<IPAddress>(OwnAddresses());
        List<LanGame> open = lanSearch.Games.Where(g => g.Players < g.MaxPlayers && MatchDescription.TryRead(g.Name, out _, out _))
            .Select(g => g with { Address = Normalised(g.Address, own) }).DistinctBy(g => g.Address)
            .OrderBy(g => g.Address.ToString(), StringComparer.Ordinal).ToList();
        string shown = string.Join(";", open.Select(g => $"{g.Address} {g.Name} {g.Players}"));
        if (shown == lanListShown) return;
        lanListShown = shown;
        foreach (Transform row in panel.Children) Destroy(row.sceneObject);
        if (panel.sceneObject.GetComponent<UiRect>() is { } list) list.sizeDelta = new Vec2(list.sizeDelta.x, 0f);
        for (int i = 0; i < open.Count; i++)
        {
            LanGame game = open[i];
            MatchDescription.TryRead(game.Name, out string[] fields, out _);
            SceneObject obj = Instantiate(lanGameRow);
            LanGameRow row = obj.GetComponent<LanGameRow>()!;
            SetText(row.roomName, fields[0].Length > 0 ? fields[0] : game.Address.Address.ToString());
            SetText(row.mode, fields[1]);
            SetText(row.map, fields[2]);
            SetText(row.size, game.Players + " / " + (game.MaxPlayers - 1));
            row.address = game.Address.ToString();
            row.listIndex = i;
            row.button?.onClick.RemoveAllListeners();
            row.button?.onClick.AddListener(() => JoinLanGame(row));
            obj.transform.SetParent(panel, worldPositionStays: false);
        }
        SetText(UI.LANPlayerCountText, open.Count == 1 ? "1 game on this network" : open.Count + " games on this network");
    }
}
