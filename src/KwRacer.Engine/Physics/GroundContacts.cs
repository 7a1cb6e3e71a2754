using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

using JBody = Jitter2.Dynamics.RigidBody;

namespace KwRacer.Engine.Physics;

/// <summary>
/// Collides awake rigid bodies with the static triangles under their shapes' bounds before the world steps:
/// bounding boxes and the triangle's plane rule out most pairs cheaply, Jitter2's narrow phase finds the
/// contact of the rest, and the contact is registered with the world against its static null body.
/// </summary>
/// <remarks>
/// A triangle pushes only out of its front face. Near its face normal a contact is turned to the face normal,
/// so a body sliding over the seam between two tiles of a flat road does not catch on the shared edge.
/// Triggers do not take part: they overlap other colliders, never the ground.
/// </remarks>
internal sealed class GroundContacts
{
    /// <summary>Above the shape ids Jitter2 hands out, so a triangle's contact pair never clashes with a shape pair.</summary>
    private const ulong TriangleIdBase = 1UL << 48;
    private const float Margin = 0.01f;
    private const float FaceNormalSnap = 0.7f;

    /// <summary>Deeper than this, the minimum penetration is refined with EPA rather than taken from MPR.</summary>
    private const float EpaThreshold = 0.02f;

    private readonly World world;
    private readonly StaticGeometry ground;
    private readonly LayerCollisionFilter layers;
    /// <summary>Roomy enough from the start for a car lying across a kerb and a barrier, so no step grows it.</summary>
    private readonly List<int> found = new(256);

    public GroundContacts(World world, StaticGeometry ground, LayerCollisionFilter layers)
    {
        this.world = world;
        this.ground = ground;
        this.layers = layers;
    }

    public void Collide(PhysicsBody body)
    {
        JBody rigid = body.Body;
        JQuaternion orientation = rigid.Orientation;
        JVector position = rigid.Position;
        foreach (RigidBodyShape shape in rigid.Shapes)
        {
            if (shape is not ColliderShape { Owner: { isTrigger: false } owner }) continue;
            var placed = new PlacedShape(shape, orientation, position);
            placed.Bounds(out JVector min, out JVector max);
            min -= new JVector(Margin);
            max += new JVector(Margin);
            found.Clear();
            ground.Query(min, max, found);
            if (found.Count == 0) continue;
            int layer = owner.sceneObject.layer;
            ReadOnlySpan<StaticGeometry.Triangle> triangles = ground.Triangles;
            foreach (int index in found)
            {
                ref readonly StaticGeometry.Triangle t = ref triangles[index];
                if (!placed.ReachesPlane(t)) continue;
                if (layers.IsIgnored(layer, ground.OwnerOf(t).sceneObject.layer)) continue;
                Collide(shape, rigid, orientation, position, t, index);
            }
        }
    }

    private void Collide(RigidBodyShape shape, JBody rigid, in JQuaternion orientation, in JVector position, in StaticGeometry.Triangle t, int index)
    {
        var triangle = new TriangleSupport(t);
        JQuaternion identity = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        if (!NarrowPhase.MprEpa(shape, triangle, orientation, identity, position, zero,
                out JVector pointA, out JVector pointB, out JVector normal, out float _, EpaThreshold)) return;
        // The normal points from the body into the triangle; pushing out of the back face is no contact.
        float facing = -JVector.Dot(normal, t.Normal);
        if (facing <= 0f) return;
        if (facing > FaceNormalSnap) normal = -t.Normal;
        world.RegisterContact(shape.ShapeId, TriangleIdBase + (ulong)index, rigid, world.NullBody, pointA, pointB, normal);
    }

    /// <summary>
    /// A body's shape where the body stands this step, for the cheap tests before the narrow phase. A box (every
    /// car's body) is measured in closed form (see <see cref="PlacedBox"/>), a few products per triangle; any other
    /// shape asks its support mapping, two calls through the transformed shape per triangle.
    /// </summary>
    private readonly struct PlacedShape
    {
        private readonly RigidBodyShape shape;
        private readonly JQuaternion orientation;
        private readonly JVector position;
        private readonly bool isBox;
        private readonly PlacedBox box;

        public PlacedShape(RigidBodyShape shape, in JQuaternion orientation, in JVector position)
        {
            this.shape = shape;
            this.orientation = orientation;
            this.position = position;
            isBox = PlacedBox.TryPlace(shape, orientation, position, out box);
        }

        public void Bounds(out JVector min, out JVector max)
        {
            if (isBox)
            {
                box.Bounds(out min, out max);
                return;
            }
            shape.CalculateBoundingBox(orientation, position, out JBoundingBox bounds);
            (min, max) = (bounds.Min, bounds.Max);
        }

        /// <summary>
        /// Whether the shape itself, not its bounds, straddles the triangle's plane or lies within the margin of it:
        /// a shape wholly on one side cannot touch the triangle. The bounds of a car turned across the grid reach
        /// far wider than the car, and would send it to the narrow phase with every kerb and barrier beside it.
        /// </summary>
        public bool ReachesPlane(in StaticGeometry.Triangle t)
        {
            JVector n = t.Normal;
            if (isBox)
            {
                float offset = JVector.Dot(n, box.Centre - t.A), extent = box.ExtentAlong(n);
                return offset - extent <= Margin && offset + extent >= -Margin;
            }
            JVector along = JVector.ConjugatedTransform(n, orientation), against = -along;
            shape.SupportMap(against, out JVector deepest);
            shape.SupportMap(along, out JVector highest);
            float fromPlane = JVector.Dot(n, position - t.A);
            return JVector.Dot(along, deepest) + fromPlane <= Margin && JVector.Dot(along, highest) + fromPlane >= -Margin;
        }
    }

    /// <summary>A world-space triangle as Jitter2's narrow phase sees a convex shape.</summary>
    private readonly struct TriangleSupport : ISupportMappable
    {
        private readonly JVector a, b, c;

        public TriangleSupport(in StaticGeometry.Triangle t)
        {
            a = t.A;
            b = t.B;
            c = t.C;
        }

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
            result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
        }

        public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
    }
}
