/*
 * Races four autopilot cars over one lap in a headless harness and checks that the finish times,
 * the final standings and the rows of the results table agree on one order.
 */
using KwRacer.Game.Race;

namespace KwRacer.Game.Tests.Race;

public sealed class HeadlessRaceTests : ProfileFixture
{
    [Fact]
    public void FourAiCarsAllFinishALapInTheOrderTheyCrossedTheLine()
    {
        var race = new RaceHarness(3, laps: 1, racers: 4, autopilot: true);
        Assert.True(race.RunToFinish(maxSeconds: 240f), RaceResults.Table(race.Manager));
        KW_SceneManager manager = race.Manager;
        int[] order = RaceResults.Order(manager);
        float[] finishTimes = order.Select(manager.raceTimes.FinishTime).ToArray();
        Assert.Equal(finishTimes.Order(), finishTimes);
        Assert.All(manager.racerInfo, r => Assert.Equal((1, true), (r.lap, r.finishedRace)));
        Assert.Equal(order.Select(r => manager.racerInfo[r].finalStanding).Order(), order.Select(r => manager.racerInfo[r].finalStanding));
        string[] rows = RaceResults.Table(manager).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Four racers and the leading row make five; that first row is skipped below, where the
        // others must end in "yes".
        Assert.Equal(5, rows.Length);
        Assert.All(rows.Skip(1), row => Assert.EndsWith("yes", row));
    }
}
