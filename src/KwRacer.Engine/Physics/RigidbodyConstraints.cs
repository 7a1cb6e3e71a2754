using Jitter2.Dynamics;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Physics;

/// <summary>World axes along or about which a <see cref="Rigidbody"/> may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

internal static class RigidbodyConstraintsExtensions
{
    public static MotionAxes ToMotionAxes(this RigidbodyConstraints frozen)
    {
        MotionAxes allowed = MotionAxes.All;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }

    /// <summary>1 on each world axis the body may move along, 0 where it is frozen.</summary>
    public static Vec3 LinearMask(this RigidbodyConstraints frozen) => new(
        (frozen & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (frozen & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (frozen & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    /// <summary>1 on each world axis the body may turn about, 0 where it is frozen.</summary>
    public static Vec3 AngularMask(this RigidbodyConstraints frozen) => new(
        (frozen & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (frozen & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (frozen & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);
}
