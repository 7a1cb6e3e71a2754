using System.Numerics;
using System.Runtime.CompilerServices;

namespace KwRacer.Engine.Mathematics;

/// <summary>
/// A rotation quaternion. Angles are degrees; Euler angles are applied roll (z) first, then pitch (x),
/// then yaw (y), so a positive yaw turns +z towards +x and a positive pitch tips +z downwards.
/// </summary>
public struct Quat : IEquatable<Quat>
{
    public float x, y, z, w;

    public Quat(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static readonly Quat identity = new(0, 0, 0, 1);

    /// <summary>Hamilton product: the result applies <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    public static Quat operator *(Quat a, Quat b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v' = v + 2w(q×v) + 2q×(q×v)
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vec3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    public static bool operator ==(Quat a, Quat b) => a.Equals(b);
    public static bool operator !=(Quat a, Quat b) => !a.Equals(b);

    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 n = axis.Normalised;
        if (n == Vec3.zero) return identity;
        float half = degrees * MathUtil.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quat(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>Rotation by Euler angles in degrees: pitch about x, yaw about y, roll about z.</summary>
    public static Quat Euler(float pitch, float yaw, float roll) =>
        AngleAxis(yaw, Vec3.up) * AngleAxis(pitch, Vec3.right) * AngleAxis(roll, Vec3.forward);

    public static Quat Euler(Vec3 degrees) => Euler(degrees.x, degrees.y, degrees.z);

    /// <summary>Euler angles in degrees, each in 0..360, that rebuild this rotation through <see cref="Euler(float,float,float)"/>.</summary>
    public readonly Vec3 EulerAngles
    {
        get
        {
            Vec3 f = this * Vec3.forward;
            Vec3 u = this * Vec3.up;
            Vec3 r = this * Vec3.right;
            float sinPitch = Math.Clamp(-f.y, -1f, 1f);
            float pitch = MathF.Asin(sinPitch);
            // Looking straight up or down, yaw and roll share one axis: it is all folded into yaw.
            float roll = LooksStraightUpOrDown(sinPitch) ? 0f : MathF.Atan2(r.y, u.y);
            return new Vec3(
                MathUtil.Repeat(pitch * MathUtil.Rad2Deg, 360f),
                MathUtil.Repeat(YawRadians(f, sinPitch) * MathUtil.Rad2Deg, 360f),
                MathUtil.Repeat(roll * MathUtil.Rad2Deg, 360f));
        }
    }

    /// <summary>The y of <see cref="EulerAngles"/> alone (the heading in degrees, 0..360), without working out the pitch and roll.</summary>
    public readonly float Yaw
    {
        get
        {
            Vec3 f = this * Vec3.forward;
            return MathUtil.Repeat(YawRadians(f, Math.Clamp(-f.y, -1f, 1f)) * MathUtil.Rad2Deg, 360f);
        }
    }

    private static bool LooksStraightUpOrDown(float sinPitch) => MathF.Abs(sinPitch) > 0.99999f;

    /// <summary>The heading of the forward axis <paramref name="f"/>; straight up or down, that of the right axis.</summary>
    private readonly float YawRadians(Vec3 f, float sinPitch)
    {
        if (!LooksStraightUpOrDown(sinPitch)) return MathF.Atan2(f.x, f.z);
        Vec3 r = this * Vec3.right;
        return MathF.Atan2(-r.z, r.x);
    }

    /// <summary>The rotation whose forward axis is <paramref name="forward"/> with <paramref name="up"/> as up; identity for a zero direction.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 zAxis = forward.Normalised;
        if (zAxis == Vec3.zero) return identity;
        Vec3 xAxis = Vec3.Cross(up, zAxis).Normalised;
        if (xAxis == Vec3.zero)
        {
            // Forward is parallel to up: any perpendicular right axis will do; keep it stable.
            xAxis = Vec3.Cross(MathF.Abs(zAxis.z) < 0.9f ? Vec3.forward : Vec3.right, zAxis).Normalised;
        }
        Vec3 yAxis = Vec3.Cross(zAxis, xAxis);
        return FromBasis(xAxis, yAxis, zAxis);
    }

    /// <summary>The rotation whose forward axis is <paramref name="forward"/>, with world up as up.</summary>
    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.up);

    /// <summary>The rotation that maps the world axes onto three orthonormal axes.</summary>
    public static Quat FromBasis(Vec3 xAxis, Vec3 yAxis, Vec3 zAxis)
    {
        float m00 = xAxis.x, m01 = yAxis.x, m02 = zAxis.x;
        float m10 = xAxis.y, m11 = yAxis.y, m12 = zAxis.y;
        float m20 = xAxis.z, m21 = yAxis.z, m22 = zAxis.z;
        float trace = m00 + m11 + m22;
        Quat q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.Normalised;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 a = from.Normalised, b = to.Normalised;
        if (a == Vec3.zero || b == Vec3.zero) return identity;
        float dot = Vec3.Dot(a, b);
        if (dot < -0.999999f)
        {
            Vec3 axis = Vec3.Cross(Vec3.right, a);
            if (axis.LengthSquared < 1e-6f) axis = Vec3.Cross(Vec3.up, a);
            return AngleAxis(180f, axis);
        }
        Vec3 c = Vec3.Cross(a, b);
        return new Quat(c.x, c.y, c.z, 1f + dot).Normalised;
    }

    public readonly Quat Normalised
    {
        // Inlined, as Vec3's normalising is: a quaternion handed to a call goes through memory in pieces.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            float length = MathF.Sqrt(x * x + y * y + z * z + w * w);
            return length < 1e-12f ? identity : new Quat(x / length, y / length, z / length, w / length);
        }
    }

    public static Quat Inverse(Quat q)
    {
        float sqr = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (sqr < 1e-12f) return identity;
        return new Quat(-q.x / sqr, -q.y / sqr, -q.z / sqr, q.w / sqr);
    }

    public static float Dot(Quat a, Quat b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float dot = MathF.Min(MathF.Abs(Dot(a.Normalised, b.Normalised)), 1f);
        return dot > 0.9999999f ? 0f : 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shorter arc, t clamped to 0..1.</summary>
    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, MathUtil.Clamp01(t));

    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        Quaternion result = Quaternion.Slerp(ToNumerics(a), ToNumerics(b), t);
        return new Quat(result.X, result.Y, result.Z, result.W).Normalised;
    }

    /// <summary>Normalised linear interpolation along the shorter arc, t clamped to 0..1.</summary>
    public static Quat Lerp(Quat a, Quat b, float t)
    {
        t = MathUtil.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quat(-b.x, -b.y, -b.z, -b.w);
        return new Quat(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).Normalised;
    }

    public static Quat RotateTowards(Quat from, Quat to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion ToNumerics(Quat q) => new(q.x, q.y, q.z, q.w);
    public static Quat FromNumerics(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public readonly bool Equals(Quat other) => x == other.x && y == other.y && z == other.z && w == other.w;
    public override readonly bool Equals(object? obj) => obj is Quat other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.####}, {y:0.####}, {z:0.####}, {w:0.####})");
}
