/*
 * Puts extreme prices and a nearly full balance into the garage and checks that the saved balance
 * neither wraps nor grows through a purchase. One theory walks each kind of purchase from button
 * to acceptance with a negative price; a separate test pays a video reward at the upper limit.
 * Prices are changed in the catalogues after the garage has opened, which works because each test
 * has its own copies.
 */
using KwRacer.Engine.Platform;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Tests.Garage;

/// <summary>A damaged or hostile catalogue or profile cannot wrap the saved balance round nor make a purchase pay the player.</summary>
public sealed class HostileCatalogueTests : GarageFixture
{
    /// <summary>
    /// Each name selects a case of the switch in the test below, so a new name needs a case of its
    /// own.
    /// </summary>
    public static TheoryData<string> Purchases => new() { "car", "upgrade", "paint", "unlock" };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void ANegativePriceIsFreeAndNeverRaisesTheBalance(string purchase)
    {
        // Ten below the largest int, so gaining even a small amount would show, and gaining more
        // than 10 would overflow.
        KWS_ProfileStore.SetCurrency(int.MaxValue - 10);
        KW_GarageManager garage = OpenGarage();
        switch (purchase)
        {
            case "car":
                // Plain 32-bit subtraction of this price from the balance would wrap round to -11.
                Cars.price[1] = int.MinValue;
                garage.NextCar();
                garage.Button_BuyCar();
                garage.AcceptPurchase();
                break;
            case "upgrade":
                Cars.upgradeBrakesPrice = int.MinValue;
                garage.Button_BrakePower();
                garage.Button_AcceptUpgrade();
                // Shows that the free purchase really went through, so the unchanged balance is
                // not just the result of a refusal.
                Assert.Equal(1, KWS_ProfileStore.GetVehicleBrakePowerLevel(0));
                break;
            case "paint":
                Cars.rimColorPrice = -500;
                garage.Button_RimColor();
                garage.SelectRimColor();
                garage.AcceptPurchaseRimColor();
                break;
            case "unlock":
                KWS_ProfileStore.raceData!.unlockAmount[1] = -1;
                garage.NextRace();
                garage.UnlockRaceButton();
                garage.AcceptPurchaseUnlockRace();
                Assert.Equal("UNLOCKED", KWS_ProfileStore.GetRaceLock(KWS_ProfileStore.raceData.raceNames[1]));
                break;
        }
        Assert.Equal(int.MaxValue - 10, KWS_ProfileStore.GetCurrency());
    }

    [Fact]
    public void AVideoRewardOnAFullBalanceKeepsItFull()
    {
        KWS_ProfileStore.SetCurrency(int.MaxValue - 10);
        KW_GarageManager garage = OpenGarage();
        // The reward of 1000 exceeds the room left by 990, so the balance must stop at the largest
        // int.
        garage.HandleShowResult(ShowResult.Finished);
        Assert.Equal(int.MaxValue, KWS_ProfileStore.GetCurrency());
    }
}
