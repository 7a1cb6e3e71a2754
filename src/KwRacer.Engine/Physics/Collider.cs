using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Colliders on an object with a <see cref="Rigidbody"/>, or below one
/// in the hierarchy, move with that body; the others are static. A trigger reports overlaps to the
/// components of both objects instead of colliding. Tag and layer are those of the collider's object.
/// </summary>
/// <remarks>
/// The shape is read from the collider's fields and its object's transform when the collider joins the
/// physics world (on activation); change fields and re-enable the collider to rebuild it.
/// </remarks>
public abstract class Collider : Component
{
    public bool isTrigger;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal int id;
    internal bool pendingAttach;

    /// <summary>A static mesh collider whose triangles are in the world's static geometry rather than on a body.</summary>
    internal bool inGround;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => body is { } b && b.Holds(this) ? b.Rigidbody : null;

    /// <summary>True while the collider's shape is in the physics world.</summary>
    public bool IsInWorld => inGround || body is { } b && b.Holds(this);

    /// <summary>Adds this collider's Jitter2 shapes to <paramref name="builder"/>, in the collider object's local frame; throws when its settings make no shape.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    protected internal sealed override void OnActivate()
    {
        world = Runtime.Physics;
        world.AddCollider(this);
    }

    protected internal sealed override void OnDeactivate()
    {
        world?.RemoveCollider(this);
        world = null;
    }
}
