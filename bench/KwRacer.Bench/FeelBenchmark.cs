using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Persistence;
using KwRacer.Engine.Resources;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using KwRacer.Game.Track;
using KwRacer.Testing;

namespace KwRacer.Bench;

/// <summary>
/// How each playable car drives, so a change to the physics can be checked against the figures before it:
/// 0–100 km/h on the proving ground, the distance to stop from 100 km/h with the footbrake, and how far a
/// scripted driver gets round the test circuit in 60 s. Headless, game time only, so the figures repeat.
/// </summary>
public static class FeelBenchmark
{
    private const float Step = StraightTrial.Step;
    private const float LapSeconds = 60f;

    public static int Run()
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), $"kwracer-feel-{Environment.ProcessId}.db"));
        GameContent.RegisterResources();
        int cars = DataAssets.Load<PlayableVehicles>("PlayableVehicles").numberOfCars;
        for (int car = 0; car < cars; car++)
        {
            StraightResult straight = StraightTrial.Run(car);
            (float odometer, float progress) = Lap(car);
            Console.WriteLine(FormattableString.Invariant(
                $"car={car} zero_to_100_s={straight.ZeroToHundredSeconds:F2} stop_from_100_m={straight.StopFromHundredMetres:F1} lap60_odometer_m={odometer:F0} lap60_route_m={progress:F0}"));
        }
        Preferences.Close();
        return 0;
    }

    private static (float odometer, float progress) Lap(int car)
    {
        var (host, player, pedals) = StraightTrial.Drive(TestScenes.TestCircuit, car);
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
}
