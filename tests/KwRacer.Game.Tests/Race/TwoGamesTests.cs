/*
 * Runs two one-lap races on autopilot in turns, one frame each, until both have finished. Each
 * runtime has its own preference store, and the test then compares race numbers, catalogues and
 * managers and reads both stores. State shared between the runtimes would show up as a wrong race
 * number or as a result in the other store.
 */
using KwRacer.Engine.Persistence;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using Microsoft.Data.Sqlite;

namespace KwRacer.Game.Tests.Race;

/// <summary>Two games in one process, as a host and its client are in the network tests: each keeps its own race and profile.</summary>
public sealed class TwoGamesTests : ProfileFixture
{
    [Fact]
    public void TwoGamesInOneProcessEachRaceTheirOwnRaceAndSaveToTheirOwnProfile()
    {
        string folder = Path.GetDirectoryName(ProfilePath)!;
        using PreferenceStore desertProfile = PreferenceStore.Open(Path.Combine(folder, "desert.db"));
        using PreferenceStore forestProfile = PreferenceStore.Open(Path.Combine(folder, "forest.db"));
        // Different races and seeds keep the two games apart. Each gets its profile before the
        // first frame of the loop, so the result at the finish goes to that store.
        var desert = new RaceHarness(0, laps: 1, racers: 1, autopilot: true, seed: 1);
        desert.Runtime.Profile = desertProfile;
        var forest = new RaceHarness(1, laps: 1, racers: 1, autopilot: true, seed: 2);
        forest.Runtime.Profile = forestProfile;

        // Frames alternate between the two games, as they would in one test driving a host and a client.
        bool desertDone = false, forestDone = false;
        while (!(desertDone && forestDone))
        {
            // The limit is in game time, so a car that never finishes fails the test instead of
            // looping for ever.
            Assert.True(desert.Runtime.Time.Time < 400f && forest.Runtime.Time.Time < 400f, "a race did not finish within 400 s of game time");
            // A game that has finished is not stepped again until both are done.
            if (!desertDone) desert.Host.Step(1);
            if (!forestDone) forest.Host.Step(1);
            desertDone = desert.Manager.racerInfo[0].finishedRace;
            forestDone = forest.Manager.racerInfo[0].finishedRace;
        }
        // A few frames after the finish run before the stores are read.
        desert.Host.Step(5);
        forest.Host.Step(5);

        RaceData races = GameCatalogues.Of(desert.Runtime).raceData!;
        Assert.Equal(0, races.raceNumber);
        Assert.Equal(1, GameCatalogues.Of(forest.Runtime).raceData!.raceNumber);
        Assert.NotSame(races, GameCatalogues.Of(forest.Runtime).raceData);
        Assert.NotSame(RaceSession.Of(desert.Runtime).manager, RaceSession.Of(forest.Runtime).manager);

        (string status, float best) Saved(PreferenceStore store, int race) =>
            (store.GetString("Race" + races.raceNames[race] + "Status", ""), store.GetFloat("Best Race Time " + race, -1f));
        Assert.Equal((RaceRecord.Complete, desert.Manager.racerInfo[0].finishTime), Saved(desertProfile, 0));
        // An empty status and -1 are the defaults passed to the getters, so they mean that nothing
        // was stored for the race the other game ran.
        Assert.Equal(("", -1f), Saved(desertProfile, 1));
        Assert.Equal((RaceRecord.Complete, forest.Manager.racerInfo[0].finishTime), Saved(forestProfile, 1));
        Assert.Equal(("", -1f), Saved(forestProfile, 0));
        // Pooled SQLite connections keep their database files open, so the pools are emptied
        // before the test ends.
        SqliteConnection.ClearAllPools();
    }
}
