using Jitter2.Collision;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Physics;

/// <summary>
/// Which layers collide with which; every pair collides until told otherwise. An ignored pair neither
/// collides nor overlaps as a trigger. As the world's broad-phase filter it also keeps every trigger out of
/// Jitter2's contact finding: triggers look for their overlaps themselves.
/// </summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] collidesWith = Enumerable.Repeat(uint.MaxValue, Layers.Count).ToArray();

    public void Ignore(int layerA, int layerB, bool ignore)
    {
        Set(layerA, layerB, !ignore);
        Set(layerB, layerA, !ignore);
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
        if (a is null || b is null) return true;
        return !a.isTrigger && !b.isTrigger && !IsIgnored(a.sceneObject.layer, b.sceneObject.layer);
    }
}
