using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// The touch back end: widgets write virtual axes and buttons into the game's input model through it, and a
/// name it is asked about that nothing has registered is registered then, at rest. Reads answer from the whole
/// model, so a keyboard or pad still drives beside the touch controls.
/// </summary>
public sealed class KW_MobileInput : KW_VirtualInput
{
    private VirtualAxis Axis(InputState input, string name)
    {
        if (input.FindVirtualAxis(name) is VirtualAxis known) return known;
        var axis = new VirtualAxis(name);
        RegisterVirtualAxis(input, axis);
        return axis;
    }

    private VirtualButton Button(InputState input, string name)
    {
        if (input.FindVirtualButton(name) is VirtualButton known) return known;
        var button = new VirtualButton(name);
        RegisterVirtualButton(input, button);
        return button;
    }

    public override float GetAxis(InputState input, string name, bool raw)
    {
        Axis(input, name);
        return raw ? input.GetAxisRaw(name) : input.GetAxis(name);
    }

    public override bool GetButton(InputState input, string name)
    {
        Button(input, name);
        return input.GetButton(name);
    }

    public override bool GetButtonDown(InputState input, string name)
    {
        Button(input, name);
        return input.GetButtonDown(name);
    }

    public override bool GetButtonUp(InputState input, string name)
    {
        Button(input, name);
        return input.GetButtonUp(name);
    }
    public override void SetButtonDown(InputState input, string name) => Button(input, name).Pressed();
    public override void SetButtonUp(InputState input, string name) => Button(input, name).Released();
    public override void SetAxisPositive(InputState input, string name) => Axis(input, name).Update(1f);
    public override void SetAxisNegative(InputState input, string name) => Axis(input, name).Update(-1f);
    public override void SetAxisZero(InputState input, string name) => Axis(input, name).Update(0f);
    public override void SetAxis(InputState input, string name, float value) => Axis(input, name).Update(value);
    public override Vec3 MousePosition(InputState input) => input.VirtualPointerPosition;
}
