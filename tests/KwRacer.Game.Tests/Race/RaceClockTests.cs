/*
 * Pins the text RaceClock.Format gives for times in seconds.
 */
using KwRacer.Game.Race;

namespace KwRacer.Game.Tests.Race;

public sealed class RaceClockTests
{
    /// <summary>
    /// 59.9996 rounds up to 60.000 and has to carry into the minutes; 3725 s is 62 min 5 s, shown
    /// as 02:05 because whole hours are dropped.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00.000")]
    [InlineData(59.999, "00:59.999")]
    [InlineData(60.0, "01:00.000")]
    [InlineData(83.456, "01:23.456")]
    [InlineData(59.9996, "01:00.000")]
    [InlineData(3725.0, "02:05.000")]
    [InlineData(3725.5, "02:05.500")]
    [InlineData(-0.013, "00:00.000")]
    [InlineData(double.NaN, "00:00.000")]
    public void TheClockShowsMinutesWithinTheHourSecondsAndMilliseconds(double seconds, string shown) =>
        Assert.Equal(shown, RaceClock.Format(seconds));

    [Fact]
    public void AFloatRaceTimeShowsTheMillisecondsItHolds() => Assert.Equal("00:59.999", RaceClock.Format(59.999f));
}
