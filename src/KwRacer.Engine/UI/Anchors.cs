using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.UI;

/// <summary>
/// Where a widget hangs in its parent: the anchor box corners and the pivot, as fractions of the parent
/// (x from the left, y from the top). Presets cover the usual corners, edges and stretches.
/// </summary>
public readonly record struct Anchors(Vec2 min, Vec2 max, Vec2 pivot)
{
    /// <summary>Anchored and pivoted at one point of the parent, for example (0, 1) for the bottom-left corner.</summary>
    public static Anchors At(float x, float y) => new(new Vec2(x, y), new Vec2(x, y), new Vec2(x, y));

    public static readonly Anchors TopLeft = At(0f, 0f);
    public static readonly Anchors TopCenter = At(0.5f, 0f);
    public static readonly Anchors TopRight = At(1f, 0f);
    public static readonly Anchors MiddleLeft = At(0f, 0.5f);
    public static readonly Anchors Center = At(0.5f, 0.5f);
    public static readonly Anchors MiddleRight = At(1f, 0.5f);
    public static readonly Anchors BottomLeft = At(0f, 1f);
    public static readonly Anchors BottomCenter = At(0.5f, 1f);
    public static readonly Anchors BottomRight = At(1f, 1f);

    /// <summary>Fills the parent; the size then grows or shrinks the widget beyond the parent's edges.</summary>
    public static readonly Anchors Stretch = new(Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f));

    /// <summary>Full width along the top edge; the size's y is the height.</summary>
    public static readonly Anchors StretchTop = new(new Vec2(0f, 0f), new Vec2(1f, 0f), new Vec2(0.5f, 0f));

    public static readonly Anchors StretchBottom = new(new Vec2(0f, 1f), new Vec2(1f, 1f), new Vec2(0.5f, 1f));

    /// <summary>Full height along the left edge; the size's x is the width.</summary>
    public static readonly Anchors StretchLeft = new(new Vec2(0f, 0f), new Vec2(0f, 1f), new Vec2(0f, 0.5f));

    public static readonly Anchors StretchRight = new(new Vec2(1f, 0f), new Vec2(1f, 1f), new Vec2(1f, 0.5f));
}
