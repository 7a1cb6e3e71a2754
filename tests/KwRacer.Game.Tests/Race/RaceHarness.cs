using KwRacer.Engine.Hosting;
using KwRacer.Engine.Resources;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Race;

/// <summary>
/// Runs one race scene headless, one physics step per frame, with the race chosen in memory as the command line
/// does.
/// </summary>
internal sealed class RaceHarness
{
    /// <param name="catalogues">Changes to this game's catalogues, made before the race scene is built.</param>
    public RaceHarness(int race, int? laps = null, int? racers = null, bool autopilot = false, int seed = 1,
        Action<GameCatalogues>? catalogues = null, bool practice = false)
    {
        Host = TestHosts.Headless(seed, frameTime: 0.02f);
        RaceSession.Of(Runtime).raceOverride = new RaceOverride(race, laps, racers, autopilot, practice);
        catalogues?.Invoke(GameCatalogues.Of(Runtime));
        GameScenes.RegisterAll(Runtime.Scenes);
        Assert.True(Runtime.Scenes.LoadSceneNow(KWS_ProfileStore.raceData!.SceneName(race)));
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public KW_SceneManager Manager => RaceSession.Of(Runtime).manager ?? throw new InvalidOperationException("The scene has no race manager.");

    /// <summary>The race number of a race scene's name, or null for any other scene.</summary>
    public static int? RaceOf(string sceneName)
    {
        RaceData races = DataAssets.Load<RaceData>("RaceData");
        for (int race = 0; race < races.numberOfRaces; race++)
            if (races.SceneName(race) == sceneName) return race;
        return null;
    }

    /// <summary>Steps until the race manager has released the cars.</summary>
    public void RunToStart()
    {
        for (int frames = 0; frames < 1000 && RaceSession.Of(Runtime).manager is not { startedRace: true }; frames++) Host.Step(1);
        Assert.True(Manager.startedRace, "the race never started");
    }

    /// <summary>Steps until every racer has finished or the game time is up; true when all finished.</summary>
    public bool RunToFinish(float maxSeconds)
    {
        while (Runtime.Time.Time < maxSeconds)
        {
            Host.Step(1);
            if (RaceResults.AllFinished(Manager)) return true;
        }
        return false;
    }

    /// <summary>Steps until the condition holds, failing after the given seconds of game time.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what)
    {
        float end = Runtime.Time.Time + seconds;
        while (!condition())
        {
            Assert.True(Runtime.Time.Time < end, $"no {what} within {seconds} s of game time");
            Host.Step(1);
        }
    }
}
