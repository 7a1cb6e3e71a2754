/*
 * Checks the start of a race, from the cars being placed on the grid to their release. The tests
 * build a RaceHarness for one race and use RunToSetUp to stop between set-up and countdown, where
 * cars are still frozen and the clock has yet to run out. From there they step on to the release,
 * or compare the race in memory with the saved choices.
 */
using KwRacer.Engine.Physics;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Tests.Race;

public sealed class RaceStartTests : ProfileFixture
{
    private const int Race = 1;

    /// <summary>Steps until the race manager has set the race up (cars on the grid) and the loading screen has gone, so the countdown runs.</summary>
    private static void RunToSetUp(RaceHarness race)
    {
        // The cap of 500 frames is 10 s of game time; it keeps a race that never sets up from
        // looping forever, and the assertions below then fail.
        for (int frames = 0; frames < 500 && KW_SceneManager.instance is not { gameStarted: true, Loading: false }; frames++) race.Host.Step(1);
        Assert.True(race.Manager.gameStarted);
        Assert.False(race.Manager.Loading);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void EachCarIsNamedForItsRacerAndHeldOnItsSlotUntilTheStart(int racers)
    {
        var race = new RaceHarness(Race, racers: racers);
        RunToSetUp(race);
        KW_SceneManager manager = race.Manager;
        // The player takes index 0 and the opponents follow in catalogue order. With one racer,
        // Take(0) leaves the player alone.
        string[] expected = new[] { KWS_ProfileStore.playableVehicles!.playerName }
            .Concat(KWS_ProfileStore.opponentVehicles!.opponentNames.Take(racers - 1)).ToArray();
        Assert.Equal(expected, manager.racerInfo.Select(r => r.racer!.name));
        Assert.Equal(expected, manager.racerInfo.Select(r => r.racerName));
        Assert.Equal(racers, race.Runtime.FindAll<KW_CarController>().Count);
        Assert.Equal(Enumerable.Range(1, racers), manager.racerInfo.Select(r => r.position));
        for (int i = 0; i < racers; i++)
        {
            RacerInfo racer = manager.racerInfo[i];
            Assert.Equal(manager.spawnPoints[i]!.transform.Position, racer.racer!.transform.Position);
            Assert.Equal(RigidbodyConstraints.FreezeAll, racer.rbody!.constraints);
            Assert.Equal(i, racer.aIHelper_Default!.opponentNumber);
            Assert.False(racer.aIHelper_Default.Enabled);
        }

        race.RunToStart();
        Assert.All(manager.racerInfo, r => Assert.Equal(RigidbodyConstraints.None, r.rbody!.constraints));
        // Autopilot is off here, so the helper stays disabled for the player at index 0 and is
        // switched on for the rest.
        Assert.Equal(Enumerable.Range(0, racers).Select(i => i > 0), manager.racerInfo.Select(r => r.aIHelper_Default!.Enabled));
        Assert.True(manager.playerController!.Enabled);
    }

    /// <summary>
    /// The sound belongs to the last two seconds: 1.5 is already below that, so it plays at once; 3
    /// begins in silence and gets it later; 0 starts the race straight away and never plays it.
    /// </summary>
    public static TheoryData<float, bool, bool> ReadyTimes => new()
    {
        // ready time, then whether the first frame after set-up has started the race and whether the countdown sound plays
        { 0f, true, false },
        { 1.5f, false, true },
        { 3f, false, false },
    };

    [Theory]
    [MemberData(nameof(ReadyTimes))]
    public void TheCountdownRunsForTheReadyTimeWithItsSoundFromTwoSecondsLeft(float readyTime, bool startedAtOnce, bool soundAtOnce)
    {
        var race = new RaceHarness(Race, racers: 2, catalogues: c => c.raceData!.readyTime[Race] = readyTime);
        RunToSetUp(race);
        Assert.False(race.Manager.startedRace);
        race.Host.Step(1);
        Assert.Equal(startedAtOnce, race.Manager.startedRace);
        Assert.Equal(soundAtOnce, race.Runtime.Find(KW_SceneManager.RaceTimerSound) is not null);

        int countdownFrames = 0;
        while (!race.Manager.startedRace)
        {
            race.Host.Step(1);
            countdownFrames++;
            if (race.Manager.gameTime > 2f) Assert.Null(race.Runtime.Find(KW_SceneManager.RaceTimerSound));
        }
        // The margin of 0.05 s is two and a half frames, since one frame was already stepped
        // before counting. A ready time of 1.5 accepts 73 to 77 frames.
        Assert.InRange(countdownFrames * 0.02f, readyTime - 0.05f, readyTime + 0.05f);
        Assert.Equal(readyTime > 0f, race.Manager.playedRaceTimerAudio);
    }

    [Fact]
    public void ARaceChosenInMemoryLeavesTheSavedChoicesAsTheyWere()
    {
        // The saved race and laps differ from those raced below, so a choice leaking from memory
        // into the profile would show.
        KWS_ProfileStore.SetRaceNumber(4);
        KWS_ProfileStore.SetRaceLaps(Race, 2);
        var race = new RaceHarness(Race, laps: 1, racers: 3);
        RunToSetUp(race);
        Assert.Equal((1, 3), (race.Manager.RaceLaps, race.Manager.NumberOfRacers));
        Assert.Equal((4, 2), (KWS_ProfileStore.GetRaceNumber(), KWS_ProfileStore.GetRaceLaps(Race, 0)));
    }
}
