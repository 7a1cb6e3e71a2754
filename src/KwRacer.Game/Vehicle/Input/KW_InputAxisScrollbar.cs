using KwRacer.Engine.Objects;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// Turns a 0..1 scroll position into a −1..1 axis value. A widget of the touch kit for rigs that want a slider; the
/// game's own rig steers with its stick, turn buttons, tilt and wheel, so nothing places one yet.
/// </summary>
public sealed class KW_InputAxisScrollbar : Component
{
    public string axis = "";

    public void HandleInput(float value) => KW_CrossPlatformInputManager.SetAxis(Runtime.Input, axis, value * 2f - 1f);
}
