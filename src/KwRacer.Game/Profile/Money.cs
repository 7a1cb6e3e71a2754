namespace KwRacer.Game.Garage;

/// <summary>
/// What purchases do to the balance, sound whatever the catalogue or the profile holds: the difference is
/// taken wide and kept between 0 and the largest balance, and a negative price counts as free, so no
/// purchase can wrap the balance round or raise it. Earnings are paid by <see cref="Race.PrizeMoney"/>.
/// </summary>
public static class Money
{
    /// <summary>A catalogue price as charged: never below nothing.</summary>
    public static int Price(int price) => Math.Max(0, price);

    /// <summary>Whether the balance covers the price.</summary>
    public static bool Covers(int balance, int price) => balance >= Price(price);

    /// <summary>The balance after paying the price, never below 0.</summary>
    public static int AfterPaying(int balance, int price) => Clamp((long)balance - Price(price));

    private static int Clamp(long amount) => (int)Math.Clamp(amount, 0L, int.MaxValue);
}
