using System.Globalization;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Persistence;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Cars;
using KwRacer.Testing;

namespace KwRacer.Bench;

/// <summary>
/// How every car takes a full-lock swerve (left a second, right a second) at 50, 80 and 100 mph on the test
/// circuit's road, on grass and on the open world's road, as a table of peak roll, whether it recovered and how
/// long it took to drive back onto the road. Headless and deterministic.
/// </summary>
public static class SwerveTable
{
    private static readonly float[] Speeds = { 50f, 80f, 100f };

    public static int Run(IReadOnlyList<string> grounds)
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), $"kwracer-swerve-{Environment.ProcessId}.db"));
        GameContent.RegisterResources();
        Console.WriteLine("| ground | car | mph | peak roll (deg) | recovered | mph after | yaw rate after (rad/s) | back on road (s) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (SwerveGround ground in grounds.Count > 0 ? grounds.Select(Enum.Parse<SwerveGround>) : new[] { SwerveGround.Road, SwerveGround.Grass })
            for (int car = 0; car < CarDesigns.All.Length; car++)
                foreach (float mph in Speeds)
                {
                    SwerveResult r = SwerveTrial.Run(car, mph, ground);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {ground} | {CarDesigns.All[car].Model} | {mph:0} | {r.PeakRollDegrees:0.0} | {(r.Recovered ? "yes" : "no")} | {r.EndSpeedMph:0} | {r.EndYawRate:0.00} | {BackOnRoad(r.BackOnRoadSeconds)} |"));
                }
        Preferences.Close();
        return 0;
    }

    private static string BackOnRoad(float seconds) =>
        float.IsNaN(seconds) ? "-" : float.IsInfinity(seconds) ? "never" : seconds.ToString("0.0", CultureInfo.InvariantCulture);
}
