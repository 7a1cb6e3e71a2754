using System.Diagnostics;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Persistence;
using KwRacer.Engine.Resources;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;

namespace KwRacer.Bench;

/// <summary>
/// How soon each driving scene is playable: the wall time to build it, and the wall time of its first 60
/// headless frames (one second of game time, the player's car spawning and settling included). Name
/// scenes to measure only those: run one per process to see what a freshly started game meets. Each line also
/// gives the memory: the managed heap while the scene is loaded, what the process still holds of it once its
/// game is gone (after a full collection), and the process's peak resident memory so far, so a run of every
/// scene in turn shows whether a scene leaves anything behind.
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
            var (built, played, loadedHeap) = Play(name);
            long keptHeap = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine(FormattableString.Invariant(
                $"scene=\"{name}\" build_s={built.TotalSeconds:F3} first_{Frames}_frames_s={played.TotalSeconds:F3} heap_mb={Megabytes(loadedHeap)} kept_heap_mb={Megabytes(keptHeap)} peak_rss_mb={PeakResidentMegabytes()}"));
        }
        Preferences.Close();
        return 0;
    }

    /// <summary>Builds the scene in a game of its own and plays its first frames; the game is gone on return.</summary>
    private static (TimeSpan built, TimeSpan played, long heap) Play(string name)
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
        return (built, played, GC.GetTotalMemory(forceFullCollection: true));
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The process's peak resident memory (VmHWM), in megabytes.</summary>
    private static string PeakResidentMegabytes()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return (long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "unknown";
    }
}
