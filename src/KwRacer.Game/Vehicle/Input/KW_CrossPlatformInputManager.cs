using KwRacer.Engine;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// The one facade through which driving input is read by axis and button name. Behind it sit the hardware
/// back end (the platform's axes and buttons) and the touch back end (virtual axes and buttons written by
/// on-screen widgets); the input catalogue's <c>useMobileController</c> picks which one answers, once, on
/// first use. The back ends and their tables live for the whole process.
/// </summary>
public sealed class KW_CrossPlatformInputManager : Component
{
    public enum ActiveInputMethod { Hardware = 0, Touch = 1 }

    private static KW_VirtualInput? activeInput;
    private static KW_MobileInput? s_TouchInput;
    private static KW_StandaloneInput? s_HardwareInput;
    private static GameRuntime? platform;

    /// <summary>The running game whose input and frame count the back ends read; set when a runtime starts.</summary>
    public static void UsePlatform(GameRuntime runtime) => platform = runtime;

    internal static GameRuntime? Platform => platform;
    internal static int FrameCount => platform?.Time.FrameCount ?? 0;

    private static KW_VirtualInput ActiveInput
    {
        get
        {
            if (activeInput is not null) return activeInput;
            s_TouchInput = new KW_MobileInput();
            s_HardwareInput = new KW_StandaloneInput();
            bool touch = KWS_ProfileStore.inputData?.useMobileController ?? false;
            activeInput = touch ? s_TouchInput : s_HardwareInput;
            return activeInput;
        }
    }

    /// <summary>Forgets both back ends so the next use starts afresh (a new game process, or a test).</summary>
    internal static void Restart()
    {
        activeInput = null;
        s_TouchInput = null;
        s_HardwareInput = null;
    }

    public static void SwitchActiveInputMethod(ActiveInputMethod method)
    {
        _ = ActiveInput;
        if (method == ActiveInputMethod.Hardware) activeInput = s_HardwareInput;
        else if (method == ActiveInputMethod.Touch) activeInput = s_TouchInput;
    }

    public static bool AxisExists(string name) => ActiveInput.AxisExists(name);
    public static bool ButtonExists(string name) => ActiveInput.ButtonExists(name);
    public static void RegisterVirtualAxis(VirtualAxis axis) => ActiveInput.RegisterVirtualAxis(axis);
    public static void RegisterVirtualButton(VirtualButton button) => ActiveInput.RegisterVirtualButton(button);

    public static void UnRegisterVirtualAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ActiveInput.UnRegisterVirtualAxis(name);
    }

    public static void UnRegisterVirtualButton(string name) => ActiveInput.UnRegisterVirtualButton(name);
    public static VirtualAxis? VirtualAxisReference(string name) => ActiveInput.VirtualAxisReference(name);

    /// <summary>The registered axis of that name, or a new one registered now; how the touch widgets get their axes.</summary>
    internal static VirtualAxis AcquireAxis(string name)
    {
        VirtualAxis? known = VirtualAxisReference(name);
        if (known is not null) return known;
        var axis = new VirtualAxis(name);
        RegisterVirtualAxis(axis);
        return axis;
    }

    public static float GetAxis(string name) => GetAxis(name, false);
    public static float GetAxisRaw(string name) => GetAxis(name, true);
    public static float GetAxis(string name, bool raw) => ActiveInput.GetAxis(name, raw);

    public static bool GetButton(string name) => ActiveInput.GetButton(name);
    public static bool GetButtonDown(string name) => ActiveInput.GetButtonDown(name);
    public static bool GetButtonUp(string name) => ActiveInput.GetButtonUp(name);

    public static void SetButtonDown(string name) => ActiveInput.SetButtonDown(name);
    public static void SetButtonUp(string name) => ActiveInput.SetButtonUp(name);
    public static void SetAxisPositive(string name) => ActiveInput.SetAxisPositive(name);
    public static void SetAxisNegative(string name) => ActiveInput.SetAxisNegative(name);
    public static void SetAxisZero(string name) => ActiveInput.SetAxisZero(name);
    public static void SetAxis(string name, float value) => ActiveInput.SetAxis(name, value);

    public static Vec3 mousePosition => ActiveInput.MousePosition();
    public static void SetVirtualMousePositionX(float f) => ActiveInput.SetVirtualMousePositionX(f);
    public static void SetVirtualMousePositionY(float f) => ActiveInput.SetVirtualMousePositionY(f);
    public static void SetVirtualMousePositionZ(float f) => ActiveInput.SetVirtualMousePositionZ(f);

    /// <summary>A named axis of the touch back end; widgets write it, the game reads it.</summary>
    public sealed class VirtualAxis
    {
        public string name { get; }
        private float m_Value;
        public bool matchWithInputManager { get; }

        public VirtualAxis(string name) : this(name, true) { }

        public VirtualAxis(string name, bool matchToInputSettings)
        {
            this.name = name;
            matchWithInputManager = matchToInputSettings;
        }

        public void Remove() => UnRegisterVirtualAxis(name);
        public void Update(float value) => m_Value = value;
        public float GetValue => m_Value;
        public float GetValueRaw => m_Value;
    }

    /// <summary>A named button of the touch back end; a press or release is reported in the frame after it was recorded.</summary>
    public sealed class VirtualButton
    {
        public string name { get; }
        public bool matchWithInputManager { get; }
        private int m_LastPressedFrame = -5;
        private int m_ReleasedFrame = -5;
        private bool m_Pressed;

        public VirtualButton(string name) : this(name, true) { }

        public VirtualButton(string name, bool matchToInputSettings)
        {
            this.name = name;
            matchWithInputManager = matchToInputSettings;
        }

        public void Pressed()
        {
            if (m_Pressed) return;
            m_Pressed = true;
            m_LastPressedFrame = FrameCount;
        }

        public void Released()
        {
            m_Pressed = false;
            m_ReleasedFrame = FrameCount;
        }

        public void Remove() => UnRegisterVirtualButton(name);
        public bool GetButton => m_Pressed;
        public bool GetButtonDown => m_LastPressedFrame == FrameCount - 1;
        public bool GetButtonUp => m_ReleasedFrame == FrameCount - 1;
    }
}
