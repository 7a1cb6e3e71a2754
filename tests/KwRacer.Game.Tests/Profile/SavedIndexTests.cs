/*
 * Saves a bad number under one profile key, loads a scene that reads it, and checks that the game
 * falls back to a default, logs a warning and still shows a working scene. Readers says which
 * scenes read which key, Cases multiplies that by three bad values, and Keys gives the setter that
 * saves each one. The value must be saved before the scene loads. A new saved index needs an entry
 * in both tables.
 */
using KwRacer.Engine.Diagnostics;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Tests.Garage;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Tests;

/// <summary>A saved number that picks a catalogue entry or a choice, out of range, in every scene that reads it.</summary>
public sealed class SavedIndexTests : GarageFixture
{
    /// <summary>
    /// The names must match those in Readers, or the lookup in the test throws. The per-car and
    /// per-race setters are bound to index 0, which is the car and race that a fresh profile
    /// selects.
    /// </summary>
    private static readonly Dictionary<string, Action<int>> Keys = new()
    {
        ["Vehicle Number"] = KWS_ProfileStore.SetVehicleNumber,
        ["Race Number"] = KWS_ProfileStore.SetRaceNumber,
        ["Race 0 Laps"] = laps => KWS_ProfileStore.SetRaceLaps(0, laps),
        ["Vehicle Top Speed Level0"] = level => KWS_ProfileStore.SetVehicleTopSpeedLevel(0, level),
        ["Vehicle Acceleration Level0"] = level => KWS_ProfileStore.SetVehicleAccelerationLevel(0, level),
        ["Vehicle Brake Power Level0"] = level => KWS_ProfileStore.SetVehicleBrakePowerLevel(0, level),
        ["Vehicle Tire Traction Level0"] = level => KWS_ProfileStore.SetVehicleTireTractionLevel(0, level),
        ["Vehicle Steer Sensitivity Level0"] = level => KWS_ProfileStore.SetVehicleSteerSensitivityLevel(0, level),
        ["Quality Settings"] = KWS_ProfileStore.SetQualitySettings,
        ["Mobile Steering Type"] = KWS_ProfileStore.SetMobileSteeringType,
    };

    /// <summary>Each saved index and the scenes that read it; every one is tried below its range and above it.</summary>
    private static readonly (string key, string[] scenes)[] Readers =
    {
        ("Vehicle Number", new[] { GarageScene.SceneName, "0Desert", OpenWorldScene.SceneName, MainMenuScene.SceneName }),
        ("Race Number", new[] { GarageScene.SceneName, "0Desert" }),
        ("Race 0 Laps", new[] { GarageScene.SceneName, "0Desert" }),
        ("Vehicle Top Speed Level0", new[] { GarageScene.SceneName, "0Desert" }),
        ("Vehicle Acceleration Level0", new[] { GarageScene.SceneName, "0Desert" }),
        ("Vehicle Brake Power Level0", new[] { GarageScene.SceneName, "0Desert" }),
        ("Vehicle Tire Traction Level0", new[] { GarageScene.SceneName, "0Desert" }),
        ("Vehicle Steer Sensitivity Level0", new[] { GarageScene.SceneName, "0Desert" }),
        ("Quality Settings", new[] { GarageScene.SceneName }),
        ("Mobile Steering Type", new[] { GarageScene.SceneName, "0Desert" }),
    };

    public static TheoryData<string, int, string> Cases()
    {
        var cases = new TheoryData<string, int, string>();
        // The 21 pairs of key and scene give 63 cases. -1 is just below the range and 99 far above
        // it, while int.MaxValue catches a check that adds one first, since that wraps to a
        // negative number.
        foreach (var (key, scenes) in Readers)
            foreach (string scene in scenes)
                foreach (int value in new[] { -1, 99, int.MaxValue })
                    cases.Add(key, value, scene);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOutOfRangeSavedIndexReadsAsTheDefaultWithALogLineAndTheSceneIsWhole(string key, int value, string scene)
    {
        Keys[key](value);
        InputData input = KWS_ProfileStore.inputData!;
        bool touch = input.useMobileController;
        // Touch control is switched on for the steering type key and off for the others. The asset
        // is shared, so the finally block puts the old setting back.
        input.useMobileController = key == "Mobile Steering Type";
        var lines = new List<(LogLevel level, string line)>();
        void Capture(LogLevel level, string line) => lines.Add((level, line));
        // Listening starts after the save and lasts through the load and the 60 frames, so the
        // warning may come from either.
        Log.LineWritten += Capture;
        try
        {
            Assert.True(Runtime.Scenes.LoadSceneNow(scene));
            Host.Step(60);
        }
        finally
        {
            Log.LineWritten -= Capture;
            input.useMobileController = touch;
        }
        Assert.DoesNotContain(lines, l => l.level == LogLevel.Error);
        // One warning must contain both "profile's" and the rejected number, so that the log tells
        // which value was refused. The invariant culture keeps the minus sign of -1 the same on
        // every machine.
        Assert.Contains(lines, l => l.level == LogLevel.Warning && l.line.Contains("profile's") && l.line.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        AssertWhole(scene);
    }

    /// <summary>The scene has what a player sees first: the garage its car and name, a race and the open world the player's car.</summary>
    private void AssertWhole(string scene)
    {
        if (scene == GarageScene.SceneName)
        {
            KW_GarageManager garage = Garage;
            // Car 0 is the fallback for a bad vehicle number and also the choice of a fresh
            // profile, so the same check fits all the garage cases.
            Assert.Equal(0, garage.vehicleNumber);
            Assert.Equal(Cars.vehicleNames[0], garage.uI.carNameText!.text);
            Assert.True(garage.sceneCarModel[0]!.ActiveSelf);
            Assert.False(string.IsNullOrEmpty(garage.uI.carSpeedText!.text));
        }
        else if (scene == OpenWorldScene.SceneName)
        {
            Assert.NotNull(Runtime.Find(KW_OpenWorldManager.PlayerCarName)?.GetComponent<KW_CarController>());
        }
        else if (scene != MainMenuScene.SceneName)
        {
            // The main menu has no checks of its own here, so this branch is for the race scene.
            // The manager must have started the game within the 60 frames.
            KW_SceneManager manager = KW_SceneManager.instance!;
            Assert.True(manager.gameStarted);
            Assert.NotNull(manager.racerInfo[0].racer?.GetComponent<KW_CarController>());
            // A bad lap count must end up between 1 and the limit of race 0. The index is 0
            // because a bad race number falls back to that race as well.
            Assert.InRange(manager.RaceLaps, 1, KWS_ProfileStore.raceData!.lapLimit[0]);
        }
    }
}
