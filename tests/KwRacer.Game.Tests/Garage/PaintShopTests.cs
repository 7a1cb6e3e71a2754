/*
 * Follows a colour through the paint shop, from sliders to preview, purchase, profile and finally
 * the car in a race or the open world. Group, SlidersOf and Shown map each paint group to its own
 * calls, sliders and colour, so one test body can serve all five groups. PickChosenColour opens a
 * group's window, sets the sliders and runs two frames so the preview catches up. Saved colours
 * are read with a fallback of -1, which therefore stands for a component that was not stored.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;

using static KwRacer.Game.Garage.KW_GarageManager;

namespace KwRacer.Game.Tests.Garage;

public sealed class PaintShopTests : RaceCarFixture
{
    /// <summary>
    /// The four components differ, so swapped channels would show, and each is an exact binary
    /// fraction, so the tests can compare floats for equality.
    /// </summary>
    private static readonly Rgba Chosen = new(0.125f, 0.75f, 0.5f, 0.625f);

    private ProfileColorData Colors => GameCatalogues.Of(Runtime).profileColorData!;

    /// <summary>Each group's way in: window toggle, ask, accept, the saved component of car 0, and what the car shows.</summary>
    private (Action<KW_GarageManager> toggle, Action<KW_GarageManager> ask, Action<KW_GarageManager> accept, Func<string, float> saved, int price) Group(PaintGroup group) => group switch
    {
        PaintGroup.Body => (g => g.Button_BodyColor(), g => g.SelectPaint(), g => g.AcceptPurchasePaint(), c => KWS_ProfileStore.GetVehicleBodyColor(c, 0, -1f), Cars.paintPrice),
        PaintGroup.Glass => (g => g.Button_GlassColor(), g => g.SelectGlassColor(), g => g.AcceptPurchaseGlassColor(), c => KWS_ProfileStore.GetVehicleGlassColor(c, 0, -1f), Cars.glassColorPrice),
        PaintGroup.Brake => (g => g.Button_BrakeColor(), g => g.SelectBrakeColor(), g => g.AcceptPurchaseBrakeColor(), c => KWS_ProfileStore.GetVehicleBrakeColor(c, 0, -1f), Cars.brakeColorPrice),
        PaintGroup.Rim => (g => g.Button_RimColor(), g => g.SelectRimColor(), g => g.AcceptPurchaseRimColor(), c => KWS_ProfileStore.GetVehicleRimColor(c, 0, -1f), Cars.rimColorPrice),
        _ => (g => g.Button_NeonLightColor(), g => g.SelectGlow(), g => g.AcceptPurchaseGlow(), c => KWS_ProfileStore.GetVehicleNeonLightColor(c, 0, -1f), Cars.glowPrice),
    };

    /// <summary>
    /// The order is red, green, blue and then, for glass alone, alpha. PickChosenColour pairs the
    /// sliders with the colour's components by position, so this order must hold.
    /// </summary>
    private static Slider?[] SlidersOf(KW_GarageManager g, PaintGroup group) => group switch
    {
        PaintGroup.Body => new[] { g.uI.redSlider, g.uI.greenSlider, g.uI.blueSlider },
        PaintGroup.Glass => new[] { g.uI.redGlassSlider, g.uI.greenGlassSlider, g.uI.blueGlassSlider, g.uI.alphaGlassSlider },
        PaintGroup.Brake => new[] { g.uI.redBrakeSlider, g.uI.greenBrakeSlider, g.uI.blueBrakeSlider },
        PaintGroup.Rim => new[] { g.uI.redRimSlider, g.uI.greenRimSlider, g.uI.blueRimSlider },
        _ => new[] { g.uI.redGlowSlider, g.uI.greenGlowSlider, g.uI.blueGlowSlider },
    };

    /// <summary>
    /// Reads the colour held in the catalogue for car 0. For neon this is the catalogue's glow,
    /// while the showroom car has an emitter of its own, which OnTheShowroomCar reads instead.
    /// </summary>
    private Rgba Shown(PaintGroup group) => group switch
    {
        PaintGroup.Body => Cars.carMaterial[0].color,
        PaintGroup.Glass => Cars.glassMaterial[0].color,
        PaintGroup.Brake => Cars.brakeMaterial[0].color,
        PaintGroup.Rim => Cars.rimMaterial[0].color,
        _ => Cars.carGlowLight[0].startColor,
    };

    /// <summary>Opens the group's window and moves its sliders to the chosen colour, then lets the preview run.</summary>
    private KW_GarageManager PickChosenColour(PaintGroup group) => PickChosenColour(OpenGarage(), group);

    private KW_GarageManager PickChosenColour(KW_GarageManager garage, PaintGroup group)
    {
        garage.Button_PaintShop();
        Group(group).toggle(garage);
        Slider?[] sliders = SlidersOf(garage, group);
        float[] values = { Chosen.r, Chosen.g, Chosen.b, Chosen.a };
        // The loop runs over the sliders, so groups with three of them never use the alpha value.
        for (int k = 0; k < sliders.Length; k++) sliders[k]!.value = values[k];
        Host.Step(2);
        return garage;
    }

    /// <summary>What the showroom car shows of a group: its material, or for neon its own glow.</summary>
    private Rgba OnTheShowroomCar(KW_GarageManager garage, PaintGroup group) =>
        group == PaintGroup.Neon ? garage.sceneCarGlowLight[0]!.startColor : Shown(group);

    public static TheoryData<PaintGroup> Groups => new() { PaintGroup.Body, PaintGroup.Glass, PaintGroup.Brake, PaintGroup.Rim, PaintGroup.Neon };

    [Theory]
    [MemberData(nameof(Groups))]
    public void AColourPreviewedAndAbandonedLeavesTheProfileAndTheCarAsTheyWere(PaintGroup group)
    {
        KWS_ProfileStore.SetCurrency(5000);
        KW_GarageManager garage = OpenGarage();
        // Taken before any slider moves, as this is the colour the car must return to when the
        // window is closed without paying.
        Rgba stored = OnTheShowroomCar(garage, group);
        PickChosenColour(garage, group);
        Assert.Equal(Chosen.r, OnTheShowroomCar(garage, group).r);
        // Control of the camera is off while a colour window is open and must come back once it
        // closes.
        Assert.False(garage.cameraControl!.canControl);

        // The same call that opened the window closes it again, and nothing has been bought in
        // between.
        Group(group).toggle(garage);
        Host.Step(2);
        Assert.True(garage.cameraControl.canControl);
        Assert.True(garage.uI.paintShopWindow!.ActiveSelf);
        Assert.Equal(stored, OnTheShowroomCar(garage, group));
        Assert.Equal(-1f, Group(group).saved("Red"));
        Assert.Equal(5000, KWS_ProfileStore.GetCurrency());
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void AColourPaidForIsStoredUnderTheCarsKeysAndShownOnTheRaceCar(PaintGroup group)
    {
        int price = Group(group).price;
        // The balance is exactly the price, so the 0 expected afterwards shows that the full price
        // was taken, once.
        KWS_ProfileStore.SetCurrency(price);
        KW_GarageManager garage = PickChosenColour(group);
        Group(group).ask(garage);
        Group(group).accept(garage);
        Assert.Equal(0, KWS_ProfileStore.GetCurrency());
        Assert.Equal((Chosen.r, Chosen.g, Chosen.b), (Group(group).saved("Red"), Group(group).saved("Green"), Group(group).saved("Blue")));
        // Opacity is saved for glass only; the other groups must still give the fallback of -1.
        Assert.Equal(group == PaintGroup.Glass ? Chosen.a : -1f, Group(group).saved("Alpha"));
        Assert.True(garage.uI.paintShopWindow!.ActiveSelf);
        // The alpha of the paid colour depends on the group: glass takes its slider, neon a fixed
        // constant, and the rest the garage's carAlpha.
        float alpha = group switch { PaintGroup.Glass => Chosen.a, PaintGroup.Neon => NeonAlpha, _ => garage.carAlpha };
        Rgba paid = Chosen with { a = alpha };
        Assert.Equal(paid, Shown(group));

        // The race scene paints its car from the profile, not from whatever the garage left on the materials.
        Cars.carMaterial[0].color = Cars.glassMaterial[0].color = Cars.brakeMaterial[0].color = Cars.rimMaterial[0].color = Rgba.black;
        Cars.carGlowLight[0].startColor = Rgba.black;
        SceneObject car = StartRaceAndFindTheCar(garage);
        Assert.Equal(paid, Shown(group));
        // Neon shows on a particle emitter and the other groups on a mesh material, so each is
        // looked for among its own kind of component.
        if (group == PaintGroup.Neon)
            Assert.Contains(car.GetComponentsInChildren<ParticleEmitter>(), glow => glow.startColor == paid);
        else
            Assert.Contains(car.GetComponentsInChildren<MeshRenderer>(), r => r.sharedMaterials.Any(m => m is not null && m.color == paid));
    }

    [Fact]
    public void APaidBodyColourIsOnTheCarInTheOpenWorld()
    {
        KWS_ProfileStore.SetCurrency(Cars.paintPrice);
        KW_GarageManager garage = PickChosenColour(PaintGroup.Body);
        garage.SelectPaint();
        garage.AcceptPurchasePaint();
        // Wipes the colour the garage left on the material, so the open world can only show the
        // paid one by reading it from the profile.
        Cars.carMaterial[0].color = Rgba.black;
        garage.LoadOpenWorldButton();
        SceneObject? car = null;
        // Waits up to 200 frames for the scene and its car to appear, and stops as soon as the car
        // is found.
        for (int frame = 0; frame < 200 && car is null; frame++)
        {
            Host.Step(1);
            // The car is looked up only once the open world is the active scene, so an object of
            // the same name in an earlier scene cannot end the wait.
            car = Runtime.Scenes.ActiveSceneName == OpenWorldSceneName ? Runtime.Find(KW_OpenWorldManager.PlayerCarName) : null;
        }
        Assert.NotNull(car);
        Rgba paid = Chosen with { a = garage.carAlpha };
        Assert.Contains(car.GetComponentsInChildren<MeshRenderer>(), r => r.sharedMaterials.Any(m => m is not null && m.color == paid));
    }

    [Fact]
    public void AGlassPresetSetsTheColourAndLeavesTheOpacity()
    {
        KW_GarageManager garage = PickChosenColour(PaintGroup.Glass);
        // Opacity was set by PickChosenColour beforehand, so the last check can tell whether the
        // preset overwrote it.
        garage.Button_GlassColorChange(2);
        Rgba preset = Cars.carGlassColorPreset[2];
        Assert.Equal((preset.r, preset.g, preset.b), (garage.uI.redGlassSlider!.value, garage.uI.greenGlassSlider!.value, garage.uI.blueGlassSlider!.value));
        Assert.Equal(Chosen.a, garage.uI.alphaGlassSlider!.value);
    }

    /// <summary>Counts how often its scene object is activated: a restarted emitter is deactivated and activated again.</summary>
    private sealed class ActivationCounter : Component
    {
        public int activations;

        protected override void OnActivate() => activations++;
    }

    [Fact]
    public void TheShowroomGlowRestartsOnlyWhenTheNeonSlidersMove()
    {
        KW_GarageManager garage = PickChosenColour(PaintGroup.Neon);
        ParticleEmitter showroom = garage.sceneCarGlowLight[0]!;
        Assert.Equal(Chosen with { a = NeonAlpha }, showroom.startColor);
        var counter = showroom.sceneObject.AddComponent<ActivationCounter>();
        // Adding the component to an active object may itself count as an activation, so counting
        // starts from 0 here.
        counter.activations = 0;
        // Ten frames with the sliders at rest must not restart the emitter even once.
        Host.Step(10);
        Assert.Equal(0, counter.activations);
        // Blue goes from 0.5 to 0.25. Over the next ten frames that one change must cause exactly
        // one restart, not one per frame.
        garage.uI.blueGlowSlider!.value = 0.25f;
        Host.Step(10);
        Assert.Equal(1, counter.activations);
        Assert.Equal(0.25f, showroom.startColor.b);
    }

    [Fact]
    public void DecliningANeonColourKeepsTheWindowAndThePreviewAndStoresNothing()
    {
        // Twice the price, so lack of money cannot be the reason that nothing is stored.
        KWS_ProfileStore.SetCurrency(Cars.glowPrice * 2);
        KW_GarageManager garage = PickChosenColour(PaintGroup.Neon);
        ParticleEmitter showroom = garage.sceneCarGlowLight[0]!;
        garage.SelectGlow();
        Assert.True(garage.uI.glowConfirmWindow!.ActiveSelf);
        garage.DeclinePurchase();
        Assert.True(garage.uI.glowWindow!.ActiveSelf);
        Assert.Equal(-1f, KWS_ProfileStore.GetVehicleNeonLightColor("Red", 0, -1f));
        // Declining closes only the question: the preview keeps the chosen colour, so the player
        // can go on adjusting it.
        Assert.Equal(Chosen with { a = NeonAlpha }, showroom.startColor);
    }
}
