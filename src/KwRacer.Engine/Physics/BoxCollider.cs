using Jitter2.Collision.Shapes;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Physics;

/// <summary>A box collider: <see cref="size"/> in the object's local axes, centred on <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vec3 center;
    public Vec3 size = Vec3.one;

    internal override void BuildShapes(ShapeBuilder builder) =>
        builder.AddConvex(new BoxShape(MathF.Max(size.x, ShapeBuilder.MinimumExtent), MathF.Max(size.y, ShapeBuilder.MinimumExtent),
            MathF.Max(size.z, ShapeBuilder.MinimumExtent)), center, Quat.identity);
}
