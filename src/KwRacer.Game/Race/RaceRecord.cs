using KwRacer.Game.Profile;

namespace KwRacer.Game.Race;

/// <summary>What the player's finish earned: the prize paid (0 outside the top three) and whether the next race opened.</summary>
public readonly record struct RaceOutcome(int Prize, bool NextRaceUnlocked);

/// <summary>
/// Saves what a finish earns to the profile: a better race time or lap time, the prize for places 1 to 3
/// paid into the balance the race started with, the next race unlocked and selected when the catalogue
/// says so, and "COMPLETE" on a win.
/// </summary>
public static class RaceRecord
{
    public const string Complete = "COMPLETE";
    public const string Unlocked = "UNLOCKED";

    /// <summary>Saves the finish in one batch: after a crash the profile holds all of it or nothing of it.</summary>
    public static RaceOutcome Save(RaceData races, int race, int finalStanding, float finishTime, float bestLap)
    {
        RaceOutcome outcome = default;
        KWS_ProfileStore.Batch(() => outcome = SaveEach(races, race, finalStanding, finishTime, bestLap));
        return outcome;
    }

    private static RaceOutcome SaveEach(RaceData races, int race, int finalStanding, float finishTime, float bestLap)
    {
        if (Beats(finishTime, races.bestRaceTime)) KWS_ProfileStore.SetBestRaceTime(race, finishTime);
        if (Beats(bestLap, races.bestLapTime)) KWS_ProfileStore.SetBestLapTime(race, bestLap);
        if (finalStanding < 1 || finalStanding > 3) return new RaceOutcome(0, false);

        int prize = Math.Max(races.raceRewards[finalStanding - 1], 0);
        KWS_ProfileStore.SetCurrency(Money.AfterEarning(races.currency, prize));
        bool unlockNext = races.autoUnlockNextRace == Switch.On && race != races.raceNames.Length - 1;
        if (unlockNext)
        {
            KWS_ProfileStore.SetRaceNumber(race + 1);
            KWS_ProfileStore.SetRaceLock(races.raceNames[race + 1], Unlocked);
        }
        if (finalStanding == 1) KWS_ProfileStore.SetRaceStatus(races.raceNames[race], Complete);
        return new RaceOutcome(prize, unlockNext);
    }

    /// <summary>
    /// A time beats the saved best only when it is strictly shorter; a saved best that is not a positive
    /// number (damaged or hostile) counts as none, so it cannot block every later record.
    /// </summary>
    public static bool Beats(float time, float savedBest) => time > 0f && float.IsFinite(time) && (!(savedBest > 0f) || time < savedBest);
}
