namespace KwRacer.Game.Garage;

/// <summary>
/// Balance arithmetic that stays sound whatever the catalogue or the profile holds: sums are taken wide and
/// kept between 0 and the largest balance, and a negative price counts as free, so no purchase can wrap the
/// balance round or raise it, and no prize can take money away.
/// </summary>
public static class Money
{
    /// <summary>A catalogue price as charged: never below nothing.</summary>
    public static int Price(int price) => Math.Max(0, price);

    /// <summary>Whether the balance covers the price.</summary>
    public static bool Covers(int balance, int price) => balance >= Price(price);

    /// <summary>The balance after paying the price, never below 0.</summary>
    public static int AfterPaying(int balance, int price) => Clamp((long)balance - Price(price));

    /// <summary>The balance after earning an amount, never past the largest balance.</summary>
    public static int AfterEarning(int balance, int amount) => Clamp((long)balance + Math.Max(0, amount));

    /// <summary>
    /// A race's prize for one place: the base prize once, plus the lap factor for every lap beyond the first and
    /// the racer factor for every racer beyond the first, each times the base prize; between 0 and the largest balance.
    /// </summary>
    public static int Prize(int basePrize, int laps, int racers, int lapMultiplier, int racerMultiplier)
    {
        Int128 p = basePrize;
        Int128 prize = lapMultiplier * ((Int128)laps - 1) * p + racerMultiplier * ((Int128)racers - 1) * p + p;
        return prize < 0 ? 0 : prize > int.MaxValue ? int.MaxValue : (int)prize;
    }

    private static int Clamp(long amount) => (int)Math.Clamp(amount, 0L, int.MaxValue);
}
