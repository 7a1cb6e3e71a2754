using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Effects;

/// <summary>Places its widget at a fixed share of the screen width from its anchor, whatever the window's aspect.</summary>
public sealed class KW_ContentSize : Component
{
    public const float WidthShare = 0.06f;

    /// <remarks>The position is in the canvas's reference pixels, so the share is taken of the canvas width in those units.</remarks>
    protected override void OnFirstTick()
    {
        if (GetComponent<UiRect>() is not { } rect) return;
        Vec2 pixels = Runtime.Input.ScreenSize;
        float width = rect.Canvas is { } canvas ? canvas.ReferenceSizeFor(pixels).x : pixels.x;
        rect.anchoredPosition = new Vec2(WidthShare * width, rect.anchoredPosition.y);
    }
}
