/*
 * Checks the speeds CornerSpeedProfile gives along a route against the physics of grip and
 * braking. Each test lays out a closed loop of waypoints, turns it into a smooth circuit, builds a
 * profile for the shared Grip and samples SpeedAt by distance. One loop bends equally all round;
 * the other joins long straights with tight hairpins, so that braking and acceleration show.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Track;

namespace KwRacer.Game.Tests.Track;

public sealed class CornerSpeedProfileTests
{
    private static readonly CarGrip Grip = new(LateralGrip: 7f, Braking: 5f, TopSpeed: 130f);
    /// <summary>
    /// Grip's top speed in m/s, about 58.1; it has to change together with the 130 in Grip.
    /// </summary>
    private const float TopSpeedMetres = 130f / 2.2369363f;

    /// <summary>A loop of waypoints round a circle of the given radius, 30 m apart.</summary>
    private static Vec3[] Circle(float radius)
    {
        int n = Math.Max(8, (int)(2f * MathF.PI * radius / 30f));
        return Enumerable.Range(0, n).Select(k => new Vec3(radius * MathF.Sin(2f * MathF.PI * k / n), 0f, radius * MathF.Cos(2f * MathF.PI * k / n))).ToArray();
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(150f)]
    [InlineData(400f)]
    public void ARoundCornerIsTakenAtTheSpeedItsGripAllowsAndNeverAboveTopSpeed(float radius)
    {
        KW_WaypointCircuit circuit = CircuitScene.Create(true, Circle(radius));
        var profile = new CornerSpeedProfile(circuit, Grip);
        // Grip × radius = v², so 60 m allows about 20.5 m/s and 400 m about 52.9, where the 10%
        // margin would pass top speed and is capped.
        float expected = Math.Min(TopSpeedMetres, MathF.Sqrt(Grip.LateralGrip * radius));
        for (float d = 0f; d < circuit.Length; d += 7f) Assert.InRange(profile.SpeedAt(d), expected * 0.85f, Math.Min(TopSpeedMetres, expected * 1.1f));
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
        var profile = new CornerSpeedProfile(circuit, Grip);
        float At(int waypoint) => profile.SpeedAt(circuit.distances![waypoint]);

        // Indices follow the order of adding: 0 to 20 are the first straight, 21 to 25 the hairpin
        // at z = 600, 26 to 46 the way back. So 10 is at z = 300 and 22 lies 60° into the bend.
        int mid = 10, hairpin = 22;
        float hairpinSpeed = MathF.Sqrt(Grip.LateralGrip * 15f);
        Assert.True(At(mid) > 0.9f * TopSpeedMetres, $"the speed mid-straight is {At(mid)} m/s");
        Assert.InRange(At(hairpin), hairpinSpeed * 0.8f, hairpinSpeed * 1.2f);
        // 60 m before the hairpin the brakes can only have taken the speed down from sqrt(v² + 2 a d).
        float reachable = MathF.Sqrt(At(hairpin) * At(hairpin) + 2f * Grip.Braking * 60f);
        Assert.True(At(hairpin - 3) <= reachable * 1.05f, "braking starts before the last waypoint before the hairpin");
        Assert.True(At(hairpin - 3) > At(hairpin - 1), "the speed falls towards the hairpin");
        Assert.True(At(hairpin + 6) > At(hairpin + 2), "the speed rises after it");
    }
}
