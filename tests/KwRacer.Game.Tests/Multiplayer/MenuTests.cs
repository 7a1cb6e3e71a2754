/*
 * Drives the network menu in a single garage game, mostly without a connection, by setting its
 * fields, dropdowns and flags and stepping the host a few frames. Each test starts from OpenMenu,
 * which goes through the garage's buttons and returns the live menu. Results are read from the
 * widgets, from the lobby manager behind the menu and, by way of CaptureLog, from the log lines
 * written meanwhile.
 */
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.UI;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Scenes;
using KwRacer.Game.Tests.Garage;

namespace KwRacer.Game.Tests.Multiplayer;

/// <summary>The network menu on its own, in the garage: room sizes, game types and maps, the match list's rows, and the join time-out.</summary>
public sealed class MenuTests : GarageFixture
{
    /// <summary>
    /// Presses the two garage buttons in the order a player would, then steps twice before it looks
    /// the menu up, so the menu has had frames in which to set itself up.
    /// </summary>
    private KW_NetworkManagerHUD OpenMenu()
    {
        var garage = OpenGarage();
        garage.Button_MultiplayerMenu();
        garage.Button_MultiplayerGame();
        Host.Step(2);
        return Runtime.Find(KW_NetworkManagerHUD.ObjectName)!.GetComponent<KW_NetworkManagerHUD>()!;
    }

    /// <summary>
    /// The returned list goes on filling after the call, so a test can act first and read later, or
    /// clear it between two phases.
    /// </summary>
    private List<string> CaptureLog()
    {
        var lines = new List<string>();
        Log.LineWritten += (_, line) => lines.Add(line);
        return lines;
    }

    /// <summary>
    /// The field shows the number of joiners from 1 to 8, and the lobby holds one more. "12" is cut
    /// to 8 and gives 9 players; "0" and an empty field both become 1 and give 2.
    /// </summary>
    [Theory]
    [InlineData("3", "3", 4)]
    [InlineData("12", "8", 9)]
    [InlineData("0", "1", 2)]
    [InlineData("", "1", 2)]
    public void A_room_size_is_kept_within_1_and_the_limit_and_the_lobby_holds_one_more(string typed, string shown, int maxPlayers)
    {
        KW_NetworkManagerHUD menu = OpenMenu();
        foreach (InputField field in new[] { menu.lobbyHUDReference.roomSize!, menu.lobbyHUDReference.roomSizeLAN! })
        {
            field.text = typed;
            // The test raises the end of the edit itself, as no one is typing into the field.
            field.onEndEdit.Invoke(field.text);
            Host.Step(1);
            Assert.Equal(shown, field.text);
            Assert.Equal(maxPlayers, menu.networkLobbyManager!.maxPlayers);
            Assert.EndsWith("-" + maxPlayers, menu.rawDescription);
            Assert.Equal($"0 / {maxPlayers - 1} Players", menu.lobbyHUDReference.playerCountText!.text);
        }
    }

    [Theory]
    [InlineData(1, 2, "M2Coast")]
    [InlineData(0, 0, "M0Circuit Hills")]
    [InlineData(1, 5, "M5Mountain Pass")]
    public void Choosing_a_map_names_the_play_scene_and_switching_the_game_type_goes_back_to_map_0(int type, int map, string scene)
    {
        KW_NetworkManagerHUD menu = OpenMenu();
        List<string> log = CaptureLog();
        LobbyHUDReference ui = menu.lobbyHUDReference;
        ui.gameTypeDropdown!.value = type;
        // Set without notice, so that the explicit UpdateMap call is what names the scene. The
        // name is "M", the map's index and its option text: index 2 with "Coast" gives "M2Coast".
        ui.mapDropdown!.SetValueWithoutNotify(map);
        menu.UpdateMap();
        Assert.Equal(scene, menu.networkLobbyManager!.playScene);
        Assert.Contains(">Online Scene: " + scene, log);
        Assert.True(Runtime.Scenes.Exists(scene));

        log.Clear();
        // 1 - type flips between the two game types. The log was cleared just before, so "Game
        // Type: Race" may be found only when the flip led to type 1.
        ui.gameTypeDropdown.value = 1 - type;
        Assert.Equal(0, ui.mapDropdown.value);
        Assert.Equal(0, ui.LANMapDropdown!.value);
        Assert.Equal("M0" + ui.mapDropdown.options[0].text, menu.networkLobbyManager.playScene);
        Assert.Equal(1 - type == 1, log.Contains("Game Type: Race"));
        ui.gameTypeDropdown.value = type;
        Assert.Equal("M0" + ui.mapDropdown.options[0].text, menu.networkLobbyManager.playScene);
    }

    [Fact]
    public void A_room_name_cannot_hold_the_separator_of_the_match_description()
    {
        KW_NetworkManagerHUD menu = OpenMenu();
        // The description is joined from four parts by hyphens. A hyphen kept in the name would
        // make five parts and shift the type, map and size by one.
        menu.lobbyHUDReference.roomNameField!.text = "Fast-Friends";
        Host.Step(1);
        Assert.Equal("FastFriends", menu.lobbyHUDReference.roomNameField.text);
        Assert.Equal(4, menu.rawDescription.Split('-').Length);
        Assert.StartsWith("FastFriends-FreeRoam-Circuit Hills-", menu.rawDescription);
    }

    [Fact]
    public void The_list_shows_open_public_matches_with_readable_descriptions_and_stops_refreshing_when_it_empties()
    {
        KW_NetworkManagerHUD menu = OpenMenu();
        KW_NetworkLobbyManager lobby = menu.networkLobbyManager!;
        // The large values keep the menu's own refresh from replacing the hand-made list during
        // the few frames of this test.
        menu.refreshTimer = menu.refreshRate = 1000f;
        menu.lookingForMatch = true;
        menu.lobbyHUDReference.findMatchWindow!.SetActive(true);
        // Only the first and last entries should get a row. The second is full, since 4 places are
        // shown as 3 and 3 are taken; the third is private; the fourth has a size that is not a
        // number.
        lobby.matches = new List<MatchListing>
        {
            new(1, "Sunday-Race-Desert-4", 1, 4, false),
            new(2, "Full-Race-Forest-4", 3, 4, false),
            new(3, "Secret-Race-Coast-4", 1, 4, true),
            new(4, "Broken-Race-Coast-four", 1, 4, false),
            new(5, "Cruise-FreeRoam-Circuit Hills-9", 2, 9, false),
        };
        menu.SpawnButtons();
        Host.Step(2);
        KW_Game[] rows = menu.lobbyHUDReference.contentPanel!.sceneObject.GetComponentsInChildren<KW_Game>();
        Assert.Equal(2, menu.availableGames);
        // gameNumber is the position in the match list, 0 and 4, and neither the row's place nor
        // the match's id.
        Assert.Equal([0, 4], rows.Select(r => r.gameNumber));
        Assert.Equal(("Sunday", "Race", "Desert", "1 / 3"), (rows[0].roomName!.text, rows[0].mode!.text, rows[0].map!.text, rows[0].size!.text));
        Assert.Equal("2 / 8", rows[1].size!.text);
        // The second row lies exactly one row height from the top, so the skipped matches leave no
        // gaps.
        float height = Runtime.Input.ScreenSize.y / KW_Game.ScreenHeightsPerRow;
        Assert.Equal(height, rows[1].GetComponent<UiRect>()!.anchoredPosition.y, 2);

        // A count left over from before must fall to 0, and the empty list must be dropped to
        // null.
        menu.matches = 5;
        lobby.matches = new List<MatchListing>();
        menu.UpdateMatchInfo();
        Assert.Null(lobby.matches);
        Assert.Equal(0, menu.matches);
    }

    [Fact]
    public void A_joiner_whose_lobby_never_fills_is_sent_back_on_the_first_frame_its_wait_reaches_the_time_out()
    {
        KW_NetworkManagerHUD menu = OpenMenu();
        List<string> log = CaptureLog();
        // The waiting state is set by hand, flag and open window, so the time-out runs without any
        // network.
        menu.joinGameTimeout = 1f;
        menu.joinedMatch = true;
        menu.lobbyHUDReference.lobbyWindow!.SetActive(true);
        float waited = 0f;
        int frames = 0;
        // Adds up frame times one by one, as a running timer does, to find the frame that reaches
        // the limit. With a frame time of 0.25 that is frame 4: after three steps nothing may have
        // happened, and the fourth must end the wait.
        while (waited < 1f)
        {
            waited += Host.FrameTime;
            frames++;
        }
        Host.Step(frames - 1);
        Assert.DoesNotContain("Join Game Timeout", log);
        Assert.True(menu.joinedMatch);
        Host.Step(1);
        Assert.Contains("Join Game Timeout", log);
        Assert.False(menu.joinedMatch);
        Host.Step(3);
        Assert.Equal(GarageScene.SceneName, Runtime.Scenes.ActiveSceneName);
        Assert.True(Garage.uI.hostCancelWindow!.ActiveSelf);
    }

    [Fact]
    public void Going_to_the_title_screen_and_back_keeps_the_one_lobby_object_and_its_one_network_manager()
    {
        KW_NetworkManagerHUD menu = OpenMenu();
        Runtime.Scenes.LoadSceneNow(MainMenuScene.SceneName);
        Host.Step(3);
        Runtime.Scenes.LoadSceneNow(GarageScene.SceneName);
        Host.Step(3);
        // The very same menu must survive both scene changes, and the garage must refer to it
        // again without making a second one.
        Assert.Same(menu, Runtime.Find(KW_NetworkManagerHUD.ObjectName)!.GetComponent<KW_NetworkManagerHUD>());
        Assert.Single(Runtime.FindAll<NetworkManager>());
        Assert.Same(Garage.lobbyManager, menu.sceneObject);
        Garage.Button_MultiplayerMenu();
        Garage.Button_MultiplayerGame();
        Assert.True(menu.lobbyHUDReference.networkGameWindow!.ActiveInHierarchy);

        // Reload, unlike a change of scene, destroys the menu. The button is then pressed twice
        // with no step in between, which must still leave a single network manager.
        Garage.Reload();
        Host.Step(1);
        Assert.True(menu.IsDestroyed);
        Garage.Button_MultiplayerGame();
        Garage.Button_MultiplayerGame();
        Host.Step(1);
        Assert.NotNull(Runtime.Find(KW_NetworkManagerHUD.ObjectName));
        Assert.Single(Runtime.FindAll<NetworkManager>());
    }
}
