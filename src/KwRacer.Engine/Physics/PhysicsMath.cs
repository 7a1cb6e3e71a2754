using Jitter2.LinearMath;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Physics;

/// <summary>Conversions between the engine's maths types and Jitter2's, and the few matrix products the physics layer needs.</summary>
internal static class PhysicsMath
{
    public static JVector ToJ(this Vec3 v) => new(v.x, v.y, v.z);
    public static Vec3 ToVec3(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quat q) => new(q.x, q.y, q.z, q.w);
    public static Quat ToQuat(this JQuaternion q) => new Quat(q.X, q.Y, q.Z, q.W).Normalised;

    /// <summary>The linear map that rotates by <paramref name="rotation"/> after scaling by <paramref name="scale"/>.</summary>
    public static JMatrix RotationScale(Quat rotation, Vec3 scale)
    {
        JMatrix r = JMatrix.CreateFromQuaternion(rotation.ToJ());
        JMatrix s = JMatrix.CreateScale(scale.x, scale.y, scale.z);
        return JMatrix.Multiply(r, s);
    }

    public static Vec3 Transform(in JSymmetricMatrix m, Vec3 v) => new(
        m.M11 * v.x + m.M12 * v.y + m.M13 * v.z,
        m.M12 * v.x + m.M22 * v.y + m.M23 * v.z,
        m.M13 * v.x + m.M23 * v.y + m.M33 * v.z);

    public static Vec3 Multiply(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
}
