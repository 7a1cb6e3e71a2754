/*
 * Describes the races as parallel arrays sharing one index, the race number, and keeps beside them
 * single values for the race being run. The DataRecords attribute maps the words of a race record
 * to the arrays, with numberOfRaces as their count. Validate measures the arrays against that
 * count, then checks names, laps and racers, adding its findings to the caller's list. SceneName
 * joins number and name, so reordering or renaming a race also changes the scene it asks for.
 */
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;

namespace KwRacer.Game.Profile;

/// <summary>
/// The race catalogue: names, locks, prizes, laps, racers, start timing, plus the run-time state of the race
/// being run. Its file gives each race as one record under "races" (or, as older files do, every per-race array).
/// </summary>
[DataRecords("races", "name",
    "name", nameof(raceNames),
    "image", nameof(raceImages),
    "gameType", nameof(gameType),
    "locked", nameof(raceLocked),
    "unlockAmount", nameof(unlockAmount),
    "unlimitedRewards", nameof(unlimitedRewards),
    "firstPrize", nameof(firstPrize),
    "secondPrize", nameof(secondPrize),
    "thirdPrize", nameof(thirdPrize),
    "laps", nameof(raceLaps),
    "lapLimit", nameof(lapLimit),
    "racers", nameof(numberOfRacers),
    "racerLimit", nameof(racerLimit),
    "readyTime", nameof(readyTime),
    "extraLapRewardMultiplier", nameof(extraLapRewardMultiplier),
    "extraRacerRewardMultiplier", nameof(extraRacerRewardMultiplier),
    "showWaypoints", nameof(showWaypoints),
    "showWaypointArrow", nameof(showWaypointArrow),
    CountField = nameof(numberOfRaces))]
public sealed class RaceData : DataAsset
{
    /// <summary>
    /// The number of races the per-race arrays must cover; valid race numbers are 0 to one less
    /// than this.
    /// </summary>
    public int numberOfRaces;
    public string[] raceNames = Array.Empty<string>();
    public Texture[] raceImages = Array.Empty<Texture>();
    public GameType[] gameType = Array.Empty<GameType>();
    public bool[] raceLocked = Array.Empty<bool>();
    public int[] unlockAmount = Array.Empty<int>();
    public bool[] unlimitedRewards = Array.Empty<bool>();
    public int[] firstPrize = Array.Empty<int>();
    public int[] secondPrize = Array.Empty<int>();
    public int[] thirdPrize = Array.Empty<int>();
    /// <summary>
    /// The index of the chosen race in the per-race arrays. It has no entry in the DataRecords
    /// attribute, so a race record does not supply it.
    /// </summary>
    public int raceNumber;
    public int[] raceLaps = Array.Empty<int>();
    public int[] lapLimit = Array.Empty<int>();
    /// <summary>
    /// Three rewards for the race being run, not one per race, so its length does not follow
    /// numberOfRaces.
    /// </summary>
    public int[] raceRewards = new int[3];
    public int[] numberOfRacers = Array.Empty<int>();
    public int[] racerLimit = Array.Empty<int>();
    public int vehicleNumber;
    /// <summary>
    /// A single value, whereas the profile keeps a best time for each race number; it has to be
    /// refreshed when raceNumber changes.
    /// </summary>
    public float bestRaceTime;
    public float bestLapTime;
    public int currency;
    public Switch purchaseLevelUnlock;
    public Switch autoUnlockNextRace;
    public string lockButtonText = "";
    public float wrongWayDelay;
    public float[] readyTime = Array.Empty<float>();
    public int[] extraLapRewardMultiplier = Array.Empty<int>();
    public int[] extraRacerRewardMultiplier = Array.Empty<int>();
    public bool[] showWaypoints = Array.Empty<bool>();
    public bool[] showWaypointArrow = Array.Empty<bool>();

    /// <summary>The scene of a race: its number's decimal digits followed directly by its name (race 0 "Desert" is "0Desert").</summary>
    public string SceneName(int race) => race.ToString(System.Globalization.CultureInfo.InvariantCulture) + raceNames[race];

    /// <summary>
    /// Carries on after a problem is found, so the loops below must allow for arrays shorter than
    /// the race count.
    /// </summary>
    public override void Validate(List<string> problems)
    {
        if (numberOfRaces < 1) problems.Add($"field numberOfRaces: is {numberOfRaces}, needs at least 1");
        int n = numberOfRaces;
        RequireLength(problems, nameof(raceNames), raceNames, n);
        RequireLength(problems, nameof(raceImages), raceImages, n);
        RequireEntries(problems, nameof(raceImages), raceImages);
        RequireLength(problems, nameof(gameType), gameType, n);
        RequireLength(problems, nameof(raceLocked), raceLocked, n);
        RequireLength(problems, nameof(unlockAmount), unlockAmount, n);
        RequireLength(problems, nameof(unlimitedRewards), unlimitedRewards, n);
        RequireLength(problems, nameof(firstPrize), firstPrize, n);
        RequireLength(problems, nameof(secondPrize), secondPrize, n);
        RequireLength(problems, nameof(thirdPrize), thirdPrize, n);
        RequireLength(problems, nameof(raceLaps), raceLaps, n);
        RequireLength(problems, nameof(lapLimit), lapLimit, n);
        // Measured against 3 and not n, since it holds one entry per prize place.
        RequireLength(problems, nameof(raceRewards), raceRewards, 3);
        RequireLength(problems, nameof(numberOfRacers), numberOfRacers, n);
        RequireLength(problems, nameof(racerLimit), racerLimit, n);
        RequireLength(problems, nameof(readyTime), readyTime, n);
        RequireLength(problems, nameof(extraLapRewardMultiplier), extraLapRewardMultiplier, n);
        RequireLength(problems, nameof(extraRacerRewardMultiplier), extraRacerRewardMultiplier, n);
        RequireLength(problems, nameof(showWaypoints), showWaypoints, n);
        RequireLength(problems, nameof(showWaypointArrow), showWaypointArrow, n);
        // Stops at the shorter of the count and the array: with 4 races and 2 names, only names 0
        // and 1 are examined.
        for (int i = 0; i < Math.Min(n, raceNames.Length); i++)
        {
            if (string.IsNullOrWhiteSpace(raceNames[i])) problems.Add($"field raceNames[{i}]: is empty");
            // Compares a name with the earlier ones only, so a pair is reported once, at its later
            // index. For "Desert", "City", "Desert" the message is for race 2 and points to race
            // 0. The match is exact, so "desert" would count as different. Names must be unique
            // because the profile stores locks and status under them.
            for (int j = 0; j < i; j++)
                if (raceNames[j] == raceNames[i]) problems.Add($"field raceNames[{i}]: repeats the name \"{raceNames[i]}\" of race {j}");
        }
        // Both arrays are indexed, so the bound is the shortest of the three lengths. Laps of 3
        // with a limit of 3 pass and 4 are reported; a limit below 1 is always reported, as no lap
        // count can satisfy both tests.
        for (int i = 0; i < Math.Min(n, Math.Min(raceLaps.Length, lapLimit.Length)); i++)
            if (raceLaps[i] < 1 || raceLaps[i] > lapLimit[i]) problems.Add($"field raceLaps[{i}]: is {raceLaps[i]}, must be 1 to lapLimit {lapLimit[i]}");
        // The same rule for racers, with both ends included: a race with 1 racer is valid, and so
        // is one filled to its racerLimit.
        for (int i = 0; i < Math.Min(n, Math.Min(numberOfRacers.Length, racerLimit.Length)); i++)
            if (numberOfRacers[i] < 1 || numberOfRacers[i] > racerLimit[i]) problems.Add($"field numberOfRacers[{i}]: is {numberOfRacers[i]}, must be 1 to racerLimit {racerLimit[i]}");
    }
}
