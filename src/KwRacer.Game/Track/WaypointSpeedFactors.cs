using KwRacer.Engine;

namespace KwRacer.Game.Track;

/// <summary>What a car can do, for working out how fast the AI may take each stretch of a route.</summary>
/// <param name="LateralGrip">Sideways acceleration the tyres hold in a steady corner, m/s².</param>
/// <param name="Braking">Deceleration the AI can count on when it slows for a corner, m/s².</param>
/// <param name="TopSpeed">Top speed of the car the factors are worked out for, miles per hour.</param>
public readonly record struct CarGrip(float LateralGrip, float Braking, float TopSpeed);

/// <summary>
/// Gives every waypoint of a circuit the speed factor its stretch of the route allows: the corner speed
/// sqrt(grip × radius) along the smoothed route, lowered ahead of each corner so the car can brake for it in
/// time, as a share of the car's top speed.
/// </summary>
public static class WaypointSpeedFactors
{
    /// <summary>A race car of the catalogue: about 0.7 g in a steady corner, half a g of braking, mid-field top speed.</summary>
    public static readonly CarGrip RaceCarGrip = new(7f, 5f, 131f);

    private const float Step = 2f;
    private const float CurvatureSpan = 6f;
    private const float MinimumFactor = 0.3f;
    private const float MetresPerSecondToMph = 2.2369363f;

    public static void Apply(KW_WaypointCircuit circuit, CarGrip grip)
    {
        float[] factors = Compute(circuit, grip);
        Transform?[] waypoints = circuit.Waypoints;
        for (int k = 0; k < waypoints.Length; k++)
            if (waypoints[k]?.sceneObject.GetComponent<KW_Waypoint>() is { } waypoint) waypoint.AISpeedFactor = factors[k];
    }

    /// <summary>The factor for each waypoint: what holds from passing it until passing the next one.</summary>
    public static float[] Compute(KW_WaypointCircuit circuit, CarGrip grip)
    {
        int n = circuit.Waypoints.Length;
        var factors = new float[n];
        Array.Fill(factors, 1f);
        if (n < 2 || circuit.distances is null) return factors;
        circuit.GetRoutePosition(0f);
        float length = circuit.Length;
        int samples = Math.Max(1, (int)MathF.Ceiling(length / Step));
        float ds = length / samples;
        var allowed = new float[samples];
        for (int i = 0; i < samples; i++) allowed[i] = CornerSpeed(circuit, i * ds, grip.LateralGrip);
        // Braking: the speed at each sample may only exceed the next one's by what the brakes can take off over ds.
        for (int pass = 0; pass < 2; pass++)
            for (int i = samples - 1; i >= 0; i--)
            {
                float next = allowed[(i + 1) % samples];
                allowed[i] = MathF.Min(allowed[i], MathF.Sqrt(next * next + 2f * grip.Braking * ds));
            }
        for (int k = 0; k < n; k++)
        {
            float from = circuit.distances[k], to = circuit.distances[k + 1];
            float slowest = float.PositiveInfinity;
            for (int i = (int)(from / ds); i <= (int)MathF.Ceiling(to / ds); i++) slowest = MathF.Min(slowest, allowed[i % samples]);
            factors[k] = FactorFor(slowest, grip.TopSpeed);
        }
        return factors;
    }

    /// <summary>sqrt(grip × radius), from the turn of the route's heading over a short span.</summary>
    private static float CornerSpeed(KW_WaypointCircuit circuit, float distance, float lateralGrip)
    {
        Vec3 before = Vec3.ProjectOnPlane(circuit.GetRoutePoint(distance - CurvatureSpan * 0.5f).direction, Vec3.up);
        Vec3 after = Vec3.ProjectOnPlane(circuit.GetRoutePoint(distance + CurvatureSpan * 0.5f).direction, Vec3.up);
        float turn = Vec3.Angle(before, after) * MathF.PI / 180f;
        if (turn < 1e-4f) return float.PositiveInfinity;
        float radius = CurvatureSpan / turn;
        return MathF.Sqrt(lateralGrip * radius);
    }

    /// <summary>
    /// The share of top speed that is <paramref name="metresPerSecond"/>: with nothing in the way the AI asks
    /// for its top speed times the factor of the waypoint it passed last.
    /// </summary>
    public static float FactorFor(float metresPerSecond, float topSpeedMph) =>
        float.IsFinite(metresPerSecond) ? Math.Clamp(metresPerSecond * MetresPerSecondToMph / topSpeedMph, MinimumFactor, 1f) : 1f;
}
