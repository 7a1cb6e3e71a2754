using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Vehicle;

namespace KwRacer.Testing;

/// <summary>How a car sat when a drive ended.</summary>
public enum OffRoadPose { Wheels, Leaning, Side, Roof }

/// <summary>
/// How one drive off the open world's road went: the largest roll and the lowest the car's up direction pointed
/// (1 level, 0 on its side, below 0 past it), how long it spent past its side, and where and how it ended.
/// </summary>
public readonly record struct OffRoadResult(
    float PeakRollDegrees, float LowestUp, float SecondsPastSide, OffRoadPose EndPose, float EndSpeedMph, float EndMetresFromRoad, Vec3 EndPosition)
{
    public bool WentPastSide => LowestUp < 0f;
}

/// <summary>
/// A car leaves the open world's road from its spawn point, headless: set going straight at a speed, steered
/// by a fixed amount for a second, then straight on with the throttle held, over whatever hills, trees and
/// rocks lie beside the road. Nothing helps it back up but what a player's car carries (its self-righting).
/// </summary>
public static class OffRoadTrial
{
    public const float SteerSeconds = 1f;

    public static OffRoadResult Run(int carNumber, float metresPerSecond, float steering, float seconds)
    {
        (HeadlessHost host, SceneObject car, SwerveDriver driver) = SwerveTrial.PlaceCar(carNumber, SwerveGround.OpenWorld, withScenery: true);
        var body = car.GetComponent<Rigidbody>()!;
        KW_CarController controller = driver.car!;

        body.velocity = car.transform.Forward * metresPerSecond;
        driver.accel = 1f;
        driver.steering = steering;
        float lowest = 1f, peakRoll = 0f, pastSide = 0f;
        int steps = (int)MathF.Round(seconds / host.FrameTime), steerSteps = (int)MathF.Round(SteerSeconds / host.FrameTime);
        for (int step = 0; step < steps; step++)
        {
            if (step == steerSteps) driver.steering = 0f;
            host.Step(1);
            Transform t = car.transform;
            lowest = MathF.Min(lowest, t.Up.y);
            peakRoll = MathF.Max(peakRoll, MathF.Abs(SwerveTrial.RollDegrees(t)));
            if (t.Up.y < 0f) pastSide += host.FrameTime;
        }

        Vec3 end = car.transform.Position;
        TrackSample nearest = SwerveTrial.NearestSample(SwerveTrial.openWorld.Value.Roads, end);
        float fromRoad = Vec3.ProjectOnPlane(end - nearest.position, Vec3.up).Length;
        return new OffRoadResult(peakRoll, lowest, pastSide, PoseOf(controller), controller.CurrentSpeed, fromRoad, end);
    }

    private static OffRoadPose PoseOf(KW_CarController controller)
    {
        float up = controller.transform.Up.y;
        int grounded = controller.m_WheelColliders.Count(w => w.isGrounded);
        if (up < -0.5f) return OffRoadPose.Roof;
        if (up < 0.5f) return OffRoadPose.Side;
        return grounded >= 3 ? OffRoadPose.Wheels : OffRoadPose.Leaning;
    }
}
