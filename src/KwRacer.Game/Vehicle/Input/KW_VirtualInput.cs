using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// What both input back ends share: registering virtual axes and buttons in a game's input model, where the
/// name-keyed tables live, and the virtual pointer. A back end keeps no game's state of its own.
/// </summary>
public abstract class KW_VirtualInput
{
    /// <summary>Names registered as not matching the platform's own axes and buttons; kept, not consulted.</summary>
    protected readonly List<string> m_AlwaysUseVirtual = new();

    /// <summary>
    /// Adds an axis unless one of that name is already registered, in which case it is left out and its value reaches
    /// no reader; either way its <c>Remove</c> takes the name out of this input model.
    /// </summary>
    public void RegisterVirtualAxis(InputState input, VirtualAxis axis)
    {
        axis.RegisteredIn(input);
        if (!input.AddVirtualAxis(axis)) return;
        if (!axis.matchWithInputManager) m_AlwaysUseVirtual.Add(axis.name);
    }

    /// <summary>Adds a button; a second button of the same name is refused with an error line and the first one stays.</summary>
    public void RegisterVirtualButton(InputState input, VirtualButton button)
    {
        button.RegisteredIn(input);
        if (!input.AddVirtualButton(button))
        {
            Log.Error("There is already a virtual button named " + button.name + " registered.");
            return;
        }
        if (!button.matchWithInputManager) m_AlwaysUseVirtual.Add(button.name);
    }

    public void SetVirtualMousePositionX(InputState input, float f) => input.VirtualPointerPosition = input.VirtualPointerPosition with { x = f };
    public void SetVirtualMousePositionY(InputState input, float f) => input.VirtualPointerPosition = input.VirtualPointerPosition with { y = f };
    public void SetVirtualMousePositionZ(InputState input, float f) => input.VirtualPointerPosition = input.VirtualPointerPosition with { z = f };

    public abstract float GetAxis(InputState input, string name, bool raw);
    public abstract bool GetButton(InputState input, string name);
    public abstract bool GetButtonDown(InputState input, string name);
    public abstract bool GetButtonUp(InputState input, string name);
    public abstract void SetButtonDown(InputState input, string name);
    public abstract void SetButtonUp(InputState input, string name);
    public abstract void SetAxisPositive(InputState input, string name);
    public abstract void SetAxisNegative(InputState input, string name);
    public abstract void SetAxisZero(InputState input, string name);
    public abstract void SetAxis(InputState input, string name, float value);
    public abstract Vec3 MousePosition(InputState input);
}
