using System.Globalization;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;

namespace KwRacer.Game.Garage;

/// <summary>The race list: stepping through the races, their options and prizes, unlocking one and starting it.</summary>
public sealed partial class KW_GarageManager
{
    public const string SelectRaceLabel = "Select Race";

    /// <summary>Shows the next race, the first after the last.</summary>
    public void NextRace()
    {
        AudioMenuSelect();
        raceNumber = raceNumber < Races.numberOfRaces - 1 ? raceNumber + 1 : 0;
        UpdateRaceDetails();
    }

    /// <summary>Shows the previous race, the last before the first.</summary>
    public void PreviousRace()
    {
        AudioMenuSelect();
        raceNumber = raceNumber > 0 ? raceNumber - 1 : Races.numberOfRaces - 1;
        UpdateRaceDetails();
    }

    /// <summary>Refreshes every widget of the race list for the race shown.</summary>
    public void UpdateRaceDetails()
    {
        RaceData races = Races;
        // A damaged profile may name a race the catalogue does not have; show the first instead.
        if (raceNumber < 0 || raceNumber >= races.numberOfRaces) raceNumber = 0;
        int r = raceNumber;
        if (raceImage is not null) raceImage.texture = races.raceImages[r];
        SetText(uI.raceNameText, races.raceNames[r]);
        SetText(uI.lapText, "Laps " + Digits(races.raceLaps[r]));
        SetText(uI.numberOfRacersText, "Racers " + Digits(races.numberOfRacers[r]));
        if (races.raceLocked[r])
        {
            uI.raceDetails?.SetActive(false);
            SetText(uI.unlockLevelButtonText, "Unlock\n" + MoneyFormat.C0(races.unlockAmount[r]));
            SetText(uI.selectRaceText, races.lockButtonText);
            uI.raceLockedIcon?.SetActive(true);
            SetText(uI.unlockLevelText, "Unlock " + races.raceNames[r] + "\nfor\n" + MoneyFormat.C0(races.unlockAmount[r]));
        }
        else
        {
            uI.raceDetailsWindow?.SetActive(true);
            uI.raceDetails?.SetActive(true);
            SetText(uI.selectRaceText, SelectRaceLabel);
            uI.raceLockedIcon?.SetActive(false);
        }
        CalculateRewardText();
    }

    /// <summary>Computes the prizes of the race shown, for its laps and racers, and shows them; the race pays the same.</summary>
    public void CalculateRewardText()
    {
        RaceData races = Races;
        int r = raceNumber;
        bool won = KWS_ProfileStore.GetRaceStatus(races.raceNames[r]) == RaceRecord.Complete;
        int[] prizes = PrizeMoney.Prizes(races, r, races.raceLaps[r], races.numberOfRacers[r], won);
        (firstPrize, secondPrize, thirdPrize) = (prizes[0], prizes[1], prizes[2]);
        SetText(uI.rewardText, "\n" + MoneyFormat.C0(firstPrize) + "\n" + MoneyFormat.C0(secondPrize) + "\n" + MoneyFormat.C0(thirdPrize));
    }

    /// <summary>One more lap, or one after the race's limit (or after a damaged count); saved at once.</summary>
    public void LapIncrease()
    {
        RaceData races = Races;
        int r = raceNumber;
        races.raceLaps[r] = Up(races.raceLaps[r], races.lapLimit[r]);
        LapsChanged();
    }

    /// <summary>One lap fewer, or the race's limit below one (or after a damaged count); saved at once.</summary>
    public void LapDecrease()
    {
        RaceData races = Races;
        int r = raceNumber;
        races.raceLaps[r] = Down(races.raceLaps[r], races.lapLimit[r]);
        LapsChanged();
    }

    private void LapsChanged()
    {
        int r = raceNumber;
        SetText(uI.lapText, "Laps\n" + Digits(Races.raceLaps[r]));
        CalculateRewardText();
        KWS_ProfileStore.SetRaceLaps(r, Races.raceLaps[r]);
    }

    /// <summary>One more racer, or one after the race's limit; kept only while the game runs.</summary>
    public void NumberOfRacersIncrease()
    {
        RaceData races = Races;
        int r = raceNumber;
        races.numberOfRacers[r] = Up(races.numberOfRacers[r], races.racerLimit[r]);
        RacersChanged();
    }

    /// <summary>One racer fewer, or the race's limit below one; kept only while the game runs.</summary>
    public void NumberOfRacersDecrease()
    {
        RaceData races = Races;
        int r = raceNumber;
        races.numberOfRacers[r] = Down(races.numberOfRacers[r], races.racerLimit[r]);
        RacersChanged();
    }

    /// <summary>The next count up, wrapping past the limit to 1; a count outside 1 to the limit (a damaged profile) starts again at 1.</summary>
    private static int Up(int count, int limit) => count >= 1 && count < limit ? count + 1 : 1;

    /// <summary>The next count down, wrapping below 1 to the limit; a count above the limit comes back to the limit.</summary>
    private static int Down(int count, int limit) => count < 2 || count > limit ? limit : count - 1;

    private void RacersChanged()
    {
        SetText(uI.numberOfRacersText, "Racers\n" + Digits(Races.numberOfRacers[raceNumber]));
        CalculateRewardText();
    }

    /// <summary>Asks whether to unlock the race shown; the question opens only when the balance covers the price.</summary>
    public void UnlockRaceButton()
    {
        if (Money.Covers(currency, Races.unlockAmount[raceNumber])) uI.unlockRaceConfirmWindow?.SetActive(true);
    }

    /// <summary>Unlocks the race shown from the cached balance and keeps the unlock under the race's name.</summary>
    public void AcceptPurchaseUnlockRace()
    {
        RaceData races = Races;
        int r = raceNumber;
        AudioMenuSelect();
        KWS_ProfileStore.Batch(() =>
        {
            KWS_ProfileStore.SetCurrency(Money.AfterPaying(currency, races.unlockAmount[r]));
            KWS_ProfileStore.SetRaceLock(races.raceNames[r], "UNLOCKED");
        });
        races.raceLocked[r] = false;
        uI.raceLockedIcon?.SetActive(false);
        uI.raceDetailsWindow?.SetActive(true);
        SetText(uI.selectRaceText, SelectRaceLabel);
        uI.unlockRaceConfirmWindow?.SetActive(false);
        UpdateCurrency();
        // The details were hidden while the race was locked; show them now the race can be started.
        uI.raceDetails?.SetActive(true);
    }

    /// <summary>Starts the race shown: its number, prizes and the game mode are saved and its scene loaded.</summary>
    public void SelectRace()
    {
        AudioMenuSelect();
        RaceData races = Races;
        int r = raceNumber;
        if (races.raceLocked[r]) return;
        races.vehicleNumber = Cars.currentVehicleNumber;
        KWS_ProfileStore.Batch(() =>
        {
            KWS_ProfileStore.SetGameMode(GameModes.SinglePlayer);
            KWS_ProfileStore.SetRaceNumber(r);
            PrizeMoney.StorePrizes(races, r, races.raceLaps[r], races.numberOfRacers[r]);
        });
        uI.loadingWindow?.SetActive(true);
        raceNameToLoad = races.SceneName(r);
        Runtime.Scenes.LoadScene(raceNameToLoad);
        Runtime.Promotion.HideBanner();
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
