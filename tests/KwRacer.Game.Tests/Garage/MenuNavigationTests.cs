/*
 * Drives the menus with scripted keys, d-pad, touches and clicks, and checks where the focus goes
 * and which window is open. The garage tests reach a window through Open, which calls the
 * manager's button methods, and then collect its usable widgets with Operable. Tab coverage is
 * checked by walking round once, and d-pad coverage by searching outward from the focused widget.
 * Input is scheduled for the next frame and only acts when the host is stepped, so each press is
 * followed by frames before anything is read.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Garage;
using KwRacer.Game.Scenes;

namespace KwRacer.Game.Tests.Garage;

/// <summary>Every window of the garage and the title screen, worked with the keyboard alone and with a gamepad alone.</summary>
public sealed class MenuNavigationTests : GarageFixture
{
    /// <summary>The garage windows, each opened the way a player opens it.</summary>
    public static TheoryData<string> GarageWindows => new()
    {
        "Garage Window", "Car Selection Window", "Settings Window", "Main Menu Window", "Single Player Window",
        "Multiplayer Mode Window", "Multiplayer Window", "Races Window", "Upgrades Window", "Paint Shop Window",
        "Car Confirm Window", "Quit Confirm Window", "Daily Reward Window",
        "Body Color Window", "Glass Color Window", "Brake Color Window", "Rim Color Window", "Neon Color Window",
        "Upgrades Confirm Window", "Glass Color Confirm Window", "Unlock Race Confirm Window", "Display Window", "Controls Window",
    };

    [Theory]
    [InlineData(3, "Upgrades Button")]
    [InlineData(4, "Paint Shop Button")]
    [InlineData(5, "Settings Button")]
    public void ClosingAGarageWindowGivesTheFocusBackToTheButtonThatOpenedIt(int rightOfRace, string button)
    {
        OpenGarage();
        UiEventSystem events = Runtime.FindFirst<UiEventSystem>()!;
        // The hub must start with the focus here, because the theory's numbers count presses to
        // the right from this button: three reach Upgrades and five reach Settings.
        Assert.Equal("Race Button", events.Selected!.sceneObject.name);
        for (int i = 0; i < rightOfRace; i++) Tap(KeyCode.RightArrow);
        Assert.Equal(button, events.Selected!.sceneObject.name);
        Tap(KeyCode.Return);
        // Holds both when the hub window cannot be found and when it is found but inactive; only
        // an active one fails.
        Assert.False(Runtime.Find("Garage Window") is { ActiveInHierarchy: true });
        Tap(KeyCode.Escape);
        Assert.Equal(button, events.Selected!.sceneObject.name);
    }

    [Theory]
    [InlineData("Racers Decrease Button")]
    [InlineData("Racers Increase Button")]
    public void DownFromTheRacersArrowsReachesSelectRace(string arrow)
    {
        KW_GarageManager garage = OpenGarage();
        Open(garage, "Races Window");
        UiEventSystem events = Runtime.FindFirst<UiEventSystem>()!;
        // The focus is put on the arrow directly, so the test depends only on where Down leads
        // from it and not on the route there.
        events.SetSelected(Runtime.Find(arrow)!.GetComponent<Selectable>());
        Tap(KeyCode.DownArrow);
        Assert.Equal("Select Race Button", events.Selected!.sceneObject.name);
    }

    /// <summary>
    /// Brings an opened garage to the named window by the same calls its buttons make, then runs
    /// two frames so the focus can settle. "Garage Window" has no case because the hub is already
    /// showing. Any other name added to GarageWindows needs a case here, or the hub stays open and
    /// the test looks for a window that was not opened.
    /// </summary>
    private void Open(KW_GarageManager garage, string window)
    {
        switch (window)
        {
            case "Car Selection Window": garage.Button_Garage(); break;
            case "Settings Window": garage.Button_Settings(); break;
            // The settings window's own button is submitted here, so this route relies on that
            // button being found by its name.
            case "Display Window": garage.Button_Settings(); Runtime.Find("Display Button")!.GetComponent<Button>()!.Submit(); break;
            case "Controls Window": garage.Button_Settings(); Runtime.Find("Controls Button")!.GetComponent<Button>()!.Submit(); break;
            case "Main Menu Window": garage.Button_Play(); break;
            case "Single Player Window": garage.Button_SinglePlayerMenu(); break;
            case "Multiplayer Mode Window": garage.Button_MultiplayerMenu(); break;
            case "Multiplayer Window": garage.Button_MultiplayerMenu(); garage.Button_MultiplayerGame(); break;
            case "Races Window": garage.Button_SinglePlayerMenu(); garage.Button_RaceSelection(); break;
            case "Upgrades Window": garage.Button_Upgrades(); break;
            case "Paint Shop Window": garage.Button_PaintShop(); break;
            case "Car Confirm Window":
                // The money is written to the store after the garage has opened, so UpdateCurrency
                // follows to bring the garage up to date before the purchase is asked for.
                KWS_ProfileStoreRich();
                garage.UpdateCurrency();
                garage.Button_Garage();
                garage.NextCar();
                garage.Button_BuyCar();
                break;
            case "Quit Confirm Window": garage.Button_QuitGame(); break;
            case "Daily Reward Window": garage.Button_Play(); garage.DailyReward(); break;
            case "Body Color Window": garage.Button_PaintShop(); garage.Button_BodyColor(); break;
            case "Glass Color Window": garage.Button_PaintShop(); garage.Button_GlassColor(); break;
            case "Brake Color Window": garage.Button_PaintShop(); garage.Button_BrakeColor(); break;
            case "Rim Color Window": garage.Button_PaintShop(); garage.Button_RimColor(); break;
            case "Neon Color Window": garage.Button_PaintShop(); garage.Button_NeonLightColor(); break;
            case "Upgrades Confirm Window": garage.Button_Upgrades(); garage.Button_TopSpeed(); break;
            case "Glass Color Confirm Window": garage.Button_PaintShop(); garage.Button_GlassColor(); garage.SelectGlassColor(); break;
            case "Unlock Race Confirm Window":
                KWS_ProfileStoreRich();
                garage.UpdateCurrency();
                garage.Button_SinglePlayerMenu();
                garage.Button_RaceSelection();
                // Moves off the first race, since the question only makes sense for a race that is
                // still locked.
                garage.NextRace();
                garage.UnlockRaceButton();
                break;
        }
        Host.Step(2);
    }

    /// <summary>
    /// Writes to the profile store only; the garage learns of the new balance when the caller runs
    /// UpdateCurrency.
    /// </summary>
    private static void KWS_ProfileStoreRich() => Profile.KWS_ProfileStore.SetCurrency(1_000_000);

    /// <summary>The widgets of a window a player can operate.</summary>
    private List<Selectable> Operable(string window)
    {
        // A missing window stops the test with its name, rather than passing later with an empty
        // list of widgets.
        SceneObject root = Runtime.Find(window) ?? throw new InvalidOperationException($"{window} is not open");
        // Leaves out widgets that are excluded from navigation, not interactable or not active,
        // because the focus is not expected to reach those.
        return root.GetComponentsInChildren<Selectable>().Where(s => s.navigable && s.IsInteractable() && s.IsActiveAndEnabled).ToList();
    }

    /// <summary>
    /// Throws when the focus is lost, so a key press that leaves nothing selected fails the test at
    /// once.
    /// </summary>
    private Selectable Selected => Runtime.EventSystem!.Selected ?? throw new InvalidOperationException("nothing is selected");

    [Theory]
    [MemberData(nameof(GarageWindows))]
    public void TabReachesEveryButtonOfEveryGarageWindow(string window)
    {
        Open(OpenGarage(), window);
        List<Selectable> operable = Operable(window);
        Assert.NotEmpty(operable);
        // Opening a window must move the focus into it; otherwise Tab would start from a widget of
        // some other window.
        Assert.Contains(Selected, operable);
        var reached = new HashSet<Selectable>();
        // Each pass records the focus before pressing Tab. With five widgets there are seven
        // passes, enough for a full round and two steps of slack.
        for (int i = 0; i < operable.Count + 2; i++)
        {
            reached.Add(Selected);
            Tap(KeyCode.Tab);
        }
        // Comparing the names of the widgets left over makes a failure say which ones could not be
        // reached.
        Assert.Empty(operable.Except(reached).Select(s => s.sceneObject.name));
    }

    [Theory]
    [MemberData(nameof(GarageWindows))]
    public void TheDpadReachesEveryButtonOfEveryGarageWindow(string window)
    {
        Open(OpenGarage(), window);
        AssertDpadReachesAll(Operable(window));
    }

    [Theory]
    [InlineData("Title Buttons")]
    [InlineData("Settings Window")]
    [InlineData("Quit Confirm Window")]
    public void TheTitleScreensWindowsWorkByKeyboardAndGamepad(string window)
    {
        Runtime.Scenes.LoadSceneNow(MainMenuScene.SceneName);
        Host.Step(2);
        if (window == "Settings Window")
        {
            // From the title's first button, one step down and a confirm open the settings. The
            // quit question needs Escape instead, and the title buttons need no key at all.
            Tap(KeyCode.DownArrow);
            Tap(KeyCode.Return);
        }
        if (window == "Quit Confirm Window") Tap(KeyCode.Escape);
        List<Selectable> operable = Operable(window);
        Assert.Contains(Selected, operable);
        AssertDpadReachesAll(operable);
    }

    /// <summary>Explores the window from its first widget with the four d-pad directions.</summary>
    private void AssertDpadReachesAll(List<Selectable> operable)
    {
        // Starts a breadth-first search at the focused widget. A widget enters the queue only when
        // it is first reached, so the search ends once all reachable widgets have been tried in
        // four directions.
        var reached = new HashSet<Selectable> { Selected };
        var queue = new Queue<Selectable>(reached);
        KeyCode[] pad = { KeyCode.JoystickDpadUp, KeyCode.JoystickDpadDown, KeyCode.JoystickDpadLeft, KeyCode.JoystickDpadRight };
        while (queue.Count > 0)
        {
            Selectable from = queue.Dequeue();
            foreach (KeyCode direction in pad)
            {
                // The previous press may have moved the focus, so it is put back before each
                // direction; otherwise the directions would be tried from different widgets.
                Runtime.EventSystem!.SetSelected(from);
                Tap(direction);
                if (reached.Add(Selected)) queue.Enqueue(Selected);
            }
        }
        Assert.Empty(operable.Except(reached).Select(s => s.sceneObject.name));
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.JoystickButton0)]
    public void PlayOnTheTitleScreenOpensTheGarage(KeyCode confirm)
    {
        Runtime.Scenes.LoadSceneNow(GameScenes.StartScene);
        Host.Step(2);
        Assert.Equal("Play Button", Selected.sceneObject.name);
        // The focus must be visible as well as set, or a player without a pointer could not see
        // which button confirm will press.
        Assert.True(Runtime.EventSystem!.ShowsFocus);
        Tap(confirm);
        Assert.Equal(GarageScene.SceneName, Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(Runtime.Find(KW_GarageManager.ObjectName));
    }

    [Fact]
    public void AFingerTapOnAButtonPressesIt()
    {
        KW_GarageManager garage = OpenGarage();
        Vec2 settings = Runtime.Find("Settings Button")!.GetComponent<UiRect>()!.ScreenRect.center;
        // The finger lands in one frame, lifts at the same point in the next, and is absent from
        // the third, which makes a complete tap. Four frames are run, one more than the script
        // fills.
        Script.Touches(NextFrame, new Touch(1, settings, TouchPhase.Began)).Touches(NextFrame + 1, new Touch(1, settings, TouchPhase.Ended))
            .Touches(NextFrame + 2);
        Host.Step(4);
        Assert.True(garage.uI.settingsMenuWindow!.ActiveSelf);
    }

    [Fact]
    public void BackGoesFromAWindowToTheHubAndFromTheHubToTheMenuWindow()
    {
        KW_GarageManager garage = OpenGarage();
        garage.Button_Settings();
        Host.Step(1);
        Tap(KeyCode.Escape);
        Assert.True(garage.uI.garageUI!.ActiveSelf);
        Assert.False(garage.uI.settingsMenuWindow!.ActiveSelf);
        // The gamepad's back button must act as Escape does. From the hub it opens the menu
        // window, and the next Escape returns to the hub.
        Tap(KeyCode.JoystickButton1);
        Assert.True(garage.uI.mainMenuWindow!.ActiveSelf);
        Tap(KeyCode.Escape);
        Assert.True(garage.uI.garageUI.ActiveSelf);
    }

    [Fact]
    public void OnePressOnBuyOpensTheQuestionWithoutAnsweringItAndTheNextClickIsNotLost()
    {
        Profile.KWS_ProfileStore.SetCurrency(1_000_000);
        KW_GarageManager garage = OpenGarage();
        garage.Button_Garage();
        garage.NextCar();
        Host.Step(2);
        Runtime.EventSystem!.SetSelected(Runtime.Find("Buy Car Button")!.GetComponent<Button>());
        Tap(KeyCode.Return);
        Assert.True(garage.uI.carConfirmWindow!.ActiveSelf);
        // The Return press that opened the question must not also confirm it: the car is still
        // locked although the focus is already on Yes.
        Assert.False(Cars.carUnlocked[1]);
        Assert.Equal("Yes Button", Selected.sceneObject.name);

        Rect yes = Runtime.Find("Yes Button")!.GetComponent<UiRect>()!.ScreenRect;
        // Clicks Yes in the very next frame, so a question that was still ignoring input after
        // opening would lose the click and fail below.
        Script.Click(NextFrame, yes.center);
        Host.Step(3);
        Assert.True(Cars.carUnlocked[1]);
        Assert.False(garage.uI.carConfirmWindow.ActiveSelf);
    }
}
