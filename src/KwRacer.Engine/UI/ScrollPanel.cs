using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// A viewport onto content larger than itself: the panel's own rectangle clips its children, and the
/// content is moved by dragging, by the mouse wheel or by setting the normalised position. Position
/// (0, 0) shows the content's top-left, (1, 1) its bottom-right. The panel owns the content's anchored
/// position; the content's size is its own to set (rows added, lists filled).
/// </summary>
public sealed class ScrollPanel : Component, IDragHandler, IScrollHandler
{
    private Vec2 normalized;

    public UiRect? content;
    public bool horizontal;
    public bool vertical = true;

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    public UiEvent<Vec2> onValueChanged = new();

    /// <summary>Each axis 0..1 through the scrollable range; an axis with nothing to scroll stays at 0.</summary>
    public Vec2 normalizedPosition
    {
        get => normalized;
        set => SetPosition(value);
    }

    public float verticalNormalizedPosition
    {
        get => normalized.y;
        set => SetPosition(new Vec2(normalized.x, value));
    }

    public float horizontalNormalizedPosition
    {
        get => normalized.x;
        set => SetPosition(new Vec2(value, normalized.y));
    }

    /// <summary>How far the content can move, in reference pixels: its size beyond the viewport's.</summary>
    public Vec2 ScrollRange
    {
        get
        {
            if (content is null) return Vec2.zero;
            Vec2 screen = Runtime.Input.ScreenSize;
            Rect view = UiLayout.RectOf(sceneObject, screen, out float scale);
            Rect inner = content.GetScreenRect(screen);
            return new Vec2(MathF.Max(0f, inner.width - view.width), MathF.Max(0f, inner.height - view.height)) / scale;
        }
    }

    public void OnDrag(PointerEventData eventData) => MoveContent(eventData.delta / ScaleFactor());

    public void OnScroll(PointerEventData eventData)
    {
        Vec2 notches = eventData.scrollDelta;
        MoveContent(new Vec2(-notches.x, notches.y) * scrollSensitivity);
    }

    protected internal override void OnAfterFrame() => ShowPosition();

    /// <summary>Moves the content with the pointer by a reference-pixel offset.</summary>
    private void MoveContent(Vec2 offset)
    {
        Vec2 range = ScrollRange;
        float x = horizontal && range.x > 0f ? normalized.x - offset.x / range.x : normalized.x;
        float y = vertical && range.y > 0f ? normalized.y - offset.y / range.y : normalized.y;
        SetPosition(new Vec2(x, y));
    }

    private void SetPosition(Vec2 value)
    {
        Vec2 clamped = new(MathUtil.Clamp01(value.x), MathUtil.Clamp01(value.y));
        if (clamped == normalized) return;
        normalized = clamped;
        ShowPosition();
        onValueChanged.Invoke(normalized);
    }

    /// <summary>On each scrolling axis, shifts the content so its top-left sits at the viewport's top-left less the scrolled part of the range.</summary>
    private void ShowPosition()
    {
        if (content is null || !sceneObject.ActiveInHierarchy) return;
        Vec2 screen = Runtime.Input.ScreenSize;
        Rect view = UiLayout.RectOf(sceneObject, screen, out float scale);
        Rect inner = content.GetScreenRect(screen);
        Vec2 range = new(MathF.Max(0f, inner.width - view.width), MathF.Max(0f, inner.height - view.height));
        float shiftX = horizontal ? view.x - normalized.x * range.x - inner.x : 0f;
        float shiftY = vertical ? view.y - normalized.y * range.y - inner.y : 0f;
        content.anchoredPosition += new Vec2(shiftX, shiftY) / scale;
    }

    private float ScaleFactor()
    {
        UiLayout.RectOf(sceneObject, Runtime.Input.ScreenSize, out float scale);
        return scale;
    }
}
