/*
 * Drives computer-controlled cars through whole races, frame by frame, and judges them by where
 * they end up. WallScene and StraightScene build small flat tracks in code for recovering from a
 * wall and for passing a standing car; the other two tests run race 0 through RaceHarness. Both
 * builders set the race options first, then lay road and waypoints, and add the race manager last,
 * when the circuit and the grid slots exist. Fixed seeds and a frame of 0.02 s are set in the
 * built scenes, and distances are in metres.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Geometry;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Track;
using KwRacer.Testing;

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
        // The caller's race options must be in place before the race manager is added at the end,
        // since it sets up the race from them.
        setUp(runtime);
        SceneKit.AddRoad(runtime, FlatGround.Tiles(400f, 200f, 20f, Rgba.white, Rgba.white));
        SceneObject wall = runtime.CreateObject("Wall");
        wall.layer = GameLayers.Barrier;
        // The box is 2 m high and centred at y = 1, so it stands on the ground. It reaches from x
        // = -12 to 12 with its near face at z = 3, just ahead of the car that starts at z = 0.
        wall.transform.Position = new Vec3(0f, 1f, 3.5f);
        wall.AddComponent<BoxCollider>().size = new Vec3(24f, 2f, 1f);

        var sceneManager = new SceneObject(KW_SceneManager.ObjectName);
        runtime.Add(sceneManager);
        Vec3[] corners = { new(0f, 0f, 40f), new(60f, 0f, 40f), new(60f, 0f, -40f), new(0f, 0f, -40f) };
        var placements = new WaypointPlacement[corners.Length];
        for (int k = 0; k < corners.Length; k++)
        {
            // Each waypoint faces the next one. The remainder wraps the last corner round to the
            // first, so corner 4 at (0, -40) looks along +z and the lap closes.
            Vec3 along = corners[(k + 1) % corners.Length] - corners[k];
            placements[k] = new WaypointPlacement(k + 1, corners[k], Quat.LookRotation(along), 16f, 0f);
        }
        SceneKit.AddWaypoints(sceneManager, placements, showMarkers: false);
        // The object is off while the circuit is added and given its waypoints, so the circuit
        // comes alive with its list already filled.
        sceneManager.SetActive(false);
        sceneManager.AddComponent<KW_WaypointCircuit>().AssignWaypoints();
        sceneManager.SetActive(true);
        SceneObject slot = runtime.CreateObject("Spawn Point 1");
        slot.transform.Position = new Vec3(0f, 0.05f, 0f);
        KW_SceneManager manager = RaceSetup.AddRaceManager(sceneManager, new[] { slot });
        return (host, manager);
    }

    /// <summary>
    /// The waypoint width, the TrackWidth component and the limit checked in the passing test all
    /// come from this value, so they cannot drift apart.
    /// </summary>
    private const float RoadHalfWidth = 5f;

    /// <summary>
    /// A rectangular lap on flat ground, a waypoint every 20 m, whose first waypoint ends a 120 m straight
    /// along −z, so world +x is the cars' left there; the road is 10 m wide. Two slots at the start of the straight.
    /// </summary>
    private static (HeadlessHost host, KW_SceneManager manager) StraightScene()
    {
        HeadlessHost host = TestHosts.Headless(seed: 5, frameTime: 0.02f);
        GameRuntime runtime = host.Runtime;
        RaceSession.Of(runtime).raceOverride = new RaceOverride(0, Laps: 1, Racers: 2, Autopilot: true);
        GameCatalogues.Of(runtime).raceData!.readyTime[0] = 0.5f;
        SceneKit.AddRoad(runtime, FlatGround.Tiles(400f, 400f, 20f, Rgba.white, Rgba.white));
        var sceneManager = new SceneObject(KW_SceneManager.ObjectName);
        runtime.Add(sceneManager);
        Vec3[] corners = { new(60f, 0f, -40f), new(0f, 0f, -40f), new(0f, 0f, 80f), new(60f, 0f, 80f) };
        var points = new List<Vec3>();
        for (int k = 0; k < corners.Length; k++)
        {
            Vec3 from = corners[k], to = corners[(k + 1) % corners.Length];
            // A side adds its start but not its end, because the next side begins there. The 120 m
            // sides give 6 points and the 60 m sides 3, so the lap has 18 with no doubles.
            int steps = (int)(Vec3.Distance(from, to) / 20f);
            for (int i = 0; i < steps; i++) points.Add(Vec3.Lerp(from, to, i / (float)steps));
        }
        var placements = new WaypointPlacement[points.Count];
        for (int k = 0; k < points.Count; k++)
        {
            Vec3 along = points[(k + 1) % points.Count] - points[k];
            placements[k] = new WaypointPlacement(k + 1, points[k], Quat.LookRotation(along), 2f * RoadHalfWidth, 0f);
        }
        SceneKit.AddWaypoints(sceneManager, placements, showMarkers: false);
        sceneManager.SetActive(false);
        sceneManager.AddComponent<KW_WaypointCircuit>().AssignWaypoints();
        sceneManager.AddComponent<TrackWidth>().halfWidth = RoadHalfWidth;
        sceneManager.SetActive(true);
        var slots = new SceneObject[2];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = runtime.CreateObject("Spawn Point " + (i + 1));
            // The cars drive towards -z, so the second slot at z = 80 is 10 m behind the first,
            // and 2 m to its side.
            slots[i].transform.SetPositionAndRotation(new Vec3(60f + 2f * i, 0.05f, 70f + 10f * i), Quat.LookRotation(new Vec3(0f, 0f, -1f)));
        }
        return (host, RaceSetup.AddRaceManager(sceneManager, slots));
    }

    [Fact]
    public void ACarPassesAStandingCarOnTheSideAwayFromItWithinTheRoadAndNeverTouchesIt()
    {
        var (host, manager) = StraightScene();
        while (!manager.startedRace) host.Step(1);
        RacerInfo driver = manager.racerInfo[0], standing = manager.racerInfo[1];
        // The standing car sits to the driver's right on the straight, where world −x is right.
        standing.aIHelper_Default!.Enabled = false;
        // The standing car is 1.5 m to the right of the road's middle at x = 60, which leaves more
        // room on the left. With its driver off, its speed cleared and its body frozen, not even a
        // bump could move it.
        standing.rbody!.position = new Vec3(58.5f, 0.05f, 25f);
        standing.rbody.rotation = Quat.LookRotation(new Vec3(0f, 0f, -1f));
        standing.rbody.velocity = Vec3.zero;
        standing.rbody.constraints = RigidbodyConstraints.FreezeAll;
        CarFootprint own = driver.aIHelper_Default!.Footprint, other = standing.aIHelper_Default.Footprint;

        // Infinity lets the first measured gap replace it. A side of 0 fails the check below if
        // the cars never come level.
        float widest = 0f, closest = float.PositiveInfinity, sideWhenLevel = 0f;
        while (driver.racer!.transform.Position.z > 10f)
        {
            Assert.True(host.Runtime.Time.Time < 30f, $"the car never got past; it is at {driver.racer.transform.Position}");
            host.Step(1);
            Vec3 a = driver.racer.transform.Position, b = standing.racer!.transform.Position;
            // This takes the car's outer edge, not its centre: 2 m off the middle with a half
            // width of 1 m counts as 3 m. It starts below z = 60, once the car has left its grid
            // place.
            if (a.z < 60f) widest = MathF.Max(widest, MathF.Abs(a.x - 60f) + own.HalfWidth);
            // The gap counts while the cars overlap lengthwise. Centres 3.5 m apart with half
            // widths of 1 m each leave 1.5 m, and a negative result would mean that they overlap.
            if (MathF.Abs(a.z - b.z) < own.HalfLength + other.HalfLength) closest = MathF.Min(closest, MathF.Abs(a.x - b.x) - own.HalfWidth - other.HalfWidth);
            if (MathF.Abs(a.z - b.z) < 0.5f) sideWhenLevel = a.x - b.x;
        }
        Assert.True(sideWhenLevel > 0f, "the car should pass on its left, world +x here, away from the standing car");
        Assert.True(closest > 0.2f, $"the cars came within {closest:F2} m side to side");
        Assert.True(widest <= RoadHalfWidth + 0.3f, $"the car went {widest:F2} m from the middle of a road {RoadHalfWidth} m wide each way");
    }

    [Fact]
    public void TheFieldDrivesRoundAPlayerWaitingOnTheGridWithoutPushingIt()
    {
        // Without the autopilot nobody drives the player's car, so it stays on the grid as an
        // obstacle for the 11 others.
        var race = new RaceHarness(0, laps: 1, racers: 12);
        race.RunToStart();
        Transform player = race.Manager.racerInfo[0].racer!.transform;
        Vec3 grid = player.Position;
        float end = race.Runtime.Time.Time + 40f;
        while (race.Runtime.Time.Time < end)
        {
            race.Host.Step(1);
            // Checking after each frame reports the moment of the push, and also catches a car
            // that is shoved and then rolls back.
            Assert.True(Vec3.Distance(grid, player.Position) < 0.3f, $"the waiting player's car was pushed {Vec3.Distance(grid, player.Position):F2} m at {race.Runtime.Time.Time:F1} s");
        }
        // The first entry is the waiting player, who is not expected to reach a waypoint.
        Assert.All(race.Manager.racerInfo.Skip(1), r => Assert.True(r.nextWP >= 1, $"{r.racerName} never got past the waiting car to the first waypoint"));
    }

    [Fact]
    public void ACarPutBackAfterAMinuteWithoutAWaypointStillPassesTheWaypointItWasHeadingFor()
    {
        var race = new RaceHarness(0, laps: 2, racers: 1, autopilot: true);
        race.RunToStart();
        RacerInfo car = race.Manager.racerInfo[0];
        // Close before its next waypoint, past the first few, as the minute runs out.
        race.RunUntil(() => car.nextWP >= 3 && car.checkpointDistance < 12f, 120f, "approach to a waypoint");
        int heading = car.nextWP;
        KW_AIHelper driver = car.aIHelper_Default!;
        // Setting the timer to its limit makes the next frame put the car back, without playing
        // through the whole wait.
        driver.timer = driver.resetAfter;
        race.Host.Step(1);
        race.RunUntil(() => car.nextWP != heading, 15f, "pass of the waypoint the car was heading for when it was put back");
        // Exactly one waypoint further, still on lap 1. A car put back beyond its waypoint, or
        // sent to the start of the lap, would give other numbers.
        Assert.Equal((heading + 1, 1), (car.nextWP, car.lap));
    }

    [Fact]
    public void ACarStalledAgainstAWallBacksOffTurnsAwayAndReachesItsWaypoint()
    {
        var (host, manager) = WallScene(runtime =>
        {
            RaceSession.Of(runtime).raceOverride = new RaceOverride(0, Laps: 1, Racers: 1, Autopilot: true);
            GameCatalogues.Of(runtime).raceData!.readyTime[0] = 0.5f;
        });
        // Two seconds cover the 0.5 s countdown and the short drive into the wall.
        host.RunFor(2f);
        RacerInfo car = manager.racerInfo[0];
        Assert.True(car.aIHelper_Default!.Enabled);
        // The wall's near face is at z = 3, so a car held by it keeps its centre below 2.
        Assert.True(car.racer!.transform.Position.z < 2f, "the car should be pressed against the wall");

        float stalledFor = 0f;
        while (car.nextWP == 0 && host.Runtime.Time.Time < 40f)
        {
            host.Step(1);
            // Each frame slower than 1 m/s adds the scene's frame time of 0.02 s, so the check for
            // more than 1 s below needs about 50 slow frames. Change both together if the frame
            // time changes.
            if (car.rbody!.velocity.Length < 1f) stalledFor += 0.02f;
        }
        Assert.True(car.nextWP >= 1, $"the car never reached the first waypoint; it is at {car.racer.transform.Position}");
        Assert.True(stalledFor > 1f, "the car should have stalled against the wall before recovering");
        // An up vector with y above 0.5 is tilted by less than 60 degrees, so the car has not
        // rolled over while turning away.
        Assert.True(car.racer.transform.Up.y > 0.5f);
    }
}
