using KwRacer.Engine;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>What both input back ends share: the name-keyed tables of virtual axes and buttons, and the virtual pointer.</summary>
public abstract class KW_VirtualInput
{
    public Vec3 virtualMousePosition { get; private set; }
    protected readonly Dictionary<string, VirtualAxis> m_VirtualAxes = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, VirtualButton> m_VirtualButtons = new(StringComparer.Ordinal);
    protected readonly List<string> m_AlwaysUseVirtual = new();

    public bool AxisExists(string name) => m_VirtualAxes.ContainsKey(name);
    public bool ButtonExists(string name) => m_VirtualButtons.ContainsKey(name);

    /// <summary>Adds an axis unless one of that name is already registered, in which case nothing happens.</summary>
    public void RegisterVirtualAxis(VirtualAxis axis)
    {
        if (!m_VirtualAxes.TryAdd(axis.name, axis)) return;
        if (!axis.matchWithInputManager) m_AlwaysUseVirtual.Add(axis.name);
    }

    /// <summary>Adds a button; a second button of the same name is refused with an error line and the first one stays.</summary>
    public void RegisterVirtualButton(VirtualButton button)
    {
        if (!m_VirtualButtons.TryAdd(button.name, button))
        {
            Log.Error("There is already a virtual button named " + button.name + " registered.");
            return;
        }
        if (!button.matchWithInputManager) m_AlwaysUseVirtual.Add(button.name);
    }

    public void UnRegisterVirtualAxis(string name) => m_VirtualAxes.Remove(name);
    public void UnRegisterVirtualButton(string name) => m_VirtualButtons.Remove(name);

    public VirtualAxis? VirtualAxisReference(string name) => m_VirtualAxes.GetValueOrDefault(name);

    public void SetVirtualMousePositionX(float f) => virtualMousePosition = virtualMousePosition with { x = f };
    public void SetVirtualMousePositionY(float f) => virtualMousePosition = virtualMousePosition with { y = f };
    public void SetVirtualMousePositionZ(float f) => virtualMousePosition = virtualMousePosition with { z = f };

    public abstract float GetAxis(string name, bool raw);
    public abstract bool GetButton(string name);
    public abstract bool GetButtonDown(string name);
    public abstract bool GetButtonUp(string name);
    public abstract void SetButtonDown(string name);
    public abstract void SetButtonUp(string name);
    public abstract void SetAxisPositive(string name);
    public abstract void SetAxisNegative(string name);
    public abstract void SetAxisZero(string name);
    public abstract void SetAxis(string name, float value);
    public abstract Vec3 MousePosition();
}
