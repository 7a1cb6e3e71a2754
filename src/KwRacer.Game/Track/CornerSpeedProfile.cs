using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Track;

/// <summary>What one car can do, for working out how fast its driver may take each stretch of a route.</summary>
/// <param name="LateralGrip">Sideways acceleration the driver asks of the tyres in a steady corner, m/s².</param>
/// <param name="Braking">Deceleration the driver counts on when it slows for a corner, m/s².</param>
/// <param name="TopSpeed">The car's top speed, miles per hour.</param>
public readonly record struct CarGrip(float LateralGrip, float Braking, float TopSpeed);

/// <summary>
/// How fast one car may go at every point of a route: the corner speed sqrt(grip × radius) along the
/// smoothed route, lowered ahead of each corner so the car can brake for it in time, and never above the
/// car's top speed. Sampled every <see cref="Step"/> metres once, when the driver takes the car.
/// </summary>
public sealed class CornerSpeedProfile
{
    public const float Step = 2f;
    private const float CurvatureSpan = 6f;
    private const float MetresPerSecondToMph = 2.2369363f;

    private readonly float[] speeds;
    private readonly float ds;

    public CornerSpeedProfile(KW_WaypointCircuit circuit, CarGrip grip)
    {
        circuit.GetRoutePosition(0f);
        float length = circuit.Length;
        float top = grip.TopSpeed / MetresPerSecondToMph;
        int samples = length > 0f ? Math.Max(1, (int)MathF.Ceiling(length / Step)) : 1;
        ds = length > 0f ? length / samples : Step;
        speeds = new float[samples];
        for (int i = 0; i < samples; i++) speeds[i] = MathF.Min(top, CornerSpeed(circuit, i * ds, grip.LateralGrip));
        // Braking: the speed at each sample may only exceed the next one's by what the brakes take off over ds;
        // twice round, so the corners just past the start line slow the end of the lap.
        for (int pass = 0; pass < 2; pass++)
            for (int i = samples - 1; i >= 0; i--)
            {
                float next = speeds[(i + 1) % samples];
                speeds[i] = MathF.Min(speeds[i], MathF.Sqrt(next * next + 2f * grip.Braking * ds));
            }
    }

    /// <summary>The speed allowed <paramref name="distance"/> metres along the route, in metres per second; distances wrap round the lap.</summary>
    public float SpeedAt(float distance)
    {
        float at = distance / ds;
        float floor = MathF.Floor(at);
        int i = (int)(floor % speeds.Length);
        if (i < 0) i += speeds.Length;
        return MathUtil.Lerp(speeds[i], speeds[(i + 1) % speeds.Length], at - floor);
    }

    /// <summary>sqrt(grip × radius), from the turn of the route's heading over a short span.</summary>
    private static float CornerSpeed(KW_WaypointCircuit circuit, float distance, float lateralGrip)
    {
        Vec3 before = Vec3.ProjectOnPlane(circuit.GetRoutePoint(distance - CurvatureSpan * 0.5f).direction, Vec3.up);
        Vec3 after = Vec3.ProjectOnPlane(circuit.GetRoutePoint(distance + CurvatureSpan * 0.5f).direction, Vec3.up);
        float turn = Vec3.Angle(before, after) * MathF.PI / 180f;
        if (turn < 1e-4f) return float.PositiveInfinity;
        return MathF.Sqrt(lateralGrip * CurvatureSpan / turn);
    }
}
