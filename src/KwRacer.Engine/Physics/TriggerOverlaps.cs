using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KwRacer.Engine;

/// <summary>
/// Finds, after each step, which colliders each trigger overlaps: a yes or no from Jitter2's overlap test
/// for the shapes the dynamic tree finds within the trigger's bounds. The world's own pair finding never
/// sees a trigger, so no contact is ever built for one.
/// </summary>
/// <remarks>
/// A trigger overlaps the colliders in the dynamic tree (rigid bodies and static primitive colliders,
/// triggers included) on layers that collide with its own; it never overlaps the static ground meshes.
/// A pair is tested only when one side is an awake rigid body; the tracker keeps the others as they were.
/// </remarks>
internal sealed class TriggerOverlaps
{
    private readonly DynamicTree tree;
    private readonly TriggerTracker tracker;
    private readonly LayerCollisionFilter layers;
    private readonly List<IDynamicTreeProxy> candidates = new();

    public TriggerOverlaps(DynamicTree tree, TriggerTracker tracker, LayerCollisionFilter layers)
    {
        this.tree = tree;
        this.tracker = tracker;
        this.layers = layers;
    }

    public void Find(List<RigidBodyShape> triggerShapes)
    {
        foreach (RigidBodyShape trigger in triggerShapes)
        {
            if (ShapeOwners.Of(trigger) is not { } owner || trigger.RigidBody is not { } body) continue;
            bool awake = IsAwakeDynamic(body);
            candidates.Clear();
            tree.Query(candidates, trigger.WorldBoundingBox);
            foreach (IDynamicTreeProxy proxy in candidates)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == body) continue;
                if (!awake && !IsAwakeDynamic(otherBody)) continue;
                if (ShapeOwners.Of(other) is not { } otherOwner) continue;
                // Two triggers find each other: test the pair once, from the lower id.
                if (otherOwner.isTrigger && otherOwner.id < owner.id) continue;
                if (layers.IsIgnored(owner.sceneObject.layer, otherOwner.sceneObject.layer)) continue;
                if (NarrowPhase.Overlap(trigger, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
                    tracker.Record(owner, otherOwner);
            }
        }
    }

    private static bool IsAwakeDynamic(JBody body) => body.MotionType != Jitter2.Dynamics.MotionType.Static && body.IsActive;
}
