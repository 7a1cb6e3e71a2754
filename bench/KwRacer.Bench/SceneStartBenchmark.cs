using System.Diagnostics;
using KwRacer.Engine;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;

namespace KwRacer.Bench;

/// <summary>
/// How soon each driving scene is playable: the wall time to build it, and the wall time of its first 60
/// headless frames (one second of game time, the player's car spawning and settling included). Name
/// scenes to measure only those: run one per process to see what a freshly started game meets.
/// </summary>
public static class SceneStartBenchmark
{
    private const int Frames = 60;

    public static int Run(string[] sceneNames)
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), $"kwracer-scenes-{Environment.ProcessId}.db"));
        GameContent.RegisterResources();
        var names = new List<string>(sceneNames);
        if (names.Count == 0)
        {
            names.Add(OpenWorldScene.SceneName);
            RaceData races = DataAssets.Load<RaceData>("RaceData");
            for (int race = 0; race < races.numberOfRaces; race++) names.Add(races.SceneName(race));
        }
        foreach (string name in names)
        {
            var runtime = new GameRuntime(seed: 1);
            GameScenes.RegisterAll(runtime.Scenes);
            long started = Stopwatch.GetTimestamp();
            runtime.Scenes.LoadSceneNow(name);
            TimeSpan built = Stopwatch.GetElapsedTime(started);
            var host = new HeadlessHost(runtime);
            started = Stopwatch.GetTimestamp();
            host.Step(Frames);
            TimeSpan played = Stopwatch.GetElapsedTime(started);
            Console.WriteLine(FormattableString.Invariant(
                $"scene=\"{name}\" build_s={built.TotalSeconds:F3} first_{Frames}_frames_s={played.TotalSeconds:F3}"));
        }
        Preferences.Close();
        return 0;
    }
}
