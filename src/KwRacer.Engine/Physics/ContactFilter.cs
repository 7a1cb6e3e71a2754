using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KwRacer.Engine;

/// <summary>
/// The world's narrow-phase hook: a contact that involves a trigger is recorded as an overlap and dropped,
/// so triggers never push; every other contact goes through Jitter2's edge filter for smooth triangle meshes.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter meshEdges = new TriangleEdgeCollisionFilter();
    private readonly TriggerTracker triggers;

    public ContactFilter(TriggerTracker triggers) => this.triggers = triggers;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        Collider? a = ShapeOwners.Of(shapeA);
        Collider? b = ShapeOwners.Of(shapeB);
        if (a is not null && b is not null && (a.isTrigger || b.isTrigger))
        {
            if (penetration >= 0f) triggers.Record(a, b);
            return false;
        }
        return meshEdges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}

/// <summary>Which layers collide with which; every pair collides until told otherwise. An ignored pair neither collides nor overlaps as a trigger.</summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] collidesWith = Enumerable.Repeat(uint.MaxValue, Layers.Count).ToArray();

    public bool AnyIgnored { get; private set; }

    public void Ignore(int layerA, int layerB, bool ignore)
    {
        Set(layerA, layerB, !ignore);
        Set(layerB, layerA, !ignore);
        AnyIgnored = Array.Exists(collidesWith, static row => row != uint.MaxValue);
    }

    public bool IsIgnored(int layerA, int layerB) => (collidesWith[layerA] & (1u << layerB)) == 0;

    private void Set(int row, int column, bool collide)
    {
        if (collide) collidesWith[row] |= 1u << column;
        else collidesWith[row] &= ~(1u << column);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        Collider? a = ShapeOwners.Of(proxyA);
        Collider? b = ShapeOwners.Of(proxyB);
        return a is null || b is null || !IsIgnored(a.sceneObject.layer, b.sceneObject.layer);
    }
}
