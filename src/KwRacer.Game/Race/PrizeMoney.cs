using KwRacer.Game.Profile;

namespace KwRacer.Game.Race;

/// <summary>
/// Currency arithmetic of prizes. Sums are taken in 128 bits and kept within 0..int.MaxValue, so a large
/// catalogue, a long race or a hostile saved value can neither wrap the balance round to a negative
/// number nor take money away: a negative prize pays nothing and a negative saved balance counts as empty.
/// </summary>
public static class PrizeMoney
{
    /// <summary>Prizes a race that has been won pays when its rewards are not unlimited.</summary>
    public static readonly int[] RepeatPrizes = { 15000, 10000, 5000 };

    /// <summary>The balance after a prize is paid into it.</summary>
    public static int Pay(int balance, int prize) => Clamp((Int128)Math.Max(balance, 0) + Math.Max(prize, 0));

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
        int Grown(Int128 basePrize) => Clamp(lapFactor * (laps - 1) * basePrize + racerFactor * (racers - 1) * basePrize + basePrize);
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
        for (int place = 1; place <= 3; place++) KWS_ProfileStore.SetRaceReward(place, prizes[place - 1]);
    }

    private static int Clamp(Int128 amount) => (int)Int128.Clamp(amount, 0, int.MaxValue);
}
