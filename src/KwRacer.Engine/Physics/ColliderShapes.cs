using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KwRacer.Engine.Physics;

/// <summary>A convex Jitter2 shape placed in its body's frame, remembering the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector placeInObject, JMatrix linear)
        : base(inner, placeInObject, linear)
    {
        Owner = owner;
        PlaceInObject = placeInObject;
    }

    public Collider Owner { get; }

    /// <summary>Translation relative to the body's scene object; the body frame is this shifted by the centre of mass.</summary>
    public JVector PlaceInObject { get; }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}

internal static class ShapeOwners
{
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape shape => shape.Owner,
        MeshTriangleShape triangle => triangle.Owner,
        _ => null,
    };
}
