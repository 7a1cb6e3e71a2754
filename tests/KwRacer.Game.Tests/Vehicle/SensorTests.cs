/*
 * Checks the ray sensors and the detection box with which an AI car looks for obstacles, using
 * walls placed around the car of a DriveRig. The KW_AIDetection hub holds the results, while the
 * KW_AIHelper decides by being enabled whether the sensors and the box run at all; enableSensors
 * can also switch the sensors on without it. Every test changes the scene or a switch and then
 * runs some frames before it looks, because the results are only refreshed as the game steps.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Track;
using KwRacer.Game.Track.Obstacles;

namespace KwRacer.Game.Tests;

public sealed class SensorTests : ProfileFixture
{
    /// <summary>
    /// Makes a box 4 m wide, 3 m high and 0.5 m deep, centred on the position, so its near face
    /// lies 0.25 m closer to the car than the given z.
    /// </summary>
    private static SceneObject Wall(GameRuntime runtime, string name, Vec3 position, int layer, string tag = "Untagged")
    {
        SceneObject wall = runtime.CreateObject(name);
        wall.layer = layer;
        wall.tag = tag;
        wall.transform.Position = position;
        wall.AddComponent<BoxCollider>().size = new Vec3(4f, 3f, 0.5f);
        return wall;
    }

    [Fact]
    public void SensorsReportHitsOnTheirLayersAndClearThemOnAMiss()
    {
        var rig = new DriveRig();
        var hub = rig.Car.GetComponent<KW_AIDetection>()!;
        // The AI is not driving in this test, so the sensors have to be switched on by hand.
        hub.enableSensors = KW_AIDetection.Switch.on;
        SceneObject barrier = Wall(rig.Host.Runtime, "Barrier", new Vec3(0f, 1f, 8f), GameLayers.Barrier, "Wall");
        // Between the car and the barrier: a ray that saw it would stop short of the barrier.
        Wall(rig.Host.Runtime, "Decal", new Vec3(0f, 1f, 4f), GameLayers.Road);
        // On the same layer as the barrier, so only being a trigger can make the ray pass through
        // it.
        Wall(rig.Host.Runtime, "Waypoint", new Vec3(0f, 1f, 3.5f), GameLayers.Barrier).GetComponent<BoxCollider>()!.isTrigger = true;
        rig.Run(0.5f);

        Assert.True(hub.sensorHits.forward2Hit);
        // The barrier's near face is at z = 7.75 and the ray starts somewhat ahead of the car's
        // origin. A ray stopped by the decal or the trigger would measure less than 4.
        Assert.InRange(hub.sensorHitDistance.forward2HitDistance, 4f, 7f);
        Assert.Equal("Wall", hub.sensorHitTag.forward2HitTag);
        Assert.Equal("Barrier", hub.sensorHitLayer.forward2HitLayer);
        Assert.False(hub.sensorHits.rear2Hit);
        Assert.Equal(0f, hub.sensorHitDistance.rear2HitDistance);

        // With the barrier gone the next ray misses, and a miss has to reset the hit, distance,
        // tag and layer together.
        rig.Host.Runtime.DestroyNow(barrier);
        rig.Run(0.5f);
        Assert.False(hub.sensorHits.forward2Hit);
        Assert.Equal(0f, hub.sensorHitDistance.forward2HitDistance);
        Assert.Equal("", hub.sensorHitTag.forward2HitTag);
        Assert.Equal("", hub.sensorHitLayer.forward2HitLayer);
    }

    [Fact]
    public void SwitchedOffSensorsKeepTheirLastResults()
    {
        var rig = new DriveRig();
        var hub = rig.Car.GetComponent<KW_AIDetection>()!;
        hub.enableSensors = KW_AIDetection.Switch.on;
        SceneObject barrier = Wall(rig.Host.Runtime, "Barrier", new Vec3(0f, 1f, 8f), GameLayers.Barrier);
        rig.Run(0.3f);
        Assert.True(hub.sensorHits.forward1Hit);
        hub.enableSensors = KW_AIDetection.Switch.off;
        // The hub needs a frame to pass the switch on to its sensors. Only then is the barrier
        // removed, as a sensor still running would miss and clear its hit.
        rig.Host.Step(1);
        Assert.False(hub.sensors.forward1!.Enabled);
        rig.Host.Runtime.DestroyNow(barrier);
        rig.Run(0.5f);
        // The hit outlives the barrier, so a reader must not take a result as current while the
        // sensors are off.
        Assert.True(hub.sensorHits.forward1Hit);
    }

    /// <summary>
    /// Leaves enableSensors alone, so that only the AI helper being enabled or disabled decides
    /// whether rays are cast.
    /// </summary>
    [Fact]
    public void TheSensorsRunOnlyWhileTheAIDrives()
    {
        var rig = new DriveRig();
        var hub = rig.Car.GetComponent<KW_AIDetection>()!;
        var ai = rig.Car.GetComponent<KW_AIHelper>()!;
        Wall(rig.Host.Runtime, "Barrier", new Vec3(0f, 1f, 8f), GameLayers.Barrier);
        rig.Run(0.3f);
        Assert.False(hub.sensors.forward1!.Enabled);
        Assert.False(hub.sensorHits.forward1Hit, "no ray is cast for a car the AI does not drive");

        ai.Enabled = true;
        rig.Run(0.3f);
        Assert.True(hub.sensors.forward1.Enabled);
        Assert.True(hub.sensorHits.forward1Hit);

        // The detection box follows the AI in the same way, through its collider.
        Assert.True(rig.Car.GetComponentInChildren<KW_AIDetectionBox>()!.GetComponent<Collider>()!.Enabled);

        ai.Enabled = false;
        rig.Host.Step(2);
        Assert.False(hub.sensors.forward1.Enabled);
        Assert.False(rig.Car.GetComponentInChildren<KW_AIDetectionBox>()!.GetComponent<Collider>()!.Enabled, "the box tests no overlap for a car the AI does not drive");
    }

    [Fact]
    public void TheDriverRunsOnlyTheSensorsItReads()
    {
        var rig = new DriveRig();
        var hub = rig.Car.GetComponent<KW_AIDetection>()!;
        // Stands within reach behind the car, so that the missing rear hit below comes from the
        // sensor being off and not from an empty road.
        Wall(rig.Host.Runtime, "Behind", new Vec3(0f, 1f, -5f), GameLayers.Barrier);
        Wall(rig.Host.Runtime, "Ahead", new Vec3(0f, 1f, 8f), GameLayers.Barrier);
        rig.Car.GetComponent<KW_AIHelper>()!.Enabled = true;
        rig.Run(0.3f);

        // Bit i of SensorsRead stands for sensor i. The shift binds tighter than the &, so i = 2
        // tests the bit with value 4. Sensors outside the mask must be off, not merely unread.
        for (int i = 0; i < Sensors.Count; i++)
            Assert.Equal((KW_AIHelper.SensorsRead & 1 << i) != 0, hub.sensors[i]!.Enabled);
        Assert.True(hub.sensorHits.forward2Hit);
        Assert.False(hub.sensorHits.rear2Hit, "a sensor the driver does not read casts no ray");
    }

    /// <summary>
    /// The flag is cleared when any collider leaves the box and set again by a car still inside, so
    /// it can drop for a moment while the way is blocked.
    /// </summary>
    [Fact]
    public void TheDetectionBoxSeesCarsOnlyButAnyLeaverClearsIt()
    {
        var rig = new DriveRig();
        var hub = rig.Car.GetComponent<KW_AIDetection>()!;
        rig.Car.GetComponent<KW_AIHelper>()!.Enabled = true;
        GameRuntime runtime = rig.Host.Runtime;
        SceneObject cone = runtime.CreateObject("Cone");
        cone.transform.Position = new Vec3(0f, 0.6f, 5.5f);
        cone.AddComponent<SphereCollider>().radius = 0.4f;
        rig.Run(0.2f);
        Assert.False(hub.forwardObstacle, "a collider that is not a car does not count");

        SceneObject other = runtime.CreateObject("Other Car");
        // The tag is what makes this plain box count as a car; the cone in the same place has
        // none.
        other.tag = CarTemplates.CarColliderTag;
        other.transform.Position = new Vec3(0.5f, 0.8f, 5.5f);
        other.AddComponent<BoxCollider>().size = new Vec3(1.8f, 1f, 1f);
        rig.Run(0.2f);
        Assert.True(hub.forwardObstacle);

        runtime.DestroyNow(cone);
        // Two steps leave room for the cone's leaving to clear the flag and for the car to set it
        // again.
        rig.Host.Step(2);
        Assert.True(hub.forwardObstacle, "the car inside reports again on the next step");
        runtime.DestroyNow(other);
        rig.Host.Step(2);
        Assert.False(hub.forwardObstacle);
    }
}
