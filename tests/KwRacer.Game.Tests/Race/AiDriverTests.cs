using KwRacer.Engine;
using KwRacer.Testing;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Geometry;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Track;

namespace KwRacer.Game.Tests.Race;

public sealed class AiDriverTests : ProfileFixture
{
    /// <summary>
    /// A square lap on flat ground round a wall: the one racer starts nose to the wall, with the first waypoint
    /// beyond it, so it can only get there by backing off and turning away.
    /// </summary>
    private static (HeadlessHost host, KW_SceneManager manager) WallScene(Action<GameRuntime> setUp)
    {
        HeadlessHost host = TestHosts.Headless(seed: 3, frameTime: 0.02f);
        GameRuntime runtime = host.Runtime;
        setUp(runtime);
        SceneKit.AddRoad(runtime, FlatGround.Tiles(400f, 200f, 20f, Rgba.white, Rgba.white));
        SceneObject wall = runtime.CreateObject("Wall");
        wall.layer = GameLayers.Barrier;
        wall.transform.Position = new Vec3(0f, 1f, 3.5f);
        wall.AddComponent<BoxCollider>().size = new Vec3(24f, 2f, 1f);

        var sceneManager = new SceneObject(KW_SceneManager.ObjectName);
        runtime.Add(sceneManager);
        Vec3[] corners = { new(0f, 0f, 40f), new(60f, 0f, 40f), new(60f, 0f, -40f), new(0f, 0f, -40f) };
        var placements = new WaypointPlacement[corners.Length];
        for (int k = 0; k < corners.Length; k++)
        {
            Vec3 along = corners[(k + 1) % corners.Length] - corners[k];
            placements[k] = new WaypointPlacement(k + 1, corners[k], Quat.LookRotation(along), 16f, 0f);
        }
        SceneKit.AddWaypoints(sceneManager, placements, showMarkers: false);
        sceneManager.SetActive(false);
        sceneManager.AddComponent<KW_WaypointCircuit>().AssignWaypoints();
        sceneManager.SetActive(true);
        SceneObject slot = runtime.CreateObject("Spawn Point 1");
        slot.transform.Position = new Vec3(0f, 0.05f, 0f);
        KW_SceneManager manager = RaceSetup.AddRaceManager(sceneManager, new[] { slot });
        return (host, manager);
    }

    [Fact]
    public void ACarStalledAgainstAWallBacksOffTurnsAwayAndReachesItsWaypoint()
    {
        var (host, manager) = WallScene(runtime =>
        {
            RaceSession.Of(runtime).raceOverride = new RaceOverride(0, Laps: 1, Racers: 1, Autopilot: true);
            GameCatalogues.Of(runtime).raceData!.readyTime[0] = 0.5f;
        });
        host.RunFor(2f);
        RacerInfo car = manager.racerInfo[0];
        Assert.True(car.aIHelper_Default!.Enabled);
        Assert.True(car.racer!.transform.Position.z < 2f, "the car should be pressed against the wall");

        float stalledFor = 0f;
        while (car.nextWP == 0 && host.Runtime.Time.Time < 40f)
        {
            host.Step(1);
            if (car.rbody!.velocity.Length < 1f) stalledFor += 0.02f;
        }
        Assert.True(car.nextWP >= 1, $"the car never reached the first waypoint; it is at {car.racer.transform.Position}");
        Assert.True(stalledFor > 1f, "the car should have stalled against the wall before recovering");
        Assert.True(car.racer.transform.Up.y > 0.5f);
    }
}
