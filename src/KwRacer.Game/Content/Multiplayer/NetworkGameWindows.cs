/*
 * Builds the network menu's object tree in code and hands it to KW_NetworkManagerHUD through its
 * LobbyHUDReference. Attach is the way in: it finds or builds the lobby object, then exchanges
 * window references with the garage. Build adds the managers first, fills the map lists, then
 * makes each window in turn, storing the controls the menu must read or write. The order matters,
 * as later windows use lists and dropdowns made earlier. The windows start hidden, and buttons and
 * fields only call methods of the menu, so what is shown and when is decided there.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Menus;
using KwRacer.Game.Garage;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Content.Multiplayer;

/// <summary>
/// The persistent "LobbyManager" object, made once per game: the lobby manager, the network menu and its host-
/// migration watch, and on the same object the menu's own canvas, which outlives scene changes so the loading
/// picture covers the move to the play scene. Its windows sit where the garage's lists do: the network game
/// window (LAN on the left, internet on the right, the games found on this network below them), the create-match
/// and find-match windows, the lobby, the loading picture and a leave button for play scenes.
/// </summary>
public static class NetworkGameWindows
{
    /// <summary>
    /// Given to the menu's canvas in Build, and so shared by the windows, the loading picture and
    /// the leave button.
    /// </summary>
    public const int SortOrder = 5;
    /// <summary>
    /// Both row templates take their height from here, and the match row repeats it in its
    /// rectsize, so a change reaches them together.
    /// </summary>
    public const float GameRowHeight = 84f;

    /// <summary>
    /// The two columns are fitted to this width: the left one runs from 40 to 620 and the right one
    /// from 680 to 1260, which leaves 60 between them and 40 at each edge of the 1300. Much of the
    /// layout below is in plain numbers, so a new width means going through those as well.
    /// </summary>
    private static readonly Vec2 WindowAt = new(80f, 50f), WindowSize = new(1300f, 840f);
    private const float Left = 40f, Right = 680f, ColumnWidth = 580f, Field = 72f, Label = 30f;

    /// <summary>The garage's part: finds the lobby object, or makes it, and ties the garage's windows to it.</summary>
    public static KW_NetworkManagerHUD Attach(GameRuntime runtime, KW_GarageManager garage)
    {
        // Build registers the object with the runtime under this same name, so a later call finds
        // it here and does not make a second lobby.
        SceneObject lobby = runtime.Find(KW_NetworkManagerHUD.ObjectName) ?? Build(runtime);
        KW_NetworkManagerHUD menu = lobby.GetComponent<KW_NetworkManagerHUD>()!;
        // From here on references go both ways: the garage learns the lobby's windows, and the
        // menu takes the garage's cancel window and the garage itself. They are set on each call,
        // found or built, because a lobby that outlives its scene would otherwise keep pointing at
        // an earlier garage.
        garage.lobbyManager = lobby;
        garage.uI.multiplayerWindow = menu.lobbyHUDReference.networkGameWindow;
        garage.uI.LANWindow = menu.lobbyHUDReference.lobbyWindowLANConnect;
        menu.lobbyHUDReference.hostCancelWindow = garage.uI.hostCancelWindow;
        menu.garageManager = garage;
        return menu;
    }

    /// <summary>
    /// Makes the whole object and adds it to the runtime only as the last step, when the managers,
    /// windows and row templates are in place. Call it through Attach, which first looks for an
    /// existing one; Build itself makes a new object each time.
    /// </summary>
    public static SceneObject Build(GameRuntime runtime)
    {
        var root = new SceneObject(KW_NetworkManagerHUD.ObjectName);
        UiBuilder.Place(root, Anchors.Stretch, Vec2.zero, Vec2.zero);
        root.AddComponent<Canvas>().sortOrder = SortOrder;
        var lobby = root.AddComponent<KW_NetworkLobbyManager>();
        lobby.lobbyPlayerPrefab = KW_NetworkLobbyPlayer.Template();
        // Agrees with the starting 3 in the room size fields: by the rule told in the create
        // window, the room holds the host and as many players as its size, so 3 + 1 = 4.
        lobby.maxPlayers = 4;
        var migration = root.AddComponent<KW_NetworkMigrationManager>();
        // The engine's own migration manager sits on the same object, and the game's manager
        // reaches it through this reference.
        migration.networkMigrationManager = root.AddComponent<NetworkMigrationManager>();
        var menu = root.AddComponent<KW_NetworkManagerHUD>();
        menu.networkLobbyManager = lobby;
        // Has to come before the windows, as CreateMatchWindow reads the first free roam entry for
        // its map name and would fail on an empty list.
        MapOptions(menu);

        Canvas canvas = root.GetComponent<Canvas>()!;
        LobbyHUDReference ui = menu.lobbyHUDReference;
        // The four windows hang from this group, while the loading picture and the leave button
        // hang from the canvas itself. The menu can thus hide the group in a play scene and still
        // show those two.
        UiRect garageObjects = UiBuilder.Group(canvas, "Garage Objects", Anchors.Stretch, Vec2.zero, Vec2.zero);
        menu.garageObjects = garageObjects.sceneObject;
        // Comes before CreateMatchWindow, which adds a listener to the game type dropdown made
        // here.
        ui.networkGameWindow = NetworkGameWindow(garageObjects, menu);
        ui.matchmakingWindow = CreateMatchWindow(garageObjects, menu);
        ui.findMatchWindow = FindMatchWindow(garageObjects, menu);
        ui.lobbyWindow = LobbyWindow(garageObjects, menu);
        ui.loadingImage = Loading(canvas);
        Button leave = MenuKit.Button(canvas, "Disconnect Button", Anchors.BottomLeft, new Vec2(40f, -40f), new Vec2(320f, 72f), "LEAVE GAME",
            menu.DisconnectButton, fontSize: 28f);
        // For the pointer alone: were it the keys' and pad's choice while driving, a confirm press would leave the game.
        // They leave through the pause panel.
        leave.navigable = false;
        ui.disconnectButton = leave.sceneObject;
        ui.disconnectButton.SetActive(false);
        // The templates are kept by the menu alone and are not placed under the canvas, so they
        // are not rows of a list themselves.
        menu.selectMatchButton = MatchRowTemplate();
        menu.lanGameRow = LanRowTemplate();
        runtime.Add(root);
        return root;
    }

    /// <summary>Free roam drives the open world; a race, one of the catalogue's circuits, each with its picture.</summary>
    private static void MapOptions(KW_NetworkManagerHUD menu)
    {
        // The free roam list is replaced but races are appended to theirs, so running this twice
        // on one menu would list each race twice. Without race data only free roam gets its entry.
        // A race beyond the end of the images gets a null picture, whereas the names must reach
        // numberOfRaces.
        menu.freeRoamOptionsList = new List<DropdownOption> { new("Circuit Hills") };
        if (KWS_ProfileStore.raceData is not { } races) return;
        for (int i = 0; i < races.numberOfRaces; i++)
            menu.raceOptionsList.Add(new DropdownOption(races.raceNames[i], i < races.raceImages.Length ? races.raceImages[i] : null));
    }

    /// <summary>
    /// Returns the window, already hidden, and the box inside it. Contents go on the box; the
    /// window is what the menu shows and hides and what carries the UiWindow component.
    /// </summary>
    private static (SceneObject window, Image box) Window(UiRect parent, string name, string title, Action back, string backLabel = "BACK")
    {
        var (window, box) = MenuKit.Window(parent, name, title, WindowSize, back, backLabel, Anchors.MiddleLeft, WindowAt);
        window.SetActive(false);
        return (window, box);
    }

    /// <summary>
    /// A caption is 30 high, so one placed 30 above its control ends just where that control
    /// begins: GAME TYPE at 110, its dropdown at 140.
    /// </summary>
    private static Text Caption(Component parent, string name, float x, float y, float width, string text, float size = 26f) =>
        UiBuilder.Text(parent, name, Anchors.TopLeft, new Vec2(x, y), new Vec2(width, Label), text, size, TextAlign.MiddleLeft, MenuKit.Muted);

    /// <summary>
    /// With a height of 44, a heading at 240 ends at 284 and leaves 8 before the row at 292.
    /// </summary>
    private static Text Heading(Component parent, string name, float x, float y, string text)
    {
        Text heading = UiBuilder.Text(parent, name, Anchors.TopLeft, new Vec2(x, y), new Vec2(ColumnWidth, 44f), text, 34f, TextAlign.MiddleLeft, UiPalette.Accent);
        heading.bold = true;
        return heading;
    }

    /// <summary>
    /// The dropdown starts without options; the caller or the menu fills it. The listener drops the
    /// chosen index, so the handler has to read it from the dropdown, and the caller must therefore
    /// store the result in the menu's references.
    /// </summary>
    private static Dropdown Choice(Component parent, string name, float x, float y, float width, Action changed)
    {
        Dropdown dropdown = UiBuilder.Dropdown(parent, name, Anchors.TopLeft, new Vec2(x, y), new Vec2(width, Field), Array.Empty<string>(), 30f);
        dropdown.onValueChanged.AddListener(_ => changed());
        return dropdown;
    }

    /// <summary>
    /// The callback runs when editing ends, so a half-typed number is not acted on, and it gets no
    /// text: the handler reads the field itself. Fields that pass no callback, such as the room
    /// name and the join address, run nothing when edited and are just read when needed.
    /// </summary>
    private static InputField Entry(Component parent, string name, float x, float y, float width, string text, string hint, Action? ended = null,
        InputContentType type = InputContentType.Standard, int limit = 0)
    {
        InputField field = UiBuilder.InputField(parent, name, Anchors.TopLeft, new Vec2(x, y), new Vec2(width, Field), hint, text, 30f);
        field.contentType = type;
        field.characterLimit = limit;
        if (ended is not null) field.onEndEdit.AddListener(_ => ended());
        return field;
    }

    /// <summary>
    /// Everything here hangs from the inner LAN Window group and not from the box. The menu and the
    /// garage hold that group apart from the window, so the contents can be hidden while the frame
    /// stays.
    /// </summary>
    private static SceneObject NetworkGameWindow(UiRect parent, KW_NetworkManagerHUD menu)
    {
        LobbyHUDReference ui = menu.lobbyHUDReference;
        var (window, box) = Window(parent, "Multiplayer Window", "NETWORK GAME", menu.CloseNetworkGameWindow);
        UiRect content = UiBuilder.Group(box, "LAN Window", Anchors.Stretch, Vec2.zero, Vec2.zero);
        ui.lobbyWindowLANConnect = content.sceneObject;

        Caption(content, "Game Type Label", Left, 110f, ColumnWidth, "GAME TYPE");
        ui.gameTypeDropdown = Choice(content, "Game Type Dropdown", Left, 140f, ColumnWidth, menu.UpdateGameType);
        // FreeRoam comes first, in step with the create window, whose map name starts from the
        // free roam list.
        ui.gameTypeDropdown.AddOptions(new[] { "FreeRoam", "Race" });
        Caption(content, "Server Label", Right, 110f, ColumnWidth, "MATCHMAKING SERVER");
        ui.matchmakingServerDropdown = Choice(content, "Matchmaking Server Dropdown", Right, 140f, ColumnWidth, menu.UpdateMatchMakerHost);

        Heading(content, "LAN Heading", Left, 240f, "LOCAL NETWORK");
        Caption(content, "LAN Map Label", Left, 292f, 400f, "MAP");
        ui.LANMapDropdown = Choice(content, "LAN Map Dropdown", Left, 322f, 400f, menu.UpdateLANMap);
        Caption(content, "LAN Room Size Label", 460f, 292f, 160f, "ROOM SIZE");
        // Ends at 460 + 160 = 620, the left column's edge, as do the server and join buttons
        // below.
        ui.roomSizeLAN = Entry(content, "LAN Room Size", 460f, 322f, 160f, "3", "1 to 8", menu.UpdateGameSizeLAN, InputContentType.IntegerNumber, 3);
        Button host = MenuKit.Button(content, "LAN Host Button", Anchors.TopLeft, new Vec2(Left, 414f), new Vec2(290f, 80f), "HOST GAME", menu.LANHostButton, primary: true);
        MenuKit.Button(content, "LAN Server Button", Anchors.TopLeft, new Vec2(350f, 414f), new Vec2(270f, 80f), "SERVER ONLY", menu.LANServerOnlyButton, fontSize: 28f);
        Caption(content, "Address Label", Left, 514f, 400f, "JOIN BY ADDRESS");
        ui.LANServerIPAddress = Entry(content, "LAN Server Address", Left, 544f, 400f, "", "e.g. 192.168.1.20", limit: 64);
        MenuKit.Button(content, "LAN Join Button", Anchors.TopLeft, new Vec2(460f, 544f), new Vec2(160f, Field), "JOIN", menu.LANJoinButton);
        ui.statusText = UiBuilder.Text(content, "LAN Status Text", Anchors.TopLeft, new Vec2(Left, 630f), new Vec2(ColumnWidth, 80f), "", 24f, TextAlign.UpperLeft, MenuKit.Muted);

        Heading(content, "Internet Heading", Right, 240f, "INTERNET");
        MenuKit.Button(content, "Create Match Button", Anchors.TopLeft, new Vec2(Right, 292f), new Vec2(280f, 80f), "CREATE MATCH", menu.InternetMatchmakingWindow, fontSize: 28f);
        MenuKit.Button(content, "Find Match Button", Anchors.TopLeft, new Vec2(Right + 300f, 292f), new Vec2(280f, 80f), "FIND MATCH", menu.FindGameButton, fontSize: 28f);
        // This caption is also the menu's LANPlayerCountText, so its wording can be replaced while
        // the menu runs.
        ui.LANPlayerCountText = Caption(content, "LAN Games Label", Right, 400f, ColumnWidth, "GAMES ON THIS NETWORK");
        ScrollPanel list = UiBuilder.ScrollPanel(content, "LAN Games List", Anchors.TopLeft, new Vec2(Right, 436f), new Vec2(ColumnWidth, 270f), new Vec2(0f, 0f),
            UiPalette.Field with { a = 0.5f });
        // The menu needs the scrolled content, not the panel, as the parent of the rows it makes;
        // a row put on the panel itself would not scroll.
        ui.lanGamesPanel = list.content!.transform;
        window.GetComponent<UiWindow>()!.firstSelected = host;
        return window;
    }

    /// <summary>
    /// Back calls the same menu method as the CREATE MATCH button of the network game window, so
    /// that method must serve both for entering and for leaving. Needs the map lists filled and the
    /// game type dropdown made beforehand.
    /// </summary>
    private static SceneObject CreateMatchWindow(UiRect parent, KW_NetworkManagerHUD menu)
    {
        LobbyHUDReference ui = menu.lobbyHUDReference;
        var (window, box) = Window(parent, "Create Match Window", "CREATE MATCH", menu.InternetMatchmakingWindow);
        ui.backButtonCreateGame = window.GetComponent<UiWindow>()!.backButton!.sceneObject;
        Caption(box, "Room Name Label", Left, 120f, 600f, "ROOM NAME");
        ui.roomNameField = Entry(box, "Room Name Field", Left, 150f, 600f, "KW Racer", "a name for your room", limit: 24);
        Caption(box, "Map Label", Left, 250f, 400f, "MAP");
        ui.mapDropdown = Choice(box, "Map Dropdown", Left, 280f, 400f, menu.UpdateMap);
        Caption(box, "Room Size Label", 460f, 250f, 180f, "ROOM SIZE");
        ui.roomSize = Entry(box, "Room Size", 460f, 280f, 180f, "3", "1 to 8", menu.UpdateGameSize, InputContentType.IntegerNumber, 3);
        Button create = MenuKit.Button(box, "Create Button", Anchors.TopLeft, new Vec2(Left, 400f), new Vec2(600f, 84f), "CREATE", menu.InternetMatchmakingButton, primary: true);
        UiBuilder.Text(box, "Create Hint", Anchors.TopLeft, new Vec2(Left, 510f), new Vec2(600f, 110f),
            "Players join from FIND MATCH on the same\nmatchmaking server. The room holds you\nand as many players as its size.", 26f, TextAlign.UpperLeft, MenuKit.Muted);

        Image frame = MenuKit.Box(box, "Matchmaking Image", Anchors.TopLeft, new Vec2(700f, 120f), new Vec2(560f, 360f));
        // The frame with its picture and map name is one object to the menu, so hiding it hides
        // all three.
        ui.matchmakingImage = frame.sceneObject;
        Text mapName = UiBuilder.Text(frame, "Map Name", Anchors.BottomCenter, new Vec2(0f, -14f), new Vec2(520f, 40f), "", 30f, TextAlign.MiddleCenter, UiPalette.Accent);
        mapName.bold = true;
        // Follows the map, and the first map of a newly chosen game type (the menu's own handler runs first).
        void ShowMapName(int _) => mapName.text = ui.mapDropdown.captionText?.text ?? "";
        ui.mapDropdown.onValueChanged.AddListener(ShowMapName);
        ui.gameTypeDropdown!.onValueChanged.AddListener(ShowMapName);
        // The listeners run only on a change, and the map dropdown has no options yet, so the
        // first name is taken straight from the list.
        mapName.text = menu.freeRoamOptionsList[0].text;
        // Built without a picture, which the menu supplies. It covers 16 to 304 of the frame's
        // 360, and the map name below takes 306 to 346, so a taller picture would run into the
        // name.
        ui.createImage = UiBuilder.Image(frame, "Create Image", Anchors.TopCenter, new Vec2(0f, 16f), new Vec2(512f, 288f), null);
        ui.createImage.raycastTarget = false;
        window.GetComponent<UiWindow>()!.firstSelected = create;
        return window;
    }

    /// <summary>
    /// As with the create window, back and the button that leads here share one menu method. No
    /// first choice is set, since the join buttons exist only once the menu has made rows.
    /// </summary>
    private static SceneObject FindMatchWindow(UiRect parent, KW_NetworkManagerHUD menu)
    {
        LobbyHUDReference ui = menu.lobbyHUDReference;
        var (window, box) = Window(parent, "Find Match Window", "FIND MATCH", menu.FindGameButton);
        ui.backButtonFindGames = window.GetComponent<UiWindow>()!.backButton!.sceneObject;
        ui.availableGamesText = UiBuilder.Text(box, "Available Games Text", Anchors.TopLeft, new Vec2(Left, 110f), new Vec2(1220f, 40f), "Looking for games…", 30f, TextAlign.MiddleLeft, MenuKit.Muted);
        (string label, float x, float width)[] columns = { ("ROOM", 20f, 380f), ("TYPE", 410f, 200f), ("MAP", 620f, 300f), ("PLAYERS", 930f, 140f) };
        // The offsets are those of the texts in MatchRowTemplate and must change along with them.
        // Captions stand on the box but rows inside the list, which itself begins at Left, hence
        // the sum: MAP is at 40 + 620 = 660 here and at 620 within a row.
        foreach (var (label, x, width) in columns) Caption(box, label + " Column", Left + x, 160f, width, label, 24f);
        ScrollPanel list = UiBuilder.ScrollPanel(box, "Match List", Anchors.TopLeft, new Vec2(Left, 196f), new Vec2(1220f, 510f), Vec2.zero, UiPalette.Field with { a = 0.5f });
        ui.contentPanel = list.content!.transform;
        return window;
    }

    /// <summary>
    /// One lobby serves both LAN and internet games. Texts and pictures start empty for the menu to
    /// fill, and the parts that only some games need start hidden.
    /// </summary>
    private static SceneObject LobbyWindow(UiRect parent, KW_NetworkManagerHUD menu)
    {
        LobbyHUDReference ui = menu.lobbyHUDReference;
        var (window, box) = Window(parent, "Lobby Window", "LOBBY", menu.Button_BackLobby, "LEAVE");
        ui.backButtonLobby = window.GetComponent<UiWindow>()!.backButton!.sceneObject;
        // Mirrors the offset of START GAME below, 250 the other way at the same height, so shift
        // the two together.
        ui.backButtonLobby.GetComponent<UiRect>()!.anchoredPosition = new Vec2(-250f, -30f);
        ui.L_roomNameText = Detail(box, "Room", 110f);
        // One text stands behind both the internet and the LAN reference, as do the map text and
        // the picture below. Whichever the menu writes, the same control changes, and hiding one
        // hides the other.
        ui.L_gametypeText = ui.LANGametypeText = Detail(box, "Game Type", 170f);
        ui.L_mapText = ui.LANLobbyMapText = Detail(box, "Map", 230f);
        ui.lobbyImage = ui.LANLobbyImage = UiBuilder.Image(box, "Lobby Image", Anchors.TopLeft, new Vec2(Left, 300f), new Vec2(512f, 288f), null);
        ui.lobbyImage.raycastTarget = false;
        // Shares the space under the picture with the race options, which begin at 636. Only the
        // upper 36 of this group are clear of them, so keep the address short where both are
        // shown.
        UiRect lan = UiBuilder.Group(box, "LAN Lobby Window", Anchors.TopLeft, new Vec2(Left, 600f), new Vec2(560f, 100f));
        ui.lobbyWindowLAN = lan.sceneObject;
        ui.LANIPAddressText = UiBuilder.Text(lan, "LAN Address Text", Anchors.Stretch, Vec2.zero, Vec2.zero, "", 24f, TextAlign.UpperLeft, MenuKit.Muted);
        lan.sceneObject.SetActive(false);
        RaceOptions(box, menu);

        ui.playerCountText = UiBuilder.Text(box, "Player Count Text", Anchors.TopLeft, new Vec2(Right, 110f), new Vec2(ColumnWidth, 50f), "", 34f, TextAlign.MiddleLeft, UiPalette.Accent);
        ui.playerCountText.bold = true;
        // Eight guests, the most the room size hint names, and the host. The ninth row starts at
        // 170 + 8 × 58 = 634 and ends at 686; more rows would come down towards the buttons.
        ui.lobbyPlayerTexts = new Text?[9];
        for (int i = 0; i < ui.lobbyPlayerTexts.Length; i++)
        {
            Image row = UiBuilder.Panel(box, "Player Row " + i, Anchors.TopLeft, new Vec2(Right, 170f + i * 58f), new Vec2(ColumnWidth, 52f), UiPalette.Field with { a = 0.4f });
            row.raycastTarget = false;
            ui.lobbyPlayerTexts[i] = UiBuilder.Text(row, "Player Text", Anchors.Stretch, new Vec2(8f, 0f), new Vec2(-32f, 0f), "", 28f, TextAlign.MiddleLeft);
        }
        // The click does nothing as built, so the start action has to be added as a listener. The
        // object's name is a constant of KW_NetworkLobbyPlayer; use that constant for any lookup
        // and do not type the name out.
        Button start = MenuKit.Button(box, KW_NetworkLobbyPlayer.StartButtonName, Anchors.BottomCenter, new Vec2(250f, -30f), new Vec2(420f, MenuKit.ButtonHeight),
            "START GAME", () => { }, primary: true);
        ui.startGameButton = start.sceneObject;
        start.sceneObject.SetActive(false);
        // The host's start, once shown, is what a confirm in the lobby should press.
        window.GetComponent<UiWindow>()!.firstSelected = start;
        return window;
    }

    /// <summary>The host's laps and racers of a race, under the map's picture: a count between two arrows each.</summary>
    private static void RaceOptions(Image box, KW_NetworkManagerHUD menu)
    {
        LobbyHUDReference ui = menu.lobbyHUDReference;
        UiRect group = UiBuilder.Group(box, "Lobby Race Options", Anchors.TopLeft, new Vec2(Left, 636f), new Vec2(ColumnWidth, 56f));
        ui.raceOptions = group.sceneObject;
        // One counter is 278 wide, so the second at 300 leaves a gap of 22 and ends at 578, inside
        // the 580 of the column.
        ui.raceLapsText = Count(group, "Laps", 0f, menu.LobbyLapsDown, menu.LobbyLapsUp);
        ui.raceRacersText = Count(group, "Racers", 300f, menu.LobbyRacersDown, menu.LobbyRacersUp);
        group.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Lays out caption, down arrow, number and up arrow at 0, 110, 166 and 222 from x. The arrows
    /// only call the menu; the number stays blank until the menu writes it through the returned
    /// text. The caption's 13 centres its 30 in the 56 of the buttons.
    /// </summary>
    private static Text Count(UiRect group, string label, float x, Action down, Action up)
    {
        Caption(group, label + " Label", x, 13f, 110f, label.ToUpperInvariant());
        MenuKit.Button(group, "Lobby " + label + " Down", Anchors.TopLeft, new Vec2(x + 110f, 0f), new Vec2(56f, 56f), "<", down, fontSize: 30f);
        Text count = UiBuilder.Text(group, label + " Count", Anchors.TopLeft, new Vec2(x + 166f, 0f), new Vec2(56f, 56f), "", 34f, TextAlign.MiddleCenter);
        count.bold = true;
        MenuKit.Button(group, "Lobby " + label + " Up", Anchors.TopLeft, new Vec2(x + 222f, 0f), new Vec2(56f, 56f), ">", up, fontSize: 30f);
        return count;
    }

    /// <summary>
    /// Returns only the value, since the caption beside it does not change. The caption is lowered
    /// by 10 to centre its 30 on the value's 50.
    /// </summary>
    private static Text Detail(Component box, string label, float y)
    {
        Caption(box, label + " Label", Left, y + 10f, 180f, label.ToUpperInvariant());
        Text value = UiBuilder.Text(box, label + " Text", Anchors.TopLeft, new Vec2(Left + 190f, y), new Vec2(380f, 50f), "", 34f, TextAlign.MiddleLeft);
        value.bold = true;
        return value;
    }

    /// <summary>
    /// The words are a child of the shade, so switching the returned object shows or hides both. It
    /// hangs from the canvas so that hiding the garage group does not take it away.
    /// </summary>
    private static SceneObject Loading(Canvas canvas)
    {
        Image shade = UiBuilder.Panel(canvas, "Loading Image", Anchors.Stretch, Vec2.zero, Vec2.zero, new Rgba(0.02f, 0.02f, 0.04f, 0.92f));
        UiBuilder.Text(shade, "Loading Text", Anchors.Center, Vec2.zero, new Vec2(900f, 120f), "LOADING…", 80f, TextAlign.MiddleCenter, UiPalette.Accent).bold = true;
        shade.sceneObject.SetActive(false);
        return shade.sceneObject;
    }

    /// <summary>A match row: room, type, map and players in the list's columns, and its join button.</summary>
    private static SceneObject MatchRowTemplate()
    {
        UiRect rect = RowTemplate("Match Row");
        var game = rect.sceneObject.AddComponent<KW_Game>();
        game.roomName = RowText(rect, "Room Name", 20f, 380f);
        game.mode = RowText(rect, "Mode", 410f, 200f);
        game.map = RowText(rect, "Map", 620f, 300f);
        game.size = RowText(rect, "Size", 930f, 140f);
        game.button = MenuKit.Button(rect, "Join Button", Anchors.MiddleRight, new Vec2(-12f, 0f), new Vec2(140f, 60f), "JOIN", () => { }, primary: true, fontSize: 26f);
        // Repeats the width of the match list in FindMatchWindow; change both together.
        game.rectsize = new Vec2(1220f, GameRowHeight);
        return rect.sceneObject;
    }

    /// <summary>A LAN row: room, map and players, and its join button, in the narrower list of the network game window.</summary>
    private static SceneObject LanRowTemplate()
    {
        UiRect rect = RowTemplate("LAN Game Row");
        var lan = rect.sceneObject.AddComponent<LanGameRow>();
        // These columns are tighter than a match row's because the list is only 580 wide: the
        // player count ends at 378 + 64 = 442, and the join button, 120 wide and 10 in from the
        // right, begins at 450.
        lan.roomName = RowText(rect, "Room Name", 12f, 160f, 24f);
        lan.map = RowText(rect, "Map", 178f, 196f, 24f);
        lan.size = RowText(rect, "Size", 378f, 64f, 24f);
        // LAN rows show no game type, but the row still gets a text of no width, hidden, so that
        // code which fills in the mode has something to write to.
        lan.mode = RowText(rect, "Mode", 0f, 0f);
        lan.mode.sceneObject.SetActive(false);
        lan.button = MenuKit.Button(rect, "Join Button", Anchors.MiddleRight, new Vec2(-10f, 0f), new Vec2(120f, 56f), "JOIN", () => { }, primary: true, fontSize: 24f);
        return rect.sceneObject;
    }

    /// <summary>A list row's template: the list's width, a faint face; the menu gives its join button its action when it makes a row.</summary>
    private static UiRect RowTemplate(string name)
    {
        var row = new SceneObject(name);
        // The zero width adds nothing to the stretch, so a row is as wide as the list it is put
        // in; only the height is fixed.
        UiRect rect = UiBuilder.Place(row, Anchors.StretchTop, Vec2.zero, new Vec2(0f, GameRowHeight));
        row.AddComponent<Image>().color = UiPalette.Field with { a = 0.6f };
        return rect;
    }

    /// <summary>
    /// Stretches over the row's height, so only the offset from the left edge and the width are
    /// given.
    /// </summary>
    private static Text RowText(UiRect row, string name, float x, float width, float fontSize = 28f) =>
        UiBuilder.Text(row, name, Anchors.StretchLeft, new Vec2(x, 0f), new Vec2(width, 0f), "", fontSize, TextAlign.MiddleLeft);
}
