/*
 * Checks the two-bone solver on a bare arm of three parented transforms, with no rig or runtime
 * around it. Each test builds a straight arm, solves it once in place and reads the joints' world
 * positions. The segment lengths split the goals into three cases by distance from the shoulder:
 * between 0.05 and 0.55 the wrist can reach, beyond that the arm stretches straight, and nearer
 * than that it folds. The shoulder stays at the origin, so a joint's position is also its offset
 * from the root.
 */
using KwRacer.Engine.Animation;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Tests.Animation;

public class TwoBoneSolverTests
{
    private const float UpperLength = 0.3f, LowerLength = 0.25f;

    /// <summary>An arm held straight forward from the origin: shoulder, elbow, wrist.</summary>
    private static (Transform upper, Transform lower, Transform end) Arm()
    {
        var shoulder = new SceneObject("Shoulder");
        var elbow = new SceneObject("Elbow");
        elbow.transform.SetParent(shoulder.transform, worldPositionStays: false);
        elbow.transform.LocalPosition = new Vec3(0f, 0f, UpperLength);
        var wrist = new SceneObject("Wrist");
        wrist.transform.SetParent(elbow.transform, worldPositionStays: false);
        wrist.transform.LocalPosition = new Vec3(0f, 0f, LowerLength);
        return (shoulder.transform, elbow.transform, wrist.transform);
    }

    /// <summary>How far the middle joint stands off the line from the root to the end, towards a direction.</summary>
    private static float BendTowards(Transform upper, Transform lower, Transform end, Vec3 direction)
    {
        // Only the part of the elbow's offset square to the root-to-end line counts, so a straight
        // limb gives 0 and a bend away from the direction gives a negative value.
        Vec3 line = (end.Position - upper.Position).Normalised;
        Vec3 off = Vec3.ProjectOnPlane(lower.Position - upper.Position, line);
        return Vec3.Dot(off, direction.Normalised);
    }

    [Theory]
    [InlineData(0.1f, -0.2f, 0.3f, 1f, 0f, 0f)]
    [InlineData(-0.2f, 0.1f, 0.25f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0.1f, -1f, -1f, 0f)]
    [InlineData(0.3f, 0.3f, -0.1f, 0f, 0f, 1f)]
    public void AReachableGoalIsReachedExactlyWithTheBendOnTheHintsSide(float gx, float gy, float gz, float hx, float hy, float hz)
    {
        // In the row with its goal at (0, 0, 0.1) the arm already points along the goal line, so
        // only the hint can pick the side. The elbow then lies 0.1875 along that line and about
        // 0.23 off it.
        var (upper, lower, end) = Arm();
        var goal = new Vec3(gx, gy, gz);
        var hint = new Vec3(hx, hy, hz);

        TwoBoneSolver.Solve(upper, lower, end, goal, hint);

        Assert.True((end.Position - goal).Length < 1e-4f, $"the wrist should be on the goal {goal}, not at {end.Position}");
        Assert.Equal(UpperLength, (lower.Position - upper.Position).Length, 4);
        Assert.Equal(LowerLength, (end.Position - lower.Position).Length, 4);
        // The hint is flattened against the goal line first, since its part along that line says
        // nothing about the side of the bend.
        Assert.True(BendTowards(upper, lower, end, Vec3.ProjectOnPlane(hint, goal.Normalised)) > 0.01f, "the elbow should bend towards the hint");
    }

    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(1f, -1f, 0.2f)]
    [InlineData(0f, 0.56f, 0f)]
    public void AnUnreachableGoalStretchesTheLimbStraightAlongTheLineToIt(float gx, float gy, float gz)
    {
        var (upper, lower, end) = Arm();
        var goal = new Vec3(gx, gy, gz);

        TwoBoneSolver.Solve(upper, lower, end, goal, Vec3.down);

        // Full stretch is 0.55, so even the goal at 0.56, just out of reach, must leave the wrist
        // at 0.55.
        Vec3 expected = goal.Normalised * (UpperLength + LowerLength);
        Assert.True((end.Position - expected).Length < 1e-3f, $"the wrist should be at full stretch towards the goal, {expected}, not {end.Position}");
        Assert.True(Vec3.Angle(lower.Position, goal) < 2f, "the elbow should lie on the line to the goal");
    }

    [Fact]
    public void AGoalTooCloseToTheRootFoldsTheLimbAsFarAsItGoes()
    {
        var (upper, lower, end) = Arm();

        TwoBoneSolver.Solve(upper, lower, end, new Vec3(0f, 0f, 0.01f), Vec3.down);

        // The goal is 0.01 away, but the wrist can come no nearer than 0.3 - 0.25 = 0.05, with the
        // elbow 0.3 out and the forearm doubled back.
        Assert.Equal(UpperLength - LowerLength, end.Position.Length, 3);
        Assert.True(Vec3.Angle(lower.Position, Vec3.forward) < 5f, $"folded, the elbow lies beyond the goal on the line to it, not at {lower.Position}");
    }
}
