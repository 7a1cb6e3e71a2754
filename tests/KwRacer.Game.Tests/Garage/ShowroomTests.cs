/*
 * Tests the showroom: which car is shown, what it costs, how buying works, and how the speed text,
 * stat bars and camera follow. Most tests seed the profile if needed, open the garage, call the
 * methods its buttons call, and compare the interface with the Cars catalogue and the saved
 * profile. The car on show and the car saved as the player's own are separate numbers, and
 * browsing may move the first without the second. The camera tests step the host, since the camera
 * moves over several frames.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Tests.Garage;

public sealed class ShowroomTests : GarageFixture
{
    [Theory]
    [InlineData(null)]   // a fresh install
    [InlineData(0)]      // a balance spent down to nothing
    public void TheGarageOpensOnCarZeroWithTheStartingBalanceSavedAndShown(int? savedBalance)
    {
        // With null nothing is written, so the profile is left as new. A saved 0 must lead to the
        // same result: opening the garage replaces an empty balance with the starting one.
        if (savedBalance is int balance) KWS_ProfileStore.SetCurrency(balance);
        KW_GarageManager garage = OpenGarage();
        int starting = Cars.startingCurrency;
        // A starting balance of 0 would make the row with a saved 0 pass without any replacement
        // taking place.
        Assert.True(starting > 0);
        Assert.Equal(0, garage.vehicleNumber);
        Assert.Equal(0, Cars.currentVehicleNumber);
        Assert.Equal(starting, garage.currency);
        Assert.Equal(starting, KWS_ProfileStore.GetCurrency());
        Assert.Equal(MoneyFormat.N0(starting), garage.uI.currencyText!.text);
        // The line above uses the same formatter on both sides, so this fixes its output against a
        // written-out text.
        Assert.Equal("5,000", MoneyFormat.N0(5000));
        Assert.Equal(Cars.vehicleNames[0], garage.uI.carNameText!.text);
        Assert.True(garage.sceneCarModel[0]!.ActiveSelf);
        Assert.All(garage.sceneCarModel.Skip(1), model => Assert.False(model!.ActiveSelf));
        Assert.True(garage.uI.selectCarButton!.ActiveSelf);
        Assert.False(garage.uI.buyCarButton!.ActiveSelf);
        // The default colour's alpha is ignored: the paint must be fully opaque, whatever the
        // catalogue holds there.
        Assert.Equal(Cars.defaultBodyColors[0] with { a = 1f }, Cars.carMaterial[0].color);
        Assert.Equal(0f, garage.uI.topSpeedSlider!.value);
    }

    [Fact]
    public void SteppingPastTheLastCarShowsTheFirstAndBackPastTheFirstShowsTheLast()
    {
        KW_GarageManager garage = OpenGarage();
        int last = Cars.numberOfCars - 1;
        garage.PreviousCar();
        Assert.Equal(last, garage.vehicleNumber);
        Assert.True(garage.sceneCarModel[last]!.ActiveSelf);
        Assert.False(garage.sceneCarModel[0]!.ActiveSelf);
        Assert.Equal(Cars.vehicleNames[last], garage.uI.carNameText!.text);
        garage.NextCar();
        Assert.Equal(0, garage.vehicleNumber);
        // Counting the active models catches one left on beside the right one, which checking car
        // 0 alone would miss.
        Assert.Equal(1, garage.sceneCarModel.Count(m => m!.ActiveSelf));
    }

    [Fact]
    public void BrowsingOntoALockedCarShowsItsPriceAndKeepsTheSavedCar()
    {
        KW_GarageManager garage = OpenGarage();
        garage.NextCar();
        Assert.False(Cars.carUnlocked[1]);
        Assert.True(garage.uI.buyCarButton!.ActiveSelf);
        Assert.False(garage.uI.selectCarButton!.ActiveSelf);
        Assert.Equal("$" + MoneyFormat.N0(Cars.price[1]), garage.uI.selectCarText!.text);
        // Browsing moves the catalogue's current number to 1, but the profile keeps car 0, so a
        // locked car never becomes the saved one just by being looked at.
        Assert.Equal(0, KWS_ProfileStore.GetVehicleNumber());
        Assert.Equal(1, Cars.currentVehicleNumber);
        garage.PreviousCar();
        Assert.Equal(0, KWS_ProfileStore.GetVehicleNumber());
    }

    [Theory]
    [InlineData(0, true)]    // exactly the price
    [InlineData(-1, false)]  // one unit short
    public void BuyingACarNeedsTheWholePrice(int spare, bool opens)
    {
        int price = Cars.price[1];
        KWS_ProfileStore.SetCurrency(price + spare);
        KW_GarageManager garage = OpenGarage();
        garage.NextCar();
        garage.Button_BuyCar();
        // The question's text is set even when the money falls short. Only the window's opening
        // depends on the balance, so this line holds for both rows.
        Assert.Equal("Buy " + Cars.vehicleNames[1] + "\nfor\n$" + MoneyFormat.N0(price), garage.uI.buyCarText!.text);
        Assert.Equal(opens, garage.uI.carConfirmWindow!.ActiveSelf);
        if (!opens) return;

        garage.AcceptPurchase();
        Assert.False(garage.uI.carConfirmWindow.ActiveSelf);
        Assert.Equal("UNLOCKED", KWS_ProfileStore.GetVehicleLock(1));
        Assert.True(Cars.carUnlocked[1]);
        // The price takes the entire balance and leaves 0. The starting balance is not granted
        // here, as that happens only when the garage opens.
        Assert.Equal(0, KWS_ProfileStore.GetCurrency());
        Assert.Equal(0, garage.currency);
        Assert.Equal("0", garage.uI.currencyText!.text);
        Assert.Equal(1, KWS_ProfileStore.GetVehicleNumber());
        Assert.False(garage.uI.buyCarButton!.ActiveSelf);
        Assert.True(garage.uI.selectCarButton!.ActiveSelf);
    }

    [Fact]
    public void ABoughtCarStaysOwnedWhenTheGarageOpensAgain()
    {
        KWS_ProfileStore.SetVehicleLock(2, "UNLOCKED");
        KWS_ProfileStore.SetVehicleNumber(2);
        KW_GarageManager garage = OpenGarage();
        Assert.Equal(2, garage.vehicleNumber);
        Assert.True(Cars.carUnlocked[2]);
        Assert.True(garage.sceneCarModel[2]!.ActiveSelf);
        Assert.True(garage.uI.selectCarButton!.ActiveSelf);
    }

    [Fact]
    public void EveryCarShowsItsTopSpeedWholeInTheGamesOneUnitWhichTheSettingsChangeAndKeep()
    {
        KW_GarageManager garage = OpenGarage();
        // Stepping once per car wraps round to car 0, so the speed worked out below for index 0
        // belongs to the car then on show.
        for (int car = 0; car < Cars.numberOfCars; car++)
        {
            Assert.Matches(@"^\d+ MPH$", garage.uI.carSpeedText!.text);
            garage.NextCar();
        }
        float mph = KW_GarageManager.BaseStats(0)!.topSpeed + KW_VehicleUpgrades.Total(Cars.vehicleUpgrades[0].topSpeed, 0);
        var settings = Runtime.FindFirst<KW_SettingsManager>()!;
        settings.kilometresToggle!.isOn = true;
        // Conversion comes before rounding: 150 MPH would be 241.4 and show as 241 KPH. Rounding
        // first could give a different whole number.
        Assert.Equal((int)MathF.Round(mph * 1.609344f) + " KPH", garage.uI.carSpeedText!.text);
        Assert.Equal("KPH", KWS_ProfileStore.GetSpeedUnit(""));

        // Puts every entry back to miles, so that only the saved unit can explain kilometres after
        // the garage opens again.
        Array.Fill(Cars.speedometerType, SpeedType.MilesPerHour);
        garage = OpenGarage();
        Assert.EndsWith(" KPH", garage.uI.carSpeedText!.text);
        Assert.All(Cars.speedometerType, unit => Assert.Equal(SpeedType.KilometerPerHour, unit));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void TheTopSpeedTextCountsTheUpgradeLevelFromItsFirstEntry(int level)
    {
        KWS_ProfileStore.SetVehicleTopSpeedLevel(0, level);
        KW_GarageManager garage = OpenGarage();
        // Total counts the entries from index 0 up to and including the level, so level 0 already
        // adds one entry and level 4 adds five.
        float expected = KW_GarageManager.BaseStats(0)!.topSpeed + KW_VehicleUpgrades.Total(Cars.vehicleUpgrades[0].topSpeed, level);
        Assert.Equal((int)MathF.Round(expected) + " MPH", garage.uI.carSpeedText!.text);
        Assert.Equal(level, garage.uI.topSpeedSlider!.value);
        Assert.True(KW_VehicleUpgrades.Total(Cars.vehicleUpgrades[0].topSpeed, 0) > 0f, "level 0 already adds the first entry");
    }

    [Fact]
    public void TheStatBarsGrowWithUpgradesAndStayWithinTheirBoxes()
    {
        KW_GarageManager garage = OpenGarage();
        ShowroomStats stats = garage.GetComponent<ShowroomStats>()!;
        float[] before = stats.bars.Select(b => b!.fillAmount).ToArray();
        // Sets the level straight in the catalogue without the shop, so UpdateCar is needed to
        // redraw the bars. Only bar 1 may grow, and bar 0 must stay exactly as it was.
        Cars.torqueLevel[0] = 9;
        garage.UpdateCar();
        Assert.True(stats.bars[1]!.fillAmount > before[1]);
        Assert.Equal(before[0], stats.bars[0]!.fillAmount);
        for (int car = 0; car < Cars.numberOfCars; car++)
        {
            stats.Show(car);
            Assert.All(stats.bars, bar => Assert.InRange(bar!.fillAmount, 0.05f, 1f));
        }
    }

    [Fact]
    public void TheCameraGlidesToItsOffsetWithoutOvershooting()
    {
        KW_GarageManager garage = OpenGarage();
        Transform camera = garage.uI.mainCaameraObject!.transform;
        garage.Button_Garage();
        Assert.Equal(0f, garage.cameraOffset);
        float previous = camera.LocalPosition.x;
        for (int i = 0; i < 180; i++)
        {
            Host.Step(1);
            float x = camera.LocalPosition.x;
            // The offset is approached from above: x may never rise from one frame to the next nor
            // drop below 0. The 1e-6 allows for float rounding.
            Assert.True(x <= previous + 1e-6f && x >= -1e-6f, $"frame {i}: {x} after {previous}");
            previous = x;
        }
        Assert.Equal(0f, camera.LocalPosition.x, 3);
    }

    [Theory]
    [InlineData(1280, 720, "upgrades")]
    [InlineData(1024, 768, "paint")]
    [InlineData(3440, 1440, "upgrades")]
    public void TheShopsFrameTheCarInTheRoomBesideThem(int width, int height, string shop)
    {
        Vec2 screen = new(width, height);
        Runtime.Input.SetScreenSize(screen);
        KW_GarageManager garage = OpenGarage();
        if (shop == "upgrades") garage.Button_Upgrades();
        else garage.Button_PaintShop();
        // Gives the camera time to finish its glide before its position is measured.
        Host.RunFor(3f);

        Transform eye = garage.uI.mainCaameraObject!.transform;
        Camera camera = eye.sceneObject.GetComponent<Camera>()!;
        Vec3 car = eye.InverseTransformPoint(garage.cameraControl!.target!.Position);
        // Half the width of the view at the car's depth, from the vertical field of view and the
        // aspect ratio. At 60°, depth 5 and 1280 × 720 it is 5 × 0.577 × 1.778 ≈ 5.13.
        float halfWidth = car.z * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f) * width / height;
        // Maps -halfWidth..halfWidth to 0..width in pixels. A car half of halfWidth to the left
        // gives (-0.5 + 1) × 0.5 × 1280 = 320.
        float carX = (car.x / halfWidth + 1f) * 0.5f * width;
        float shopLeft = garage.uI.upgradesWindow!.GetComponent<UiRect>()!.GetScreenRect(screen).x;
        // The car must stand near the middle of the strip left of the shop. With the shop's edge
        // at 800, that means between 320 and 480.
        Assert.InRange(carX, shopLeft * 0.4f, shopLeft * 0.6f);
    }
}
