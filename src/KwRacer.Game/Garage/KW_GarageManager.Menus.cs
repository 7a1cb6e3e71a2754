using System.Collections;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Platform;
using KwRacer.Engine.Scheduling;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>Moving between the garage's windows, leaving the garage, and the hand-offs to the promotion services.</summary>
public sealed partial class KW_GarageManager
{
    public const string MainMenuSceneName = "Main Menu";
    public const string RewardedVideoPlacement = "rewardedVideo";
    public const int RewardedVideoPrize = 1000;

    /// <summary>Switches between the main menu window and the garage window.</summary>
    public void Button_Play()
    {
        foreach (SceneObject widget in uI.MyButton1) widget.SetActive(false);
        if (uI.mainMenuWindow is { ActiveInHierarchy: true })
        {
            uI.mainMenuWindow.SetActive(false);
            uI.garageUI?.SetActive(true);
            uI.currencyAndCarTextWindow?.SetActive(true);
            AudioMenuSelect();
        }
        else
        {
            if (KWS_ProfileStore.GetVehicleLock(vehicleNumber) != "UNLOCKED")
            {
                ModelOf(vehicleNumber)?.SetActive(false);
                vehicleNumber = 0;
                Cars.currentVehicleNumber = 0;
                SetText(uI.carNameText, Cars.vehicleNames[0]);
                ModelOf(0)?.SetActive(true);
            }
            uI.currencyAndCarTextWindow?.SetActive(false);
            uI.buyCarConfirmWindow?.SetActive(false);
            foreach (SceneObject? model in sceneCarModel) model?.SetActive(false);
            ModelOf(vehicleNumber)?.SetActive(true);
            uI.garageUI?.SetActive(false);
            foreach (SceneObject widget in uI.MyButton1) widget.SetActive(true);
            uI.mainMenuWindow?.SetActive(true);
            ShowLevels(vehicleNumber);
            AudioMenuBack();
        }
        UpdateCar();
    }

    /// <summary>Opens or closes the showroom's car selection; closing it on a car the player does not own goes back to the player's own.</summary>
    public void Button_Garage()
    {
        if (uI.garageCarSelectionWindow is { ActiveInHierarchy: true })
        {
            ReturnToOwnedCar();
            cameraOffset = cameraOffsetDefault;
            uI.garageCarSelectionWindow.SetActive(false);
            uI.garageUI?.SetActive(true);
            return;
        }
        cameraOffset = 0f;
        uI.garageCarSelectionWindow?.SetActive(true);
        uI.garageUI?.SetActive(false);
    }

    public void Button_SinglePlayerMenu() => ToggleFromHub(uI.singlePlayerModeWindow);

    public void Button_MultiplayerMenu() => ToggleFromHub(uI.multiplayerModeWindow);

    private void ToggleFromHub(SceneObject? window)
    {
        if (window is { ActiveInHierarchy: true })
        {
            window.SetActive(false);
            uI.garageUI?.SetActive(true);
            return;
        }
        uI.garageUI?.SetActive(false);
        window?.SetActive(true);
    }

    /// <summary>Opens the network game window (saving the multiplayer game mode at once) or closes it.</summary>
    public void Button_MultiplayerGame()
    {
        if (uI.multiplayerWindow is { ActiveInHierarchy: true })
        {
            cameraOffset = cameraOffsetDefault;
            uI.multiplayerWindow.SetActive(false);
            uI.multiplayerModeWindow?.SetActive(true);
            AudioMenuSelect();
            return;
        }
        cameraOffset = 0f;
        uI.multiplayerModeWindow?.SetActive(false);
        KWS_ProfileStore.SetGameMode(GameModes.Multiplayer);
        if (!EngineObject.Exists(lobbyManager)) openLobbyManager?.Invoke();
        uI.multiplayerWindow?.SetActive(true);
        AudioMenuBack();
    }

    public void HideMultiplayerModeAndLanWindows()
    {
        uI.multiplayerModeWindow?.SetActive(false);
        uI.LANWindow?.SetActive(false);
    }

    public void HideMenusForLobby()
    {
        uI.garageUI?.SetActive(false);
        HideMultiplayerModeAndLanWindows();
    }

    /// <summary>Back from the network menu to the multiplayer menu, whatever was open.</summary>
    public void Button_BackLobby()
    {
        uI.multiplayerWindow?.SetActive(false);
        uI.multiplayerModeWindow?.SetActive(true);
    }

    /// <summary>Opens the quit question, or closes it when it is open.</summary>
    public void Button_QuitGame()
    {
        if (quitConfirmIsOpen)
        {
            quitConfirmIsOpen = false;
            uI.quitConfirmWindow?.SetActive(false);
            return;
        }
        quitConfirmIsOpen = true;
        uI.quitConfirmWindow?.SetActive(true);
        Runtime.Promotion.ShowInterstitial();
    }

    public void Button_QuitConfirm() => Runtime.Quit();

    public void BackMainMenu() => Runtime.Scenes.LoadScene(MainMenuSceneName);

    /// <summary>Records that the host went away and clears the lobby, so a new network game starts afresh.</summary>
    public void Reload()
    {
        KWS_ProfileStore.SetHostDrop("SCENERELOADED");
        if (lobbyManager is not null) Destroy(lobbyManager);
    }

    /// <summary>The host-cancel window's button: closes it and clears what is left of the lobby.</summary>
    public void Button_HostCancelClose()
    {
        uI.hostCancelWindow?.SetActive(false);
        Reload();
    }

    /// <summary>Called by the network menu on its way back to the garage; there is nothing left to do by then.</summary>
    public void ReloadGarageScene() { }

    public void Button_Review() => Runtime.Promotion.OpenUrl(uI.reviewAddress);

    public void Rate() => OpenEmptyLink("Rate");

    public void more() => OpenEmptyLink("more");

    public void setting() => OpenEmptyLink("setting");

    public void Policy() => OpenEmptyLink("policy");

    private void OpenEmptyLink(string logLine)
    {
        Runtime.Promotion.OpenUrl("");
        Log.Info(logLine);
    }

    public void DailyReward()
    {
        uI.DailyReward?.SetActive(true);
        Log.Info("dail reward");
    }

    public void WatchVideo()
    {
        Log.Info("watc video");
        Rewardedvideo();
    }

    /// <summary>Shows a rewarded video when one is ready; otherwise says so for three seconds.</summary>
    public void Rewardedvideo()
    {
        if (Runtime.Promotion.IsRewardedVideoReady(RewardedVideoPlacement))
        {
            Runtime.Promotion.ShowRewardedVideo(RewardedVideoPlacement, HandleShowResult);
            return;
        }
        ShowMessageForAWhile();
    }

    /// <summary>A finished video pays its prize into the saved balance; a failed one says so; a skipped one gives nothing.</summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                KWS_ProfileStore.SetCurrency(Money.AfterEarning(KWS_ProfileStore.GetCurrency(), RewardedVideoPrize));
                break;
            case ShowResult.Failed:
                ShowMessageForAWhile();
                break;
        }
    }

    private void ShowMessageForAWhile()
    {
        uI.msg?.SetActive(true);
        StartSequence(MsgOffDelay());
    }

    public IEnumerator MsgOffDelay()
    {
        yield return Wait.Seconds(3f);
        uI.msg?.SetActive(false);
    }
}
