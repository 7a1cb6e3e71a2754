using System.Globalization;

namespace KwRacer.Game.Profile;

/// <summary>
/// The one unit the whole game shows speeds in: the player's setting, or until one is saved the unit the car
/// catalogue gives its first car. It is written into every car's display unit, so every read-out agrees, and
/// speeds (kept in miles per hour by the drive model) are shown converted and whole.
/// </summary>
public static class SpeedUnits
{
    private const float KphPerMph = 1.609344f, MpsPerMph = 0.44704f;

    public static string Label(SpeedType unit) => unit switch
    {
        SpeedType.KilometerPerHour => "KPH",
        SpeedType.MeterPerSecond => "MPS",
        _ => "MPH",
    };

    /// <summary>A speed in miles per hour as a whole number of the unit, with the unit's label: "165 KPH".</summary>
    public static string Format(float mph, SpeedType unit)
    {
        float converted = unit switch
        {
            SpeedType.KilometerPerHour => mph * KphPerMph,
            SpeedType.MeterPerSecond => mph * MpsPerMph,
            _ => mph,
        };
        return ((int)MathF.Round(converted)).ToString(CultureInfo.InvariantCulture) + " " + Label(unit);
    }

    /// <summary>The unit in use: the one every car of the catalogue shows.</summary>
    public static SpeedType Current(PlayableVehicles cars) => cars.speedometerType.Length > 0 ? cars.speedometerType[0] : SpeedType.MilesPerHour;

    /// <summary>Puts the saved unit, or the first car's authored one, into every car of the catalogue.</summary>
    public static void ApplySaved(PlayableVehicles cars)
    {
        string saved = KWS_ProfileStore.GetSpeedUnit("");
        SpeedType unit = Current(cars);
        foreach (SpeedType known in new[] { SpeedType.MilesPerHour, SpeedType.KilometerPerHour, SpeedType.MeterPerSecond })
            if (saved == Label(known)) unit = known;
        Array.Fill(cars.speedometerType, unit);
    }

    /// <summary>The player's choice: every car shows it from now on, and it is saved.</summary>
    public static void Choose(PlayableVehicles cars, SpeedType unit)
    {
        Array.Fill(cars.speedometerType, unit);
        KWS_ProfileStore.SetSpeedUnit(Label(unit));
    }
}
