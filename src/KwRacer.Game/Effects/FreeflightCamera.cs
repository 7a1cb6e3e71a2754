/*
 * Turns its object while the look button is held, then moves it, so a step already follows the new
 * view direction. Yaw is read back from the transform each frame, but pitch lives in rotY, which
 * FreeflightSwitch sets to the starting tilt so the first look doesn't jump.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Game.Effects;

/// <summary>A fly-through camera for inspecting a scene: right mouse button to look, the driving axes to move, left shift to go fast.</summary>
public sealed class FreeflightCamera : Component
{
    private const float PitchLimit = 89.5f;

    public float speedNormal = 10f;
    public float speedFast = 50f;
    public float mouseSensitivityX = 5f;
    public float mouseSensitivityY = 5f;
    public float rotY;

    protected override void OnFirstTick()
    {
        // Adds to the constraints already set, and keeps physics from turning the body against the
        // angles written in OnFrame.
        if (GetComponent<Rigidbody>() is { } body) body.constraints |= RigidbodyConstraints.FreezeRotation;
    }

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        if (input.GetKey(KeyCode.Mouse1))
        {
            float yaw = transform.LocalEulerAngles.y + input.GetAxis("Mouse X") * mouseSensitivityX;
            // Up is positive here and negated in the Euler angle. Stopping short of vertical keeps
            // the view from tipping over: 85 plus an axis of 2 at sensitivity 5 gives 95, held at
            // 89.5.
            rotY = Math.Clamp(rotY + input.GetAxis("Mouse Y") * mouseSensitivityY, -PitchLimit, PitchLimit);
            transform.LocalEulerAngles = new Vec3(-rotY, yaw, 0f);
        }
        float speed = input.GetKey(KeyCode.LeftShift) ? speedFast : speedNormal;
        float step = speed * Time.DeltaTime;
        float forward = input.GetAxis("Vertical"), sideways = input.GetAxis("Horizontal");
        if (forward != 0f) transform.LocalPosition += transform.LocalRotation * new Vec3(0f, 0f, forward * step);
        if (sideways != 0f) transform.LocalPosition += transform.LocalRotation * new Vec3(sideways * step, 0f, 0f);
    }
}
