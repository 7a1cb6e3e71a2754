/*
 * Checks the engine's vectors, rotations and scalar helpers against values worked out by hand or
 * by a second calculation. Many cases sit where a formula degenerates or changes branch: looking
 * straight up, a zero vector, an empty range, a half turn, a factor outside 0 to 1. The tests
 * share only the Near comparison and hold no state between them, so they can run in any order.
 */
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Tests;

public class MathTests
{
    /// <summary>
    /// Limits the length of the difference, because rotated vectors carry rounding error that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Length < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Vec3, Vec3, Vec3> Rotations => new()
    {
        // Euler angles (pitch, yaw, roll), a direction, where it ends up.
        { new Vec3(0, 90, 0), Vec3.forward, Vec3.right },
        { new Vec3(0, -90, 0), Vec3.forward, Vec3.left },
        { new Vec3(90, 0, 0), Vec3.forward, Vec3.down },
        { new Vec3(0, 0, 90), Vec3.right, Vec3.up },
        { new Vec3(0, 180, 0), Vec3.right, Vec3.left },
        { new Vec3(90, 90, 0), Vec3.up, Vec3.right },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void EulerAnglesFollowTheWorldFrame(Vec3 euler, Vec3 direction, Vec3 expected) =>
        Near(expected, Quat.Euler(euler) * direction);

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(89.9f, 0, 0)]
    public void EulerAnglesRebuildTheRotation(float pitch, float yaw, float roll)
    {
        Quat q = Quat.Euler(pitch, yaw, roll);
        Quat rebuilt = Quat.Euler(q.EulerAngles);
        // Compares rotations, not angles, since different angle triples can describe one rotation:
        // 350 and -10 degrees of pitch are the same turn.
        Assert.True(Quat.Angle(q, rebuilt) < 0.05f, $"{q.EulerAngles}");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(90, 30, 20)]
    [InlineData(-90, 200, 0)]
    public void YawIsTheEulerAnglesHeadingEvenLookingStraightUpOrDown(float pitch, float yaw, float roll)
    {
        Quat q = Quat.Euler(pitch, yaw, roll);
        // At a pitch of 90 or -90, yaw and roll turn about the same axis, so how they are split is
        // a convention; Yaw has to follow the same one exactly.
        Assert.Equal(q.EulerAngles.y, q.Yaw);
    }

    [Fact]
    public void LookRotationPointsForwardWithWorldUp()
    {
        Vec3 d = new Vec3(1, 0.5f, 2).Normalised;
        Quat q = Quat.LookRotation(d);
        Near(d, q * Vec3.forward);
        // d rises by 0.5 / 2.29 = 0.22, so without roll the up vector's y is about 0.98 and right
        // stays level.
        Assert.True((q * Vec3.up).y > 0.8f);
        Assert.Equal(0f, (q * Vec3.right).y, 4);
        Assert.Equal(Quat.identity, Quat.LookRotation(Vec3.zero));
        Near(Vec3.up, Quat.LookRotation(Vec3.up) * Vec3.forward);
    }

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    public void LerpClampsT(float a, float b, float t, float expected) => Assert.Equal(expected, MathUtil.Lerp(a, b, t));

    /// <summary>
    /// The falling range gives (2.5 - 10) / (0 - 10) = 0.75, while 3 to 3 would divide zero by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void InverseLerpClampsAndIsZeroForAnEmptyRange(float a, float b, float v, float expected) =>
        Assert.Equal(expected, MathUtil.InverseLerp(a, b, v));

    [Fact]
    public void SignAndNormaliseFollowTheirExactMeanings()
    {
        Assert.Equal(1f, MathUtil.Sign(0f));
        Assert.Equal(-1f, MathUtil.Sign(-0.001f));
        Assert.Equal(Vec3.zero, Vec3.Normalise(new Vec3(0.000005f, 0, 0)));
        Near(Vec3.right, Vec3.Normalise(new Vec3(0.0001f, 0, 0)));
    }

    /// <summary>
    /// From 720 to 90 is -630, which two full turns bring to 90; an exact half turn comes out
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 90f, 90f)]
    public void DeltaAngleTakesTheShortWay(float current, float target, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(current, target), 3);

    [Fact]
    public void SmoothDampFollowsTheCriticallyDampedFormulaAndNeverOvershoots()
    {
        float velocity = 0f, value = 0f;
        const float T = 0.3f, dt = 0.02f;
        float expectedVelocity = 0f, expected = 0f;
        for (int i = 0; i < 200; i++)
        {
            value = MathUtil.SmoothDamp(value, 5f, ref velocity, T, dt);
            // First pass: omega = 6.67, k = 0.133, e = 0.875, c = -5 and t = -0.667, so the value
            // goes from 0 to 5 - 5.667 * 0.875 = 0.04.
            float omega = 2f / T, k = omega * dt, e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
            float c = expected - 5f, t = (expectedVelocity + omega * c) * dt;
            expectedVelocity = (expectedVelocity - omega * t) * e;
            float next = 5f + (c + t) * e;
            // The product is positive only when the step began on one side of the target and ended
            // on the other; it then stops on the target with no speed left.
            if ((5f - expected) * (next - 5f) > 0f) { next = 5f; expectedVelocity = 0f; }
            expected = next;
            Assert.Equal(expected, value, 5);
            Assert.True(value <= 5f);
        }
        Assert.Equal(5f, value, 3);

        float angleVelocity = 0f;
        float angle = MathUtil.SmoothDampAngle(350f, 10f, ref angleVelocity, 0.07f, 0.02f);
        Assert.True(angle > 350f, "the angle should move up through 360, the shorter way");
    }
    [Theory]
    [InlineData(0f, 1f, 0f, 0.5f)]
    [InlineData(0f, -1f, 0f, 0.25f)]
    [InlineData(-1f, 0f, 0f, 1.5f)]
    public void SlerpSwingsRoundTheOriginFromOneLengthToTheOther(float x, float y, float z, float t)
    {
        var from = new Vec3(2f, 0f, 0f);
        Vec3 to = new Vec3(x, y, z) * 4f;

        Vec3 between = Vec3.Slerp(from, to, t);

        // A factor of 1.5 counts as 1, while 0.25 gives length 2.5 and 22.5 of the 90 degrees.
        float clamped = MathUtil.Clamp01(t);
        Assert.Equal(2f + 2f * clamped, between.Length, 4);
        Assert.Equal(Vec3.Angle(from, to) * clamped, Vec3.Angle(from, between), 1);
    }
}
