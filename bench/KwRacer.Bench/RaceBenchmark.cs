using System.Diagnostics;
using System.Globalization;
using KwRacer.Engine;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;

namespace KwRacer.Bench;

/// <summary>
/// Whole races, headless, as fast as the machine allows: 12 cars, all driven by their AI (the player's car on
/// pole by its autopilot), 3 laps of each circuit, one physics step per frame, for one seed or several. Prints
/// per race the real-time factor and the bytes allocated per step, and how the race went (finishing against
/// grid order, the winner's grid slot and the player's place, gap, passes, contacts, stillness, flips and
/// resets); with several seeds a line per circuit sums them up; closes with the overall line.
/// </summary>
public static class RaceBenchmark
{
    private const int Cars = 12;
    private const int Laps = 3;
    private const float Step = 0.02f;
    private const float MaxSeconds = 1200f;

    /// <summary>
    /// Arguments: race numbers, <c>--seeds A-B</c> or <c>--seed N</c> (by default each race's own number), and
    /// <c>--car N</c> for the player's car (the starter car by default), on upgrade level 0.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        Log.WriteToStandardError = false;
        string profile = Path.Combine(Path.GetTempPath(), $"kwracer-race-bench-{Environment.ProcessId}.db");
        Preferences.UseFile(profile);
        GameContent.RegisterResources();
        RaceData catalogue = DataAssets.Load<RaceData>("RaceData");
        var races = new List<int>();
        int[]? seeds = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] is "--seeds" or "--seed" && i + 1 < args.Count) seeds = SeedRange(args[++i]);
            else if (args[i] == "--car" && i + 1 < args.Count) KWS_ProfileStore.SetVehicleNumber(int.Parse(args[++i], CultureInfo.InvariantCulture));
            else races.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (races.Count == 0) races.AddRange(Enumerable.Range(0, catalogue.numberOfRaces));
        double gameSeconds = 0, wallSeconds = 0;
        long bytes = 0, steps = 0;
        bool allFinished = true;
        foreach (int race in races)
        {
            string circuit = catalogue.raceNames[race].Replace(' ', '_');
            var outcomes = new List<Outcome>();
            foreach (int seed in seeds ?? new[] { race })
            {
                Outcome outcome = RunRace(race, seed);
                outcomes.Add(outcome);
                gameSeconds += outcome.GameSeconds;
                wallSeconds += outcome.WallSeconds;
                bytes += outcome.Bytes;
                steps += outcome.Steps;
                allFinished &= outcome.AllFinished;
                Console.WriteLine(FormattableString.Invariant(
                    $"race circuit={circuit} seed={seed} cars={Cars} realtime_factor={outcome.GameSeconds / outcome.WallSeconds:F1} bytes_per_step={(double)outcome.Bytes / outcome.Steps:F1}"));
                Console.WriteLine("  " + outcome.Report.Line);
            }
            if (outcomes.Count > 1) Console.WriteLine(Summary(circuit, outcomes.Select(o => o.Report).ToList()));
        }
        Console.WriteLine(FormattableString.Invariant($"race cars={Cars} realtime_factor={gameSeconds / wallSeconds:F1} bytes_per_step={(double)bytes / steps:F1}"));
        Preferences.Close();
        File.Delete(profile);
        return allFinished ? 0 : 1;
    }

    private static int[] SeedRange(string text)
    {
        string[] ends = text.Split('-');
        int first = int.Parse(ends[0], CultureInfo.InvariantCulture), last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
        return Enumerable.Range(first, last - first + 1).ToArray();
    }

    private readonly record struct Outcome(double GameSeconds, double WallSeconds, long Bytes, long Steps, bool AllFinished, Report Report);

    /// <summary>How one race went, in the figures the summary adds up.</summary>
    private readonly record struct Report(string Line, int Finished, int AwayFromGrid, int WinnerSlot, int PlayerPlace, float GapPercent,
        int Passes, int Contacts, int Flips, int Resets, float LongestStill);

    private static Outcome RunRace(int race, int seed)
    {
        var runtime = new GameRuntime(seed);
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
        watch.Finish();
        return new Outcome(runtime.Time.Time - startTime, wall, allocated, steps, RaceResults.AllFinished(manager), Describe(manager, watch));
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
    private static string Summary(string circuit, List<Report> reports) => FormattableString.Invariant(
        $"race summary circuit={circuit} seeds={reports.Count} all_finished={reports.All(r => r.Finished == Cars)} flips={reports.Sum(r => r.Flips)} max_resets={reports.Max(r => r.Resets)} longest_still_s={reports.Max(r => r.LongestStill):F1} away_from_grid_avg={reports.Average(r => r.AwayFromGrid):F1} sustained_passes_min={reports.Min(r => r.Passes)} avg={reports.Average(r => r.Passes):F0} winners={reports.Select(r => r.WinnerSlot).Distinct().Count()} pole_wins={reports.Count(r => r.WinnerSlot == 1)} gap_pct={reports.Min(r => r.GapPercent):F1}-{reports.Max(r => r.GapPercent):F1} player_top3={reports.Count(r => r.PlayerPlace <= 3)} contacts_avg={reports.Average(r => r.Contacts):F0}");
}
