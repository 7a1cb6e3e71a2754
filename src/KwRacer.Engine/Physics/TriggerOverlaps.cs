using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

using JBody = Jitter2.Dynamics.RigidBody;

namespace KwRacer.Engine.Physics;

/// <summary>
/// Finds, after each step, which colliders each trigger overlaps: a yes or no from Jitter2's overlap test
/// for the pairs whose bounds meet. The world's own pair finding never sees a trigger, so no contact is
/// ever built for one.
/// </summary>
/// <remarks>
/// A trigger overlaps the colliders in the dynamic tree (rigid bodies and static primitive colliders,
/// triggers included) on layers that collide with its own; it never overlaps the static ground meshes.
/// A pair is tested only when one side is awake; the tracker keeps the others as they were. An awake
/// trigger looks for everything near it in the dynamic tree. Any other collider of an awake body needs
/// only the triggers that are not awake, which keep still: it tests the static ones' bounds a vector at a
/// time, kept from one change of the world's shapes to the next, instead of walking the tree, which holds
/// every tree, rock and building of the scene; triggers on sleeping bodies are few and tested one by one.
/// </remarks>
internal sealed class TriggerOverlaps
{
    private readonly DynamicTree tree;
    private readonly TriggerTracker tracker;
    private readonly LayerCollisionFilter layers;
    /// <summary>Roomy from the start, so a shape among more neighbours than any before it does not grow the list.</summary>
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    /// <summary>The trigger shapes of static colliders, their bounds and, for boxes, their placement; gathered again after the world's shapes change.</summary>
    private readonly List<RigidBodyShape> staticTriggers = new();
    private CellEntryBounds staticBounds = new(0);
    private readonly List<PlacedBox?> staticBoxes = new();
    /// <summary>The trigger shapes on rigid bodies, and this step's ones whose bodies sleep.</summary>
    private readonly List<RigidBodyShape> bodyTriggers = new();
    private readonly List<RigidBodyShape> sleepingTriggers = new();
    private bool shapesChanged = true;

    public TriggerOverlaps(DynamicTree tree, TriggerTracker tracker, LayerCollisionFilter layers)
    {
        this.tree = tree;
        this.tracker = tracker;
        this.layers = layers;
    }

    /// <summary>Bodies joined, left or were rebuilt, or a static collider moved: the triggers are gathered again before the next search.</summary>
    public void ShapesChanged() => shapesChanged = true;

    public void Find(List<PhysicsBody> movingBodies, List<PhysicsBody> staticBodies)
    {
        if (shapesChanged) GatherTriggers(movingBodies, staticBodies);
        sleepingTriggers.Clear();
        foreach (RigidBodyShape trigger in bodyTriggers)
            if (!IsAwake(trigger.RigidBody!)) sleepingTriggers.Add(trigger);

        foreach (PhysicsBody body in movingBodies)
        {
            JBody rigid = body.Body;
            if (!IsAwake(rigid)) continue;
            foreach (RigidBodyShape shape in rigid.Shapes)
            {
                if (ShapeOwners.Of(shape) is not { } owner) continue;
                if (owner.isTrigger) FindAround(shape, owner, rigid);
                else FindRestingTriggers(shape, owner, rigid);
            }
        }
    }

    private void GatherTriggers(List<PhysicsBody> movingBodies, List<PhysicsBody> staticBodies)
    {
        AddTriggers(movingBodies, bodyTriggers);
        AddTriggers(staticBodies, staticTriggers);
        staticBounds = new CellEntryBounds(CellEntryBounds.Padded(staticTriggers.Count));
        staticBoxes.Clear();
        for (int i = 0; i < staticTriggers.Count; i++)
        {
            JBoundingBox box = staticTriggers[i].WorldBoundingBox;
            staticBounds.Set(i, box.Min, box.Max, 1, i, CellEntryBounds.Leading.Neither);
            staticBoxes.Add(Place(staticTriggers[i], staticTriggers[i].RigidBody!));
        }
        shapesChanged = false;
    }

    private static void AddTriggers(List<PhysicsBody> bodies, List<RigidBodyShape> into)
    {
        into.Clear();
        foreach (PhysicsBody body in bodies)
            foreach (RigidBodyShape shape in body.Body.Shapes)
                if (ShapeOwners.Of(shape) is { isTrigger: true }) into.Add(shape);
    }

    /// <summary>An awake trigger against everything whose bounds meet its own.</summary>
    private void FindAround(RigidBodyShape trigger, Collider owner, JBody rigid)
    {
        candidates.Clear();
        tree.Query(candidates, trigger.WorldBoundingBox);
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == rigid) continue;
            if (ShapeOwners.Of(other) is not { } otherOwner) continue;
            // Two awake triggers each find the other: the pair is tested from the shape with the lower id.
            if (otherOwner.isTrigger && IsAwake(otherBody) && other.ShapeId < trigger.ShapeId) continue;
            Test(trigger, owner, rigid, other, otherOwner, otherBody);
        }
    }

    /// <summary>A collider of an awake body against the triggers that keep still; the awake ones find it themselves.</summary>
    private void FindRestingTriggers(RigidBodyShape shape, Collider owner, JBody rigid)
    {
        JBoundingBox bounds = shape.WorldBoundingBox;
        var box = new CellEntryBounds.Box(bounds.Min, bounds.Max, ~0);
        for (int first = 0; first < staticTriggers.Count; first += CellEntryBounds.Lanes)
            for (uint meeting = staticBounds.Meeting(first, box); meeting != 0; meeting &= meeting - 1)
            {
                int index = first + BitOperations.TrailingZeroCount(meeting);
                RigidBodyShape trigger = staticTriggers[index];
                Test(shape, owner, rigid, trigger, ShapeOwners.Of(trigger)!, trigger.RigidBody!, staticBoxes[index]);
            }
        foreach (RigidBodyShape trigger in sleepingTriggers)
        {
            JBody triggerBody = trigger.RigidBody!;
            if (triggerBody != rigid && !JBoundingBox.Disjoint(bounds, trigger.WorldBoundingBox)) Test(shape, owner, rigid, trigger, ShapeOwners.Of(trigger)!, triggerBody);
        }
    }

    private void Test(RigidBodyShape shape, Collider owner, JBody rigid, RigidBodyShape other, Collider otherOwner, JBody otherBody) =>
        Test(shape, owner, rigid, other, otherOwner, otherBody, Place(other, otherBody));

    private void Test(RigidBodyShape shape, Collider owner, JBody rigid, RigidBodyShape other, Collider otherOwner, JBody otherBody, in PlacedBox? otherBox)
    {
        if (layers.IsIgnored(owner.sceneObject.layer, otherOwner.sceneObject.layer)) return;
        if (Overlap(shape, rigid, other, otherBody, otherBox)) tracker.Record(owner, otherOwner);
    }

    /// <summary>Two boxes (cars, detection boxes and gates all are) are told apart by their separating axes; the rest, and boxes that just touch, by Jitter2's test.</summary>
    private static bool Overlap(RigidBodyShape shape, JBody rigid, RigidBodyShape other, JBody otherBody, in PlacedBox? otherBox)
    {
        if (otherBox is { } placedOther && Place(shape, rigid) is { } placed && PlacedBox.Meets(placed, placedOther) is { } meets) return meets;
        return NarrowPhase.Overlap(shape, other, rigid.Orientation, otherBody.Orientation, rigid.Position, otherBody.Position);
    }

    private static PlacedBox? Place(RigidBodyShape shape, JBody body) =>
        PlacedBox.TryPlace(shape, body.Orientation, body.Position, out PlacedBox box) ? box : null;

    private static bool IsAwake(JBody body) => body.MotionType != Jitter2.Dynamics.MotionType.Static && body.IsActive;
}
