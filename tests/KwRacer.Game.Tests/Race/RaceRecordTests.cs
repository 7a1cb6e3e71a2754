/*
 * Checks how RaceRecord.Save turns a finish into profile changes: prize money, the next race's
 * lock, the selected race, the race's status and the best times. Each test builds its race data in
 * memory with Races, saves one finish and reads the result back through KWS_ProfileStore. Race
 * numbers count from 0 and places from 1. The fallback 9999.99 passed to the best-time getters
 * comes back when no best was saved.
 */
using KwRacer.Game.Profile;
using KwRacer.Game.Race;

namespace KwRacer.Game.Tests.Race;

public sealed class RaceRecordTests : ProfileFixture
{
    private static readonly string[] FiveRaces = { "Desert", "Forest", "Coast", "Midnight City", "Snowfield" };

    /// <summary>
    /// The rewards array is new on each call, so a test may overwrite a prize without changing
    /// another test's data.
    /// </summary>
    private static RaceData Races(Switch autoUnlock, int currency = 2000) => new()
    {
        numberOfRaces = FiveRaces.Length,
        raceNames = FiveRaces,
        raceRewards = new[] { 900, 500, 200 },
        currency = currency,
        bestRaceTime = 100f,
        bestLapTime = 30f,
        autoUnlockNextRace = autoUnlock,
    };

    /// <summary>The selected race number before the finish, so an unchanged selection can be told from a reset one.</summary>
    private const int SelectedBefore = 3;

    /// <summary>The saved balance before the finish; a prize is paid into the balance read when the race started.</summary>
    private const int SavedBefore = 1;

    /// <summary>
    /// A paid prize is added to the 2000 held in the race data, not to the saved 1: second place
    /// gives 2000 + 500 = 2500. Fourth place writes no balance, so the saved 1 remains.
    /// </summary>
    public static TheoryData<string, int, Switch, int, int, int, string, string> Finishes => new()
    {
        // case, race, auto unlock, place, saved currency after, selected race after, next race lock, own status
        { "second, auto unlock, race 0 of 5", 0, Switch.On, 2, 2500, 1, "UNLOCKED", "" },
        { "third, auto unlock", 1, Switch.On, 3, 2200, 2, "UNLOCKED", "" },
        { "first, auto unlock off", 0, Switch.Off, 1, 2900, SelectedBefore, "LOCKED", "COMPLETE" },
        { "first, auto unlock", 2, Switch.On, 1, 2900, 3, "UNLOCKED", "COMPLETE" },
        { "fourth pays nothing", 0, Switch.On, 4, SavedBefore, SelectedBefore, "LOCKED", "" },
        { "first in the last race", 4, Switch.On, 1, 2900, SelectedBefore, "none", "COMPLETE" },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void APlaceOnThePodiumPaysAndCanOpenTheNextRace(string name, int race, Switch autoUnlock, int place, int currency,
        int selected, string nextLock, string status)
    {
        KWS_ProfileStore.SetRaceNumber(SelectedBefore);
        KWS_ProfileStore.SetCurrency(SavedBefore);
        RaceOutcome outcome = RaceRecord.Save(Races(autoUnlock), race, place, finishTime: 120f, bestLap: 40f);

        Assert.True(currency == KWS_ProfileStore.GetCurrency(), $"{name}: currency {KWS_ProfileStore.GetCurrency()}");
        Assert.Equal(selected, KWS_ProfileStore.GetRaceNumber());
        // The last race has no successor to look up; its "none" only makes the next check expect
        // that nothing was unlocked.
        if (race + 1 < FiveRaces.Length) Assert.Equal(nextLock, KWS_ProfileStore.GetRaceLock(FiveRaces[race + 1]));
        Assert.Equal(nextLock == "UNLOCKED", outcome.NextRaceUnlocked);
        Assert.Equal(status, KWS_ProfileStore.GetRaceStatus(FiveRaces[race]));
        Assert.Equal(place <= 3 ? new[] { 900, 500, 200 }[place - 1] : 0, outcome.Prize);
    }

    [Theory]
    [InlineData(99.5f, 99.5f)]
    [InlineData(100f, 9999.99f)]
    [InlineData(100.5f, 9999.99f)]
    public void ABestRaceTimeIsSavedOnlyWhenItIsBetter(float finishTime, float saved)
    {
        // Fifth place earns nothing, which leaves only the times to save. An infinite best lap
        // stands for no lap, and must not be stored. A finish equal to the old best of 100 is not
        // better.
        RaceRecord.Save(Races(Switch.On), 2, 5, finishTime, bestLap: float.PositiveInfinity);
        Assert.Equal(saved, KWS_ProfileStore.GetBestRaceTime(2, 9999.99f));
        Assert.Equal(9999.99f, KWS_ProfileStore.GetBestLapTime(2, 9999.99f));
    }

    [Theory]
    [InlineData(29f, 29f)]
    [InlineData(30f, 9999.99f)]
    public void ABestLapIsSavedOnlyWhenItIsBetter(float lap, float saved)
    {
        RaceRecord.Save(Races(Switch.On), 2, 5, 500f, lap);
        Assert.Equal(saved, KWS_ProfileStore.GetBestLapTime(2, 9999.99f));
    }

    /// <summary>
    /// 80 is not less than -5 or 0, and every comparison with NaN is false, so a bare less-than
    /// test would keep the damaged value for good.
    /// </summary>
    [Theory]
    [InlineData(-5f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void ADamagedSavedBestDoesNotBlockANewRecord(float damaged)
    {
        RaceData races = Races(Switch.On);
        races.bestRaceTime = damaged;
        RaceRecord.Save(races, 1, 5, 80f, float.PositiveInfinity);
        Assert.Equal(80f, KWS_ProfileStore.GetBestRaceTime(1, 9999.99f));
    }

    [Fact]
    public void AHostilePrizeOrBalanceLeavesASoundBalance()
    {
        // Adding 900 would pass the int range and wrap to a negative balance; the sum has to stop
        // at int.MaxValue.
        RaceData races = Races(Switch.On, currency: int.MaxValue - 100);
        RaceRecord.Save(races, 0, 1, 80f, float.PositiveInfinity);
        Assert.Equal(int.MaxValue, KWS_ProfileStore.GetCurrency());

        races = Races(Switch.On, currency: 1000);
        // A negative prize counts as 0, so second place neither costs money nor reports a loss.
        races.raceRewards[1] = -700;
        RaceOutcome outcome = RaceRecord.Save(races, 0, 2, 80f, float.PositiveInfinity);
        Assert.Equal(1000, KWS_ProfileStore.GetCurrency());
        Assert.Equal(0, outcome.Prize);
    }
}
