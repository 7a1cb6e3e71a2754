using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// A touch area that turns the direction of a finger (or the mouse) from a centre into axis values:
/// from a fixed centre, from where the press began, or from the previous position for swipes. A widget of the touch
/// kit; the game's own rig steers with its stick, turn buttons, tilt and wheel, so nothing places one yet.
/// </summary>
public sealed class KW_TouchPad : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum ControlStyle { Absolute = 0, Relative = 1, Swipe = 2 }

    public AxisOption axesToUse = AxisOption.Both;
    public ControlStyle controlStyle = ControlStyle.Absolute;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    public float Xsensitivity = 1f;
    public float Ysensitivity = 1f;
    public Vec3 m_StartPos;
    public Vec2 m_PreviousDelta;
    public Vec3 m_JoytickOutput;
    public bool m_UseX;
    public bool m_UseY;
    public VirtualAxis? m_HorizontalVirtualAxis;
    public VirtualAxis? m_VerticalVirtualAxis;
    public bool m_Dragging;
    public int m_Id = -1;
    public Vec2 m_PreviousTouchPos;
    public Vec3 m_Center;
    public Image? m_Image;

    protected override void OnActivate()
    {
        m_UseX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        m_UseY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        if (m_UseX) m_HorizontalVirtualAxis = AcquireAxis(Runtime.Input, horizontalAxisName);
        if (m_UseY) m_VerticalVirtualAxis = AcquireAxis(Runtime.Input, verticalAxisName);
    }

    protected override void OnFirstTick()
    {
        m_Image = GetComponent<Image>();
        if (GetComponent<UiRect>() is { } rect) m_Center = new Vec3(rect.ScreenRect.center.x, rect.ScreenRect.center.y, 0f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        m_Dragging = true;
        m_Id = eventData.pointerId;
        m_PreviousTouchPos = eventData.position;
        // Absolute style keeps the centre taken on the first tick; the other styles replace it
        // with the press position.
        if (controlStyle != ControlStyle.Absolute) m_Center = new Vec3(eventData.position.x, eventData.position.y, 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        m_Dragging = false;
        m_Id = -1;
        UpdateVirtualAxes(Vec3.zero);
    }

    protected override void OnFrame()
    {
        // If the followed finger is not among the current touches, the axes keep their last values
        // until a release zeroes them.
        if (!m_Dragging || !TryGetFollowedPosition(out Vec2 position)) return;
        if (controlStyle == ControlStyle.Swipe)
        {
            // The centre must take the old position before that is overwritten, so the direction
            // covers only the movement since the previous update.
            m_Center = new Vec3(m_PreviousTouchPos.x, m_PreviousTouchPos.y, 0f);
            m_PreviousTouchPos = position;
        }
        // Only direction counts, not distance: a pointer 30 right and 40 down of the centre gives
        // (0.6, 0.8), the same as one at 3 and 4.
        Vec3 direction = Vec3.Normalise(new Vec3(position.x - m_Center.x, position.y - m_Center.y, 0f));
        direction.x *= Xsensitivity;
        direction.y *= Ysensitivity;
        // Normalising again means the sensitivities bend the direction and do not strengthen the
        // output: (0.6, 0.8) with an X sensitivity of 2 becomes (1.2, 0.8), then about (0.83,
        // 0.55).
        UpdateVirtualAxes(Vec3.Normalise(direction));
    }

    /// <summary>The position of the finger being followed; the mouse stands in for a finger on a desktop.</summary>
    private bool TryGetFollowedPosition(out Vec2 position)
    {
        InputState input = Runtime.Input;
        if (m_Id == UiEventSystem.MousePointerId)
        {
            position = input.PointerPosition;
            return true;
        }
        foreach (Touch touch in input.Touches)
        {
            // Matching by id keeps other fingers on the screen from taking over the pad.
            if (touch.fingerId != m_Id) continue;
            position = touch.position;
            return true;
        }
        position = Vec2.zero;
        return false;
    }

    private void UpdateVirtualAxes(Vec3 value)
    {
        m_JoytickOutput = value;
        if (m_UseX) m_HorizontalVirtualAxis?.Update(value.x);
        // Screen y grows downwards, so the sign is flipped to make an upward direction positive;
        // m_JoytickOutput keeps the unflipped value.
        if (m_UseY) m_VerticalVirtualAxis?.Update(-value.y);
    }

    protected override void OnDeactivate()
    {
        // Removal goes by name, so any other widget that acquired the same axis loses its
        // registration too.
        if (m_UseX) m_HorizontalVirtualAxis?.Remove();
        if (m_UseY) m_VerticalVirtualAxis?.Remove();
    }
}
