using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// A rig button that holds a virtual axis while pressed: at <see cref="pressedValue"/> when it sets the axis
/// itself (the pedals), and on release back to another held pedal's value on the same axis, or to 0 when none
/// is held (so the steer buttons centre again).
/// </summary>
public sealed class TouchAxisButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string axisName = "Vertical";
    public bool setsAxisOnPress = true;
    public float pressedValue = 1f;
    public bool held;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        if (setsAxisOnPress) KW_CrossPlatformInputManager.SetAxis(Runtime.Input, axisName, pressedValue);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        KW_CrossPlatformInputManager.SetAxis(Runtime.Input, axisName, ValueStillHeld());
    }

    /// <summary>The value of another pedal on the same axis that is still held (the gas while the brake is let go), else 0.</summary>
    private float ValueStillHeld()
    {
        foreach (TouchAxisButton other in Runtime.FindAll<TouchAxisButton>())
            if (other != this && other.held && other.setsAxisOnPress && other.axisName == axisName) return other.pressedValue;
        return 0f;
    }
}
