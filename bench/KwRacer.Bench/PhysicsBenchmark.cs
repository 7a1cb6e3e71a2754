using System.Diagnostics;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Persistence;
using KwRacer.Engine.Physics;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using KwRacer.Game.Track;
using KwRacer.Testing;

namespace KwRacer.Bench;

/// <summary>
/// Cost of the physics step against the number of cars: the game's own cars, drive model and all, driven
/// round the test circuit by scripted drivers, headless, one physics step per frame. Each count first runs
/// blocks of steps until a block costs within a few per cent of the one before (the cars are away and rolling,
/// the world's buffers have grown). Then five blocks are measured; the median block gives the time, all blocks
/// the allocations. The benchmarks run without tiered compilation, as the headless race does (see the project).
/// </summary>
public static class PhysicsBenchmark
{
    private const float Step = 0.02f;
    private const int WarmUpBlockSteps = 250;
    private const int MaxWarmUpBlocks = 40;
    private const double SettledChange = 0.03;
    private const int Blocks = 5;
    private const int StepsPerBlock = 1500;
    private static readonly int[] DefaultCarCounts = { 1, 4, 12, 32 };

    /// <summary>Measures the given car counts, or 1, 4, 12 and 32.</summary>
    public static int Run(int[] carCounts)
    {
        int[] counts = carCounts.Length > 0 ? carCounts : DefaultCarCounts;
        Log.WriteToStandardError = false;
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), $"kwracer-bench-{Environment.ProcessId}.db"));
        GameContent.RegisterResources();

        double realtimeAt12 = 0;
        foreach (int cars in counts)
        {
            Result result = Measure(cars);
            Console.WriteLine(FormattableString.Invariant(
                $"cars={cars} us_per_step={result.MicrosecondsPerStep:F1} realtime_factor={result.RealtimeFactor:F0} bytes_per_step={result.BytesPerStep:F3} warm_up_steps={result.WarmUpSteps}"));
            if (cars == 12) realtimeAt12 = result.RealtimeFactor;
        }
        Console.WriteLine(FormattableString.Invariant($"cars=12 realtime_factor={realtimeAt12:F0}"));
        Preferences.Close();
        return 0;
    }

    private readonly record struct Result(double MicrosecondsPerStep, double RealtimeFactor, double BytesPerStep, int WarmUpSteps);

    private static Result Measure(int cars)
    {
        var runtime = new GameRuntime(seed: cars);
        GameScenes.RegisterAll(runtime.Scenes);
        TestScenes.Register(runtime.Scenes);
        runtime.Scenes.LoadSceneNow(TestScenes.TestCircuit);
        var host = new HeadlessHost(runtime, Step);
        host.Step(1);
        var circuit = runtime.Find(SceneKit.SceneManagerName)!.GetComponent<KW_WaypointCircuit>()!;
        // The circuit measures its length on its first query; space the cars only after it has.
        circuit.GetRoutePoint(0f);
        float spacing = circuit.Length / cars;
        for (int i = 0; i < cars; i++)
        {
            RoutePoint start = circuit.GetRoutePoint(i * spacing);
            SpawnTemplate template = KWS_ProfileStore.opponentVehicles!.vehicles[i % 11];
            SceneObject car = runtime.Instantiate(template.Root, start.position + Vec3.up * 0.3f, Quat.LookRotation(start.direction));
            car.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
            car.AddComponent<RouteDriver>().Setup(circuit, i * spacing, cruise: 20f);
        }

        int warmUpSteps = WarmUp(host);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var blockSeconds = new double[Blocks];
        long allocated = 0;
        for (int b = 0; b < Blocks; b++)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            host.Step(StepsPerBlock);
            TimeSpan elapsed = Stopwatch.GetElapsedTime(started);
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            blockSeconds[b] = elapsed.TotalSeconds;
        }
        Array.Sort(blockSeconds);
        double seconds = blockSeconds[Blocks / 2];
        return new Result(seconds * 1e6 / StepsPerBlock, StepsPerBlock * Step / seconds, (double)allocated / (Blocks * StepsPerBlock), warmUpSteps);
    }

    /// <summary>Steps until two blocks in a row cost the same within <see cref="SettledChange"/>; returns the steps run.</summary>
    private static int WarmUp(HeadlessHost host)
    {
        double last = double.MaxValue;
        for (int block = 1; block <= MaxWarmUpBlocks; block++)
        {
            long started = Stopwatch.GetTimestamp();
            host.Step(WarmUpBlockSteps);
            double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (Math.Abs(seconds - last) <= SettledChange * last) return block * WarmUpBlockSteps;
            last = seconds;
        }
        return MaxWarmUpBlocks * WarmUpBlockSteps;
    }
}
