using KwRacer.Game.Profile;

namespace KwRacer.Game.Tests;

public sealed class MoneyTests
{
    [Theory]
    [InlineData(5000, 5000, true, 0)]
    [InlineData(4999, 5000, false, 0)]
    [InlineData(100, -50, true, 100)]                    // a negative price is free, it does not pay the player
    [InlineData(-20, 10, false, 0)]                      // a damaged negative balance pays nothing and stays at 0
    [InlineData(int.MaxValue, int.MinValue, true, int.MaxValue)]
    public void PayingNeverWrapsNorGoesBelowNothing(int balance, int price, bool covers, int after)
    {
        Assert.Equal(covers, Money.Covers(balance, price));
        Assert.Equal(after, Money.AfterPaying(balance, price));
    }
}
