using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.UI;

/// <summary>
/// An axis-aligned rectangle in screen pixels: x and y are its top-left corner, y runs down the screen.
/// </summary>
public readonly struct Rect : IEquatable<Rect>
{
    public readonly float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public float xMax => x + width;
    public float yMax => y + height;
    public Vec2 position => new(x, y);
    public Vec2 size => new(width, height);
    public Vec2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>True when the point lies inside; the left and top edges count as inside, the right and bottom edges do not.</summary>
    public bool Contains(Vec2 point) => point.x >= x && point.x < x + width && point.y >= y && point.y < y + height;

    public bool Overlaps(Rect other) => other.x < xMax && other.xMax > x && other.y < yMax && other.yMax > y;

    /// <summary>The common part of two rectangles; empty (zero size) when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float left = MathF.Max(a.x, b.x), top = MathF.Max(a.y, b.y);
        float right = MathF.Min(a.xMax, b.xMax), bottom = MathF.Min(a.yMax, b.yMax);
        return new Rect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override string ToString() => FormattableString.Invariant($"Rect({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})");
}
