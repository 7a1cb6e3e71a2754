using KwRacer.Engine;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Bench;

/// <summary>
/// How each playable car drives, so a change to the physics can be checked against the figures before it:
/// 0–100 km/h on the proving ground, the distance to stop from 100 km/h with the footbrake, and how far a
/// scripted driver gets round the test circuit in 60 s. Headless, game time only, so the figures repeat.
/// </summary>
public static class FeelBenchmark
{
    private const float Step = 0.02f;
    private const float HundredKmh = 100f / 3.6f;
    private const float LapSeconds = 60f;

    public static int Run()
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), $"kwracer-feel-{Environment.ProcessId}.db"));
        GameContent.RegisterResources();
        int cars = DataAssets.Load<PlayableVehicles>("PlayableVehicles").numberOfCars;
        for (int car = 0; car < cars; car++)
        {
            (float accelerate, float stop) = Straight(car);
            (float odometer, float progress) = Lap(car);
            Console.WriteLine(FormattableString.Invariant(
                $"car={car} zero_to_100_s={accelerate:F2} stop_from_100_m={stop:F1} lap60_odometer_m={odometer:F0} lap60_route_m={progress:F0}"));
        }
        Preferences.Close();
        return 0;
    }

    /// <summary>The player's car in a fresh scene, its own controls off, driven by a pedal script.</summary>
    private static (HeadlessHost host, SceneObject car, Pedals pedals) Drive(string scene, int car)
    {
        KWS_ProfileStore.SetVehicleNumber(car);
        var runtime = new GameRuntime(seed: 1);
        GameScenes.RegisterAll(runtime.Scenes);
        TestScenes.Register(runtime.Scenes);
        runtime.Scenes.LoadSceneNow(scene);
        var host = new HeadlessHost(runtime, Step);
        host.Step(1);
        SceneObject player = runtime.Find("Drive Session")!.GetComponent<DriveSession>()!.playerCar!;
        player.GetComponent<KW_CarUserControl>()!.Enabled = false;
        Pedals pedals = player.AddComponent<Pedals>();
        host.Step(25);
        return (host, player, pedals);
    }

    private static (float seconds, float metres) Straight(int car)
    {
        var (host, player, pedals) = Drive(TestScenes.ProvingGround, car);
        var body = player.GetComponent<Rigidbody>()!;
        float ForwardSpeed() => Vec3.Dot(body.velocity, player.transform.Forward);

        pedals.accel = 1f;
        int steps = 0;
        while (ForwardSpeed() < HundredKmh && steps < 3000) steps += host.Step(1);
        float seconds = steps * Step;

        pedals.accel = 0f;
        pedals.footbrake = -1f;
        Vec3 from = player.transform.Position;
        for (int i = 0; i < 3000 && body.velocity.Length > 0.1f; i++) host.Step(1);
        return (seconds, Vec3.Distance(from, player.transform.Position));
    }

    private static (float odometer, float progress) Lap(int car)
    {
        var (host, player, pedals) = Drive(TestScenes.TestCircuit, car);
        pedals.Enabled = false;
        var circuit = host.Runtime.Find(SceneKit.SceneManagerName)!.GetComponent<KW_WaypointCircuit>()!;
        RouteDriver driver = player.AddComponent<RouteDriver>();
        driver.Setup(circuit, 0f, cruise: 20f);
        float odometer = 0f;
        Vec3 last = player.transform.Position;
        for (int i = 0; i < (int)(LapSeconds / Step); i++)
        {
            host.Step(1);
            odometer += Vec3.Distance(last, player.transform.Position);
            last = player.transform.Position;
        }
        return (odometer, driver.Progress);
    }

    private sealed class Pedals : Component
    {
        public float accel, footbrake;

        protected override void OnPhysicsStep() => GetComponent<KW_CarController>()?.Move(0f, accel, footbrake, 0f);
    }
}
