using System.Diagnostics;
using System.Globalization;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Persistence;
using KwRacer.Engine.Resources;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Track;

namespace KwRacer.Bench;

/// <summary>
/// Whole races, headless, as fast as the machine allows: 12 cars (or up to 32 with --cars), all driven by their
/// AI (the player's car on pole by its autopilot), 3 laps of each circuit, one physics step per frame, for one
/// seed or several. Prints per race the real-time factor, the bytes allocated per step over the whole race and
/// over its steady part (from 20 s after the start until the first car finishes: no first passes, no
/// finishes), and how the race went (finishing against grid order, the winner's grid slot and the player's
/// place, gap, passes, contacts, stillness, flips and resets); with several seeds a line per circuit sums them
/// up; closes with the overall line.
/// </summary>
public static class RaceBenchmark
{
    private const int FullGrid = 12;
    private const int MostCars = 32;
    private const int Laps = 3;
    private const float SettleSeconds = 20f;
    private const float Step = 0.02f;
    /// <summary>
    /// Limit in game time, not wall time: at 0.02 s a step a race is cut off after about 60,000
    /// steps, so a car that never finishes cannot hold the loop for good.
    /// </summary>
    private const float MaxSeconds = 1200f;

    /// <summary>
    /// Arguments: races by number or scene name, <c>--cars N</c>, <c>--seeds A-B</c> or <c>--seed N</c> (by
    /// default each race's own number), and <c>--car N</c> for the player's car (the starter car by default),
    /// on upgrade level 0.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        int cars = FullGrid;
        int? playerCar = null;
        int[]? seeds = null;
        var races = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            bool option = args[i] is "--cars" or "--seeds" or "--seed" or "--car";
            if (!option)
            {
                races.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Count || !OptionValue(args[i], args[++i], ref cars, ref playerCar, ref seeds))
            {
                Console.Error.WriteLine($"race: --cars takes 1 to {MostCars}, --seeds A-B or --seed N, --car a car number");
                return 2;
            }
        }
        Log.WriteToStandardError = false;
        string profile = Path.Combine(Path.GetTempPath(), $"kwracer-race-bench-{Environment.ProcessId}.db");
        Preferences.UseFile(profile);
        GameContent.RegisterResources();
        if (playerCar is int car) KWS_ProfileStore.SetVehicleNumber(car);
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
            string circuit = catalogue.raceNames[race].Replace(' ', '_');
            var reports = new List<Report>();
            foreach (int seed in seeds ?? new[] { race })
            {
                Outcome outcome = RunRace(race, cars, seed);
                reports.Add(outcome.Report);
                gameSeconds += outcome.GameSeconds;
                wallSeconds += outcome.WallSeconds;
                bytes += outcome.Bytes;
                steps += outcome.Steps;
                steadyBytes += outcome.SteadyBytes;
                steadySteps += outcome.SteadySteps;
                allFinished &= outcome.AllFinished;
                Console.WriteLine(FormattableString.Invariant(
                    $"race circuit={circuit} seed={seed} cars={cars} realtime_factor={outcome.GameSeconds / outcome.WallSeconds:F1} bytes_per_step={(double)outcome.Bytes / outcome.Steps:F1} steady_bytes_per_step={(double)outcome.SteadyBytes / outcome.SteadySteps:F2}"));
                Console.WriteLine("  " + outcome.Report.Line);
            }
            if (reports.Count > 1) Console.WriteLine(Summary(circuit, cars, reports));
        }
        Console.WriteLine(FormattableString.Invariant(
            $"race cars={cars} realtime_factor={gameSeconds / wallSeconds:F1} bytes_per_step={(double)bytes / steps:F1} steady_bytes_per_step={(double)steadyBytes / steadySteps:F2}"));
        Preferences.Close();
        File.Delete(profile);
        return allFinished ? 0 : 1;
    }

    private static bool OptionValue(string option, string value, ref int cars, ref int? playerCar, ref int[]? seeds)
    {
        switch (option)
        {
            case "--cars":
                return int.TryParse(value, CultureInfo.InvariantCulture, out cars) && cars is >= 1 and <= MostCars;
            case "--car":
                bool isCar = int.TryParse(value, CultureInfo.InvariantCulture, out int car) && car >= 0;
                playerCar = car;
                return isCar;
            default:
                string[] ends = value.Split('-');
                if (ends.Length > 2 || !int.TryParse(ends[0], CultureInfo.InvariantCulture, out int first) || !int.TryParse(ends[^1], CultureInfo.InvariantCulture, out int last) || last < first) return false;
                seeds = Enumerable.Range(first, last - first + 1).ToArray();
                return true;
        }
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
        double GameSeconds, double WallSeconds, long Bytes, long Steps, long SteadyBytes, long SteadySteps, bool AllFinished, Report Report);

    /// <summary>How one race went, in the figures the summary adds up.</summary>
    private readonly record struct Report(string Line, int Finished, int AwayFromGrid, int WinnerSlot, int PlayerPlace, float GapPercent,
        int Passes, int Contacts, int Flips, int Resets, float LongestStill);

    private static Outcome RunRace(int race, int cars, int seed)
    {
        // Headless from the start, as the headless race is: its scene is built without what is only drawn.
        var runtime = new GameRuntime(seed) { Headless = true };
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
        watch.Finish();
        return new Outcome(runtime.Time.Time - startTime, wall, allocated, steps, steadyAllocated, steadySteps, RaceResults.AllFinished(manager), Describe(manager, watch));
    }

    private static bool AnyFinished(KW_SceneManager manager)
    {
        foreach (RacerInfo racer in manager.racerInfo)
            if (racer.finishedRace) return true;
        return false;
    }

    private static Report Describe(KW_SceneManager manager, RaceWatch watch)
    {
        int[] order = RaceResults.Order(manager);
        RaceTimes times = manager.raceTimes;
        float first = times.FinishTime(order[0]), last = times.FinishTime(order[^1]);
        float gapPercent = (last - first) / first * 100f;
        string grid = string.Join(",", order.Select(r => (r + 1).ToString(CultureInfo.InvariantCulture)));
        int away = order.Where((racer, place) => racer != place).Count();
        int finished = manager.racerInfo.Count(r => r.finishedRace);
        int playerPlace = Array.IndexOf(order, 0) + 1;
        int flips = watch.Flips.Sum(), resets = watch.Resets.Sum();
        string line = FormattableString.Invariant(
            $"finish_order_by_grid_slot={grid} winner_grid_slot={order[0] + 1} player_place={playerPlace} finished={finished}/{order.Length} away_from_grid={away} gap_s={last - first:F1} gap_pct={gapPercent:F1} overtakes={watch.Overtakes} sustained_passes={watch.SustainedPasses} contacts={watch.Contacts} longest_still_s={watch.LongestStill:F1} flips={flips} resets={resets} most_resets={watch.Resets.Max()}");
        return new Report(line, finished, away, order[0] + 1, playerPlace, gapPercent, watch.SustainedPasses, watch.Contacts, flips, resets, watch.LongestStill);
    }

    /// <summary>One circuit over several seeds, in the terms of the race goals.</summary>
    private static string Summary(string circuit, int cars, List<Report> reports) => FormattableString.Invariant(
        $"race summary circuit={circuit} seeds={reports.Count} all_finished={reports.All(r => r.Finished == cars)} flips={reports.Sum(r => r.Flips)} max_resets={reports.Max(r => r.Resets)} longest_still_s={reports.Max(r => r.LongestStill):F1} away_from_grid_avg={reports.Average(r => r.AwayFromGrid):F1} sustained_passes_min={reports.Min(r => r.Passes)} avg={reports.Average(r => r.Passes):F0} winners={reports.Select(r => r.WinnerSlot).Distinct().Count()} pole_wins={reports.Count(r => r.WinnerSlot == 1)} gap_pct={reports.Min(r => r.GapPercent):F1}-{reports.Max(r => r.GapPercent):F1} player_top3={reports.Count(r => r.PlayerPlace <= 3)} contacts_avg={reports.Average(r => r.Contacts):F0}");
}
