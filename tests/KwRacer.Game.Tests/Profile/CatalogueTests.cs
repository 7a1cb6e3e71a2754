/*
 * Checks the catalogue assets that KWS_ProfileStore hands out and the content tables behind them.
 * The fixture registers the game's resources before each test, so reading a catalogue property is
 * enough to load it. The first two tests cover the life of an asset: loaded once, shared over
 * scene loads, loaded again after being destroyed. The rest cover the numbers: defaults, upgrade
 * sums, and cars, races, opponents, bindings and sounds that must agree with each other by index.
 * Whoever adds a car or a race has to keep the order and the matching lengths that these tests
 * demand.
 */
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Input;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class CatalogueTests : ProfileFixture
{
    [Fact]
    public void EveryShippedAssetLoadsOnceAndIsSharedAcrossSceneLoads()
    {
        Assert.NotNull(KWS_ProfileStore.playableVehicles);
        Assert.NotNull(KWS_ProfileStore.raceData);
        Assert.NotNull(KWS_ProfileStore.opponentVehicles);
        Assert.NotNull(KWS_ProfileStore.profileColorData);
        Assert.NotNull(KWS_ProfileStore.inputData);
        Assert.NotNull(KWS_ProfileStore.audioData);
        Assert.NotNull(KWS_ProfileStore.debugData);

        var runtime = GameBoot.CreateRuntime(seed: 1);
        TestScenes.Register(runtime.Scenes);
        RaceData races = KWS_ProfileStore.raceData!;
        // The edits go into the live shared object. The shipped value of raceLaps[0] is 3, so
        // still finding 5 after a load, a reload and a frame shows that no scene load replaced the
        // asset.
        races.raceLaps[0] = 5;
        races.numberOfRacers[0] = 4;
        runtime.Scenes.LoadSceneNow(TestScenes.ProvingGround);
        runtime.Scenes.ReloadScene();
        runtime.RunFrame(0.02f);
        Assert.Same(races, KWS_ProfileStore.raceData);
        Assert.Equal(5, KWS_ProfileStore.raceData!.raceLaps[0]);
        Assert.Equal(4, KWS_ProfileStore.raceData.numberOfRacers[0]);
    }

    [Fact]
    public void ADestroyedAssetIsLoadedAgainAndAFailedLoadIsRetried()
    {
        RaceData first = KWS_ProfileStore.raceData!;
        first.raceLaps[0] = 9;
        // The edited 9 goes away with the destroyed object, and the next read of the property
        // builds a new one with the authored 3.
        EngineObject.DestroyResource(first);
        RaceData second = KWS_ProfileStore.raceData!;
        Assert.NotSame(first, second);
        Assert.Equal(3, second.raceLaps[0]);

        string root = DataAssets.AssetRoot;
        // The cached asset has to go before the root is moved, because a live one would be handed
        // out without looking at the folder.
        EngineObject.DestroyResource(second);
        DataAssets.AssetRoot = Path.Combine(root, "missing");
        var errors = new List<string>();
        // The handler keeps error lines that mention RaceData, so unrelated logging cannot upset
        // the count.
        void Capture(LogLevel level, string line) { if (level == LogLevel.Error && line.Contains("RaceData")) errors.Add(line); }
        Log.LineWritten += Capture;
        try
        {
            for (int access = 0; access < 3; access++) Assert.Null(KWS_ProfileStore.raceData);
        }
        finally
        {
            // The log event and the asset root are static and outlive the test, so both are put
            // back even when an assertion throws.
            Log.LineWritten -= Capture;
            DataAssets.AssetRoot = root;
        }
        // Three failed reads log one error between them, so code that asks every frame does not
        // flood the log.
        Assert.Single(errors);
        // The failure is not remembered for good: with the root restored, the same property loads
        // the asset.
        Assert.NotNull(KWS_ProfileStore.raceData);
    }

    [Fact]
    public void AnAssetMadeWithoutContentHasItsDefaults()
    {
        var cars = new PlayableVehicles();
        Assert.Equal("Player", cars.playerName);
        Assert.True(cars.rearMirror && cars.sideMirrors && cars.reflectionProbe);
        var upgrades = new KW_VehicleUpgrades();
        // Ten entries make one for each of the levels 0 to 9, the last of which is the top level
        // used elsewhere in these tests.
        foreach (float[] table in new[] { upgrades.tireTraction, upgrades.steerSensitivity, upgrades.topSpeed, upgrades.acceleration, upgrades.brakePower })
            Assert.Equal(10, table.Length);
        Assert.Equal(3, new RaceData().raceRewards.Length);
    }

    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(1, 4.5f)]
    [InlineData(9, 28.5f)]
    [InlineData(15, 28.5f)]
    public void AnUpgradeLevelAddsEntriesZeroToLevel(int level, float expected)
    {
        // Total sums the entries from 0 up to and including the level: level 1 gives 1.5 + 3 = 4.5
        // and level 9 gives 1.5 + 9 × 3 = 28.5. Level 15 is past the table and stops at the last
        // entry, so it gives 28.5 too.
        float[] table = { 1.5f, 3f, 3f, 3f, 3f, 3f, 3f, 3f, 3f, 3f };
        Assert.Equal(expected, KW_VehicleUpgrades.Total(table, level));
    }

    [Fact]
    public void TheCarCatalogueMakesAnEconomy()
    {
        PlayableVehicles cars = KWS_ProfileStore.playableVehicles!;
        Assert.True(cars.numberOfCars >= 6);
        Assert.True(cars.carUnlocked[0]);
        Assert.Equal(0, cars.price[0]);
        // Car 0 is the free, unlocked starter, so the comparison begins at 1. Each later car must
        // be locked and strictly dearer, faster and stronger than the one before it, which fixes
        // where a new car may go in the list.
        for (int i = 1; i < cars.numberOfCars; i++)
        {
            Assert.False(cars.carUnlocked[i]);
            Assert.True(cars.price[i] > cars.price[i - 1], $"car {i} should cost more than car {i - 1}");
            Assert.True(CarDesigns.All[i].TopSpeed > CarDesigns.All[i - 1].TopSpeed);
            Assert.True(CarDesigns.All[i].FullTorque > CarDesigns.All[i - 1].FullTorque);
        }
        Assert.Equal(cars.numberOfCars, CarDesigns.All.Length);
        // An entry at index 0 counts even at level 0, so at least one car gets something from its
        // table before any upgrade is bought.
        Assert.Contains(cars.vehicleUpgrades, u => u.topSpeed[0] > 0 || u.acceleration[0] > 0);
        Assert.All(cars.vehicleUpgrades, u => Assert.True(KW_VehicleUpgrades.Total(u.topSpeed, 9) > 0));
        // The player starts with some money, but too little to buy car 1 straight away.
        Assert.True(cars.startingCurrency > 0 && cars.startingCurrency < cars.price[1]);
        Assert.Equal("Car 0 Neon Glow", cars.carGlowLight[0].sceneObject.Parent!.name + " " + cars.carGlowLight[0].sceneObject.name);
        Assert.Equal(SurfaceKind.Transparent, cars.glassMaterial[0].surface);
        Assert.All(cars.defaultGlassColors, c => Assert.InRange(c.a, 0.2f, 0.9f));
    }

    [Fact]
    public void TheContentAndTheCataloguesDescribeTheSameCarsRacesAndOpponents()
    {
        PlayableVehicles cars = KWS_ProfileStore.playableVehicles!;
        Assert.Equal(CarDesigns.All.Select(design => design.Model), cars.vehicleNames);
        for (int car = 0; car < cars.numberOfCars; car++)
        {
            // The profile is fresh, so Apply finds no saved colours and must paint the defaults.
            // The neon light keeps its default colour, but its alpha becomes 0.1 whatever the
            // catalogue says.
            CarPaint.Apply(cars, car);
            Assert.Equal(cars.defaultNeonColors[car] with { a = 0.1f }, cars.carGlowLight[car].startColor);
            Assert.Equal(cars.defaultBodyColors[car], cars.carMaterial[car].color);
        }

        RaceData races = KWS_ProfileStore.raceData!;
        Assert.Equal(CircuitDesigns.All.Select(design => design.RaceName), races.raceNames);
        Assert.Equal(races.numberOfRaces, races.raceImages.Length);

        OpponentVehicles opponents = KWS_ProfileStore.opponentVehicles!;
        Assert.Equal(GameContent.OpponentCount, opponents.vehicles.Length);
        Assert.Equal(opponents.opponentBodyColors, opponents.opponentBodyMaterials.Select(material => material.color));
        Assert.Equal(opponents.opponentGlassColors, opponents.opponentGlassMaterials.Select(material => material.color));
    }

    [Fact]
    public void TheRaceCatalogueOpensWithOneRaceAndPaysRealPrizes()
    {
        RaceData races = KWS_ProfileStore.raceData!;
        Assert.True(races.numberOfRaces >= 6);
        Assert.False(races.raceLocked[0]);
        for (int r = 0; r < races.numberOfRaces; r++)
        {
            // && binds tighter than ||, so race 0 passes on the first test alone and the entry at
            // r - 1 is not read for it. Later races must be locked and need a strictly larger
            // unlock amount than the one before.
            Assert.True(r == 0 || races.raceLocked[r] && races.unlockAmount[r] > races.unlockAmount[r - 1], $"race {r} unlock");
            Assert.InRange(races.racerLimit[r], 2, 12);
            Assert.InRange(races.readyTime[r], 2.5f, 4f);
            Assert.True(races.firstPrize[r] > races.secondPrize[r] && races.secondPrize[r] > races.thirdPrize[r] && races.thirdPrize[r] > 0);
            Assert.True(races.raceImages[r].Width > 0);
        }
        Assert.Contains(races.racerLimit, limit => limit == 12);
        Assert.True(races.wrongWayDelay > 0f);
        // A field of 12 with one player leaves 11 opponents to name.
        Assert.True(KWS_ProfileStore.opponentVehicles!.opponentNames.Length >= 11);
        Assert.Equal("0Desert", races.SceneName(0));
    }

    [Fact]
    public void BindingsSoundsAndDebugSwitchesAreAuthored()
    {
        InputData input = KWS_ProfileStore.inputData!;
        Assert.Equal(KeyCode.Escape, input.pauseKey);
        KeyCode[] keys = { input.pauseKey, input.cameraSwitchKey, input.nitroKey, input.shiftUp, input.shiftDown, input.lookBack, input.resetKey };
        KeyCode[] pads = { input.pauseJoystick, input.cameraSwitchJoystick, input.nitroJoystick, input.shiftUpJoystick, input.shiftDownJoystick, input.lookBackJoystick, input.resetJoystick };
        // Distinct drops repeats, so a smaller count means that two actions share a key.
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.Equal(pads.Length, pads.Distinct().Count());
        // The names of the enum values show that no keyboard key has slipped in among the joystick
        // bindings.
        Assert.All(pads, p => Assert.StartsWith("JoystickButton", p.ToString()));

        AudioData audio = KWS_ProfileStore.audioData!;
        Assert.True(audio.music.Count >= 2);
        Assert.All(audio.music, clip => Assert.InRange(clip.Length, 8f, 60f));
        Assert.True(audio.menuSelect!.Length is > 0.05f and < 1f);
        Assert.NotEqual(audio.menuSelect.Samples, audio.menuBack!.Samples);
        Assert.False(KWS_ProfileStore.debugData!.fpsCounter);
    }
}
