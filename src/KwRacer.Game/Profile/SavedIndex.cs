using System.Globalization;
using KwRacer.Engine.Diagnostics;

namespace KwRacer.Game.Profile;

/// <summary>
/// The saved numbers that pick an entry of a catalogue or of a list of choices (the car, the race, its laps,
/// the upgrade levels, the graphics level, the steering scheme). One outside its range, from a damaged or
/// hostile profile, reads as the default with one log line, so no scene half-builds on it.
/// </summary>
public static class SavedIndex
{
    /// <summary>Touch steering schemes: buttons, tilt, joystick, wheel.</summary>
    public const int SteeringTypes = 4;

    public static int VehicleNumber(PlayableVehicles cars) => Within("Vehicle Number", KWS_ProfileStore.GetVehicleNumber(), 0, cars.numberOfCars - 1, 0);

    public static int RaceNumber(RaceData races) => Within("Race Number", KWS_ProfileStore.GetRaceNumber(), 0, races.numberOfRaces - 1, 0);

    /// <summary>The saved laps of a race, 1 to its lap limit; the catalogue's laps otherwise.</summary>
    public static int RaceLaps(RaceData races, int race)
    {
        int authored = races.raceLaps[race];
        return Within($"laps of race {Digits(race)}", KWS_ProfileStore.GetRaceLaps(race, authored), 1, races.lapLimit[race], authored);
    }

    /// <summary>An upgrade level read from the profile, 0 to the top level.</summary>
    public static int UpgradeLevel(string stat, int vehicleNumber, int saved) =>
        Within($"{stat} level of car {Digits(vehicleNumber)}", saved, 0, KW_VehicleUpgrades.Levels - 1, 0);

    public static int QualityLevel(int levels) => Within("Quality Settings", KWS_ProfileStore.GetQualitySettings(), 0, levels - 1, 0);

    public static int MobileSteeringType() => Within("Mobile Steering Type", KWS_ProfileStore.GetMobileSteeringType(), 0, SteeringTypes - 1, 0);

    private static int Within(string what, int saved, int first, int last, int fallback)
    {
        if (saved >= first && saved <= last) return saved;
        Log.Warning($"The profile's {what} is {Digits(saved)}, outside {Digits(first)} to {Digits(last)}; {Digits(fallback)} is used instead.");
        return fallback;
    }

    private static string Digits(int number) => number.ToString(CultureInfo.InvariantCulture);
}
