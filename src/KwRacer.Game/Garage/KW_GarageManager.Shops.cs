using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>The doors to the shops and the race list: the windows open and close here, their contents work in the shops' own parts.</summary>
public sealed partial class KW_GarageManager
{
    public const string OpenWorldSceneName = "M0Circuit Hills";

    /// <summary>Opens or closes the upgrade shop; the camera glides aside to make room for it.</summary>
    public void Button_Upgrades()
    {
        if (upgradeChange)
        {
            upgradeChange = false;
            cameraOffset = cameraOffsetDefault;
            uI.upgradesWindow?.SetActive(false);
            uI.upgradesConfirmWindow?.SetActive(false);
            uI.garageUI?.SetActive(true);
            return;
        }
        cameraOffset = cameraOffsetUpgrades;
        uI.garageUI?.SetActive(false);
        uI.upgradesWindow?.SetActive(true);
        AudioMenuSelect();
        upgradeChange = true;
    }

    /// <summary>Opens or closes the paint shop; the camera glides aside, as for the upgrades, so the car shows beside it.</summary>
    public void Button_PaintShop()
    {
        if (uI.paintShopWindow is { ActiveInHierarchy: true })
        {
            cameraOffset = cameraOffsetDefault;
            uI.paintShopWindow.SetActive(false);
            uI.garageUI?.SetActive(true);
            return;
        }
        cameraOffset = cameraOffsetUpgrades;
        uI.paintShopWindow?.SetActive(true);
        uI.garageUI?.SetActive(false);
    }

    /// <summary>Switches between the single-player menu and the race list.</summary>
    public void Button_RaceSelection()
    {
        if (uI.racesWindow is { ActiveInHierarchy: true })
        {
            uI.racesWindow.SetActive(false);
            uI.singlePlayerModeWindow?.SetActive(true);
            AudioMenuBack();
            return;
        }
        uI.singlePlayerModeWindow?.SetActive(false);
        uI.racesWindow?.SetActive(true);
        AudioMenuSelect();
    }

    /// <summary>Drives off into the open world.</summary>
    public void LoadOpenWorldButton()
    {
        uI.loadingWindow?.SetActive(true);
        KWS_ProfileStore.SetGameMode(GameModes.SinglePlayer);
        Runtime.Scenes.LoadScene(OpenWorldSceneName);
    }
}
