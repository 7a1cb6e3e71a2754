/*
 * Checks what the garage's menu buttons do to its windows, the saved profile and the active scene.
 * Each test opens a fresh garage through the fixture, calls the manager's button methods directly,
 * and reads the result from the window objects, the profile store or the runtime. Where an effect
 * needs time, such as a timed message or a scene change, the host is stepped before the check. A
 * small private platform class provides promotion services for the one test that needs them.
 */
using KwRacer.Engine.Platform;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;

namespace KwRacer.Game.Tests.Garage;

public sealed class GarageMenuTests : GarageFixture
{
    /// <summary>A platform that has promotion services; what they do is not the garage's business.</summary>
    private sealed class PromotingPlatform : IPromotionService
    {
        public bool Available => true;
        public void ShowBanner() { }
        public void HideBanner() { }
        public void ShowInterstitial() { }
        public bool IsRewardedVideoReady(string placement) => false;
        /// <summary>
        /// Answers with a failure inside the call itself, so a caller gets its result before this
        /// method returns and no reward can come from it.
        /// </summary>
        public void ShowRewardedVideo(string placement, Action<ShowResult> onResult) => onResult(ShowResult.Failed);
        public void OpenUrl(string address) { }
    }

    [Fact]
    public void WithoutAPromotionServiceTheMenuWindowHasNoPromotionButtons()
    {
        // Nothing has set a promotion service on the runtime here, so after opening both the
        // garage's button array and the scene's objects must be free of promotion buttons.
        KW_GarageManager garage = OpenGarage();
        garage.Button_Play();
        Assert.Empty(garage.uI.MyButton1);
        string[] promotions = { "Rate Button", "More Button", "Policy Button", "Daily Reward Button", "Watch Video Button", "Review Button" };
        Assert.DoesNotContain(Runtime.AllObjects(), o => promotions.Contains(o.name));
    }

    [Fact]
    public void TheMenuWindowShowsItsPromotionButtonsAndFallsBackToAnOwnedCar()
    {
        // The service is set before the garage loads, because the six buttons are expected to
        // exist, still hidden, as soon as it has opened.
        Runtime.Promotion = new PromotingPlatform();
        KW_GarageManager garage = OpenGarage();
        Assert.Equal(6, garage.uI.MyButton1.Length);
        Assert.All(garage.uI.MyButton1, w => Assert.False(w.ActiveInHierarchy));
        // The car shown, not left through the showroom (which goes back to an owned car), is a locked one.
        garage.NextCar();
        Assert.Equal(1, garage.vehicleNumber);
        garage.Button_Play();
        Assert.True(garage.uI.mainMenuWindow!.ActiveSelf);
        Assert.False(garage.uI.garageUI!.ActiveSelf);
        Assert.All(garage.uI.MyButton1, w => Assert.True(w.ActiveInHierarchy));
        // Car 1 was only being looked at. Opening the menu window must go back to car 0, and the
        // checks below want the number, the visible model and the saved vehicle to agree on it.
        Assert.Equal(0, garage.vehicleNumber);
        Assert.Equal(1, garage.sceneCarModel.Count(m => m!.ActiveSelf));
        Assert.True(garage.sceneCarModel[0]!.ActiveSelf);
        Assert.Equal(0, KWS_ProfileStore.GetVehicleNumber());
        // The same button closes the window again, so a second call brings back the hub and hides
        // the promotion buttons.
        garage.Button_Play();
        Assert.True(garage.uI.garageUI.ActiveSelf);
        Assert.All(garage.uI.MyButton1, w => Assert.False(w.ActiveSelf));
    }

    [Fact]
    public void TheQuitQuestionFlipsOpenAndShutAndItsYesEndsTheGame()
    {
        KW_GarageManager garage = OpenGarage();
        garage.Button_QuitGame();
        Assert.True(garage.quitConfirmIsOpen && garage.uI.quitConfirmWindow!.ActiveSelf);
        garage.Button_QuitGame();
        // Negating the "or" demands that both the flag and the window are off; either one left on
        // fails the test.
        Assert.False(garage.quitConfirmIsOpen || garage.uI.quitConfirmWindow!.ActiveSelf);
        Assert.False(Runtime.QuitRequested);
        garage.Button_QuitConfirm();
        Assert.True(Runtime.QuitRequested);
    }

    [Fact]
    public void OpeningTheNetworkGameSavesTheModeAtOnceAndBackLobbyAlwaysEndsInTheModeWindow()
    {
        KW_GarageManager garage = OpenGarage();
        garage.Button_MultiplayerMenu();
        garage.Button_MultiplayerGame();
        Assert.Equal("MULTIPLAYER", KWS_ProfileStore.GetGameMode());
        Assert.True(garage.uI.multiplayerWindow!.ActiveSelf);
        // A second call closes the network window and returns to the mode window, yet the saved
        // mode stays MULTIPLAYER.
        garage.Button_MultiplayerGame();
        Assert.Equal("MULTIPLAYER", KWS_ProfileStore.GetGameMode());
        Assert.True(garage.uI.multiplayerModeWindow!.ActiveSelf);
        garage.Button_BackLobby();
        // Going back twice shows that the call does not toggle: the mode window is already open at
        // the first call and must still be open after the second.
        garage.Button_BackLobby();
        Assert.False(garage.uI.multiplayerWindow.ActiveSelf);
        Assert.True(garage.uI.multiplayerModeWindow.ActiveSelf);
    }

    [Fact]
    public void WithNoVideoToShowTheMessageShowsForThreeSecondsAndAFinishedVideoPays()
    {
        KW_GarageManager garage = OpenGarage();
        int balance = KWS_ProfileStore.GetCurrency();
        garage.WatchVideo();
        Assert.True(garage.uI.msg!.ActiveSelf);
        // The two runs bracket the three seconds: at 2.9 s the message must still show, and at 3.1
        // s it must be gone.
        Host.RunFor(2.9f);
        Assert.True(garage.uI.msg.ActiveSelf);
        Host.RunFor(0.2f);
        Assert.False(garage.uI.msg.ActiveSelf);
        Assert.Equal(balance, KWS_ProfileStore.GetCurrency());
        // The result handler is called directly, so no video is needed. Skipped must leave the
        // balance alone, and Finished must add exactly 1000.
        garage.HandleShowResult(ShowResult.Skipped);
        Assert.Equal(balance, KWS_ProfileStore.GetCurrency());
        garage.HandleShowResult(ShowResult.Finished);
        Assert.Equal(balance + 1000, KWS_ProfileStore.GetCurrency());
    }

    [Fact]
    public void ReloadRecordsTheHostDropAndClearsTheLobby()
    {
        KW_GarageManager garage = OpenGarage();
        // Gives the garage a lobby object to clear, since the last check would prove nothing if no
        // such object had existed.
        garage.lobbyManager = Runtime.CreateObject("LobbyManager");
        garage.Reload();
        Host.Step(1);
        Assert.Equal("SCENERELOADED", KWS_ProfileStore.GetHostDrop());
        Assert.Null(Runtime.Find("LobbyManager"));
    }

    [Theory]
    [InlineData("main menu")]
    [InlineData("open world")]
    public void TheGarageIsLeftForTheTitleScreenOrTheOpenWorld(string way)
    {
        KW_GarageManager garage = OpenGarage();
        if (way == "main menu") garage.BackMainMenu();
        else garage.LoadOpenWorldButton();
        // The scene change is checked after two frames, not straight after the button call.
        Host.Step(2);
        Assert.Equal(way == "main menu" ? MainMenuScene.SceneName : KW_GarageManager.OpenWorldSceneName, Runtime.Scenes.ActiveSceneName);
    }
}
