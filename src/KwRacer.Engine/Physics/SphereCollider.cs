using Jitter2.Collision.Shapes;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Physics;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="center"/> (an ellipsoid under uneven scale).</summary>
public sealed class SphereCollider : Collider
{
    public Vec3 center;
    public float radius = 0.5f;

    internal override void BuildShapes(ShapeBuilder builder) =>
        builder.AddConvex(new SphereShape(MathF.Max(radius, ShapeBuilder.MinimumExtent)), center, Quat.identity);
}
