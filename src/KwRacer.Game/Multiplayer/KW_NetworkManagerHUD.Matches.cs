/*
 * Connects to a matchmaking service, creates a match there, lists the open ones and joins one.
 * LoadMatchmakingServers and UpdateMatchMakerHost run once at the start to choose the service.
 * While lobby.matches is set and no match is held, OnFrame calls FindGames and then
 * UpdateMatchInfo every refreshRate seconds; the first clears the rows and sets readyToSpawn, the
 * second spends that flag in SpawnButtons. The arrays sizeText, mapText, gameTypeText, currentSize
 * and matchesMaxSize run parallel to lobby.matches, so an index means a listing there and not a
 * row on screen. Creating and joining both end in the lobby window, where WatchJoin takes over.
 */
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Multiplayer;

/// <summary>The internet half of the menu: the matchmaking service, the create-match window and the match list.</summary>
public sealed partial class KW_NetworkManagerHUD
{
    public const int MatchPageSize = 20;
    public const float CreateMatchDelay = 0.1f;

    /// <summary>The services of the player's setting, one entry each in the server drop-down.</summary>
    private void LoadMatchmakingServers()
    {
        var problems = new List<string>();
        List<MatchmakingServer> servers = MatchmakingServer.ParseList(KWS_ProfileStore.GetMatchmakingServers(), problems);
        foreach (string problem in problems) Log.Warning($"Matchmaking server setting: {problem}; that entry is left out.");
        // Filled even when there is no drop-down, because UpdateMatchMakerHost reads this array.
        // The drop-down gets the same entries in the same order, so its value is an index here.
        matchmakingServers = servers.Select(s => s.ToString()).ToArray();
        if (UI.matchmakingServerDropdown is not { } dropdown) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(matchmakingServers);
    }

    public void UpdateMatchMakerHost()
    {
        // Without a drop-down the first service is used. With no usable entry, the range check
        // leaves the lobby's service as it was.
        int i = UI.matchmakingServerDropdown?.value ?? 0;
        if (i >= 0 && i < matchmakingServers.Length) networkLobbyManager?.SetMatchmakingServer(matchmakingServers[i]);
    }

    public void SetMMServerLocal()
    {
        KWS_ProfileStore.SetGameMode(GameModes.Multiplayer);
        networkLobbyManager?.SetMatchHost(LoopbackAddress, MatchmakingClient.DefaultPort, useTls: false);
    }

    /// <summary>
    /// Works as a toggle: an open window is closed and the match maker stopped, a closed one is
    /// opened and the match maker started.
    /// </summary>
    public void InternetMatchmakingWindow()
    {
        if (networkLobbyManager is not { } lobby) return;
        if (UI.matchmakingWindow is { ActiveInHierarchy: true })
        {
            UI.matchmakingWindow.SetActive(false);
            UI.matchmakingImage?.SetActive(false);
            lobby.StopMatchMaker();
            UI.backButtonFindGames?.SetActive(true);
            UI.backButtonCreateGame?.SetActive(false);
            ShowNetworkGameWindow(true);
            return;
        }
        UI.backButtonCreateGame?.SetActive(true);
        UI.backButtonFindGames?.SetActive(false);
        UI.matchmakingImage?.SetActive(true);
        UI.matchmakingWindow?.SetActive(true);
        ShowNetworkGameWindow(false);
        lobby.StartMatchMaker();
    }

    public void InternetMatchmakingButton()
    {
        UI.loadingImage?.SetActive(true);
        // The loading picture is switched on first and InternetMatch follows after
        // CreateMatchDelay, so the picture is already up while the match is being created.
        Invoke(nameof(InternetMatch), CreateMatchDelay);
    }

    public void InternetMatch()
    {
        if (networkLobbyManager is not { } lobby) return;
        // Must be set before ShowRaceOptions, which hides the laps and racers from anyone but the
        // host. Button_BackLobby also reads it to decide whether to destroy the match or just
        // leave it.
        playerHost = true;
        SetText(UI.L_roomNameText, Field(rawDescriptionArray, 0));
        SetText(UI.L_gametypeText, Field(rawDescriptionArray, 1));
        SetText(UI.L_mapText, Field(rawDescriptionArray, 2));
        UI.matchmakingWindow?.SetActive(false);
        UI.backButtonCreateGame?.SetActive(false);
        UI.lobbyWindow?.SetActive(true);
        UI.backButtonLobby?.SetActive(true);
        ShowRaceOptions();
        // UpdateUI keeps rawDescription in step with the menu, and a joiner's SpawnButtons reads
        // it back from the listing's name to fill a row.
        lobby.matchName = rawDescription;
        // maxPlayers is already one above the typed room size. A typed 4 gives maxPlayers 5, so
        // matchSize is 5 and maxConnections is 4.
        lobby.matchSize = (uint)lobby.maxPlayers;
        lobby.maxConnections = lobby.maxPlayers - 1;
        if (lobby.matchMaker is null) lobby.StartMatchMaker();
        lobby.matchMaker!.CreateMatch(lobby.matchName, lobby.matchSize, true, "", "", "", 0, 0, lobby.networkPort, lobby.OnMatchCreate);
    }

    public void FindGameButton()
    {
        if (networkLobbyManager is not { } lobby) return;
        if (UI.findMatchWindow is { ActiveInHierarchy: true })
        {
            UI.findMatchWindow.SetActive(false);
            lookingForMatch = false;
            lobby.StopMatchMaker();
            ShowNetworkGameWindow(true);
            return;
        }
        // Has to come before FindGames, whose list request is skipped without a word when there is
        // no match maker.
        lobby.StartMatchMaker();
        FindGames();
    }

    public void FindGames()
    {
        if (UI.contentPanel is { } panel)
        {
            // Old rows go and the list's height returns to zero before new rows are added;
            // otherwise each refresh would add to the last.
            foreach (Transform row in panel.Children) Destroy(row.sceneObject);
            if (panel.sceneObject.GetComponent<UiRect>() is { } list) list.sizeDelta = new Vec2(list.sizeDelta.x, 0f);
        }
        networkLobbyManager?.matchMaker?.ListMatches(0, MatchPageSize, "", false, 0, 0, networkLobbyManager.OnMatchList);
        // SpawnButtons builds nothing unless this is set; closing the window through
        // FindGameButton clears it.
        lookingForMatch = true;
        UI.matchmakingWindow?.SetActive(false);
        UI.matchmakingImage?.SetActive(false);
        UI.findMatchWindow?.SetActive(true);
        ShowNetworkGameWindow(false);
        readyToSpawn = true;
    }

    public void UpdateMatchInfo()
    {
        if (networkLobbyManager is not { } lobby) return;
        // Runs before the count is compared, and sets availableGames, which OnFrame has just put
        // back to 0 and the text below shows.
        if (readyToSpawn) SpawnButtons();
        lobby.matchMaker?.ListMatches(0, MatchPageSize, "", false, 0, 0, lobby.OnMatchList);
        List<MatchListing> list = lobby.matches ?? new List<MatchListing>();
        Log.Info("matches Count" + list.Count);
        SetText(UI.availableGamesText, availableGames + " Games Available");
        // A changed number of listings clears the rows and sets readyToSpawn again, so they are
        // built on the next call. Going from 2 listings to 3 stores matches = 3 and gives each
        // array 3 places.
        if (list.Count != matches)
        {
            FindGames();
            matches = list.Count;
            Array.Resize(ref sizeText, matches);
            Array.Resize(ref currentSize, matches);
            Array.Resize(ref mapText, matches);
            Array.Resize(ref gameTypeText, matches);
            Array.Resize(ref matchesMaxSize, matches);
            // OnFrame refreshes only while lobby.matches is not null, so a list that has just
            // become empty stops the timed refresh until the lobby gets a list again.
            if (matches == 0) lobby.matches = null;
            return;
        }
        for (int i = 0; i < list.Count && availableGames != 0 && i <= availableGames; i++)
        {
            if (sizeText[i] is not { } label) continue;
            MatchListing entry = list[i];
            // A match that fills up has its new count stored on one pass. If the next pass finds
            // it unchanged and still full, the list is rebuilt, and SpawnButtons leaves that match
            // out. The loop must end there, as the labels have been replaced.
            if (entry.currentSize == currentSize[i] && entry.currentSize == entry.maxSize)
            {
                FindGames();
                SpawnButtons();
                return;
            }
            if (entry.currentSize != currentSize[i])
            {
                currentSize[i] = entry.currentSize;
                label.text = entry.currentSize + " / " + (matchesMaxSize[i] - 1);
            }
        }
    }

    /// <summary>One row per open, public match with room to spare; a match whose description cannot be read gets no row.</summary>
    public void SpawnButtons()
    {
        // Cleared before the checks, so a call that finds nothing to list still uses up the
        // request; FindGames makes the next one.
        readyToSpawn = false;
        if (networkLobbyManager?.matches is not { Count: > 0 } list || !lookingForMatch || selectMatchButton is null) return;
        availableGames = 0;
        Array.Resize(ref sizeText, list.Count);
        Array.Resize(ref currentSize, list.Count);
        Array.Resize(ref mapText, list.Count);
        Array.Resize(ref gameTypeText, list.Count);
        Array.Resize(ref matchesMaxSize, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            MatchListing entry = list[i];
            // One place is held back, as in the host's maxConnections: with maxSize 5, a match
            // gets a row at 0 to 3 players and none from 4 on.
            if (entry.currentSize >= entry.maxSize - 1 || entry.isPrivate) continue;
            b_rawDescription = entry.name;
            if (!MatchDescription.TryRead(b_rawDescription, out b_rawDescriptionArray, out int maxPlayers)) continue;
            availableGames++;
            SceneObject row = Instantiate(selectMatchButton);
            KW_Game game = row.GetComponent<KW_Game>()!;
            sizeText[i] = game.size;
            mapText[i] = game.map;
            gameTypeText[i] = game.mode;
            SetText(game.roomName, b_rawDescriptionArray[0]);
            SetText(gameTypeText[i], b_rawDescriptionArray[1]);
            SetText(mapText[i], b_rawDescriptionArray[2]);
            matchesMaxSize[i] = maxPlayers;
            currentSize[i] = entry.currentSize;
            SetText(sizeText[i], entry.currentSize + " / " + (matchesMaxSize[i] - 1));
            // The two numbers differ once a listing is skipped. If listing 0 is private and
            // listing 1 is open, the row has gameNumber 1, its place in lobby.matches, and
            // listIndex 0, its place on screen.
            game.gameNumber = i;
            game.listIndex = availableGames - 1;
            game.manager = networkLobbyManager;
            game.button?.onClick.RemoveAllListeners();
            game.button?.onClick.AddListener(game.JoinGame);
            if (UI.contentPanel is { } panel) row.transform.SetParent(panel, worldPositionStays: false);
        }
    }

    /// <summary>
    /// Takes an index into lobby.matches, not a row number; an index outside the list, or a missing
    /// list, does nothing.
    /// </summary>
    public void JoinMatch(int i)
    {
        if (networkLobbyManager is not { matches: { } list } lobby || i < 0 || i >= list.Count) return;
        UI.matchmakingImage?.SetActive(true);
        UI.loadingImage?.SetActive(true);
        // Stops UpdateUI from writing this player's own description over lobby.matchName, and lets
        // WatchJoin count towards the join time-out once the lobby window shows.
        joinedMatch = true;
        UI.findMatchWindow?.SetActive(false);
        UI.backButtonFindGames?.SetActive(false);
        UI.lobbyWindow?.SetActive(true);
        UI.backButtonLobby?.SetActive(true);
        selectedGame = i;
        MatchListing entry = list[i];
        c_rawDescription = entry.name;
        lobby.matchName = c_rawDescription;
        MatchDescription.TryRead(c_rawDescription, out c_rawDescriptionArray, out int maxPlayers);
        SetText(UI.L_roomNameText, Field(c_rawDescriptionArray, 0));
        SetText(UI.L_gametypeText, Field(c_rawDescriptionArray, 1));
        SetText(UI.L_mapText, Field(c_rawDescriptionArray, 2));
        // Stands only while the join request is made; the end of the method replaces it with
        // entry.maxSize.
        lobby.maxPlayers = maxPlayers + 1;
        if (UI.mapDropdown is { } maps && UI.L_mapText is { } shown)
        {
            // The map is matched by its caption against the first two options of this player's own
            // map drop-down. When neither fits, the lobby picture stays as it was.
            if (maps.options.Count > 0 && shown.text == maps.options[0].text) ShowPicture(UI.lobbyImage, maps.options[0].image);
            else if (maps.options.Count > 1 && shown.text == maps.options[1].text) ShowPicture(UI.lobbyImage, maps.options[1].image);
        }
        if (lobby.matchMaker is null) lobby.StartMatchMaker();
        lobby.matchMaker!.JoinMatch(entry.networkId, "", "", "", 0, 0, lobby.OnMatchJoined);
        lobby.matchSize = (uint)entry.maxSize;
        // Gives the joiner the same relation as the host: a maxSize of 5 means 4 connections and
        // maxPlayers 5.
        lobby.maxConnections = entry.maxSize - 1;
        lobby.maxPlayers = entry.maxSize;
    }

    /// <summary>The network game window gives way to the window opened over it (create, find, lobby), and comes back when that one closes.</summary>
    private void ShowNetworkGameWindow(bool shown) => UI.networkGameWindow?.SetActive(shown);

    /// <summary>
    /// A description with too few parts gives blank text instead of an index error. Only the upper
    /// end is checked, so index must not be negative.
    /// </summary>
    private static string Field(string[] fields, int index) => index < fields.Length ? fields[index] : "";

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }
}
