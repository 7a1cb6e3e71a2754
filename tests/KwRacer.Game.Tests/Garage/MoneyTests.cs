using KwRacer.Game.Garage;

namespace KwRacer.Game.Tests.Garage;

public sealed class MoneyTests
{
    [Theory]
    [InlineData(1000, 3, 4, 1, 2, 9000)]                                        // the worked example: 1·2·1000 + 2·3·1000 + 1000
    [InlineData(500, 3, 6, 1, 1, 4000)]
    [InlineData(700, 1, 1, 5, 9, 700)]                                          // one lap and one racer: the base prize
    [InlineData(int.MaxValue, 100, 100, int.MaxValue, int.MaxValue, int.MaxValue)] // would wrap round many times in 32 bits
    [InlineData(1_000_000, 2, 2, 1500, 0, 1_501_000_000)]                       // just inside the largest balance
    [InlineData(1_000_000, 2, 2, 2200, 0, int.MaxValue)]                        // just past it: wraps negative in 32 bits
    [InlineData(1000, 3, 4, -5, 0, 0)]                                          // a negative factor pays nothing, never a debt
    [InlineData(-1000, 1, 1, 1, 1, 0)]
    public void PrizesFollowTheFormulaAndStayBetweenNothingAndTheLargestBalance(int basePrize, int laps, int racers, int a, int b, int expected) =>
        Assert.Equal(expected, Money.Prize(basePrize, laps, racers, a, b));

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

    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)]
    [InlineData(100, -50, 100)]
    public void EarningNeverWrapsNorTakesMoney(int balance, int amount, int after) => Assert.Equal(after, Money.AfterEarning(balance, amount));
}
