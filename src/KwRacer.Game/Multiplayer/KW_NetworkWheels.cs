using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// Steers and spins the wheels of a car driven on another device, from its replicated driving values: the
/// front pivots turn toward the steering input times <see cref="maxWheelRotation"/> with a 0.07 s critically
/// damped easing, and every wheel turns about its axle by 5 degrees a second per revolution a minute.
/// </summary>
public sealed class KW_NetworkWheels : Component
{
    public const float SteerSmoothTime = 0.07f;
    public const float SpinDegreesPerRpmSecond = 5f;

    public Transform?[] frontWheels = Array.Empty<Transform?>();
    public Transform?[] frontWheelsChild = Array.Empty<Transform?>();
    public Transform?[] rearWheels = Array.Empty<Transform?>();
    public Vec3[] fWRotation = Array.Empty<Vec3>();
    public Vec3[] rWRotation = Array.Empty<Vec3>();
    public KW_SyncData? syncVars;
    public float yVelocity;
    public float maxWheelRotation = 45f;
    public float xRotation;

    protected override void OnFirstTick()
    {
        syncVars ??= transform.Root.sceneObject.GetComponent<KW_SyncData>();
        fWRotation = new Vec3[frontWheels.Length];
        rWRotation = new Vec3[rearWheels.Length];
        for (int i = 0; i < frontWheels.Length; i++)
            if (frontWheels[i] is { } pivot) fWRotation[i] = pivot.LocalEulerAngles;
        for (int i = 0; i < rearWheels.Length; i++)
            if (rearWheels[i] is { } wheel) rWRotation[i] = wheel.LocalEulerAngles;
    }

    protected override void OnFrame()
    {
        if (syncVars is null) return;
        float dt = Time.DeltaTime;
        float spin = dt * syncVars.wheelRPM * SpinDegreesPerRpmSecond;
        for (int i = 0; i < frontWheels.Length; i++)
        {
            if (frontWheels[i] is not { } pivot) continue;
            Vec3 rest = fWRotation[i];
            float target = rest.y + syncVars.horizontalInput * maxWheelRotation;
            float yaw = MathUtil.SmoothDampAngle(pivot.LocalEulerAngles.y, target, ref yVelocity, SteerSmoothTime, dt);
            pivot.LocalEulerAngles = new Vec3(rest.z, yaw, rest.z);
            if (i < frontWheelsChild.Length) frontWheelsChild[i]?.Rotate(new Vec3(spin, 0f, 0f));
        }
        foreach (Transform? wheel in rearWheels) wheel?.Rotate(new Vec3(spin, 0f, 0f));
    }
}
