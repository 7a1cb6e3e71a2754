using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider (left is the
/// minimum) or by left and right while selected. The fill stretches from the left edge to the value
/// and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float min;
    private float max = 1f;
    private float current;
    private bool whole;
    private UiRect? fill;
    private UiRect? handle;

    public UiEvent<float> onValueChanged = new();

    /// <summary>Raised only when the value actually changes; it is kept within the range and whole when asked.</summary>
    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, notify: true);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, notify: true);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => MathUtil.InverseLerp(min, max, current);
        set => this.value = MathUtil.Lerp(min, max, value);
    }

    /// <summary>Stretched by the slider from its parent's left edge to the value.</summary>
    public UiRect? fillRect
    {
        get => fill;
        set
        {
            fill = value;
            ShowValue();
        }
    }

    /// <summary>Moved by the slider along its parent to the value.</summary>
    public UiRect? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            ShowValue();
        }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    internal override bool Move(MoveDirection direction)
    {
        if (direction is MoveDirection.Up or MoveDirection.Down || !IsInteractable()) return false;
        float step = whole ? 1f : (max - min) * 0.1f;
        value = current + (direction == MoveDirection.Right ? step : -step);
        return true;
    }

    private void FollowPointer(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        UiRect? rect = GetComponent<UiRect>();
        if (rect is null) return;
        Rect area = rect.ScreenRect;
        if (area.width <= 0f) return;
        normalizedValue = (eventData.position.x - area.x) / area.width;
    }

    private void Set(float newValue, bool notify)
    {
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        newValue = MathUtil.Clamp(newValue, low, high);
        if (whole) newValue = MathF.Round(newValue, MidpointRounding.AwayFromZero);
        if (newValue == current) return;
        current = newValue;
        ShowValue();
        if (notify) onValueChanged.Invoke(current);
    }

    private void ShowValue()
    {
        float n = normalizedValue;
        if (fill is not null)
        {
            fill.anchorMin = new Vec2(0f, fill.anchorMin.y);
            fill.anchorMax = new Vec2(n, fill.anchorMax.y);
        }
        if (handle is not null)
        {
            handle.anchorMin = new Vec2(n, handle.anchorMin.y);
            handle.anchorMax = new Vec2(n, handle.anchorMax.y);
        }
    }
}
