/*
 * Provides value-type arithmetic for two floats, with implicit conversion to and from the
 * System.Numerics vector. Operators return new vectors and leave their operands unchanged;
 * equality is exact, so computed results are better compared by distance.
 */
using System.Numerics;

namespace KwRacer.Engine.Mathematics;

/// <summary>A two-component vector: screen points, stick positions, ground-plane offsets.</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x, y;

    public Vec2(float x, float y) { this.x = x; this.y = y; }

    public static readonly Vec2 zero = new(0, 0);
    public static readonly Vec2 one = new(1, 1);

    public readonly float Length => MathF.Sqrt(x * x + y * y);
    public readonly float LengthSquared => x * x + y * y;

    public readonly Vec2 Normalised
    {
        get
        {
            // The length is taken once and tested before dividing, so a zero or tiny vector yields
            // zero instead of NaN; (3, 4) has length 5 and becomes (0.6, 0.8).
            float length = Length;
            return length > 0.00001f ? this / length : zero;
        }
    }

    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vec2 a, Vec2 b) => (a - b).Length;
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    public static Vec2 ClampLength(Vec2 v, float maxLength)
    {
        // Comparing squares avoids the square root for vectors already within the limit, which
        // come back unchanged. With (3, 4) and a limit of 2, 25 > 4, so the result is (3, 4) / 5 *
        // 2 = (1.2, 1.6).
        float sqr = v.LengthSquared;
        return sqr > maxLength * maxLength ? v / MathF.Sqrt(sqr) * maxLength : v;
    }

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.x * s, a.y * s);
    /// <summary>
    /// Dividing by zero does not throw; float division gives infinities or NaN, so callers check
    /// the divisor first where it can be zero.
    /// </summary>
    public static Vec2 operator /(Vec2 a, float s) => new(a.x / s, a.y / s);
    public static bool operator ==(Vec2 a, Vec2 b) => a.Equals(b);
    public static bool operator !=(Vec2 a, Vec2 b) => !a.Equals(b);

    public static implicit operator Vector2(Vec2 v) => new(v.x, v.y);
    public static implicit operator Vec2(Vector2 v) => new(v.X, v.Y);

    public readonly bool Equals(Vec2 other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vec2 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###})");
}
