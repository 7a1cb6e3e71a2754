/*
 * Turns a pointer drag into axis values and a matching knob movement. The first tick captures the
 * rest point and acquires the axes that axesToUse enables; drags and releases then go through
 * MoveKnob for the visual and UpdateVirtualAxes for the input. Both take screen pixels, and
 * MoveKnob alone converts them to canvas units.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// An on-screen stick: dragging it moves the knob up to <see cref="MovementRange"/> pixels from its rest
/// and writes the offset as axis values. Screen y runs down, so dragging upwards gives a positive vertical axis.
/// </summary>
public sealed class KW_Joystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public int MovementRange = 100;
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    public Vec3 m_StartPos;
    public bool m_UseX;
    public bool m_UseY;
    public VirtualAxis? m_HorizontalVirtualAxis;
    public VirtualAxis? m_VerticalVirtualAxis;

    /// <summary>
    /// Rest position in the rect's own anchored units, kept beside m_StartPos because the knob is
    /// placed in those units while drags are measured in screen pixels.
    /// </summary>
    private Vec2 restingAnchor;

    private UiRect? Rect => GetComponent<UiRect>();

    protected override void OnFirstTick()
    {
        if (Rect is { } rect)
        {
            m_StartPos = new Vec3(rect.ScreenRect.center.x, rect.ScreenRect.center.y, 0f);
            restingAnchor = rect.anchoredPosition;
        }
        m_UseX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        m_UseY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        if (m_UseX) m_HorizontalVirtualAxis = AcquireAxis(Runtime.Input, horizontalAxisName);
        if (m_UseY) m_VerticalVirtualAxis = AcquireAxis(Runtime.Input, verticalAxisName);
    }

    public void OnDrag(PointerEventData eventData)
    {
        Vec3 offset = Vec3.zero;
        if (m_UseX) offset.x = MathF.Truncate(eventData.position.x - m_StartPos.x);
        if (m_UseY) offset.y = MathF.Truncate(eventData.position.y - m_StartPos.y);
        // Clamped by length, not per axis, so the knob stays inside a circle: with a range of 100,
        // a drag of (300, -400) becomes (60, -80), which gives axes of 0.6 and 0.8.
        offset = Vec3.ClampLength(offset, MovementRange);
        MoveKnob(offset);
        UpdateVirtualAxes(m_StartPos + offset);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        MoveKnob(Vec3.zero);
        UpdateVirtualAxes(m_StartPos);
    }

    public void OnPointerDown(PointerEventData eventData) { }

    private void MoveKnob(Vec3 screenOffset)
    {
        if (Rect is not { } rect) return;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        // Pixels are divided by the canvas scale, so 100 pixels at scale 2 move the anchor by 50
        // units; the lower bound keeps a scale of 0 from dividing by zero.
        rect.anchoredPosition = restingAnchor + new Vec2(screenOffset.x, screenOffset.y) / MathF.Max(scale, 1e-4f);
    }

    private void UpdateVirtualAxes(Vec3 position)
    {
        Vec3 delta = (position - m_StartPos) / MovementRange;
        if (m_UseX) m_HorizontalVirtualAxis?.Update(delta.x);
        if (m_UseY) m_VerticalVirtualAxis?.Update(-delta.y);
    }

    protected override void OnDeactivate()
    {
        if (m_UseX) m_HorizontalVirtualAxis?.Remove();
        if (m_UseY) m_VerticalVirtualAxis?.Remove();
    }
}
