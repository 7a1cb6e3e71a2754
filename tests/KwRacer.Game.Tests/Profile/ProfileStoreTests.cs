/*
 * Pins down how KWS_ProfileStore keeps values in the profile: the exact key text, the stored type,
 * the defaults of an empty profile, and survival over a reopen. The fixture opens a fresh file for
 * each test, so nothing saved by one is seen by another. The key test writes through a setter and
 * reads through Preferences.Store directly, which catches a setter and getter that agree on a
 * wrong key. The other tests go through the getters.
 */
using KwRacer.Engine.Persistence;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Tests;

public sealed class ProfileStoreTests : ProfileFixture
{
    /// <summary>
    /// Each row holds a label, a write, the key it must land under and the value expected there.
    /// The keys are spelled out by hand because their shapes differ: the index follows directly in
    /// "Vehicle Lock3", after a space in "Race Reward 1" and in the middle of "Race 2 Laps".
    /// Changing one would leave values in existing profiles unread. The type of the last item
    /// matters as well, since it picks the reader: write 1f, not 1, for a float.
    /// </summary>
    public static TheoryData<string, Action, string, object> Keys => new()
    {
        { "vehicle lock, no space", () => KWS_ProfileStore.SetVehicleLock(3, "UNLOCKED"), "Vehicle Lock3", "UNLOCKED" },
        { "top speed level", () => KWS_ProfileStore.SetVehicleTopSpeedLevel(3, 4), "Vehicle Top Speed Level3", 4 },
        { "acceleration level", () => KWS_ProfileStore.SetVehicleAccelerationLevel(11, 2), "Vehicle Acceleration Level11", 2 },
        { "brake level", () => KWS_ProfileStore.SetVehicleBrakePowerLevel(1, 9), "Vehicle Brake Power Level1", 9 },
        { "tyre level", () => KWS_ProfileStore.SetVehicleTireTractionLevel(0, 1), "Vehicle Tire Traction Level0", 1 },
        { "steering level", () => KWS_ProfileStore.SetVehicleSteerSensitivityLevel(5, 3), "Vehicle Steer Sensitivity Level5", 3 },
        { "reward, one space", () => KWS_ProfileStore.SetRaceReward(1, 4000), "Race Reward 1", 4000 },
        { "best race time", () => KWS_ProfileStore.SetBestRaceTime(3, 81.5f), "Best Race Time 3", 81.5f },
        { "best lap time", () => KWS_ProfileStore.SetBestLapTime(12, 30.25f), "Best Lap Time 12", 30.25f },
        { "race laps", () => KWS_ProfileStore.SetRaceLaps(2, 5), "Race 2 Laps", 5 },
        { "race lock by name", () => KWS_ProfileStore.SetRaceLock("Midnight City", "UNLOCKED"), "Race LockMidnight City", "UNLOCKED" },
        { "race status by name", () => KWS_ProfileStore.SetRaceStatus("Desert", "COMPLETE"), "RaceDesertStatus", "COMPLETE" },
        { "race name", () => KWS_ProfileStore.SetRaceName(4, "Snowfield"), "Race Name4", "Snowfield" },
        { "body colour, space only", () => KWS_ProfileStore.SetVehicleBodyColor("Green", 4, 0.5f), "Green 4", 0.5f },
        { "neon colour", () => KWS_ProfileStore.SetVehicleNeonLightColor("Blue", 1, 0.75f), "Blue Neon Light 1", 0.75f },
        { "brake colour", () => KWS_ProfileStore.SetVehicleBrakeColor("Red", 0, 0.25f), "Red Brake 0", 0.25f },
        { "rim colour", () => KWS_ProfileStore.SetVehicleRimColor("Red", 2, 1f), "Red Rim 2", 1f },
        { "glass alpha", () => KWS_ProfileStore.SetVehicleGlassColor("Alpha", 0, 0.4f), "Alpha Glass 0", 0.4f },
        { "number of races", () => KWS_ProfileStore.SetNumberOfRaces(6), "Number Of Races", 6 },
        { "race number", () => KWS_ProfileStore.SetRaceNumber(2), "Race Number", 2 },
        { "vehicle number", () => KWS_ProfileStore.SetVehicleNumber(5), "Vehicle Number", 5 },
        { "currency", () => KWS_ProfileStore.SetCurrency(12345), "Currency", 12345 },
        { "audio", () => KWS_ProfileStore.SetAudio("OFF"), "Audio", "OFF" },
        { "transmission", () => KWS_ProfileStore.SetTransmission("Manual"), "Transmission", "Manual" },
        { "game mode", () => KWS_ProfileStore.SetGameMode("MULTIPLAYER"), "Game Mode", "MULTIPLAYER" },
        { "host drop", () => KWS_ProfileStore.SetHostDrop("SCENERELOADED"), "Host Drop", "SCENERELOADED" },
        { "steering type", () => KWS_ProfileStore.SetMobileSteeringType(3), "Mobile Steering Type", 3 },
        { "quality", () => KWS_ProfileStore.SetQualitySettings(2), "Quality Settings", 2 },
        { "last ad time", () => KWS_ProfileStore.SetLastAdTime("2026-12-23"), "Last Ad Time", "2026-12-23" },
        { "slot", () => KWS_ProfileStore.SetSlot(3), "Slot", 3 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void EachValueLivesUnderItsComposedKeyWithItsType(string what, Action write, string key, object value)
    {
        // The write has to run inside the test and not while the rows are built, so that it
        // reaches the profile the fixture has just opened.
        write();
        PreferenceStore store = Preferences.Store;
        // The value's own type picks the reader. The fallbacks (int.MinValue, NaN and "<absent>")
        // match no row, so a missing key fails instead of passing by luck. With a string among the
        // arms there is no common type, so each result is boxed as it is and an int is not widened
        // to float.
        object stored = value switch
        {
            int => store.GetInt(key, int.MinValue),
            float => store.GetFloat(key, float.NaN),
            _ => store.GetString(key, "<absent>"),
        };
        // Equals on boxed values compares type as well as value: an int 4 does not equal a float
        // 4.
        Assert.True(value.Equals(stored), $"{what}: key \"{key}\" holds {stored}, expected {value}");
    }

    [Fact]
    public void AFreshProfileGivesEveryDefault()
    {
        Assert.Equal("SINGLE PLAYER", KWS_ProfileStore.GetGameMode());
        Assert.Equal("ON", KWS_ProfileStore.GetAudio());
        Assert.Equal("Auto", KWS_ProfileStore.GetTransmission());
        Assert.Equal("", KWS_ProfileStore.GetHostDrop());
        Assert.Equal("", KWS_ProfileStore.GetLastAdTime());
        Assert.Equal("", KWS_ProfileStore.GetRaceStatus("Desert"));
        // Something never saved reads as locked, so a new race or car starts locked for existing
        // profiles too.
        Assert.Equal("LOCKED", KWS_ProfileStore.GetRaceLock("Desert"));
        Assert.Equal(0, KWS_ProfileStore.GetCurrency());
        Assert.Equal(0, KWS_ProfileStore.GetRaceNumber());
        Assert.Equal(0, KWS_ProfileStore.GetVehicleNumber());
        Assert.Equal(0, KWS_ProfileStore.GetNumberOfRaces());
        Assert.Equal(0, KWS_ProfileStore.GetMobileSteeringType());
        Assert.Equal(0, KWS_ProfileStore.GetQualitySettings());
        Assert.Equal(0, KWS_ProfileStore.GetSlot());
        // Getters with a second argument return the caller's default when nothing is saved. The 3,
        // 777 and 9999.99 here come straight back, so the catalogue can supply the real ones.
        Assert.Equal(3, KWS_ProfileStore.GetRaceLaps(0, 3));
        Assert.Equal(777, KWS_ProfileStore.GetRaceReward(2, 777));
        Assert.Equal(9999.99f, KWS_ProfileStore.GetBestRaceTime(0, 9999.99f));
        Assert.Equal(9999.99f, KWS_ProfileStore.GetBestLapTime(0, 9999.99f));
        for (int car = 0; car < 12; car++)
        {
            Assert.Equal("LOCKED", KWS_ProfileStore.GetVehicleLock(car));
            Assert.Equal(0, KWS_ProfileStore.GetVehicleTopSpeedLevel(car));
            Assert.Equal(0, KWS_ProfileStore.GetVehicleAccelerationLevel(car));
            Assert.Equal(0, KWS_ProfileStore.GetVehicleBrakePowerLevel(car));
            Assert.Equal(0, KWS_ProfileStore.GetVehicleTireTractionLevel(car));
            Assert.Equal(0, KWS_ProfileStore.GetVehicleSteerSensitivityLevel(car));
            Assert.Equal(0.3f, KWS_ProfileStore.GetVehicleRimColor("Red", car, 0.3f));
        }
    }

    [Fact]
    public void CarsOneAndElevenAndTheGlassAlphaAreKeptApart()
    {
        // These keys end in "Level1" and "Level11" with no separator, so one is the start of the
        // other. Reading back 2 and 7 shows that the whole key is matched.
        KWS_ProfileStore.SetVehicleTopSpeedLevel(1, 2);
        KWS_ProfileStore.SetVehicleTopSpeedLevel(11, 7);
        Assert.Equal(2, KWS_ProfileStore.GetVehicleTopSpeedLevel(1));
        Assert.Equal(7, KWS_ProfileStore.GetVehicleTopSpeedLevel(11));

        KWS_ProfileStore.SetVehicleGlassColor("Alpha", 0, 0.4f);
        KWS_ProfileStore.SetVehicleBodyColor("Red", 0, 0.9f);
        Assert.Equal(0.4f, KWS_ProfileStore.GetVehicleGlassColor("Alpha", 0, 1f));
        // Glass alpha is saved under "Alpha Glass 0" while body alpha would be "Alpha 0". The body
        // getter therefore finds nothing and returns its default of 1, not the 0.4 of the glass.
        Assert.Equal(1f, KWS_ProfileStore.GetVehicleBodyColor("Alpha", 0, 1f));
        Assert.Equal(0.9f, KWS_ProfileStore.GetVehicleBodyColor("Red", 0, 0f));
        // Car 1 has no saved red, so the 0.9 of car 0 must not show through.
        Assert.Equal(0f, KWS_ProfileStore.GetVehicleBodyColor("Red", 1, 0f));
    }

    [Fact]
    public void ARenamedRaceFallsBackToTheDefaultLockAndStatus()
    {
        // Lock and status are keyed by the race's name, not by its index. After a rename from
        // Desert to Dunes the lookup finds nothing and gives the defaults, while the old entry
        // stays under its old name.
        KWS_ProfileStore.SetRaceLock("Desert", "UNLOCKED");
        KWS_ProfileStore.SetRaceStatus("Desert", "COMPLETE");
        Assert.Equal("LOCKED", KWS_ProfileStore.GetRaceLock("Dunes"));
        Assert.Equal("", KWS_ProfileStore.GetRaceStatus("Dunes"));
        Assert.Equal("UNLOCKED", KWS_ProfileStore.GetRaceLock("Desert"));
    }

    [Fact]
    public void ValuesSurviveClosingAndReopeningTheProfile()
    {
        KWS_ProfileStore.SetCurrency(987);
        KWS_ProfileStore.SetBestRaceTime(1, 72.5f);
        KWS_ProfileStore.SetRaceLock("Forest", "UNLOCKED");
        // Closing first makes the reopened store read the file again, so values that lived in
        // memory alone would be lost here. The three values cover each stored type: int, float and
        // string.
        Preferences.Close();
        Preferences.UseFile(ProfilePath);
        Assert.Equal(987, KWS_ProfileStore.GetCurrency());
        Assert.Equal(72.5f, KWS_ProfileStore.GetBestRaceTime(1, 9999.99f));
        Assert.Equal("UNLOCKED", KWS_ProfileStore.GetRaceLock("Forest"));
    }
}
