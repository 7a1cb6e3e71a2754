/*
 * Holds a colour as plain floats with blending, tinting and exact comparison. Neither the
 * constructor nor the multiplications clamp, so keeping channels in 0..1 is up to the caller; only
 * the blend factor of Lerp is limited.
 */
namespace KwRacer.Engine.Mathematics;

/// <summary>A colour as four floats r, g, b, a in 0..1.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float r, g, b, a;

    public Rgba(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Rgba white = new(1, 1, 1, 1);
    public static readonly Rgba black = new(0, 0, 0, 1);
    public static readonly Rgba clear = new(0, 0, 0, 0);
    public static readonly Rgba red = new(1, 0, 0, 1);
    public static readonly Rgba green = new(0, 1, 0, 1);
    public static readonly Rgba blue = new(0, 0, 1, 1);
    public static readonly Rgba yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Rgba grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Blends all four channels, alpha included, in a straight line; t below 0 gives x and t above
    /// 1 gives y.
    /// </summary>
    public static Rgba Lerp(Rgba x, Rgba y, float t)
    {
        t = MathUtil.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled too: white * 0.5 gives (0.5, 0.5, 0.5, 0.5), half transparent as well as
    /// darker.
    /// </summary>
    public static Rgba operator *(Rgba c, float s) => new(c.r * s, c.g * s, c.b * s, c.a * s);
    public static Rgba operator *(Rgba x, Rgba y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(Rgba x, Rgba y) => x.Equals(y);
    public static bool operator !=(Rgba x, Rgba y) => !x.Equals(y);

    /// <summary>
    /// Compares exactly, without tolerance, so colours that reach the same shade by different
    /// arithmetic may differ.
    /// </summary>
    public readonly bool Equals(Rgba other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Rgba other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
