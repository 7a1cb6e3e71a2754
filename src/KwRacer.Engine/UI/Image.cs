using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.UI;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>Filled from the left edge.</summary>
    Horizontal,

    /// <summary>Filled from the bottom edge.</summary>
    Vertical,

    /// <summary>A pie filled clockwise from twelve o'clock.</summary>
    Radial360,
}

/// <summary>A coloured rectangle, optionally textured, that can show only part of itself (bars, gauges, timers).</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Texture? texture;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>The shown part, 0..1; 1 shows the whole image.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = MathUtil.Clamp01(value);
    }

    /// <summary>The selectable whose state tints this image, if any.</summary>
    internal Selectable? tintSource;

    /// <summary>The colour as drawn: its own colour times the tint of the selectable it belongs to.</summary>
    public Rgba DisplayColor => tintSource is { } source && source.targetGraphic == this ? color * source.CurrentTint : color;

    internal override void AddTo(UiDrawList list, in UiPlacement placement, float alpha)
    {
        Rgba shown = DisplayColor;
        shown.a *= alpha;
        if (shown.a <= 0f || fill <= 0f) return;
        Rect r = placement.rect;
        if (fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            list.AddRadialFill(placement, shown, texture, fill);
            return;
        }
        Rect part = r, source = new(0f, 0f, 1f, 1f);
        if (fill < 1f && fillMethod == FillMethod.Horizontal)
        {
            part = new Rect(r.x, r.y, r.width * fill, r.height);
            source = new Rect(0f, 0f, fill, 1f);
        }
        else if (fill < 1f && fillMethod == FillMethod.Vertical)
        {
            part = new Rect(r.x, r.yMax - r.height * fill, r.width, r.height * fill);
            source = new Rect(0f, 1f - fill, 1f, fill);
        }
        if (texture is null) list.AddRect(placement, part, shown);
        else list.AddTexture(placement, part, shown, texture, source);
    }
}
