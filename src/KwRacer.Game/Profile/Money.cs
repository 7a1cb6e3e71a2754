namespace KwRacer.Game.Profile;

/// <summary>
/// What purchases and earnings do to the balance, sound whatever the catalogue or the profile holds: sums
/// are taken wide and kept between 0 and the largest balance, a negative price counts as free, a negative
/// earning pays nothing and a negative saved balance counts as empty, so nothing wraps the balance round,
/// a purchase never raises it and an earning never lowers it.
/// </summary>
public static class Money
{
    /// <summary>A catalogue price as charged: never below nothing.</summary>
    public static int Price(int price) => Math.Max(0, price);

    /// <summary>Whether the balance covers the price.</summary>
    public static bool Covers(int balance, int price) => balance >= Price(price);

    /// <summary>The balance after paying the price, never below 0.</summary>
    public static int AfterPaying(int balance, int price) => Bounded((Int128)balance - Price(price));

    /// <summary>The balance after an earning (a prize, a reward) is paid into it.</summary>
    public static int AfterEarning(int balance, int earning) => Bounded((Int128)Math.Max(balance, 0) + Math.Max(earning, 0));

    /// <summary>An amount kept within what a balance can hold, 0 to the largest 32-bit value.</summary>
    public static int Bounded(Int128 amount) => (int)Int128.Clamp(amount, 0, int.MaxValue);
}
