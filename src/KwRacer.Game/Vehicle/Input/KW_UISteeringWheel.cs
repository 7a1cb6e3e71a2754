using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// An on-screen steering wheel: grab it and turn the pointer around its centre to steer, up to
/// ±<see cref="maximumAngle"/>; released, it springs back to centre at <see cref="wheelFreeSpeed"/>.
/// Screen positions are measured from the top-left, y down.
/// </summary>
public sealed class KW_UISteeringWheel : Component
{
    private const float DeadZonePixels = 20f;

    public Image? steeringWheel;
    public float maximumAngle = 180f;
    public Vec2 deltaPivot;
    public float wheelFreeSpeed = 200f;
    public float wheelAngle;
    public bool wheelBeingHeld;
    public Rect wheelPosition;
    public Vec2 wheelCenter;
    public float wheelTempAngle;
    public Vec2 mousePosition;
    public string axisName = "Horizontal";
    public float currentInput;
    public VirtualAxis? m_HorizontalVirtualAxis;

    private static readonly Vec2 screenUp = new(0f, -1f);

    protected override void OnFirstTick()
    {
        wheelBeingHeld = false;
        wheelAngle = 0f;
        m_HorizontalVirtualAxis = AcquireAxis(Runtime.Input, axisName);
    }

    protected override void OnFrame()
    {
        UiRect? image = steeringWheel?.GetComponent<UiRect>();
        if (image is null) return;
        wheelPosition = image.ScreenRect;
        wheelCenter = wheelPosition.center;
        InputState input = Runtime.Input;
        if (!wheelBeingHeld)
        {
            TryGrab(input);
            if (!wheelBeingHeld && !ReturnToCentre()) return;
        }
        else
        {
            Turn(input);
        }
        currentInput = -wheelAngle / maximumAngle;
        m_HorizontalVirtualAxis?.Update(currentInput);
        image.rotation = -wheelAngle;
    }

    /// <summary>The pointer grabs the wheel on any installation, so the touch controls can be tried with a mouse; touches too on a touch screen.</summary>
    private void TryGrab(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Mouse0) && wheelPosition.Contains(input.PointerPosition))
        {
            Grab(input.PointerPosition);
            return;
        }
        bool touchDevice = KWS_ProfileStore.inputData?.useMobileController ?? false;
        if (!touchDevice || input.Touches.Count == 0 || input.Touches[0].phase != TouchPhase.Moved) return;
        foreach (Touch touch in input.Touches)
        {
            if (!wheelPosition.Contains(touch.position)) continue;
            Grab(touch.position);
            return;
        }
    }

    private void Grab(Vec2 pointer)
    {
        wheelBeingHeld = true;
        mousePosition = pointer;
        wheelTempAngle = AngleFromUp(pointer);
    }

    /// <summary>Springs the wheel back towards centre; false once it has arrived, when the frame's remaining work is skipped.</summary>
    private bool ReturnToCentre()
    {
        if (wheelAngle == 0f) return true;
        float step = wheelFreeSpeed * Time.DeltaTime;
        if (MathF.Abs(wheelAngle) < step)
        {
            wheelAngle = 0f;
            return false;
        }
        wheelAngle -= MathF.Sign(wheelAngle) * step;
        return true;
    }

    private void Turn(InputState input)
    {
        mousePosition = PointerOf(input);
        float angle = AngleFromUp(mousePosition);
        if (Vec2.Distance(mousePosition, wheelCenter) > DeadZonePixels)
        {
            float d = angle - wheelTempAngle;
            if (mousePosition.x <= wheelCenter.x) wheelAngle += d;
            else wheelAngle -= d;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumAngle, maximumAngle);
        wheelTempAngle = angle;
        if (!IsHeldDown(input)) wheelBeingHeld = false;
    }

    private static Vec2 PointerOf(InputState input) =>
        input.Touches.Count > 0 ? input.Touches[0].position : input.PointerPosition;

    private static bool IsHeldDown(InputState input) =>
        input.GetKey(KeyCode.Mouse0) || input.Touches.Count > 0 && input.Touches[0].phase != TouchPhase.Ended;

    /// <summary>Angle in degrees, 0..180, between the screen's up direction and the pointer seen from the wheel's centre.</summary>
    private float AngleFromUp(Vec2 pointer)
    {
        Vec2 d = pointer - wheelCenter;
        float length = d.Length;
        if (length < 1e-4f) return 0f;
        float cos = Math.Clamp(Vec2.Dot(d / length, screenUp), -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }
}
