using System.Diagnostics;
using System.Globalization;
using KwRacer.Engine;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Track;

namespace KwRacer.Bench;

/// <summary>
/// Whole races, headless, as fast as the machine allows: 12 cars (or up to 32 with --cars), all driven by their
/// AI, 3 laps of each circuit, one physics step per frame. Prints per circuit the real-time factor, the bytes
/// allocated per step over the whole race and over its steady part (from 20 s after the start until the first
/// car finishes: no first passes, no finishes), and how the race went (finishing against grid order, gap,
/// overtakes, contacts, stillness, flips and resets); closes with the overall line.
/// </summary>
public static class RaceBenchmark
{
    private const int FullGrid = 12;
    private const int MostCars = 32;
    private const int Laps = 3;
    private const float SettleSeconds = 20f;
    private const float Step = 0.02f;
    private const float MaxSeconds = 1200f;

    public static int Run(IReadOnlyList<string> args)
    {
        int cars = FullGrid;
        var races = new List<string>(args);
        if (races.IndexOf("--cars") is int option and >= 0)
        {
            if (option + 1 >= races.Count || !int.TryParse(races[option + 1], CultureInfo.InvariantCulture, out cars) || cars is < 1 or > MostCars)
            {
                Console.Error.WriteLine($"race: --cars takes 1 to {MostCars}");
                return 2;
            }
            races.RemoveRange(option, 2);
        }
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
        long bytes = 0, steps = 0, steadyBytes = 0, steadySteps = 0;
        bool allFinished = true;
        foreach (int race in chosen)
        {
            Outcome outcome = RunRace(race, cars);
            gameSeconds += outcome.GameSeconds;
            wallSeconds += outcome.WallSeconds;
            bytes += outcome.Bytes;
            steps += outcome.Steps;
            steadyBytes += outcome.SteadyBytes;
            steadySteps += outcome.SteadySteps;
            allFinished &= outcome.AllFinished;
            Console.WriteLine(FormattableString.Invariant(
                $"race circuit={catalogue.raceNames[race].Replace(' ', '_')} cars={cars} realtime_factor={outcome.GameSeconds / outcome.WallSeconds:F1} bytes_per_step={(double)outcome.Bytes / outcome.Steps:F1} steady_bytes_per_step={(double)outcome.SteadyBytes / outcome.SteadySteps:F2}"));
            Console.WriteLine("  " + outcome.Report);
        }
        Console.WriteLine(FormattableString.Invariant(
            $"race cars={cars} realtime_factor={gameSeconds / wallSeconds:F1} bytes_per_step={(double)bytes / steps:F1} steady_bytes_per_step={(double)steadyBytes / steadySteps:F2}"));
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

    private readonly record struct Outcome(
        double GameSeconds, double WallSeconds, long Bytes, long Steps, long SteadyBytes, long SteadySteps, bool AllFinished, string Report);

    private static Outcome RunRace(int race, int cars)
    {
        var runtime = new GameRuntime(seed: race);
        RaceSession.Of(runtime).raceOverride = new RaceOverride(race, Laps, cars, Autopilot: true);
        LargeField.AddOpponents(runtime, cars);
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Scenes.LoadSceneNow(GameCatalogues.Of(runtime).raceData!.SceneName(race));
        var host = new HeadlessHost(runtime, Step);
        host.Step(1);
        LargeField.AddSlots(KW_SceneManager.instance!, runtime.Find(SceneKit.SceneManagerName)!.GetComponent<KW_WaypointCircuit>()!, cars);
        while (KW_SceneManager.instance is not { startedRace: true }) host.Step(1);
        KW_SceneManager manager = KW_SceneManager.instance;
        var watch = new RaceWatch(manager);
        float startTime = runtime.Time.Time;
        long steps = 0, allocated = 0, steadySteps = 0, steadyAllocated = 0;
        long started = Stopwatch.GetTimestamp();
        while (!RaceResults.AllFinished(manager) && runtime.Time.Time - startTime < MaxSeconds)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1);
            long stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += stepBytes;
            steps++;
            if (runtime.Time.Time - startTime > SettleSeconds && !AnyFinished(manager))
            {
                steadyAllocated += stepBytes;
                steadySteps++;
            }
            watch.Observe(Step);
        }
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return new Outcome(runtime.Time.Time - startTime, wall, allocated, steps, steadyAllocated, steadySteps, RaceResults.AllFinished(manager), Describe(manager, watch));
    }

    private static bool AnyFinished(KW_SceneManager manager)
    {
        foreach (RacerInfo racer in manager.racerInfo)
            if (racer.finishedRace) return true;
        return false;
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
