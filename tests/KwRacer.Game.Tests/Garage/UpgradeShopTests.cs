/*
 * Tests the upgrade shop from the price question to the car that races. A stat's button asks the
 * question and Button_AcceptUpgrade pays and raises the level. The results are read from the saved
 * profile, the Cars catalogue and the interface. Button_Garage and Button_Upgrades each open their
 * screen on one call and close it on the next, so the order and number of calls matter. The last
 * test uses StartRaceAndFindTheCar to follow the levels into the race scene.
 */
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Tests.Garage;

public sealed class UpgradeShopTests : RaceCarFixture
{
    [Theory]
    [InlineData(0, true)]     // exactly the price
    [InlineData(-1, false)]   // one unit short
    public void BuyingALevelNeedsTheWholePriceAndRaisesOnlyThatStatOfThatCar(int spare, bool opens)
    {
        int price = Cars.upgradeAccelerationPrice;
        KWS_ProfileStore.SetCurrency(price + spare);
        KW_GarageManager garage = OpenGarage();
        // Two steps from car 0 show car 2, so a level credited to a fixed index or to the first
        // car would be caught.
        garage.NextCar();
        garage.NextCar();
        garage.Button_Upgrades();
        garage.Button_Acceleration();
        Assert.Equal("Upgrade Acceleration\nfor\n$" + MoneyFormat.N0(price), garage.uI.upgradeConfirmText!.text);
        Assert.Equal(opens, garage.uI.upgradesConfirmWindow!.ActiveSelf);
        if (!opens) return;

        garage.Button_AcceptUpgrade();
        Assert.False(garage.uI.upgradesConfirmWindow.ActiveSelf);
        Assert.Equal(0, KWS_ProfileStore.GetCurrency());
        Assert.Equal(1, KWS_ProfileStore.GetVehicleAccelerationLevel(2));
        Assert.Equal(1, Cars.torqueLevel[2]);
        Assert.Equal(1f, garage.uI.accelerationSlider!.value);
        Assert.Equal(0, KWS_ProfileStore.GetVehicleTopSpeedLevel(2));
        Assert.Equal(0, KWS_ProfileStore.GetVehicleAccelerationLevel(0));
        // The neighbours are checked as well: car 2's other four stats and car 0's acceleration
        // must still be at 0.
        Assert.All(new[] { Cars.topSpeedLevel[2], Cars.brakeTorqueLevel[2], Cars.tireTractionLevel[2], Cars.steerSensitivityLevel[2], Cars.torqueLevel[0] },
            level => Assert.Equal(0, level));
    }

    [Fact]
    public void LeavingTheShowroomOnALockedCarLeavesTheShopsWithThePlayersOwnCar()
    {
        KWS_ProfileStore.SetCurrency(1_000_000);
        KW_GarageManager garage = OpenGarage();
        // Opens the showroom. The second call further down leaves it while a locked car is on
        // show, and that must bring back car 0, the player's own, so the level bought next goes to
        // the right car.
        garage.Button_Garage();
        garage.NextCar();
        Assert.False(Cars.carUnlocked[garage.vehicleNumber]);
        garage.Button_Garage();
        Assert.Equal(0, garage.vehicleNumber);
        Assert.True(garage.sceneCarModel[0]!.ActiveSelf);
        Assert.False(garage.sceneCarModel[1]!.ActiveSelf);
        garage.Button_Upgrades();
        garage.Button_TopSpeed();
        garage.Button_AcceptUpgrade();
        Assert.Equal(1, KWS_ProfileStore.GetVehicleTopSpeedLevel(0));
        Assert.Equal(0, KWS_ProfileStore.GetVehicleTopSpeedLevel(1));
    }

    [Fact]
    public void TheNinthLevelHidesTheBuyButtonAndFillsTheBar()
    {
        KWS_ProfileStore.SetCurrency(1_000_000);
        // One below the top level, so a single purchase reaches the limit.
        KWS_ProfileStore.SetVehicleTopSpeedLevel(0, 8);
        KW_GarageManager garage = OpenGarage();
        float before = SpeedShown(garage);
        garage.Button_Upgrades();
        Assert.True(garage.uI.upgradeTopSpeedButton!.ActiveSelf);
        garage.Button_TopSpeed();
        garage.Button_AcceptUpgrade();
        Assert.Equal(9, KWS_ProfileStore.GetVehicleTopSpeedLevel(0));
        Assert.False(garage.uI.upgradeTopSpeedButton.ActiveSelf);
        Assert.True(garage.uI.upgradeAccelerationButton!.ActiveSelf);
        Assert.Equal(garage.uI.topSpeedSlider!.maxValue, garage.uI.topSpeedSlider.value);
        // Going from level 8 to 9 adds just the entry at index 9, as the entries below it were
        // counted already.
        Assert.Equal(before + Cars.vehicleUpgrades[0].topSpeed[9], SpeedShown(garage), 3);
        Assert.Equal(1_000_000 - Cars.upgradeSpeedPrice, KWS_ProfileStore.GetCurrency());
    }

    /// <summary>
    /// Takes the number before the space, so "150 MPH" gives 150. The invariant culture keeps the
    /// parsing independent of the machine's language.
    /// </summary>
    private static float SpeedShown(KW_GarageManager garage) =>
        float.Parse(garage.uI.carSpeedText!.text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void ClosingTheShopClosesItsQuestion()
    {
        // No balance is seeded, so the starting one must cover the brake upgrade, or the question
        // would not open.
        KW_GarageManager garage = OpenGarage();
        garage.Button_Upgrades();
        garage.Button_BrakePower();
        Assert.True(garage.uI.upgradesConfirmWindow!.ActiveSelf);
        // The second call closes the shop. The open question and the pending upgradeChange must go
        // with it, so that no purchase is left waiting.
        garage.Button_Upgrades();
        Assert.False(garage.uI.upgradesConfirmWindow.ActiveSelf);
        Assert.False(garage.uI.upgradesWindow!.ActiveSelf);
        Assert.False(garage.upgradeChange);
    }

    [Fact]
    public void TheNextRacesCarDrivesWithTheLevelsJustBought()
    {
        KWS_ProfileStore.SetCurrency(1_000_000);
        KW_GarageManager garage = OpenGarage();
        // The base numbers are copied before anything is bought, so the expected values cannot be
        // shifted by the purchases.
        KW_CarController template = KW_GarageManager.BaseStats(0)!;
        (float topSpeed, float torque) = (template.topSpeed, template.fullTorqueOverAllWheels);
        garage.Button_Upgrades();
        for (int k = 0; k < 2; k++)
        {
            garage.Button_TopSpeed();
            garage.Button_AcceptUpgrade();
        }
        garage.Button_Acceleration();
        garage.Button_AcceptUpgrade();

        var car = StartRaceAndFindTheCar(garage).GetComponent<KW_CarController>()!;
        KW_VehicleUpgrades upgrades = Cars.vehicleUpgrades[0];
        Assert.Equal(topSpeed + KW_VehicleUpgrades.Total(upgrades.topSpeed, 2), car.topSpeed, 3);
        Assert.Equal(torque + KW_VehicleUpgrades.Total(upgrades.acceleration, 1), car.fullTorqueOverAllWheels, 3);
        // Setting the stats up a second time must start again from the base values. If it added to
        // the current ones, the upgrades would count twice.
        car.SetupVehicleStats();
        Assert.Equal(topSpeed + KW_VehicleUpgrades.Total(upgrades.topSpeed, 2), car.topSpeed, 3);
    }
}
