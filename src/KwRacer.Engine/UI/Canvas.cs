using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// The root of a user-interface tree. Widgets are laid out in reference pixels and scaled to the
/// screen; the canvas always covers the whole screen (no letterbox) and edge-anchored widgets stay on
/// their edges. By default (<see cref="expand"/>) the scale fits the whole reference rectangle into the
/// screen, so a layout made for the reference fits any window and the longer side only gains room;
/// otherwise <see cref="match"/> picks the side that keeps its length. Canvases draw in rising
/// <see cref="sortOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    private UiRegistry? registry;

    public float referenceWidth = 1920f;
    public float referenceHeight = 1080f;

    /// <summary>Fit the whole reference rectangle into any screen; false scales by <see cref="match"/> instead.</summary>
    public bool expand = true;

    /// <summary>Without <see cref="expand"/>, which reference side is kept at any aspect: 1 matches the height, 0 the width, between blends them.</summary>
    public float match = 1f;

    public int sortOrder;

    /// <summary>Screen pixels per reference pixel at the current screen size.</summary>
    public float ScaleFactor => ScaleFor(Runtime.Input.ScreenSize);

    /// <summary>Screen pixels per reference pixel at a screen size; a blend between the two sides is taken in log space.</summary>
    public float ScaleFor(Vec2 screenSize)
    {
        float byWidth = MathF.Max(1f, screenSize.x) / referenceWidth;
        float byHeight = MathF.Max(1f, screenSize.y) / referenceHeight;
        if (expand) return MathF.Min(byWidth, byHeight);
        float t = MathUtil.Clamp01(match);
        return MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(byWidth), MathF.Log2(byHeight), t));
    }

    /// <summary>The canvas's size in reference pixels at a screen size: the matched side keeps its reference length.</summary>
    public Vec2 ReferenceSizeFor(Vec2 screenSize) => new Vec2(MathF.Max(1f, screenSize.x), MathF.Max(1f, screenSize.y)) / ScaleFor(screenSize);

    protected internal override void OnActivate()
    {
        registry = Runtime.Ui;
        registry.Add(this);
    }

    protected internal override void OnDeactivate() => registry?.Remove(this);
}
