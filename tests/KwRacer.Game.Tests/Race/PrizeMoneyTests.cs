/*
 * Checks the arithmetic of race winnings: how a prize is added to a balance, and how prizes are
 * worked out from a race's laps, racers and earlier wins.
 */
using KwRacer.Game.Profile;
using KwRacer.Game.Race;

namespace KwRacer.Game.Tests.Race;

public sealed class PrizeMoneyTests
{
    /// <summary>
    /// Negative balances and prizes count as 0, so -5000 plus 300 gives 300, and a sum past the int
    /// range stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1200, 300, 1500)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MaxValue - 10, 300, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-5000, 300, 300)]
    [InlineData(1200, -300, 1200)]
    [InlineData(int.MinValue, int.MinValue, 0)]
    public void APrizeIsAddedWithoutWrappingOrTakingMoneyAway(int balance, int prize, int after) =>
        Assert.Equal(after, Money.AfterEarning(balance, prize));

    /// <summary>
    /// Builds a catalogue with a single race, so every array has one entry and index 0 is the only
    /// valid race.
    /// </summary>
    private static RaceData OneRace(int first, int second, int third, int laps, int racers, int lapFactor, int racerFactor, bool unlimited = true) => new()
    {
        numberOfRaces = 1,
        raceNames = new[] { "Desert" },
        firstPrize = new[] { first },
        secondPrize = new[] { second },
        thirdPrize = new[] { third },
        raceLaps = new[] { laps },
        numberOfRacers = new[] { racers },
        extraLapRewardMultiplier = new[] { lapFactor },
        extraRacerRewardMultiplier = new[] { racerFactor },
        unlimitedRewards = new[] { unlimited },
    };

    /// <summary>
    /// The factor is 1 + extra laps * lapFactor + extra racers * racerFactor. With 3 laps and 4
    /// racers that is 1 + 2 * 1 + 3 * 2 = 9, so 1000 becomes 9000. Places without a racer pay 0. A
    /// race already won without unlimited rewards pays 15000, 10000 and 5000 whatever its own
    /// prizes are. Results are held between 0 and int.MaxValue.
    /// </summary>
    public static TheoryData<RaceData, bool, int[]> PrizeCases => new()
    {
        { OneRace(1000, 600, 300, laps: 3, racers: 4, lapFactor: 1, racerFactor: 2), false, new[] { 9000, 5400, 2700 } },
        { OneRace(1000, 600, 300, laps: 1, racers: 1, lapFactor: 1, racerFactor: 2), false, new[] { 1000, 0, 0 } },
        { OneRace(1000, 600, 300, laps: 1, racers: 2, lapFactor: 1, racerFactor: 2), false, new[] { 3000, 1800, 0 } },
        { OneRace(1000, 600, 300, laps: 3, racers: 4, lapFactor: 1, racerFactor: 2, unlimited: false), true, new[] { 15000, 10000, 5000 } },
        { OneRace(1000, 600, 300, laps: 3, racers: 4, lapFactor: 1, racerFactor: 2, unlimited: true), true, new[] { 9000, 5400, 2700 } },
        { OneRace(int.MaxValue, 2_000_000_000, 1_500_000_000, laps: int.MaxValue, racers: 12, lapFactor: int.MaxValue, racerFactor: 1000), false,
            new[] { int.MaxValue, int.MaxValue, int.MaxValue } },
        { OneRace(-1000, 600, 300, laps: 3, racers: 4, lapFactor: 1, racerFactor: 2), false, new[] { 0, 5400, 2700 } },
    };

    [Theory]
    [MemberData(nameof(PrizeCases))]
    public void PrizesGrowWithLapsAndRacersAndStayWithinTheBalanceRange(RaceData races, bool alreadyWon, int[] expected) =>
        Assert.Equal(expected, PrizeMoney.Prizes(races, 0, races.raceLaps[0], races.numberOfRacers[0], alreadyWon));
}
