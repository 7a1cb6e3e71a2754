/*
 * Prints what the AI of four cars is doing during the first 90 game seconds of a race. Run loads
 * the given race with 12 autopilot cars for one lap, steps until it has started, and then samples
 * the racers, their AI helpers and car controllers between steps. It only reads their state, so
 * the printing does not steer the race.
 */
using System.Globalization;
using KwRacer.Engine;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;

namespace KwRacer.Bench;

public static class Trace
{
    public static int Run(int race)
    {
        Log.WriteToStandardError = false;
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), $"kwracer-trace-{Environment.ProcessId}.db"));
        GameContent.RegisterResources();
        RaceOverride.Current = new RaceOverride(race, 1, 12, Autopilot: true);
        var runtime = new GameRuntime(seed: race);
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Scenes.LoadSceneNow(KWS_ProfileStore.raceData!.SceneName(race));
        var host = new HeadlessHost(runtime, 0.02f);
        while (KW_SceneManager.instance is not { startedRace: true }) host.Step(1);
        var m = KW_SceneManager.instance;
        // 50 steps of 0.02 s make one game second, so this covers 90 seconds. The check below lets
        // through steps 0, 50, 100 and so on, giving 90 lines.
        for (int f = 0; f < 50 * 90; f++)
        {
            host.Step(1);
            if (f % 50 != 0) continue;
            var sb = new System.Text.StringBuilder($"t={m.gameTime:F0}");
            foreach (int i in new[] { 0, 1, 5, 11 })
            {
                var r = m.racerInfo[i];
                var ai = r.aIHelper_Default!;
                var car = r.racer!.GetComponent<KW_CarController>()!;
                var d = ai.detection!;
                // Reads as position, next waypoint, current/desired speed, the two speed factors,
                // then 0/1 flags. The three fw digits come in the order forward2, forward1,
                // forward3.
                sb.Append(CultureInfo.InvariantCulture, $" | {i}: p{r.position} wp{r.nextWP} v{car.CurrentSpeed:F0}/{ai.desiredSpeed:F0} f{ai.waypointSpeedFactor:F2} c{ai.cautiousSpeedFactor:F2} box{(d.forwardObstacle ? 1 : 0)} fw{(d.sensorHits.forward2Hit ? 1 : 0)}{(d.sensorHits.forward1Hit ? 1 : 0)}{(d.sensorHits.forward3Hit ? 1 : 0)} ov{(car.overrideBrake ? 1 : 0)}");
            }
            Console.WriteLine(sb);
        }
        return 0;
    }
}
