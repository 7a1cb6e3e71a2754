using KwRacer.Engine.Objects;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// Press and release handlers for a rig button that writes a virtual button or axis of the touch back end. The game's
/// own rig reads its buttons by name instead, so this waits for a rig whose buttons stand for named inputs.
/// </summary>
public sealed class KW_ButtonHandler : Component
{
    public string Name = "";

    public void SetDownState() => KW_CrossPlatformInputManager.SetButtonDown(Runtime.Input, Name);
    public void SetUpState() => KW_CrossPlatformInputManager.SetButtonUp(Runtime.Input, Name);
    public void SetAxisPositiveState() => KW_CrossPlatformInputManager.SetAxisPositive(Runtime.Input, Name);
    public void SetAxisNeutralState() => KW_CrossPlatformInputManager.SetAxisZero(Runtime.Input, Name);
    public void SetAxisNegativeState() => KW_CrossPlatformInputManager.SetAxisNegative(Runtime.Input, Name);
}
