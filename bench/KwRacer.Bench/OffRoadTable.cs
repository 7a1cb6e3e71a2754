using System.Globalization;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Persistence;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Cars;
using KwRacer.Testing;

namespace KwRacer.Bench;

/// <summary>
/// Every car driven off the open world's road at 56, 80 and 100 mph, steered by five amounts for a second and
/// then straight on at full throttle for twelve seconds in all, through the hills and trees: one row per car
/// and speed with the peak roll of each steering amount, how many runs went past the car's side and how
/// each ended. Headless and deterministic.
/// </summary>
public static class OffRoadTable
{
    private const float Seconds = 12f;
    private static readonly float[] SpeedsMph = { 56f, 80f, 100f };
    private static readonly float[] Steerings = { -0.3f, -0.15f, 0f, 0.15f, 0.3f };

    public static int Run()
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), $"kwracer-offroad-{Environment.ProcessId}.db"));
        GameContent.RegisterResources();
        string steerings = string.Join(" / ", Steerings.Select(s => s.ToString("+0.00;-0.00;0", CultureInfo.InvariantCulture)));
        Console.WriteLine($"| car | mph | peak roll (deg) at steering {steerings} | past 90 | ended at each steering (pose, mph, m from road) |");
        Console.WriteLine("|---|---|---|---|---|");
        int runs = 0, past = 0;
        for (int car = 0; car < CarDesigns.All.Length; car++)
            foreach (float mph in SpeedsMph)
            {
                var results = Steerings.Select(s => OffRoadTrial.Run(car, mph / 2.2369363f, s, Seconds)).ToArray();
                int rowPast = results.Count(r => r.WentPastSide);
                runs += results.Length;
                past += rowPast;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {CarDesigns.All[car].Model} | {mph:0} | {string.Join(" ", results.Select(r => r.PeakRollDegrees.ToString("0", CultureInfo.InvariantCulture)))} | {rowPast} | {string.Join(", ", results.Select(Ended))} |"));
            }
        Console.WriteLine($"past 90 degrees: {past} of {runs}");
        Preferences.Close();
        return 0;
    }

    private static string Ended(OffRoadResult r) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.EndPose.ToString().ToLowerInvariant()} {r.EndSpeedMph:0} {r.EndMetresFromRoad:0}");
}
