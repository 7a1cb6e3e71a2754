using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Animation;

/// <summary>
/// Analytic inverse kinematics for a limb of two bones (upper arm and forearm, thigh and shin): the end is put
/// on the goal when the limb reaches it, otherwise the limb stretches straight along the line to it. Of the circle
/// of elbow (or knee) places that reach the goal, the one towards the bend direction is taken. Allocates nothing.
/// </summary>
public static class TwoBoneSolver
{
    // A limb kept this little short of straight still has a side to bend to.
    private const float Slack = 1e-4f;

    /// <summary>
    /// Where the middle joint and the end go for a limb rooted at <paramref name="root"/> with bones of the given
    /// lengths aiming at <paramref name="goal"/>, bending towards <paramref name="bendDirection"/>.
    /// <paramref name="fallbackBend"/> is used when the bend direction lies along the line to the goal.
    /// </summary>
    public static (Vec3 middle, Vec3 end) Place(Vec3 root, float upperLength, float lowerLength, Vec3 goal, Vec3 bendDirection, Vec3 fallbackBend)
    {
        Vec3 toGoal = goal - root;
        float distance = toGoal.Length;
        Vec3 along = distance > 1e-6f ? toGoal / distance : Perpendicular(bendDirection);
        float reach = MathUtil.Clamp(distance, MathF.Abs(upperLength - lowerLength) + Slack, upperLength + lowerLength - Slack);
        float cos = MathUtil.Clamp((upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        Vec3 bend = Vec3.ProjectOnPlane(bendDirection, along).Normalised;
        if (bend == Vec3.zero) bend = Vec3.ProjectOnPlane(fallbackBend, along).Normalised;
        if (bend == Vec3.zero) bend = Perpendicular(along);
        Vec3 middle = root + (along * cos + bend * sin) * upperLength;
        return (middle, root + along * reach);
    }

    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> (a child of
    /// <paramref name="lower"/>) reaches <paramref name="goal"/>, the middle joint bending towards <paramref name="bendDirection"/> (world).
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vec3 goal, Vec3 bendDirection)
    {
        Vec3 root = upper.Position, middle = lower.Position, tip = end.Position;
        float upperLength = (middle - root).Length, lowerLength = (tip - middle).Length;
        if (upperLength < 1e-5f || lowerLength < 1e-5f) return;
        var (newMiddle, newEnd) = Place(root, upperLength, lowerLength, goal, bendDirection, middle - root);
        upper.Rotation = Quat.FromToRotation(middle - root, newMiddle - root) * upper.Rotation;
        Vec3 movedMiddle = lower.Position;
        lower.Rotation = Quat.FromToRotation(end.Position - movedMiddle, newEnd - movedMiddle) * lower.Rotation;
    }

    private static Vec3 Perpendicular(Vec3 v)
    {
        Vec3 p = Vec3.Cross(v, MathF.Abs(v.y) < 0.9f ? Vec3.up : Vec3.right).Normalised;
        return p == Vec3.zero ? Vec3.forward : p;
    }
}
