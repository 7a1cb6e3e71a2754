/*
 * Drives one-racer autopilot races to the finish and compares the saved profile and the results
 * window with what the finish should have produced. The first test seeds the profile, wins a race
 * with a stored prize, then goes on to the next race. The second finishes a practice run and
 * expects the profile to stay as it was.
 */
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Track;

namespace KwRacer.Game.Tests.Race;

public sealed class RaceFinishTests : ProfileFixture
{
    [Fact]
    public void AnAutopilotRaceRunsToTheResultsAndTheProfileHoldsWhatTheWinEarned()
    {
        KWS_ProfileStore.SetCurrency(1000);
        // A record of 5000 s is sure to be beaten, since the race must finish within 400 s, so the
        // finish has to overwrite it.
        KWS_ProfileStore.SetBestRaceTime(0, 5000f);
        var race = new RaceHarness(0, laps: 1, racers: 1, autopilot: true,
            catalogues: c => PrizeMoney.StorePrizes(c.raceData!, 0, laps: 1, racers: 1));
        RaceData races = GameCatalogues.Of(race.Runtime).raceData!;
        // Element 0 is the prize for standing 1, computed as for a race not won before; the same
        // figure is expected in the currency and in the reward text.
        int prize = PrizeMoney.Prizes(races, 0, 1, 1, alreadyWon: false)[0];
        race.RunToStart();
        race.RunUntil(() => race.Manager.racerInfo[0].finishedRace, 400f, "finish");

        RacerInfo player = race.Manager.racerInfo[0];
        Assert.Equal(1, player.finalStanding);
        Assert.Equal(1000 + prize, KWS_ProfileStore.GetCurrency());
        Assert.Equal(RaceRecord.Complete, KWS_ProfileStore.GetRaceStatus(races.raceNames[0]));
        Assert.Equal(RaceRecord.Unlocked, KWS_ProfileStore.GetRaceLock(races.raceNames[1]));
        Assert.Equal(1, KWS_ProfileStore.GetRaceNumber());
        Assert.Equal(player.finishTime, KWS_ProfileStore.GetBestRaceTime(0, 9999.99f));
        // With a single lap, the lap and the race cover the same span, so both records match, here
        // to three decimals.
        Assert.Equal(player.finishTime, KWS_ProfileStore.GetBestLapTime(0, 9999.99f), 3);

        ManagerReference widgets = race.Manager.managerReference;
        Assert.True(race.Runtime.Find("Results Window") is { ActiveInHierarchy: true });
        Assert.Equal("Final Standing: 1", widgets.finalStanding!.text);
        Assert.Equal("Finish Time: " + RaceClock.Format(player.finishTime), widgets.completeTime!.text);
        Assert.Equal("Reward: $" + prize, widgets.rewardText!.text);
        Assert.True(widgets.nextLevelButton!.ActiveSelf);
        Assert.False(widgets.miniMap!.ActiveSelf);
        Assert.True(player.aIHelper_Default!.Enabled);

        race.Manager.LoadNextLevelButton();
        // The button's scene change is given two frames to take effect before the active scene is
        // read.
        race.Host.Step(2);
        Assert.Equal(races.SceneName(1), race.Runtime.Scenes.ActiveSceneName);
        Assert.Null(RaceSession.Of(race.Runtime).raceOverride);
        Assert.Equal(1, races.raceNumber);
    }

    [Fact]
    public void APracticeFinishSaysSoAndSavesNothing()
    {
        KWS_ProfileStore.SetCurrency(1000);
        var race = new RaceHarness(1, laps: 1, racers: 1, autopilot: true, practice: true);
        race.RunToStart();
        race.RunUntil(() => race.Manager.racerInfo[0].finishedRace, 400f, "finish");

        RaceData races = GameCatalogues.Of(race.Runtime).raceData!;
        Assert.Equal(1000, KWS_ProfileStore.GetCurrency());
        Assert.Equal("", KWS_ProfileStore.GetRaceStatus(races.raceNames[1]));
        Assert.Equal("LOCKED", KWS_ProfileStore.GetRaceLock(races.raceNames[2]));
        // Getting the fallback value back shows that no best time was stored for this race.
        Assert.Equal(9999.99f, KWS_ProfileStore.GetBestRaceTime(1, 9999.99f));
        ManagerReference widgets = race.Manager.managerReference;
        Assert.Equal(KW_SceneManager.PracticeRewardText, widgets.rewardText!.text);
        Assert.False(widgets.nextLevelButton!.ActiveSelf);
        Assert.Equal("PRACTICE COMPLETE", race.Runtime.Find("Title")!.GetComponent<Text>()!.text);
    }
}
