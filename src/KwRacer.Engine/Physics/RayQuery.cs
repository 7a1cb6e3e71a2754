using Jitter2.Collision;
using Jitter2.LinearMath;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

using JBody = Jitter2.Dynamics.RigidBody;

namespace KwRacer.Engine.Physics;

/// <summary>
/// Ray casts against the static ground and the world's shapes with a layer mask, an optional trigger filter
/// and an optional body to ignore. The filter delegates are made once and read the query's fields, so a cast
/// allocates nothing.
/// </summary>
internal sealed class RayQuery
{
    private readonly DynamicTree tree;
    private readonly StaticGeometry ground;
    private readonly DynamicTree.RayCastFilterPre acceptShape;
    private readonly DynamicTree.RayCastFilterPost acceptHit;
    private int mask;
    private bool triggers;
    private JBody? ignored;
    private readonly List<IDynamicTreeProxy> nearby = new();

    public RayQuery(DynamicTree tree, StaticGeometry ground)
    {
        this.tree = tree;
        this.ground = ground;
        acceptShape = AcceptShape;
        acceptHit = AcceptHit;
    }

    /// <summary>
    /// Whether the dynamic tree holds, within the box, a shape that a cast with this mask ignoring this body
    /// could hit. Casts known to stay in such a box can leave the tree out when there is none.
    /// </summary>
    public bool AnyShapeWithin(in JBoundingBox box, int layerMask, JBody? ignoreBody)
    {
        mask = layerMask;
        triggers = false;
        ignored = ignoreBody;
        nearby.Clear();
        tree.Query(nearby, box);
        bool any = false;
        foreach (IDynamicTreeProxy proxy in nearby)
        {
            if (!AcceptShape(proxy)) continue;
            any = true;
            break;
        }
        nearby.Clear();
        ignored = null;
        return any;
    }

    /// <summary>The nearest hit on the static ground and the dynamic tree's shapes.</summary>
    public bool Cast(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, bool includeTriggers, JBody? ignoreBody, out RaycastHit hit)
    {
        Vec3 unit = direction.Normalised;
        if (unit == Vec3.zero)
        {
            hit = default;
            return false;
        }
        return CastAlong(origin, unit, maxDistance, layerMask, includeTriggers, ignoreBody, out hit, searchShapes: true);
    }

    /// <summary>
    /// As <see cref="Cast"/>, along a direction the caller knows to be of unit length (a wheel's suspension
    /// axis, turned by a unit rotation), which is not normalised again; the dynamic tree's shapes are left out
    /// unless <paramref name="searchShapes"/>.
    /// </summary>
    public bool CastAlong(in Vec3 origin, in Vec3 unit, float maxDistance, int layerMask, bool includeTriggers, JBody? ignoreBody, out RaycastHit hit,
        bool searchShapes)
    {
        hit = default;
        if (!(maxDistance > 0f)) return false;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        JVector from = origin.ToJ(), along = unit.ToJ();
        bool onGround = ground.RayCast(from, along, limit, layerMask, out float groundDistance, out int triangle);
        if (onGround) limit = groundDistance;
        IDynamicTreeProxy? proxy = null;
        JVector normal = JVector.Zero;
        float lambda = 0f;
        bool found = searchShapes && CastAtShapes(from, along, limit, layerMask, includeTriggers, ignoreBody, out proxy, out normal, out lambda);
        return Hit(ground, found ? ShapeOwners.Of(proxy) : null, normal, lambda, onGround, groundDistance, triangle, origin, unit, out hit);
    }

    /// <summary>
    /// The hit of a cast: on the shape's collider when a shape was found, else on the ground's triangle when the
    /// ground was met, else none.
    /// </summary>
    public static bool Hit(StaticGeometry ground, Collider? shapeOwner, JVector normal, float lambda, bool onGround, float groundDistance, int triangle,
        in Vec3 origin, in Vec3 unit, out RaycastHit hit)
    {
        hit = default;
        Collider? collider;
        if (shapeOwner is not null)
            collider = shapeOwner;
        else if (onGround)
        {
            ref readonly StaticGeometry.Triangle t = ref ground.Triangles[triangle];
            collider = ground.OwnerOf(t);
            normal = t.Normal;
            lambda = groundDistance;
        }
        else return false;
        hit.distance = lambda;
        hit.point = origin + unit * lambda;
        hit.normal = normal.ToVec3();
        hit.collider = collider;
        return true;
    }

    /// <summary>The dynamic tree's cast, its filter reading the query's fields for as long as it runs.</summary>
    private bool CastAtShapes(in JVector from, in JVector along, float limit, int layerMask, bool includeTriggers, JBody? ignoreBody,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        mask = layerMask;
        triggers = includeTriggers;
        ignored = ignoreBody;
        bool found = tree.RayCast(from, along, limit, acceptShape, acceptHit, out proxy, out normal, out lambda);
        ignored = null;
        return found;
    }

    private bool AcceptShape(IDynamicTreeProxy proxy)
    {
        Collider? owner = ShapeOwners.Of(proxy);
        if (owner is null) return false;
        if (owner.isTrigger && !triggers) return false;
        if (!Layers.Contains(mask, owner.sceneObject.layer)) return false;
        return ignored is null || ((Jitter2.Collision.Shapes.RigidBodyShape)proxy).RigidBody != ignored;
    }

    /// <summary>Skips shapes the ray starts inside, which report no normal.</summary>
    private static bool AcceptHit(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;
}
