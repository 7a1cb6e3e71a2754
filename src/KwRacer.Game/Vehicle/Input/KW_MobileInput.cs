using KwRacer.Engine;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>The touch back end: answers from the virtual tables, creating any name it is asked about.</summary>
public sealed class KW_MobileInput : KW_VirtualInput
{
    private VirtualAxis Axis(string name)
    {
        if (!m_VirtualAxes.TryGetValue(name, out VirtualAxis? axis)) RegisterVirtualAxis(axis = new VirtualAxis(name));
        return axis;
    }

    private VirtualButton Button(string name)
    {
        if (!m_VirtualButtons.TryGetValue(name, out VirtualButton? button)) RegisterVirtualButton(button = new VirtualButton(name));
        return button;
    }

    public override float GetAxis(string name, bool raw) => Axis(name).GetValue;
    public override bool GetButton(string name) => Button(name).GetButton;
    public override bool GetButtonDown(string name) => Button(name).GetButtonDown;
    public override bool GetButtonUp(string name) => Button(name).GetButtonUp;
    public override void SetButtonDown(string name) => Button(name).Pressed();
    public override void SetButtonUp(string name) => Button(name).Released();
    public override void SetAxisPositive(string name) => Axis(name).Update(1f);
    public override void SetAxisNegative(string name) => Axis(name).Update(-1f);
    public override void SetAxisZero(string name) => Axis(name).Update(0f);
    public override void SetAxis(string name, float value) => Axis(name).Update(value);
    public override Vec3 MousePosition() => virtualMousePosition;
}
