using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>
/// Orbits the garage camera round the showroom turntable: dragging with the mouse or one finger turns it,
/// the gamepad's right stick and the Q/E (yaw) and R/F (pitch) keys turn it too, and when nobody drags it
/// turns slowly by itself at <see cref="rotationSpeed"/>. A drag that starts on a widget belongs to the
/// widget, not the camera.
/// </summary>
public sealed class KW_RotateAround : Component
{
    /// <summary>Degrees a second the stick or the keys turn the camera when held fully.</summary>
    public const float ManualTurnRate = 90f;

    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float rotationSpeed;
    public float x, y;
    public Vec3 position;
    public Quat rotation = Quat.identity;

    /// <summary>A drag is in progress, or has just ended; one flag for every orbit camera of the running game.</summary>
    public static bool isDrag
    {
        get => GarageSession.Current.orbitDragging;
        set => GarageSession.Current.orbitDragging = value;
    }

    public float counter;
    public Vec3 mouseDownPosition, mouseUpPosition;
    public float xMouseMoved, yMouseMoved;
    public bool canControl = true;
    public bool isMobile;

    private bool pressed;
    private Vec2 lastTouch;
    private Vec2 touchMovement;

    /// <summary>Flips whether the player may turn the camera.</summary>
    public void CanControl() => canControl = !canControl;

    /// <summary>Run repeatedly after a long drag ends: the drag flag drops on the first run.</summary>
    public void StartCounting()
    {
        counter += Time.DeltaTime;
        if (counter > 0.01f) Session.orbitDragging = false;
    }

    public float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathUtil.Clamp(angle, min, max);
    }

    protected override void OnFirstTick()
    {
        isMobile = KWS_ProfileStore.inputData?.useMobileController ?? false;
        Session.orbitDragging = false;
        Vec3 angles = transform.Rotation.EulerAngles;
        x = angles.y;
        y = angles.x > 180f ? angles.x - 360f : angles.x;
        if (GetComponent<Rigidbody>() is { } body) body.constraints |= RigidbodyConstraints.FreezeRotation;
        Place();
    }

    protected override void OnGui()
    {
        InputState input = Runtime.Input;
        IReadOnlyList<Touch> touches = input.Touches;
        touchMovement = Vec2.zero;
        if (touches.Count >= 2)
        {
            Session.orbitDragging = false;
            pressed = false;
            return;
        }
        bool touching = touches.Count == 1;
        Vec2 pointer = touching ? touches[0].position : input.PointerPosition;
        bool down = touching ? touches[0].phase == TouchPhase.Began : input.GetKeyDown(KeyCode.Mouse0);
        bool up = touching ? touches[0].phase == TouchPhase.Ended : input.GetKeyUp(KeyCode.Mouse0);
        if (touching && !down) touchMovement = pointer - lastTouch;
        if (touching) lastTouch = pointer;

        if (down && !OverWidget())
        {
            pressed = true;
            mouseDownPosition = new Vec3(pointer.x, pointer.y, 0f);
        }
        else if (pressed && !up && (touching ? touchMovement != Vec2.zero : input.PointerDelta != Vec2.zero))
        {
            CancelInvoke(nameof(StartCounting));
            counter = 0f;
            Session.orbitDragging = true;
        }
        if (!pressed || !up) return;
        pressed = false;
        mouseUpPosition = new Vec3(pointer.x, pointer.y, 0f);
        xMouseMoved = MathF.Abs(mouseUpPosition.x - mouseDownPosition.x);
        yMouseMoved = MathF.Abs(mouseUpPosition.y - mouseDownPosition.y);
        if (xMouseMoved >= 5f && yMouseMoved >= 5f) InvokeRepeating(nameof(StartCounting), 0.02f, 0.02f);
        else Session.orbitDragging = false;
    }

    private GarageSession Session => GarageSession.Of(Runtime);

    private bool OverWidget() => Runtime.EventSystem is { } events && (events.IsPointerOverUi() || AnyTouchOverUi(events));

    private bool AnyTouchOverUi(UiEventSystem events)
    {
        IReadOnlyList<Touch> touches = Runtime.Input.Touches;
        return touches.Count > 0 && events.IsPointerOverUi(touches[0].fingerId);
    }

    protected override void OnAfterFrame()
    {
        if (target is null) return;
        InputState input = Runtime.Input;
        if (Session.orbitDragging && canControl)
        {
            if (input.Touches.Count > 0)
            {
                x += touchMovement.x * xSpeed * 0.008f;
                y -= touchMovement.y * ySpeed * 0.008f;
            }
            else
            {
                x += input.GetAxis("Mouse X") * xSpeed * 0.02f;
                y -= input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            }
        }
        else
        {
            x += rotationSpeed * Time.DeltaTime * xSpeed * 0.02f;
            if (canControl) TurnByStickAndKeys(input);
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        Place();
    }

    private void TurnByStickAndKeys(InputState input)
    {
        float yaw = input.GetAxisRaw("Right Stick X") + Held(input, KeyCode.E) - Held(input, KeyCode.Q);
        float pitch = input.GetAxisRaw("Right Stick Y") + Held(input, KeyCode.R) - Held(input, KeyCode.F);
        x += MathUtil.Clamp(yaw, -1f, 1f) * ManualTurnRate * Time.UnscaledDeltaTime;
        y -= MathUtil.Clamp(pitch, -1f, 1f) * ManualTurnRate * Time.UnscaledDeltaTime;
    }

    private static float Held(InputState input, KeyCode key) => input.GetKey(key) ? 1f : 0f;

    private void Place()
    {
        if (target is null) return;
        rotation = Quat.Euler(y, x, 0f);
        position = rotation * new Vec3(0f, 0f, -distance) + target.Position;
        transform.SetPositionAndRotation(position, rotation);
    }
}
