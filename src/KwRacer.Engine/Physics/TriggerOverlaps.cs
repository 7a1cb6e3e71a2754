using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KwRacer.Engine;

/// <summary>
/// Finds, after each step, which colliders each trigger overlaps: a yes or no from Jitter2's overlap test
/// for the shapes the dynamic tree finds within an awake body's shapes' bounds. The world's own pair
/// finding never sees a trigger, so no contact is ever built for one.
/// </summary>
/// <remarks>
/// A trigger overlaps the colliders in the dynamic tree (rigid bodies and static primitive colliders,
/// triggers included) on layers that collide with its own; it never overlaps the static ground meshes.
/// Only awake rigid bodies look, so a pair is tested only when one side is awake; the tracker keeps the
/// others as they were.
/// </remarks>
internal sealed class TriggerOverlaps
{
    private readonly DynamicTree tree;
    private readonly TriggerTracker tracker;
    private readonly LayerCollisionFilter layers;
    /// <summary>Roomy from the start, so a shape among more neighbours than any before it does not grow the list.</summary>
    private readonly List<IDynamicTreeProxy> candidates = new(64);

    public TriggerOverlaps(DynamicTree tree, TriggerTracker tracker, LayerCollisionFilter layers)
    {
        this.tree = tree;
        this.tracker = tracker;
        this.layers = layers;
    }

    public void Find(List<PhysicsBody> bodies)
    {
        foreach (PhysicsBody body in bodies)
        {
            JBody rigid = body.Body;
            if (!IsAwake(rigid)) continue;
            foreach (RigidBodyShape shape in rigid.Shapes)
                if (ShapeOwners.Of(shape) is { } owner) Find(shape, owner, rigid);
        }
    }

    private void Find(RigidBodyShape shape, Collider owner, JBody rigid)
    {
        candidates.Clear();
        tree.Query(candidates, shape.WorldBoundingBox);
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == rigid) continue;
            if (ShapeOwners.Of(other) is not { } otherOwner || !owner.isTrigger && !otherOwner.isTrigger) continue;
            // Two awake bodies each find the other: the pair is tested from the shape with the lower id.
            if (IsAwake(otherBody) && other.ShapeId < shape.ShapeId) continue;
            if (layers.IsIgnored(owner.sceneObject.layer, otherOwner.sceneObject.layer)) continue;
            if (NarrowPhase.Overlap(shape, other, rigid.Orientation, otherBody.Orientation, rigid.Position, otherBody.Position))
                tracker.Record(owner, otherOwner);
        }
    }

    private static bool IsAwake(JBody body) => body.MotionType != Jitter2.Dynamics.MotionType.Static && body.IsActive;
}
