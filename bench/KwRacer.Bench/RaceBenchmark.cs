using System.Diagnostics;
using System.Globalization;
using KwRacer.Engine;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;

namespace KwRacer.Bench;

/// <summary>
/// Whole races, headless, as fast as the machine allows: 12 cars, all driven by their AI, 3 laps of each
/// circuit, one physics step per frame. Prints per circuit the real-time factor and the bytes allocated per
/// step, and how the race went (finishing against grid order, gap, overtakes, contacts, stillness, flips and
/// resets); closes with the overall line.
/// </summary>
public static class RaceBenchmark
{
    private const int Cars = 12;
    private const int Laps = 3;
    private const float Step = 0.02f;
    private const float MaxSeconds = 1200f;

    public static int Run(IReadOnlyList<string> races)
    {
        Log.WriteToStandardError = false;
        string profile = Path.Combine(Path.GetTempPath(), $"kwracer-race-bench-{Environment.ProcessId}.db");
        Preferences.UseFile(profile);
        GameContent.RegisterResources();
        RaceData catalogue = DataAssets.Load<RaceData>("RaceData");
        var chosen = new List<int>();
        foreach (string name in races)
        {
            if (RaceNamed(catalogue, name) is int race)
            {
                chosen.Add(race);
                continue;
            }
            string scenes = string.Join(", ", Enumerable.Range(0, catalogue.numberOfRaces).Select(catalogue.SceneName));
            Console.Error.WriteLine($"race: '{name}' is neither a race number (0 to {catalogue.numberOfRaces - 1}) nor a race scene ({scenes})");
            Preferences.Close();
            File.Delete(profile);
            return 2;
        }
        if (chosen.Count == 0) chosen.AddRange(Enumerable.Range(0, catalogue.numberOfRaces));
        double gameSeconds = 0, wallSeconds = 0;
        long bytes = 0, steps = 0;
        bool allFinished = true;
        foreach (int race in chosen)
        {
            Outcome outcome = RunRace(race);
            gameSeconds += outcome.GameSeconds;
            wallSeconds += outcome.WallSeconds;
            bytes += outcome.Bytes;
            steps += outcome.Steps;
            allFinished &= outcome.AllFinished;
            Console.WriteLine(FormattableString.Invariant(
                $"race circuit={catalogue.raceNames[race].Replace(' ', '_')} cars={Cars} realtime_factor={outcome.GameSeconds / outcome.WallSeconds:F1} bytes_per_step={(double)outcome.Bytes / outcome.Steps:F1}"));
            Console.WriteLine("  " + outcome.Report);
        }
        Console.WriteLine(FormattableString.Invariant($"race cars={Cars} realtime_factor={gameSeconds / wallSeconds:F1} bytes_per_step={(double)bytes / steps:F1}"));
        Preferences.Close();
        File.Delete(profile);
        return allFinished ? 0 : 1;
    }

    /// <summary>A race by its number or by its scene's name ("0Desert"); null for anything else.</summary>
    private static int? RaceNamed(RaceData catalogue, string name)
    {
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            return number < catalogue.numberOfRaces ? number : null;
        for (int race = 0; race < catalogue.numberOfRaces; race++)
            if (catalogue.SceneName(race) == name) return race;
        return null;
    }

    private readonly record struct Outcome(double GameSeconds, double WallSeconds, long Bytes, long Steps, bool AllFinished, string Report);

    private static Outcome RunRace(int race)
    {
        var runtime = new GameRuntime(seed: race);
        RaceSession.Of(runtime).raceOverride = new RaceOverride(race, Laps, Cars, Autopilot: true);
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Scenes.LoadSceneNow(GameCatalogues.Of(runtime).raceData!.SceneName(race));
        var host = new HeadlessHost(runtime, Step);
        while (KW_SceneManager.instance is not { startedRace: true }) host.Step(1);
        KW_SceneManager manager = KW_SceneManager.instance;
        var watch = new RaceWatch(manager);
        float startTime = runtime.Time.Time;
        long steps = 0, allocated = 0;
        long started = Stopwatch.GetTimestamp();
        while (!RaceResults.AllFinished(manager) && runtime.Time.Time - startTime < MaxSeconds)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            steps++;
            watch.Observe(Step);
        }
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return new Outcome(runtime.Time.Time - startTime, wall, allocated, steps, RaceResults.AllFinished(manager), Describe(manager, watch));
    }

    private static string Describe(KW_SceneManager manager, RaceWatch watch)
    {
        int[] order = RaceResults.Order(manager);
        RaceTimes times = manager.raceTimes;
        float first = times.FinishTime(order[0]), last = times.FinishTime(order[^1]);
        string grid = string.Join(",", order.Select(r => (r + 1).ToString(CultureInfo.InvariantCulture)));
        return FormattableString.Invariant(
            $"finish_order_by_grid_slot={grid} gap_s={last - first:F1} overtakes={watch.Overtakes} contacts={watch.Contacts} longest_still_s={watch.LongestStill:F1} most_flips={watch.Flips.Max()} most_resets={watch.Resets.Max()}");
    }
}
