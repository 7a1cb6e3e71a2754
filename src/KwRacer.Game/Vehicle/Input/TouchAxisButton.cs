using KwRacer.Engine;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// A rig button that holds a virtual axis while pressed: at <see cref="pressedValue"/> when it sets the axis
/// itself (the pedals), and back to 0 on release in every case (so the steer buttons centre again).
/// </summary>
public sealed class TouchAxisButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string axisName = "Vertical";
    public bool setsAxisOnPress = true;
    public float pressedValue = 1f;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (setsAxisOnPress) KW_CrossPlatformInputManager.SetAxis(axisName, pressedValue);
    }

    public void OnPointerUp(PointerEventData eventData) => KW_CrossPlatformInputManager.SetAxisZero(axisName);
}
