using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics.Wheels;

using JBody = Jitter2.Dynamics.RigidBody;

namespace KwRacer.Engine.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a <see cref="KwRacer.Engine.Physics.Rigidbody"/> with the colliders and
/// wheels below it (a compound body), or a single static collider. Keeps the body and its anchor object's
/// transform in step with each other.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<RigidBodyShape> shapes = new();
    private Vec3 syncedPosition;
    private Quat syncedRotation;
    private int syncedChanges = -1;

    public PhysicsBody(JBody body, SceneObject anchor, Rigidbody? rigidbody)
    {
        Body = body;
        Anchor = anchor;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public JBody Body { get; }

    /// <summary>The object whose transform the body follows: the rigid body's object, or the static collider's.</summary>
    public SceneObject Anchor { get; }

    /// <summary>Null for a static collider's body.</summary>
    public Rigidbody? Rigidbody { get; }

    public List<Collider> Colliders { get; } = new();
    public List<WheelCollider> Wheels { get; } = new();

    /// <summary>Centre of mass in the anchor's frame (rotation and position, no scale).</summary>
    public Vec3 CenterOfMass { get; private set; }

    public bool IsStatic => Rigidbody is null;

    /// <summary>Whether the body was awake when the step began, so its pose is written back even if it fell asleep.</summary>
    public bool WasActive { get; set; }

    /// <summary>The velocity change forces and gravity gave the body at the start of this step (linear, angular).</summary>
    public Vec3 PushLinear { get; set; }
    public Vec3 PushAngular { get; set; }

    public bool Holds(Collider collider) => Colliders.Contains(collider);

    /// <summary>Builds the single collider of a static body, in the collider object's own frame.</summary>
    public void BuildStatic(ShapeBuilder builder)
    {
        Collider collider = Colliders[0];
        builder.Build(collider, Quat.identity, Vec3.zero, collider.transform.LossyScale, Vec3.zero, shapes);
        foreach (RigidBodyShape shape in shapes) Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        MoveToTransform();
    }

    /// <summary>Rebuilds a rigid body's compound shape and mass from its colliders and the rigid body's settings.</summary>
    public void Rebuild(ShapeBuilder builder)
    {
        Rigidbody owner = Rigidbody!;
        if (Body.Shapes.Count > 0) Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        Transform anchor = Anchor.transform;
        Quat toAnchor = Quat.Inverse(anchor.Rotation);
        Vec3 anchorPosition = anchor.Position;

        foreach (Collider collider in Colliders)
            if (collider is not MeshCollider) Build(builder, collider, toAnchor, anchorPosition, Vec3.zero);
        MassProperties mass = MassProperties.Of(shapes);
        Vec3 com = owner.HasExplicitCenterOfMass ? owner.ExplicitCenterOfMass : mass.Centroid;
        foreach (RigidBodyShape shape in shapes)
            if (shape is ColliderShape placed) placed.Translation = (placed.PlaceInObject.ToVec3() - com).ToJ();
        foreach (Collider collider in Colliders)
            if (collider is MeshCollider) Build(builder, collider, toAnchor, anchorPosition, -com);

        CenterOfMass = com;
        foreach (RigidBodyShape shape in shapes) Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Body.SetMassInertia(mass.InertiaAbout(com, owner.mass), owner.mass);
        MoveToTransform();
    }

    private void Build(ShapeBuilder builder, Collider collider, Quat toAnchor, Vec3 anchorPosition, Vec3 offset)
    {
        Transform t = collider.transform;
        builder.Build(collider, toAnchor * t.Rotation, toAnchor * (t.Position - anchorPosition), t.LossyScale, offset, shapes);
    }

    /// <summary>Takes the shapes of one collider out of the body at once.</summary>
    public void RemoveShapesOf(Collider collider)
    {
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            if (ShapeOwners.Of(shapes[i]) != collider) continue;
            Body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            shapes.RemoveAt(i);
        }
    }

    private Vec3 previousPosition;
    private Quat previousRotation = Quat.identity;

    /// <summary>Remembers the simulated pose before a step, the start of the in-between poses shown after it.</summary>
    public void RememberPose()
    {
        (previousPosition, previousRotation) = SimulatedPose();
    }

    /// <summary>Shows the anchor part of the way from the pose before the last step to the simulated one.</summary>
    public void ShowBetween(float fraction)
    {
        var (position, rotation) = SimulatedPose();
        Transform t = Anchor.transform;
        t.SetPositionAndRotation(Vec3.LerpUnclamped(previousPosition, position, fraction), Quat.Lerp(previousRotation, rotation, fraction));
        Synced(t);
    }

    private (Vec3 position, Quat rotation) SimulatedPose()
    {
        ref RigidBodyData data = ref Body.Data;
        Quat rotation = data.Orientation.ToQuat();
        return (data.Position.ToVec3() - rotation * CenterOfMass, rotation);
    }

    /// <summary>True when game code moved the anchor since the body last wrote or read its pose.</summary>
    public bool TransformMoved()
    {
        Transform t = Anchor.transform;
        // Untouched since, it cannot have moved: most transforms, the static colliders' above all, are not read again.
        if (t.Changes == syncedChanges) return false;
        if (t.Position != syncedPosition || t.Rotation != syncedRotation) return true;
        syncedChanges = t.Changes;
        return false;
    }

    private void Synced(Transform t)
    {
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
        syncedChanges = t.Changes;
    }

    /// <summary>
    /// The pose the object holds: the one game code gave its transform since the body last wrote it, else
    /// the simulated one (not the in-between pose an interpolated body is drawn with).
    /// </summary>
    public (Vec3 position, Quat rotation) HeldPose()
    {
        if (!TransformMoved()) return SimulatedPose();
        Transform t = Anchor.transform;
        return (t.Position, t.Rotation);
    }

    /// <summary>Puts body and anchor at an object pose, keeping the body's velocity.</summary>
    public void Place(Vec3 position, Quat rotation)
    {
        Anchor.transform.SetPositionAndRotation(position, rotation);
        MoveToTransform();
    }

    /// <summary>
    /// Puts the body where the anchor's transform is, keeping its velocity. The poses shown between steps start
    /// there too, so a body just made or moved is never drawn part of the way back to where it was (or to the origin).
    /// </summary>
    public void MoveToTransform()
    {
        Transform t = Anchor.transform;
        Quat rotation = t.Rotation;
        Body.Position = (t.Position + rotation * CenterOfMass).ToJ();
        Body.Orientation = rotation.ToJ();
        (previousPosition, previousRotation) = (t.Position, rotation);
        Synced(t);
    }

    /// <summary>
    /// Gives a kinematic body the velocity that carries it to its anchor's pose within one step, so what it
    /// pushes on the way is pushed properly; a jump of more than <paramref name="teleportDistance"/> is taken at once.
    /// </summary>
    public void ChaseTransform(float dt, float teleportDistance)
    {
        Transform t = Anchor.transform;
        Quat target = t.Rotation;
        Vec3 targetCentre = t.Position + target * CenterOfMass;
        Vec3 centre = Body.Position.ToVec3();
        if ((targetCentre - centre).Length > teleportDistance)
        {
            MoveToTransform();
            Body.Velocity = default;
            Body.AngularVelocity = default;
            return;
        }
        Quat turn = target * Quat.Inverse(Body.Orientation.ToQuat());
        if (turn.w < 0f) turn = new Quat(-turn.x, -turn.y, -turn.z, -turn.w);
        float half = MathF.Acos(Math.Clamp(turn.w, -1f, 1f));
        float sine = MathF.Sin(half);
        Vec3 spin = sine > 1e-6f ? new Vec3(turn.x, turn.y, turn.z) * (2f * half / sine / dt) : new Vec3(turn.x, turn.y, turn.z) * (2f / dt);
        Body.Velocity = ((targetCentre - centre) / dt).ToJ();
        Body.AngularVelocity = spin.ToJ();
    }

    /// <summary>Writes the simulated pose back to the anchor's transform.</summary>
    public void WriteTransform()
    {
        ref RigidBodyData data = ref Body.Data;
        Quat rotation = data.Orientation.ToQuat();
        Vec3 position = data.Position.ToVec3() - rotation * CenterOfMass;
        Transform t = Anchor.transform;
        t.SetPositionAndRotation(position, rotation);
        Synced(t);
    }

    /// <summary>A body that fell asleep keeps no velocity, so it wakes without the push it had when it stopped.</summary>
    public void Settle()
    {
        ref RigidBodyData data = ref Body.Data;
        data.Velocity = default;
        data.AngularVelocity = default;
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vec3 PointVelocity(Vec3 point)
    {
        ref RigidBodyData data = ref Body.Data;
        return data.Velocity.ToVec3() + Vec3.Cross(data.AngularVelocity.ToVec3(), point - data.Position.ToVec3());
    }

    /// <summary>Object pose of the simulated body: the anchor's position and rotation as the body sees them now.</summary>
    public Vec3 ObjectPosition => Body.Position.ToVec3() - Body.Orientation.ToQuat() * CenterOfMass;
}
