using Jitter2.Collision.Shapes;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Physics;

/// <summary>Local axis a capsule collider lies along.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule collider: total <see cref="height"/> including both caps, lying along <see cref="direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vec3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.Y;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        float r = MathF.Max(radius, ShapeBuilder.MinimumExtent);
        float cylinder = MathF.Max(0f, height - 2f * r);
        Quat axis = direction switch
        {
            CapsuleDirection.X => Quat.FromToRotation(Vec3.up, Vec3.right),
            CapsuleDirection.Z => Quat.FromToRotation(Vec3.up, Vec3.forward),
            _ => Quat.identity,
        };
        builder.AddConvex(new CapsuleShape(r, cylinder), center, axis);
    }
}
