/*
 * Checks the per-waypoint speed factors, fractions of the car's top speed, that are computed from
 * a smooth circuit and a car's grip. One test compares round loops with the cornering formula; the
 * other uses a long thin loop to check braking before a bend and release after it.
 */
using KwRacer.Engine;
using KwRacer.Game.Track;

namespace KwRacer.Game.Tests.Track;

public sealed class WaypointSpeedFactorTests
{
    private static readonly CarGrip Grip = new(LateralGrip: 7f, Braking: 5f, TopSpeed: 130f);

    /// <summary>A loop of waypoints round a circle of the given radius, 30 m apart.</summary>
    private static Vec3[] Circle(float radius)
    {
        // The cast rounds down, so the spacing is 30 m or a little more: radius 60 gives 12
        // waypoints about 31.4 m apart.
        int n = Math.Max(8, (int)(2f * MathF.PI * radius / 30f));
        return Enumerable.Range(0, n).Select(k => new Vec3(radius * MathF.Sin(2f * MathF.PI * k / n), 0f, radius * MathF.Cos(2f * MathF.PI * k / n))).ToArray();
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(150f)]
    [InlineData(400f)]
    public void ARoundCornerIsTakenAtTheSpeedItsGripAllows(float radius)
    {
        float[] factors = WaypointSpeedFactors.Compute(CircuitScene.Create(true, Circle(radius)), Grip);
        // Cornering speed is the square root of grip times radius. For radius 60 that is about
        // 20.5, which scales to 45.8, or 0.35 of the top speed.
        float expected = Math.Min(1f, MathF.Sqrt(Grip.LateralGrip * radius) * 2.2369363f / Grip.TopSpeed);
        Assert.All(factors, f => Assert.InRange(f, expected * 0.85f, expected * 1.1f));
    }

    [Fact]
    public void TheStraightBeforeAHairpinSlowsTheCarInTimeAndTheOneAfterItLetsItGo()
    {
        // A long thin loop: two 600 m straights joined by hairpins of 15 m radius at z = 0 and z = 600.
        var points = new List<Vec3>();
        for (float z = 0f; z <= 600f; z += 30f) points.Add(new Vec3(15f, 0f, z));
        for (float a = 30f; a < 180f; a += 30f) points.Add(new Vec3(15f * MathF.Cos(a * MathF.PI / 180f), 0f, 600f + 15f * MathF.Sin(a * MathF.PI / 180f)));
        for (float z = 600f; z >= 0f; z -= 30f) points.Add(new Vec3(-15f, 0f, z));
        for (float a = 210f; a < 360f; a += 30f) points.Add(new Vec3(15f * MathF.Cos(a * MathF.PI / 180f), 0f, 15f * MathF.Sin(a * MathF.PI / 180f)));
        KW_WaypointCircuit circuit = CircuitScene.Create(true, points.ToArray());
        float[] factors = WaypointSpeedFactors.Compute(circuit, Grip);

        // The first straight fills indices 0 to 20, so 10 is at z = 300 and 19 at z = 570. The
        // hairpin adds 21 to 25, and 29 is the fourth waypoint of the way back, at z = 510.
        int mid = 10, beforeHairpin = 19, afterHairpin = 21 + 5 + 3;
        Assert.True(factors[mid] > 0.9f, $"the factor mid-straight is {factors[mid]}");
        Assert.True(factors[beforeHairpin] < 0.5f, $"the factor a waypoint before the hairpin is {factors[beforeHairpin]}");
        Assert.True(factors[beforeHairpin - 3] > factors[beforeHairpin], "braking starts before the last waypoint before the hairpin");
        Assert.True(factors[afterHairpin] > factors[beforeHairpin + 2]);
        // By the round-corner formula a 15 m radius would give only about 0.18, so the bound of
        // 0.3 checks that the factors have a floor.
        Assert.All(factors, f => Assert.InRange(f, 0.3f, 1f));
    }
}
