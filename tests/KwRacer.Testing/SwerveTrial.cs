using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Game.Content;
using KwRacer.Game.Content.OpenWorld;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using KwRacer.Game.Vehicle;

namespace KwRacer.Testing;

/// <summary>
/// Where a swerve is driven: down the test circuit's long straight, across the open grass beside it, or
/// along the open world's first road, with its hills either side.
/// </summary>
public enum SwerveGround { Road, Grass, OpenWorld }

/// <summary>
/// How one swerve went: the largest roll seen; whether the car ended square on the ground under it, on its wheels
/// and no longer spinning; and, on the road grounds, how long a driver steering for the road took to put it back
/// there (0 when it already stood on the road, infinite when it never got there, not a number on grass).
/// </summary>
public readonly record struct SwerveResult(float PeakRollDegrees, bool Recovered, float EndSpeedMph, float EndYawRate, float BackOnRoadSeconds);

/// <summary>Holds the drive model's inputs where the swerve script puts them, once per physics step.</summary>
public sealed class SwerveDriver : Component
{
    public float steering, accel;
    public KW_CarController? car;

    protected override void OnPhysicsStep() => car?.Move(steering, accel, 0f, 0f);
}

/// <summary>
/// A scripted swerve, headless: the player's car of a catalogue number is brought to speed going straight,
/// steered full lock left for a second and full lock right for a second with the throttle held, then left
/// to run straight for three seconds with the throttle off. Recovered means sitting square on the ground under
/// it (a car resting on its wheels on a bank is upright for that bank), at least three wheels on the ground and
/// turning slower than 0.6 rad/s at the end. On a road ground a driver then steers for the nearest stretch of
/// road at full throttle, as a player would, and the time it takes to stand on the road again is the result.
/// </summary>
public static class SwerveTrial
{
    public const float SwerveSeconds = 1f, RecoverySeconds = 3f, DriveBackLimitSeconds = 20f;
    private const float MetresPerSecondPerMph = 1f / 2.2369363f;

    internal static readonly Lazy<OpenWorldGeometry> openWorld = new(() => OpenWorldBuilder.Build(CircuitHillsWorld.Design));

    public static SwerveResult Run(int carNumber, float mph, SwerveGround ground)
    {
        (HeadlessHost host, SceneObject car, SwerveDriver driver) = PlaceCar(carNumber, ground);
        GameRuntime runtime = host.Runtime;
        var body = car.GetComponent<Rigidbody>()!;
        KW_CarController controller = driver.car!;

        float metresPerSecond = mph * MetresPerSecondPerMph;
        body.velocity = car.transform.Forward * metresPerSecond;
        driver.accel = 1f;
        host.RunFor(0.3f);
        body.velocity = Vec3.ProjectOnPlane(body.velocity, Vec3.up).Normalised * metresPerSecond;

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

        int grounded = controller.m_WheelColliders.Count(w => w.isGrounded);
        float yawRate = MathF.Abs(body.angularVelocity.y);
        bool recovered = Vec3.Dot(car.transform.Up, GroundNormalUnder(controller)) > 0.95f && grounded >= 3 && yawRate < 0.6f;
        float endSpeed = controller.CurrentSpeed;
        float backOnRoad = ground == SwerveGround.Grass ? float.NaN : DriveBackToRoad(host, driver, controller, RoadsOf(ground));
        return new SwerveResult(peak, recovered, endSpeed, yawRate, backOnRoad);
    }

    /// <summary>
    /// Steers for a point 15 m along the nearest stretch of road, the way the car faces, at full throttle up to
    /// 40 mph, until the car stands upright with at least three wheels on the road and none off it.
    /// </summary>
    private static float DriveBackToRoad(HeadlessHost host, SwerveDriver driver, KW_CarController controller, IReadOnlyList<TrackLayout> roads)
    {
        const float AimAhead = 15f, FullLockDegrees = 30f, CruiseMph = 40f;
        Transform t = controller.transform;
        int steps = (int)MathF.Round(DriveBackLimitSeconds / host.FrameTime);
        for (int step = 0; step <= steps; step++)
        {
            if (StandsOnRoad(controller)) return step * host.FrameTime;
            TrackSample nearest = NearestSample(roads, t.Position);
            Vec3 forward = Vec3.ProjectOnPlane(t.Forward, Vec3.up);
            Vec3 target = nearest.position + nearest.tangent * (Vec3.Dot(nearest.tangent, forward) >= 0f ? AimAhead : -AimAhead);
            Vec3 toTarget = Vec3.ProjectOnPlane(target - t.Position, Vec3.up);
            float turn = MathF.Atan2(Vec3.Dot(Vec3.Cross(forward, toTarget), Vec3.up), Vec3.Dot(forward, toTarget)) * MathUtil.Rad2Deg;
            driver.steering = Math.Clamp(turn / FullLockDegrees, -1f, 1f);
            driver.accel = controller.CurrentSpeed < CruiseMph ? 1f : 0f;
            host.Step(1);
        }
        return float.PositiveInfinity;
    }

    private static bool StandsOnRoad(KW_CarController controller)
    {
        if (controller.transform.Up.y <= 0.95f) return false;
        int onRoad = 0;
        foreach (WheelCollider wheel in controller.m_WheelColliders)
        {
            if (!wheel.GetGroundHit(out WheelHit hit)) continue;
            if (hit.collider?.sceneObject.layer != GameLayers.Road) return false;
            onRoad++;
        }
        return onRoad >= 3;
    }

    internal static TrackSample NearestSample(IReadOnlyList<TrackLayout> roads, Vec3 position)
    {
        TrackSample best = default;
        float bestDistance = float.MaxValue;
        foreach (TrackLayout road in roads)
            foreach (TrackSample sample in road.Samples)
            {
                float distance = (sample.position - position).LengthSquared;
                if (distance >= bestDistance) continue;
                bestDistance = distance;
                best = sample;
            }
        return best;
    }

    /// <summary>The mean normal of the ground the car's wheels stand on; world up while none touches it.</summary>
    private static Vec3 GroundNormalUnder(KW_CarController controller)
    {
        Vec3 sum = Vec3.zero;
        foreach (WheelCollider wheel in controller.m_WheelColliders)
            if (wheel.GetGroundHit(out WheelHit hit)) sum += hit.normal;
        return sum.LengthSquared > 0f ? sum.Normalised : Vec3.up;
    }

    private static IReadOnlyList<TrackLayout> RoadsOf(SwerveGround ground) =>
        ground == SwerveGround.OpenWorld ? openWorld.Value.Roads : new[] { CircuitScene.GeometryOf(TestScenes.TestCircuitDesign).Track.Layout };

    /// <summary>Roll about the car's own forward axis: 0 level, ±90 on its side, 180 on its roof.</summary>
    public static float RollDegrees(Transform t) => MathF.Atan2(-t.Right.y, t.Up.y) * MathUtil.Rad2Deg;

    /// <summary>The land without its race or drive session.</summary>
    /// <summary>
    /// A headless game with the ground built and the player's car of a catalogue number set down at its start,
    /// free to roll over and driven by a <see cref="SwerveDriver"/>, after a second to settle on its wheels; the
    /// open world's trees, rocks and buildings stand beside the road only when asked for.
    /// </summary>
    internal static (HeadlessHost host, SceneObject car, SwerveDriver driver) PlaceCar(int carNumber, SwerveGround ground, bool withScenery = false)
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 0.02f);
        BuildLand(host.Runtime, ground);
        if (withScenery && ground == SwerveGround.OpenWorld) SceneKit.AddScenery(host.Runtime, openWorld.Value.Scenery);
        host.Step(1);
        (Vec3 start, Quat heading) = StartOf(host.Runtime, ground);
        SceneObject car = host.Runtime.Instantiate(KWS_ProfileStore.playableVehicles!.vehicles[carNumber], start, heading);
        car.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
        var driver = car.AddComponent<SwerveDriver>();
        driver.car = car.GetComponent<KW_CarController>()!;
        host.RunFor(1f);
        return (host, car, driver);
    }

    internal static void BuildLand(GameRuntime runtime, SwerveGround ground)
    {
        if (ground == SwerveGround.OpenWorld)
        {
            OpenWorldGeometry world = openWorld.Value;
            SceneKit.AddTerrain(runtime, world.Terrain);
            for (int r = 0; r < world.RoadTiles.Count; r++) SceneKit.AddRoad(runtime, world.RoadTiles[r], collisionTiles: world.CollisionRoadTiles[r]);
            SceneKit.AddRoad(runtime, world.JunctionPads);
            return;
        }
        var track = CircuitScene.GeometryOf(TestScenes.TestCircuitDesign).Track;
        SceneKit.AddTerrain(runtime, track.Terrain);
        SceneKit.AddRoad(runtime, track.Road, collisionTiles: track.CollisionRoad);
        SceneKit.AddBarriers(runtime, track.Barriers);
    }

    /// <summary>
    /// Where the car starts, facing along the road: the open world's spawn point, the test circuit's long straight
    /// at x = 0, or parallel to it on grass well clear of the road and its barriers.
    /// </summary>
    internal static (Vec3 start, Quat heading) StartOf(GameRuntime runtime, SwerveGround ground)
    {
        if (ground == SwerveGround.OpenWorld) return (openWorld.Value.SpawnPosition, openWorld.Value.SpawnRotation);
        Vec3 above = ground == SwerveGround.Road ? new Vec3(0f, 50f, -230f) : new Vec3(-70f, 50f, -230f);
        int layer = ground == SwerveGround.Road ? GameLayers.Road : GameLayers.Terrain;
        if (!runtime.Physics.Raycast(above, Vec3.down, 100f, 1 << layer, out RaycastHit surface))
            throw new InvalidOperationException($"no {ground} under the swerve's start at {above}");
        return (surface.point + Vec3.up * 0.03f, Quat.identity);
    }
}
