using System.Diagnostics;
using KwRacer.Engine;
using KwRacer.Engine.Tests.Physics;

namespace KwRacer.Bench;

/// <summary>
/// Cost of the physics step against the number of cars: test cars driven by scripted throttle, steering
/// and braking on a large flat mesh ground, headless, one physics step per frame. Each count runs five
/// blocks of steps after a warm-up; the median block gives the time, all blocks the allocations.
/// </summary>
public static class PhysicsBenchmark
{
    private const float Step = 0.02f;
    private const int WarmUpSteps = 500;
    private const int Blocks = 5;
    private const int StepsPerBlock = 2000;
    private const float Spacing = 100f;
    private static readonly int[] CarCounts = { 1, 4, 12, 32 };

    public static int Run()
    {
        // A throwaway run first, so no count is measured while the JIT is still optimising the step.
        Measure(12);

        double realtimeAt12 = 0;
        foreach (int cars in CarCounts)
        {
            Result result = Measure(cars);
            Console.WriteLine(FormattableString.Invariant(
                $"cars={cars} us_per_step={result.MicrosecondsPerStep:F1} realtime_factor={result.RealtimeFactor:F0} bytes_per_step={result.BytesPerStep:F1}"));
            if (cars == 12) realtimeAt12 = result.RealtimeFactor;
        }
        Console.WriteLine(FormattableString.Invariant($"cars=12 realtime_factor={realtimeAt12:F0}"));
        return 0;
    }

    private readonly record struct Result(double MicrosecondsPerStep, double RealtimeFactor, double BytesPerStep);

    private static Result Measure(int cars)
    {
        var host = new HeadlessHost(new GameRuntime(seed: cars), Step);
        TestScenes.AddGround(host.Runtime, size: 1000f, cells: 25);
        for (int i = 0; i < cars; i++)
        {
            var position = new Vec3((i % 8 - 3.5f) * Spacing, 0.6f, (i / 8 - 1.5f) * Spacing);
            TestCar car = TestScenes.AddCar(host.Runtime, position, name: $"Car {i}");
            car.Root.AddComponent<ScriptedDriver>().Setup(car, phase: i * 1.7f);
        }

        host.Step(WarmUpSteps);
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
            long blockBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            allocated += blockBytes;
            blockSeconds[b] = elapsed.TotalSeconds;
        }
        Array.Sort(blockSeconds);
        double seconds = blockSeconds[Blocks / 2];
        return new Result(seconds * 1e6 / StepsPerBlock, StepsPerBlock * Step / seconds, (double)allocated / (Blocks * StepsPerBlock));
    }

    /// <summary>
    /// Follows a circle about a point beside the car's start, steering at the circle a little ahead of
    /// the car, throttling up to a cruising speed and braking hard now and then, so each car keeps to its
    /// own patch of ground.
    /// </summary>
    private sealed class ScriptedDriver : Component
    {
        private const float Radius = 30f;
        private const float Lead = 0.5f;
        private const float Cruise = 12f;
        private TestCar? car;
        private float phase;
        private Vec3 centre;

        public void Setup(TestCar driven, float phase)
        {
            car = driven;
            this.phase = phase;
            centre = driven.Root.transform.Position + new Vec3(Radius, 0f, 0f);
        }

        protected override void OnPhysicsStep()
        {
            if (car is null) return;
            Transform body = car.Root.transform;
            Vec3 fromCentre = body.Position - centre;
            float angle = MathF.Atan2(fromCentre.z, fromCentre.x) - Lead;
            Vec3 aim = centre + new Vec3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Radius;
            float steer = Math.Clamp(Vec3.SignedAngle(body.Forward, Vec3.ProjectOnPlane(aim - body.Position, Vec3.up), Vec3.up), -30f, 30f);
            bool braking = MathF.Sin(Time.FixedTime * 0.23f + phase) > 0.9f;
            float throttle = car.ForwardSpeed < Cruise ? 350f : 0f;
            car.Drive(braking ? 0f : throttle, braking ? 1500f : 0f, steer);
        }
    }
}
