/*
 * Builds both back ends on the first read of Active and keeps the choice, so a later change to
 * useMobileController counts only after Forget.
 */
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>One game's input back ends and which of them answers: chosen from the input catalogue on first use.</summary>
public sealed class InputBackEnds
{
    private KW_VirtualInput? active;
    private KW_MobileInput? touch;
    private KW_StandaloneInput? hardware;

    public KW_VirtualInput Active
    {
        get
        {
            if (active is not null) return active;
            touch = new KW_MobileInput();
            hardware = new KW_StandaloneInput();
            // With no input catalogue loaded, hardware answers.
            bool useTouch = KWS_ProfileStore.inputData?.useMobileController ?? false;
            active = useTouch ? touch : hardware;
            return active;
        }
    }

    public void Switch(KW_CrossPlatformInputManager.ActiveInputMethod method)
    {
        // Reading Active first makes both back ends exist; otherwise an early switch would store
        // null and the next read would choose from the catalogue.
        _ = Active;
        if (method == KW_CrossPlatformInputManager.ActiveInputMethod.Hardware) active = hardware;
        else if (method == KW_CrossPlatformInputManager.ActiveInputMethod.Touch) active = touch;
    }

    public void Forget()
    {
        active = null;
        touch = null;
        hardware = null;
    }
}
