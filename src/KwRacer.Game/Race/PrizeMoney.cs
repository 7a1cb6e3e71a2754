using KwRacer.Game.Profile;

namespace KwRacer.Game.Race;

/// <summary>
/// The prizes of a race. Sums are taken in 128 bits and kept within what a balance holds, so a large
/// catalogue or a long race cannot wrap a prize round to a negative payment; prizes are paid with
/// <see cref="Money.AfterEarning"/>.
/// </summary>
public static class PrizeMoney
{
    /// <summary>Prizes a race that has been won pays when its rewards are not unlimited.</summary>
    public static readonly int[] RepeatPrizes = { 15000, 10000, 5000 };

    /// <summary>
    /// The first, second and third prize of a race at its chosen laps and racers: each base prize P grows by
    /// a·(laps − 1)·P + b·(racers − 1)·P; there is no second prize without a second racer, nor a third
    /// without a third. A race already won pays the fixed repeat prizes unless its rewards are unlimited.
    /// </summary>
    public static int[] Prizes(RaceData races, int race, int laps, int racers, bool alreadyWon)
    {
        if (alreadyWon && !races.unlimitedRewards[race]) return (int[])RepeatPrizes.Clone();
        // 128 bits hold the product of three 32-bit values exactly, so only the final clamp can change the sum.
        Int128 lapFactor = races.extraLapRewardMultiplier[race], racerFactor = races.extraRacerRewardMultiplier[race];
        int Grown(Int128 basePrize) => Money.Bounded(lapFactor * (laps - 1) * basePrize + racerFactor * (racers - 1) * basePrize + basePrize);
        return new[]
        {
            Grown(races.firstPrize[race]),
            racers >= 2 ? Grown(races.secondPrize[race]) : 0,
            racers >= 3 ? Grown(races.thirdPrize[race]) : 0,
        };
    }

    /// <summary>Stores a race's prizes at these laps and racers as the prize table of the race about to be run.</summary>
    public static void StorePrizes(RaceData races, int race, int laps, int racers)
    {
        bool won = KWS_ProfileStore.GetRaceStatus(races.raceNames[race]) == RaceRecord.Complete;
        int[] prizes = Prizes(races, race, laps, racers, won);
        KWS_ProfileStore.Batch(() =>
        {
            for (int place = 1; place <= 3; place++) KWS_ProfileStore.SetRaceReward(place, prizes[place - 1]);
        });
    }
}
