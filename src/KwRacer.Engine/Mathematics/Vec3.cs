using System.Numerics;
using System.Runtime.CompilerServices;

namespace KwRacer.Engine.Mathematics;

/// <summary>A point or direction in the world frame: x right, y up, z forward; metres.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x, y, z;

    public Vec3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    public static readonly Vec3 zero = new(0, 0, 0);
    public static readonly Vec3 one = new(1, 1, 1);
    public static readonly Vec3 up = new(0, 1, 0);
    public static readonly Vec3 down = new(0, -1, 0);
    public static readonly Vec3 right = new(1, 0, 0);
    public static readonly Vec3 left = new(-1, 0, 0);
    public static readonly Vec3 forward = new(0, 0, 1);
    public static readonly Vec3 back = new(0, 0, -1);

    public readonly float Length => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Skips the square root, which is enough for comparing lengths or for dividing a projection.
    /// </summary>
    public readonly float LengthSquared => x * x + y * y + z * z;

    /// <summary>This vector divided by its length, or zero when the length is 0.00001 or less.</summary>
    public readonly Vec3 Normalised => Normalise(this);

    // Inlined: a call passes the vector through memory in pieces and reads it back whole, which stalls longer than the sum.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Normalise(Vec3 v)
    {
        float length = v.Length;
        return length > 0.00001f ? v / length : zero;
    }

    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// The order of the arguments sets the sign: Cross(up, forward) is right, and swapping them
    /// gives left. Quat.LookRotation depends on this order for its axes. Parallel or zero inputs
    /// give zero.
    /// </summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vec3 a, Vec3 b) => (a - b).Length;

    /// <summary>a + (b − a) × t with t clamped to 0..1.</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 10, t = 1.5 gives 15.
    /// </summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>
    /// Spherical interpolation, t clamped to 0..1: the direction turns along the arc from a to b while the length
    /// goes linearly from a's to b's, so a point swung round a centre keeps its distance from it.
    /// </summary>
    public static Vec3 Slerp(Vec3 a, Vec3 b, float t)
    {
        t = MathUtil.Clamp01(t);
        float lengthA = a.Length, lengthB = b.Length;
        if (lengthA < 1e-6f || lengthB < 1e-6f) return LerpUnclamped(a, b, t);
        Vec3 from = a / lengthA, to = b / lengthB;
        float angle = MathF.Acos(MathUtil.Clamp(Dot(from, to), -1f, 1f));
        if (angle < 1e-4f) return LerpUnclamped(a, b, t);
        Vec3 axis = Cross(from, to);
        if (axis.LengthSquared < 1e-12f) axis = Cross(from, MathF.Abs(from.y) < 0.9f ? up : right);
        return Quat.AngleAxis(angle * t * MathUtil.Rad2Deg, axis) * from * (lengthA + (lengthB - lengthA) * t);
    }

    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>
    /// Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto (2,
    /// 0, 0) is 6 / 4 = 1.5 times the normal, or (3, 0, 0).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Project(Vec3 v, Vec3 onNormal)
    {
        float sqr = onNormal.LengthSquared;
        return sqr < 1e-12f ? zero : onNormal * (Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// Removes the part along the normal; a near-zero normal removes nothing and v comes back
    /// unchanged.
    /// </summary>
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Unsigned angle between two directions in degrees.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared * to.LengthSquared);
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the quotient slightly past 1 for parallel directions, and Acos would
        // then return NaN.
        float cos = Math.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }

    /// <summary>Angle from one direction to another about an axis, in degrees, signed by the axis.</summary>
    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float angle = Angle(from, to);
        // Only the sign of the dot product counts, so the axis may have any non-zero length. About
        // up, forward to right gives +90 and right to forward gives -90. Opposite directions,
        // whose cross product is zero, give +180.
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDistanceDelta)
    {
        Vec3 delta = target - current;
        float distance = delta.Length;
        // Returning the target itself prevents overshoot and lets callers test for arrival with
        // ==. The zero test keeps a negative step from reaching the division below when the points
        // coincide.
        if (distance <= maxDistanceDelta || distance == 0f) return target;
        return current + delta / distance * maxDistanceDelta;
    }

    public static Vec3 ClampLength(Vec3 v, float maxLength)
    {
        float sqr = v.LengthSquared;
        // The direction is kept and only the length is cut; a vector within the limit is returned
        // untouched.
        return sqr > maxLength * maxLength ? v / MathF.Sqrt(sqr) * maxLength : v;
    }

    /// <summary>
    /// Works per component, so the result may equal neither input: (1, 5, 0) and (2, 3, 0) give (1,
    /// 3, 0).
    /// </summary>
    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vec3 a, Vec3 b) => a.Equals(b);
    public static bool operator !=(Vec3 a, Vec3 b) => !a.Equals(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Vector3(Vec3 v) => new(v.x, v.y, v.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Vec3(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Exact comparison suits tests against zero after Normalise, which returns that very value for
    /// short vectors; computed positions may differ by rounding.
    /// </summary>
    public readonly bool Equals(Vec3 other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Vec3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###}, {z:0.###})");
}
