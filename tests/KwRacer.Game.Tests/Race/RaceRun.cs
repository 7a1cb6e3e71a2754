using KwRacer.Engine;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Vehicle.Input;

namespace KwRacer.Game.Tests;

/// <summary>
/// A race scene run headless at the physics step, with the race chosen for this run only; the shared race
/// catalogue's laps and racers are put back afterwards, since the race writes its choices into it.
/// </summary>
public sealed class RaceRun : IDisposable
{
    private readonly RaceData races = KWS_ProfileStore.raceData!;
    private readonly int[] laps, racers;

    public RaceRun(int race, int? laps = null, int? racers = null, bool autopilot = false, ScriptedInput? script = null)
    {
        this.laps = (int[])races.raceLaps.Clone();
        this.racers = (int[])races.numberOfRacers.Clone();
        Host = HeadlessHost.ForTests(frameTime: 0.02f);
        KW_CrossPlatformInputManager.UsePlatform(Runtime);
        GameScenes.RegisterAll(Runtime.Scenes);
        if (script is not null) Host.UseScript(script);
        RaceOverride.Current = new RaceOverride(race, laps, racers, autopilot);
        Assert.True(Runtime.Scenes.LoadSceneNow(races.SceneName(race)));
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public KW_SceneManager Manager => KW_SceneManager.instance!;

    /// <summary>Runs frames until the condition holds, failing after the given seconds of game time.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what)
    {
        float end = Runtime.Time.Time + seconds;
        while (!condition())
        {
            Assert.True(Runtime.Time.Time < end, $"no {what} within {seconds} s of game time");
            Host.Step(1);
        }
    }

    public void RunToStart() => RunUntil(() => KW_SceneManager.instance is { startedRace: true }, 10f, "start");

    public void Dispose()
    {
        RaceOverride.Current = null;
        Array.Copy(laps, races.raceLaps, laps.Length);
        Array.Copy(racers, races.numberOfRacers, racers.Length);
    }
}
