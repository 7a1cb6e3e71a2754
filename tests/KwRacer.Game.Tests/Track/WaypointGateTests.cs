/*
 * Checks which part of an opponent's car makes a waypoint gate credit it: the body, and not the
 * detection box that reaches ahead of the nose. The test builds two gates by hand under a scene
 * manager, puts a catalogue opponent in racer slot 1, then moves its body along z and reads that
 * slot's nextWP after a few frames.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Track.Obstacles;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Track;

public sealed class WaypointGateTests : ProfileFixture
{
    [Fact]
    public void AnOpponentIsCreditedWhenItsBodyReachesTheGateNotWhenItsDetectionBoxDoes()
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 0.02f);
        RaceSession.Of(host.Runtime).raceOverride = new RaceOverride(0, Racers: 2);
        var managerObject = new SceneObject(KW_SceneManager.ObjectName);
        // Kept inactive until the gates and the waypoint list are filled in, so the manager does
        // not come alive with half a track.
        managerObject.SetActive(false);
        host.Runtime.Add(managerObject);
        var manager = managerObject.AddComponent<KW_SceneManager>();
        host.Runtime.Add(WaypointGate.Build("Waypoint 1", 1, 16f, showMarker: false), managerObject);
        host.Runtime.Add(WaypointGate.Build("Waypoint 2", 2, 16f, showMarker: false), managerObject);
        manager.TotalWaypoints = 2;
        manager.Waypoints = new[] { managerObject.transform.GetChild(0), managerObject.transform.GetChild(1) };
        manager.Waypoints[1]!.Position = new Vec3(0f, 0f, 100f);
        managerObject.SetActive(true);
        manager.raceTimes.Reset(2);

        OpponentVehicles opponents = GameCatalogues.Of(host.Runtime).opponentVehicles!;
        SceneObject car = host.Runtime.Instantiate(opponents.vehicles[0].Root, Vec3.zero, Quat.identity);
        car.name = opponents.opponentNames[0];
        manager.racerInfo[1].racer = car;
        // With the detection box switched off, the first check below would pass without testing
        // anything.
        car.GetComponentInChildren<KW_AIDetectionBox>(includeInactive: true)!.GetComponent<Collider>()!.Enabled = true;
        float length = CarDesigns.ForOpponent(0).Length;
        var body = car.GetComponent<Rigidbody>()!;

        // The gate is 2 m deep about z = 0; the nose box reaches 0.5 m to 5.5 m beyond the nose.
        body.position = new Vec3(0f, 0.1f, -(length * 0.5f + 2f));
        // The nose is now at z = -2, so the box spans -1.5 to 3.5 and overlaps the gate's -1 to 1,
        // while the body is still 1 m short.
        host.Step(3);
        Assert.Equal(0, manager.racerInfo[1].nextWP);

        body.position = new Vec3(0f, 0.1f, -length * 0.4f);
        // The nose is now a tenth of the car's length past the gate's middle, so the body itself
        // is in the gate.
        host.Step(3);
        Assert.Equal(1, manager.racerInfo[1].nextWP);
    }
}
