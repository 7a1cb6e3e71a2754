/*
 * Tests the garage's race list: stepping, laps and racers, prizes, unlocking and starting. The
 * tests seed the profile store or the shared race table, open the garage, press its buttons as
 * method calls, then read back the manager's fields, its texts and the store. Saved values are
 * seeded before OpenGarage, whereas ShowRace0 edits the table afterwards and asks for a redraw.
 * The expected prizes of a race not yet won follow base × (1 + (laps − 1) × lap factor + (racers −
 * 1) × racer factor).
 */
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Tests.Garage;

public sealed class RaceSelectionTests : GarageFixture
{
    private static RaceData Races => KWS_ProfileStore.raceData!;

    /// <summary>Race 0 with the given options and prize table, shown in the race list.</summary>
    private KW_GarageManager ShowRace0(int laps, int racers, int basePrize = 1000, int lapFactor = 1, int racerFactor = 2)
    {
        // The garage opens first and the table is written afterwards, so these options are the
        // ones in place when UpdateRaceDetails works out the prizes.
        KW_GarageManager garage = OpenGarage();
        RaceData races = Races;
        (races.raceLaps[0], races.numberOfRacers[0]) = (laps, racers);
        (races.firstPrize[0], races.secondPrize[0], races.thirdPrize[0]) = (basePrize, basePrize / 2, basePrize / 4);
        (races.extraLapRewardMultiplier[0], races.extraRacerRewardMultiplier[0]) = (lapFactor, racerFactor);
        garage.raceNumber = 0;
        garage.UpdateRaceDetails();
        return garage;
    }

    /// <summary>
    /// With the default factors 1 and 2, three laps and four racers give 1000 × (1 + 2 × 1 + 3 × 2)
    /// = 9000. Second and third start from 500 and 250, which gives 4500 and 2250. A place beyond
    /// the number of racers pays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 4, false, false, 9000, 4500, 2250)]       // the worked example, every place
    [InlineData(1, 1, false, false, 1000, 0, 0)]             // one lap, one racer: the base prize and nobody to come second
    [InlineData(1, 2, false, false, 3000, 1500, 0)]
    [InlineData(3, 4, true, false, 15000, 10000, 5000)]      // won before: the fixed reduced prizes, whatever the options
    [InlineData(1, 1, true, false, 15000, 10000, 5000)]
    [InlineData(3, 4, true, true, 9000, 4500, 2250)]         // won before, but its rewards are unlimited
    public void ThePrizePreview(int laps, int racers, bool won, bool unlimited, int first, int second, int third)
    {
        if (won) KWS_ProfileStore.SetRaceStatus(Races.raceNames[0], "COMPLETE");
        KW_GarageManager garage = ShowRace0(laps, racers);
        Races.unlimitedRewards[0] = unlimited;
        // ShowRace0 has already worked out the prizes without the unlimited flag, so they have to
        // be worked out again.
        garage.CalculateRewardText();
        Assert.Equal((first, second, third), (garage.firstPrize, garage.secondPrize, garage.thirdPrize));
        Assert.Equal("\n" + MoneyFormat.C0(first) + "\n" + MoneyFormat.C0(second) + "\n" + MoneyFormat.C0(third), garage.uI.rewardText!.text);
    }

    [Fact]
    public void AHostilePrizeTableCannotWrapThePrizeNorTheBalance()
    {
        KW_GarageManager garage = ShowRace0(laps: 10, racers: 8, basePrize: int.MaxValue, lapFactor: int.MaxValue, racerFactor: int.MaxValue);
        Assert.Equal(int.MaxValue, garage.firstPrize);
        // Nine extra laps at the lowest int outweigh seven extra racers at the highest, so the
        // factor turns negative and the prize must stop at 0.
        Races.extraLapRewardMultiplier[0] = int.MinValue;
        garage.CalculateRewardText();
        Assert.Equal(0, garage.firstPrize);
    }

    /// <summary>
    /// Four racers add 3 × 2 = 6 to the factor, so one lap pays 1000 × (1 + 0 + 6) = 7000 and five
    /// laps pay 1000 × (1 + 4 + 6) = 11000.
    /// </summary>
    [Theory]
    [InlineData(5, true, 1, 7000)]     // past the limit wraps to one
    [InlineData(1, false, 5, 11000)]   // below one wraps to the limit
    [InlineData(3, true, 4, 10000)]
    [InlineData(-7, true, 1, 7000)]     // a damaged saved count starts again inside the limits
    [InlineData(99, false, 5, 11000)]
    public void LapsWrapWithinTheLimitAndAreSavedAtOnce(int laps, bool increase, int expected, int firstPrize)
    {
        KW_GarageManager garage = ShowRace0(laps, racers: 4);
        // The limit is set after the race is shown, so a count such as 99 is still in the table
        // when the button is pressed.
        Races.lapLimit[0] = 5;
        if (increase) garage.LapIncrease(); else garage.LapDecrease();
        Assert.Equal(expected, Races.raceLaps[0]);
        Assert.Equal(expected, KWS_ProfileStore.GetRaceLaps(0, -1));
        Assert.Equal("Laps\n" + expected, garage.uI.lapText!.text);
        Assert.Equal(firstPrize, garage.firstPrize);
    }

    [Theory]
    [InlineData(6, true, 1)]
    [InlineData(1, false, 6)]
    public void RacersWrapWithinTheLimitAndAreNotSaved(int racers, bool increase, int expected)
    {
        KW_GarageManager garage = ShowRace0(laps: 1, racers);
        Races.racerLimit[0] = 6;
        if (increase) garage.NumberOfRacersIncrease(); else garage.NumberOfRacersDecrease();
        Assert.Equal(expected, Races.numberOfRacers[0]);
        Assert.Equal("Racers\n" + expected, garage.uI.numberOfRacersText!.text);
        // Second place starts from 500: six racers give 500 × (1 + 2 × 5) = 5500, while a lone
        // racer gives 0.
        Assert.Equal(expected >= 2 ? 500 * (1 + 2 * (expected - 1)) : 0, garage.secondPrize);
    }

    [Fact]
    public void SteppingWrapsRoundTheListAndShowsEachRace()
    {
        KW_GarageManager garage = OpenGarage();
        int last = Races.numberOfRaces - 1;
        garage.PreviousRace();
        Assert.Equal(last, garage.raceNumber);
        Assert.Same(Races.raceImages[last], garage.raceImage!.texture);
        Assert.Equal(Races.raceNames[last], garage.uI.raceNameText!.text);
        // Stepping to a race writes the laps after a space, while the lap buttons write them after
        // a line break, so the two texts are not interchangeable.
        Assert.Equal("Laps " + Races.raceLaps[last], garage.uI.lapText!.text);
        Assert.True(garage.uI.raceLockedIcon!.ActiveSelf);
        Assert.False(garage.uI.raceDetails!.ActiveSelf);
        Assert.Equal(Races.lockButtonText, garage.uI.selectRaceText!.text);
        garage.NextRace();
        Assert.Equal(0, garage.raceNumber);
        Assert.False(garage.uI.raceLockedIcon.ActiveSelf);
        Assert.Equal("Select Race", garage.uI.selectRaceText.text);
        Assert.Equal(0, KWS_ProfileStore.GetRaceNumber());
    }

    [Theory]
    [InlineData(0, true)]     // exactly the price
    [InlineData(-1, false)]   // one unit short
    public void UnlockingARaceNeedsTheWholePrice(int spare, bool opens)
    {
        int price = KWS_ProfileStore.raceData!.unlockAmount[1];
        // The balance is saved before the garage opens, so that the garage starts with exactly the
        // price or one unit less.
        KWS_ProfileStore.SetCurrency(price + spare);
        KW_GarageManager garage = OpenGarage();
        garage.NextRace();
        Assert.True(Races.raceLocked[1]);
        Assert.Equal("Unlock " + Races.raceNames[1] + "\nfor\n" + MoneyFormat.C0(price), garage.uI.unlockLevelText!.text);
        garage.UnlockRaceButton();
        Assert.Equal(opens, garage.uI.unlockRaceConfirmWindow!.ActiveSelf);
        // Selecting a race that is still locked must not choose a scene, even while the confirm
        // window is open.
        garage.SelectRace();
        Assert.Equal("", garage.raceNameToLoad);
        if (!opens) return;

        garage.AcceptPurchaseUnlockRace();
        // This branch runs with spare = 0, so paying the price leaves nothing.
        Assert.Equal(0, KWS_ProfileStore.GetCurrency());
        Assert.Equal("UNLOCKED", KWS_ProfileStore.GetRaceLock(Races.raceNames[1]));
        Assert.False(Races.raceLocked[1]);
        Assert.True(garage.uI.raceDetails!.ActiveSelf);
        garage.SelectRace();
        // The scene name is the race's number followed by its name, such as 1Forest for race 1.
        Assert.Equal("1" + Races.raceNames[1], garage.raceNameToLoad);
    }

    [Fact]
    public void StartingARaceSavesItsNumberPrizesAndModeAndLoadsItsScene()
    {
        // Another mode is stored first, so that finding SINGLE PLAYER later proves that starting
        // the race wrote it.
        KWS_ProfileStore.SetGameMode("MULTIPLAYER");
        KWS_ProfileStore.SetRaceLock(Races.raceNames[1], "UNLOCKED");
        KW_GarageManager garage = OpenGarage();
        garage.NextRace();
        garage.LapIncrease();
        garage.NumberOfRacersDecrease();
        (int first, int second, int third) = (garage.firstPrize, garage.secondPrize, garage.thirdPrize);
        // The prizes are copied before this call, after the lap and racer changes, so the saved
        // rewards are compared with what was on show at the start.
        garage.SelectRace();
        Host.Step(2);
        Assert.Equal("1Forest", Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, KWS_ProfileStore.GetRaceNumber());
        Assert.Equal("SINGLE PLAYER", KWS_ProfileStore.GetGameMode());
        // The first argument is the finishing place, 1 to 3. The −1 matches no valid prize, so it
        // cannot be mistaken for a saved one.
        Assert.Equal((first, second, third), (KWS_ProfileStore.GetRaceReward(1, -1), KWS_ProfileStore.GetRaceReward(2, -1), KWS_ProfileStore.GetRaceReward(3, -1)));
        Assert.Equal(Cars.currentVehicleNumber, Races.vehicleNumber);
    }

    [Fact]
    public void ADamagedRaceNumberShowsTheFirstRace()
    {
        // 999 lies far beyond the list, so using it as an index would fail. The garage is expected
        // to fall back to race 0.
        KWS_ProfileStore.SetRaceNumber(999);
        KW_GarageManager garage = OpenGarage();
        Assert.Equal(0, garage.raceNumber);
        Assert.Equal(Races.raceNames[0], garage.uI.raceNameText!.text);
    }
}
