using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// The facade through which driving input is read by axis and button name, over the running game's one input
/// model: every operation names the <see cref="InputState"/> it works on. The hardware back end only reads it;
/// the touch back end also lets on-screen widgets register and write virtual axes and buttons in it, which the
/// model reads beside the keyboard's, mouse's and pads'. The input catalogue's <c>useMobileController</c> picks
/// which back end answers, once per game, on first use.
/// </summary>
public sealed class KW_CrossPlatformInputManager : Component
{
    public enum ActiveInputMethod { Hardware = 0, Touch = 1 }

    private static InputBackEnds BackEnds => GameRuntime.Current.State<InputBackEnds>();

    private static KW_VirtualInput ActiveInput => BackEnds.Active;

    /// <summary>Forgets the running game's choice of back end so the next use makes it again from the catalogue (a test that changes it).</summary>
    internal static void Restart() => BackEnds.Forget();

    public static void SwitchActiveInputMethod(ActiveInputMethod method) => BackEnds.Switch(method);

    public static bool AxisExists(InputState input, string name) => input.FindVirtualAxis(name) is not null;
    public static bool ButtonExists(InputState input, string name) => input.FindVirtualButton(name) is not null;
    public static void RegisterVirtualAxis(InputState input, VirtualAxis axis) => ActiveInput.RegisterVirtualAxis(input, axis);
    public static void RegisterVirtualButton(InputState input, VirtualButton button) => ActiveInput.RegisterVirtualButton(input, button);

    public static void UnRegisterVirtualAxis(InputState input, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        input.RemoveVirtualAxis(name);
    }

    public static void UnRegisterVirtualButton(InputState input, string name) => input.RemoveVirtualButton(name);
    public static VirtualAxis? VirtualAxisReference(InputState input, string name) => input.FindVirtualAxis(name) as VirtualAxis;

    /// <summary>The registered axis of that name, or a new one registered now; how the touch widgets get their axes.</summary>
    internal static VirtualAxis AcquireAxis(InputState input, string name)
    {
        VirtualAxis? known = VirtualAxisReference(input, name);
        if (known is not null) return known;
        var axis = new VirtualAxis(name);
        RegisterVirtualAxis(input, axis);
        return axis;
    }

    public static float GetAxis(InputState input, string name) => GetAxis(input, name, false);
    public static float GetAxisRaw(InputState input, string name) => GetAxis(input, name, true);
    public static float GetAxis(InputState input, string name, bool raw) => ActiveInput.GetAxis(input, name, raw);

    public static bool GetButton(InputState input, string name) => ActiveInput.GetButton(input, name);
    public static bool GetButtonDown(InputState input, string name) => ActiveInput.GetButtonDown(input, name);
    public static bool GetButtonUp(InputState input, string name) => ActiveInput.GetButtonUp(input, name);

    public static void SetButtonDown(InputState input, string name) => ActiveInput.SetButtonDown(input, name);
    public static void SetButtonUp(InputState input, string name) => ActiveInput.SetButtonUp(input, name);
    public static void SetAxisPositive(InputState input, string name) => ActiveInput.SetAxisPositive(input, name);
    public static void SetAxisNegative(InputState input, string name) => ActiveInput.SetAxisNegative(input, name);
    public static void SetAxisZero(InputState input, string name) => ActiveInput.SetAxisZero(input, name);
    public static void SetAxis(InputState input, string name, float value) => ActiveInput.SetAxis(input, name, value);

    public static Vec3 mousePosition(InputState input) => ActiveInput.MousePosition(input);
    public static void SetVirtualMousePositionX(InputState input, float f) => ActiveInput.SetVirtualMousePositionX(input, f);
    public static void SetVirtualMousePositionY(InputState input, float f) => ActiveInput.SetVirtualMousePositionY(input, f);
    public static void SetVirtualMousePositionZ(InputState input, float f) => ActiveInput.SetVirtualMousePositionZ(input, f);

    /// <summary>A named axis that a touch widget writes; registered in a game's input model, it is read beside the devices' axis.</summary>
    public sealed class VirtualAxis : IVirtualAxis
    {
        public string name { get; }
        private float m_Value;
        public bool matchWithInputManager { get; }
        private InputState? registeredIn;

        public VirtualAxis(string name) : this(name, true) { }

        public VirtualAxis(string name, bool matchToInputSettings)
        {
            this.name = name;
            matchWithInputManager = matchToInputSettings;
        }

        internal void RegisteredIn(InputState input) => registeredIn = input;

        /// <summary>Takes this axis's name out of the input model it was offered to, whichever axis holds the name now.</summary>
        public void Remove() => registeredIn?.RemoveVirtualAxis(name);

        public void Update(float value) => m_Value = value;
        public float GetValue => m_Value;
        public float GetValueRaw => m_Value;

        string IVirtualAxis.Name => name;
        float IVirtualAxis.Value => m_Value;
    }

    /// <summary>A named button that a touch widget presses; a press or release is reported in the frame after it was recorded.</summary>
    public sealed class VirtualButton : IVirtualButton
    {
        public string name { get; }
        public bool matchWithInputManager { get; }
        private int m_LastPressedFrame = -5;
        private int m_ReleasedFrame = -5;
        private bool m_Pressed;
        private InputState? registeredIn;

        public VirtualButton(string name) : this(name, true) { }

        public VirtualButton(string name, bool matchToInputSettings)
        {
            this.name = name;
            matchWithInputManager = matchToInputSettings;
        }

        internal void RegisteredIn(InputState input) => registeredIn = input;

        private int FrameCount => registeredIn?.FrameCount ?? 0;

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

        public void Remove() => registeredIn?.RemoveVirtualButton(name);
        public bool GetButton => m_Pressed;
        public bool GetButtonDown => m_LastPressedFrame == FrameCount - 1;
        public bool GetButtonUp => m_ReleasedFrame == FrameCount - 1;

        string IVirtualButton.Name => name;
        bool IVirtualButton.Held => GetButton;
        bool IVirtualButton.PressedThisFrame => GetButtonDown;
        bool IVirtualButton.ReleasedThisFrame => GetButtonUp;
    }
}
