/*
 * Follows one race from the garage's list to the payout and checks that the prizes shown before
 * the start are what the finish adds to the saved balance. The test unlocks race 1, sets two laps
 * and four racers, notes the prizes, and then lets the autopilot drive the real race scene frame
 * by frame. The profile store carries the balance across the scene change, so it is read once
 * before the race and once after.
 */
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using Xunit.Abstractions;

namespace KwRacer.Game.Tests.Garage;

/// <summary>The whole road of a race: chosen in the garage's race list, driven by the autopilot, paid at the finish.</summary>
public sealed class GarageToFinishTests : GarageFixture
{
    private readonly ITestOutputHelper output;

    public GarageToFinishTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void ThePrizeTheListShowedIsThePrizeTheFinishPays()
    {
        RaceData races = GameCatalogues.Of(Runtime).raceData!;
        // Covers the unlock price plus 8000, so exactly 8000 must remain once the race has been
        // bought.
        KWS_ProfileStore.SetCurrency(races.unlockAmount[1] + 8000);
        KW_GarageManager garage = OpenGarage();
        garage.Button_SinglePlayerMenu();
        garage.Button_RaceSelection();
        garage.NextRace();
        garage.UnlockRaceButton();
        garage.AcceptPurchaseUnlockRace();
        while (races.raceLaps[1] != 2) garage.LapIncrease();
        while (races.numberOfRacers[1] != 4) garage.NumberOfRacersIncrease();
        // Read only after the laps and racers are set, because the prizes to compare are those for
        // two laps and four racers.
        int[] shown = { garage.firstPrize, garage.secondPrize, garage.thirdPrize };
        Assert.Equal("\n" + string.Join("\n", shown.Select(MoneyFormat.C0)), garage.uI.rewardText!.text);
        Assert.All(shown, prize => Assert.True(prize > 0));
        int balance = KWS_ProfileStore.GetCurrency();
        Assert.Equal(8000, balance);

        // Set before the race is selected, so that the race scene finds the autopilot request when
        // it starts.
        RaceSession.Of(Runtime).raceOverride = new RaceOverride(1, Autopilot: true);
        garage.SelectRace();
        Host.Step(2);
        Assert.Equal(races.SceneName(1), Runtime.Scenes.ActiveSceneName);
        KW_SceneManager manager = KW_SceneManager.instance!;
        while (!manager.racerInfo[0].finishedRace)
        {
            // Bounds the loop in game time, so an autopilot that gets stuck fails the test instead
            // of running for ever.
            Assert.True(Runtime.Time.Time < 900f, "the autopilot did not finish two laps in 900 s of game time");
            Host.Step(1);
        }
        Assert.Equal(4, manager.racerInfo.Length);
        Assert.Equal(2, races.raceLaps[1]);
        int place = manager.racerInfo[0].finalStanding;
        // Places count from 1 and the array from 0: second place expects shown[1], and fourth
        // place expects 0.
        int paid = place <= 3 ? shown[place - 1] : 0;
        output.WriteLine($"place {place} of 4 after {manager.racerInfo[0].finishTime:0.00} s; list showed {string.Join(", ", shown)}; balance {balance} -> {KWS_ProfileStore.GetCurrency()}");
        Assert.Equal(balance + paid, KWS_ProfileStore.GetCurrency());
        // A fourth place would satisfy the balance check with a payment of 0, so the test also
        // insists on a place that pays.
        Assert.True(paid > 0, $"the autopilot came {place}th of 4, so the test saw no prize paid");
    }
}
