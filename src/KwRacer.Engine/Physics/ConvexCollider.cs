using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.Physics;

/// <summary>A collider shaped as the convex hull of <see cref="points"/> (or of <see cref="mesh"/>'s vertices when no points are given).</summary>
public sealed class ConvexCollider : Collider
{
    public Vec3[] points = Array.Empty<Vec3>();
    public Mesh? mesh;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        Vec3[] source = points.Length > 0 ? points : mesh?.vertices ?? Array.Empty<Vec3>();
        if (source.Length < 4) throw new InvalidOperationException($"{this}: a convex collider needs at least four points.");
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++) vertices[i] = source[i].ToJ();
        builder.AddConvex(new PointCloudShape(vertices), Vec3.zero, Quat.identity);
    }
}
