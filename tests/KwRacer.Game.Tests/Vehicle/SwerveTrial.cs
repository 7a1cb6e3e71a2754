using KwRacer.Engine;
using KwRacer.Game.Content;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

/// <summary>Where a swerve is driven: down the test circuit's long straight, or across the open grass beside it.</summary>
public enum SwerveGround { Road, Grass, OpenWorld }

/// <summary>How one swerve went: the largest roll seen, and whether the car ended upright, on its wheels and no longer spinning.</summary>
public readonly record struct SwerveResult(float PeakRollDegrees, bool Recovered, float EndSpeedMph, float EndYawRate)
{
    public override string ToString() => $"peak roll {PeakRollDegrees:0.0}°, {(Recovered ? "recovered" : "not recovered")}, {EndSpeedMph:0} mph at the end, yaw rate {EndYawRate:0.00} rad/s";
}

/// <summary>
/// A scripted swerve on the test circuit's land: the car is brought to speed going straight, then steered
/// full lock left for a second and full lock right for a second with the throttle held, then straight for
/// three seconds with the throttle off.
/// </summary>
public static class SwerveTrial
{
    public const float SwerveSeconds = 1f, RecoverySeconds = 3f;
    private const float MetresPerSecondPerMph = 1f / 2.2369363f;

    /// <summary>Down the straight (x = 0) heading +z, or parallel to it on grass well clear of the road and barriers.</summary>
    private static Vec3 StartOf(SwerveGround ground) => ground == SwerveGround.Road ? new Vec3(0f, 0f, -230f) : new Vec3(-70f, 0f, -230f);

    public static SwerveResult Run(int carNumber, float mph, SwerveGround ground)
    {
        HeadlessHost host = HeadlessHost.ForTests(frameTime: 0.02f);
        GameRuntime runtime = host.Runtime;
        SceneObject car;
        if (ground == SwerveGround.OpenWorld)
        {
            var world = Content.OpenWorld.OpenWorldBuilder.Build(Content.OpenWorld.CircuitHillsWorld.Design);
            SceneKit.AddTerrain(runtime, world.Terrain);
            foreach (IReadOnlyList<Mesh> road in world.RoadTiles) SceneKit.AddRoad(runtime, road);
            SceneKit.AddRoad(runtime, world.JunctionPads);
            host.Step(1);
            car = runtime.Instantiate(KWS_ProfileStore.playableVehicles!.vehicles[carNumber], world.SpawnPosition, world.SpawnRotation);
        }
        else
        {
        BuildLand(runtime);
        host.Step(1);

        Vec3 start = StartOf(ground);
        int mask = ground == SwerveGround.Road ? 1 << GameLayers.Road : 1 << GameLayers.Terrain;
        if (!runtime.Physics.Raycast(start + Vec3.up * 50f, Vec3.down, 100f, mask, out RaycastHit surface))
            throw new InvalidOperationException($"no {ground} under the swerve start {start}");
        car = runtime.Instantiate(KWS_ProfileStore.playableVehicles!.vehicles[carNumber], surface.point + Vec3.up * 0.05f, Quat.identity);
        }
        var body = car.GetComponent<Rigidbody>()!;
        body.constraints = RigidbodyConstraints.None;
        var driver = car.AddComponent<ScriptedDriver>();
        driver.car = car.GetComponent<Vehicle.KW_CarController>();
        host.RunFor(1f);

        Vec3 velocity = car.transform.Forward * (mph * MetresPerSecondPerMph);
        body.velocity = velocity;
        driver.accel = 1f;
        host.RunFor(0.3f);
        body.velocity = Vec3.ProjectOnPlane(body.velocity, Vec3.up).Normalised * (mph * MetresPerSecondPerMph);

        float peak = 0f;
        void Drive(float steering, float accel, float seconds)
        {
            driver.steering = steering;
            driver.accel = accel;
            int frames = (int)MathF.Round(seconds / host.FrameTime);
            for (int f = 0; f < frames; f++)
            {
                host.Step(1);
                peak = MathF.Max(peak, MathF.Abs(RollDegrees(car.transform)));
            }
        }
        Drive(-1f, 1f, SwerveSeconds);
        Drive(1f, 1f, SwerveSeconds);
        Drive(0f, 0f, RecoverySeconds);

        var controller = car.GetComponent<Vehicle.KW_CarController>()!;
        int grounded = controller.m_WheelColliders.Count(w => w.isGrounded);
        float yawRate = MathF.Abs(body.angularVelocity.y);
        bool recovered = car.transform.Up.y > 0.95f && grounded >= 3 && yawRate < 0.6f;
        return new SwerveResult(peak, recovered, controller.CurrentSpeed, yawRate);
    }

    /// <summary>Roll about the car's own forward axis: 0 level, ±90 on its side, 180 on its roof.</summary>
    public static float RollDegrees(Transform t) => MathF.Atan2(-t.Right.y, t.Up.y) * MathUtil.Rad2Deg;

    /// <summary>The test circuit's terrain, road and barriers, without its drive session or race.</summary>
    private static void BuildLand(GameRuntime runtime)
    {
        var geometry = CircuitScene.GeometryOf(TestScenes.TestCircuitDesign).Track;
        SceneKit.AddTerrain(runtime, geometry.Terrain);
        SceneKit.AddRoad(runtime, geometry.Road);
        SceneKit.AddBarriers(runtime, geometry.Barriers);
    }
}
