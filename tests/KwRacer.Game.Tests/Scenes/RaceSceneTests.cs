/*
 * Checks each race scene and the test circuit in two ways: that route, grid and road fit together,
 * and that a car can drive a lap. Scenes supplies the names; a name that belongs to a race is
 * loaded through RaceHarness, any other is registered and loaded on a plain headless host. After
 * that both kinds follow the same steps, with the circuit component as the source of waypoints,
 * distances and length.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Resources;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using KwRacer.Game.Tests.Race;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class RaceSceneTests : ProfileFixture
{
    public static TheoryData<string> Scenes()
    {
        // xUnit reads this data without a test instance, so nothing the fixture sets up can be
        // counted on. The resources must be registered before the race data is loaded.
        GameContent.RegisterResources();
        var data = new TheoryData<string> { TestScenes.TestCircuit };
        RaceData races = DataAssets.Load<RaceData>("RaceData");
        for (int race = 0; race < races.numberOfRaces; race++) data.Add(races.SceneName(race));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryCircuitSceneHasItsRouteGridAndADriveableRoad(string sceneName)
    {
        // Race scenes put only the player's car on pole, so the cars placed here take the other slots.
        RaceHarness? race = RaceHarness.RaceOf(sceneName) is int number ? new RaceHarness(number, racers: 1) : null;
        HeadlessHost host = race?.Host ?? TestHosts.Headless(frameTime: 0.02f);
        GameRuntime runtime = host.Runtime;
        if (race is null)
        {
            GameScenes.RegisterAll(runtime.Scenes);
            TestScenes.Register(runtime.Scenes);
            Assert.True(runtime.Scenes.LoadSceneNow(sceneName));
        }

        SceneObject manager = runtime.Find(SceneKit.SceneManagerName)!;
        var circuit = manager.GetComponent<KW_WaypointCircuit>()!;
        int n = manager.transform.ChildCount;
        Assert.True(n >= 20, $"{sceneName} has only {n} waypoints");
        // Child order must equal the numbering, because the loops below use the child index as the
        // waypoint index.
        for (int k = 0; k < n; k++) Assert.Equal($"Waypoint {k + 1}", manager.transform.GetChild(k).sceneObject.name);
        // The position is thrown away; the call matters only for what it does to the circuit
        // before Length and distances are read.
        circuit.GetRoutePosition(0f);
        Assert.True(circuit.Length > 500f, $"{sceneName} route is {circuit.Length} m");

        PhysicsWorld physics = runtime.Physics;
        host.Step(1);
        float travelled = 0f;
        for (int k = 0; k < n; k++)
        {
            Transform waypoint = circuit.Waypoints[k]!;
            // The probe lies slightly off the waypoint's centre. The ray starts 3 m above it and
            // reaches 7 m below, and the hit must be within 1.5 m of the probe itself.
            Vec3 probe = waypoint.Position + waypoint.Right * 0.37f + waypoint.Forward * 0.13f;
            Assert.True(physics.Raycast(probe + Vec3.up * 3f, Vec3.down, 10f, 1 << GameLayers.Road, out RaycastHit road),
                $"waypoint {k + 1} of {sceneName} is not over the road");
            Assert.True(Vec3.Distance(road.point, probe) < 1.5f, $"waypoint {k + 1} of {sceneName} is {road.point - waypoint.Position} from the road surface");
            var trigger = waypoint.sceneObject.GetComponent<BoxCollider>()!;
            Assert.True(trigger.isTrigger && trigger.size.x >= 10f, $"waypoint {k + 1} trigger is {trigger.size.x} m wide");
            // Entry k + 1 is the distance at the end of the stretch that begins at waypoint k, so
            // the array needs an entry beyond the last waypoint. The values must rise strictly
            // from 0.
            float along = circuit.distances![k + 1];
            Assert.True(along > travelled, "waypoints must follow the route in order");
            travelled = along;
        }

        Transform first = circuit.Waypoints[0]!;
        SceneObject grid = runtime.Find("Grid")!;
        Assert.Equal(12, grid.transform.ChildCount);
        // Takes slots 1, 4, 7 and 10, a sample from front to back that leaves out slot 0, where
        // the player's car stands.
        for (int slot = 1; slot < 12; slot += 3)
        {
            Transform point = grid.transform.GetChild(slot);
            SceneObject car = runtime.Instantiate(KWS_ProfileStore.opponentVehicles!.vehicles[slot % 11].Root, point.Position, point.Rotation);
            // With the constraints lifted the car is free to fall, roll or slide, so the time that
            // follows shows whether the slot holds it.
            car.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
        }
        host.RunFor(1.5f);
        foreach (var car in runtime.FindAll<KW_CarController>().Where(c => !c.playerCar))
        {
            Vec3 position = car.transform.Position;
            Assert.True(physics.Raycast(position + Vec3.up, Vec3.down, 3f, 1 << GameLayers.Road, out _), $"a car on the grid of {sceneName} is off the road");
            Assert.True(car.transform.Up.y > 0.95f);
            // Height is taken out so that a slope does not affect the heading. A dot product above
            // 0.5 allows up to 60 degrees between the car's nose and the first waypoint.
            Vec3 toFirst = Vec3.ProjectOnPlane(first.Position - position, Vec3.up).Normalised;
            Assert.True(Vec3.Dot(car.transform.Forward, toFirst) > 0.5f, $"a car on the grid of {sceneName} does not face the first waypoint");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ACarCanDriveAFullLap(string sceneName)
    {
        RaceHarness? race = RaceHarness.RaceOf(sceneName) is int number ? new RaceHarness(number, racers: 1) : null;
        HeadlessHost host = race?.Host ?? TestHosts.Headless(frameTime: 0.02f);
        GameRuntime runtime = host.Runtime;
        if (race is null)
        {
            GameScenes.RegisterAll(runtime.Scenes);
            TestScenes.Register(runtime.Scenes);
            runtime.Scenes.LoadSceneNow(sceneName);
            host.Step(2);
        }
        else
        {
            // A race has to reach its start before the car may drive; the test circuit only needs
            // a couple of frames.
            race.RunToStart();
        }
        var circuit = runtime.Find(SceneKit.SceneManagerName)!.GetComponent<KW_WaypointCircuit>()!;
        SceneObject car = runtime.Find(KWS_ProfileStore.playableVehicles!.playerName)!;
        // The user control is switched off so that RouteDriver alone steers the car.
        car.GetComponent<KW_CarUserControl>()!.Enabled = false;
        var driver = car.AddComponent<RouteDriver>();
        driver.Setup(circuit, 0f, cruise: 24f);

        float lap = circuit.Length;
        int frames = 0;
        // The frame limit ends the loop for a car that is stuck, and the check after it then
        // reports how far it got. The extra 20 m carry the car over the line before its position
        // is compared with the start.
        while (driver.Progress < lap + 20f && frames < 60 * 180)
        {
            host.Step(1);
            frames++;
            // Checked on each frame, so a rollover is reported where it happens. A lean of up to
            // about 72 degrees is allowed.
            Assert.True(car.transform.Up.y > 0.3f, $"the car rolled over on {sceneName} at {driver.Progress:0} m");
        }
        Assert.True(driver.Progress >= lap, $"on {sceneName} the car got {driver.Progress:0} m round a {lap:0} m lap in 3 minutes");
        // Progress alone could grow on a route that does not close, so the car must also be near
        // the route's beginning; 60 m leaves room for the overrun.
        Assert.True(Vec3.Distance(car.transform.Position, circuit.GetRoutePoint(0f).position) < 60f, "the lap ends back at the start");
    }
}
