using System.Diagnostics;
using KwRacer.Engine.Animation;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Persistence;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Vehicle;

namespace KwRacer.Bench;

/// <summary>
/// The cost of animating the drivers: twelve cars, one of each model in turn, stand in a game that is shown
/// (so the drivers animate) but has no window; each figure's animation update (the driver's inverse-kinematics
/// pass, the limbs' two-bone solves and the head's look-at) runs many times with the steering swept from lock to
/// lock, and the wall time and bytes allocated per figure per update are printed.
/// </summary>
public static class DriverBenchmark
{
    private const int Cars = 12, WarmUp = 2_000, Updates = 20_000;

    public static int Run()
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), $"kwracer-driver-bench-{Environment.ProcessId}.db"));
        GameContent.RegisterResources();
        var runtime = new GameRuntime(seed: 1);
        var host = new HeadlessHost(runtime);
        runtime.Headless = false;
        var drivers = new KW_IKDriver[Cars];
        var rigs = new HumanoidRig[Cars];
        for (int i = 0; i < Cars; i++)
        {
            CarDesign design = CarDesigns.All[i % CarDesigns.All.Length];
            var look = new CarLook(new Material("Body"), new Material("Glass"), new Material("Brake"), new Material("Rim"), Rgba.white);
            SceneObject car = runtime.Instantiate(CarTemplates.Build($"Bench Car {i}", design, look, playerCar: false), new Vec3(i * 5f, 0f, 0f), Quat.identity);
            drivers[i] = car.GetComponentInChildren<KW_IKDriver>()!;
        }
        host.Step(2);
        for (int i = 0; i < Cars; i++) rigs[i] = drivers[i].GetComponent<HumanoidRig>()!;

        Sweep(drivers, rigs, WarmUp);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        Sweep(drivers, rigs, Updates);
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        double perFigure = seconds * 1e6 / (Updates * (double)Cars);
        Console.WriteLine(FormattableString.Invariant(
            $"driver figures={Cars} updates={Updates} us_per_figure_update={perFigure:F2} bytes_per_update={bytes / (double)Updates:F1}"));
        Preferences.Close();
        return 0;
    }

    /// <summary>Each update steers every driver to a new point of a lock-to-lock sweep and animates its figure.</summary>
    private static void Sweep(KW_IKDriver[] drivers, HumanoidRig[] rigs, int updates)
    {
        for (int u = 0; u < updates; u++)
        {
            float steering = MathF.Sin(u * 0.01f) * 1.2f;
            for (int i = 0; i < rigs.Length; i++)
            {
                drivers[i].horizontalInput = MathUtil.Clamp(steering, -1f, 1f);
                drivers[i].verticalInput = steering > 0f ? 1f : -1f;
                rigs[i].Animate();
            }
        }
    }
}
