using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics.Wheels;

using JBody = Jitter2.Dynamics.RigidBody;

namespace KwRacer.Engine.Physics;

/// <summary>
/// The physics of one running game, over Jitter2: rigid bodies, static and moving colliders, triggers,
/// wheels and ray casts. It is a step system of its runtime, advanced once per physics step after the
/// components' physics-step work; get it with <see cref="GameRuntime.Physics"/>.
/// </summary>
/// <remarks>
/// One step: colliders and wheels that joined since the last step are attached; bodies whose objects game
/// code moved jump there; forces, gravity and drag change velocities; wheels push their bodies; awake
/// bodies meet the static ground; Jitter2 steps (single-threaded); poses are written back to the
/// transforms; triggers find what they overlap and their moments are called.
/// A collider, body or wheel that is disabled or destroyed leaves the world at once. Static mesh colliders
/// (the ground) live outside Jitter2's dynamic tree, in <see cref="StaticGeometry"/>.
/// </remarks>
public sealed class PhysicsWorld : IInterpolatingStepSystem
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>The dynamic tree's rebalancing once a scene is built: its seed, sweeps and the share of nodes each sweep moves (Jitter2's defaults).</summary>
    private const int TreeSeed = 1, TreeSweeps = 100;
    private const float TreeSweepChance = 0.01f;

    /// <summary>A kinematic body that game code moves further than this in one step jumps instead of sweeping.</summary>
    private const float KinematicTeleportDistance = 5f;

    private readonly World jitter;
    private readonly ShapeBuilder builder;
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly List<PhysicsBody> staticBodies = new();
    private readonly List<PhysicsBody> dirtyBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<WheelCollider> pendingWheels = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly List<WheelCollider> scratchWheels = new();
    private readonly TriggerTracker triggers;
    private readonly TriggerOverlaps overlaps;
    private readonly LayerCollisionFilter layerFilter = new();
    private readonly StaticGeometry ground = new();
    private readonly GroundContacts groundContacts;
    private readonly RayQuery rays;
    private readonly WheelSolver wheels;
    private readonly List<RayTargets> rayTargets = new();
    private int nextColliderId;

    internal PhysicsWorld(GameRuntime runtime)
    {
        // Contacts are solved in creation order: the regular solver's order can change with the machine's
        // load from run to run, and the same game must play out the same way every time.
        jitter = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        triggers = new TriggerTracker(runtime.Faults);
        builder = new ShapeBuilder(runtime.Faults);
        jitter.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        jitter.BroadPhaseFilter = layerFilter;
        overlaps = new TriggerOverlaps(jitter.DynamicTree, triggers, layerFilter);
        groundContacts = new GroundContacts(jitter, ground, layerFilter);
        rays = new RayQuery(jitter.DynamicTree, ground);
        wheels = new WheelSolver(rays);
        runtime.AddStepSystem(this);
    }

    /// <summary>Acceleration of gravity applied to bodies that use gravity.</summary>
    public Vec3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Contact solver iterations per step: more is stiffer stacking at a higher cost.</summary>
    public int SolverIterations
    {
        get => jitter.SolverIterations.solver;
        set => jitter.SolverIterations = (Math.Max(1, value), jitter.SolverIterations.relaxation);
    }

    /// <summary>Rigid bodies in the world.</summary>
    public int RigidbodyCount => movingBodies.Count;

    /// <summary>Colliders in the world without a rigid body.</summary>
    public int StaticColliderCount => staticBodies.Count + ground.ColliderCount;

    // Queries

    /// <summary>
    /// The nearest collider along a ray, within <paramref name="maxDistance"/>, on a layer in <paramref name="layerMask"/>.
    /// Triggers are skipped unless asked for; shapes the ray starts inside are skipped.
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        Attach();
        return rays.Cast(origin, direction, maxDistance, layerMask, includeTriggers, null, out hit);
    }

    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>As the cast above without triggers, passing through one body's shapes.</summary>
    internal bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, JBody? ignoreBody, out RaycastHit hit)
    {
        Attach();
        return rays.Cast(origin, direction, maxDistance, layerMask, false, ignoreBody, out hit);
    }

    /// <summary>
    /// The ray targets of a layer mask: the solid shapes on those layers alone, for casts made often. One set a
    /// mask, made at the first ask and kept for the world's life.
    /// </summary>
    public RayTargets RayTargets(int layerMask)
    {
        foreach (RayTargets set in rayTargets)
            if (set.LayerMask == layerMask) return set;
        var made = new RayTargets(this, ground, layerMask);
        rayTargets.Add(made);
        return made;
    }

    /// <summary>Counts the changes of the world's shapes (bodies joined, left or rebuilt, static colliders moved), for what keeps its own copy of them.</summary>
    internal int ShapesVersion { get; private set; }

    /// <summary>Counts the changes among the static colliders' shapes alone.</summary>
    internal int StaticShapesVersion { get; private set; }

    internal IReadOnlyList<PhysicsBody> StaticBodies => staticBodies;

    internal IReadOnlyList<PhysicsBody> MovingBodies => movingBodies;

    private void ShapesChanged(bool staticShapes)
    {
        overlaps.ShapesChanged();
        ShapesVersion++;
        if (staticShapes) StaticShapesVersion++;
    }

    /// <summary>Stops (or restarts) collisions and trigger overlaps between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => layerFilter.Ignore(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => layerFilter.IsIgnored(layerA, layerB);

    // The step

    public void Step(float deltaTime)
    {
        Attach();
        FollowMovedTransforms(deltaTime);
        ApplyForces(deltaTime);
        foreach (PhysicsBody body in movingBodies)
            if (body.Wheels.Count > 0) wheels.Step(body, deltaTime, Gravity.Length);
        foreach (PhysicsBody body in movingBodies)
        {
            if (body.Rigidbody!.interpolate) body.RememberPose();
            if (!body.Rigidbody.isKinematic && body.Body.IsActive) groundContacts.Collide(body);
        }
        jitter.Step(deltaTime, false);
        WriteBackPoses();
        overlaps.Find(movingBodies, staticBodies);
        triggers.Dispatch();
    }

    public void BeforeSteps()
    {
        foreach (PhysicsBody body in movingBodies)
        {
            Rigidbody owner = body.Rigidbody!;
            // A body that game code has moved since it was last shown keeps that pose: the step will teleport it there.
            if (owner.interpolate && !owner.isKinematic && !body.TransformMoved()) body.WriteTransform();
        }
    }

    public void AfterSteps(float fraction)
    {
        foreach (PhysicsBody body in movingBodies)
        {
            Rigidbody owner = body.Rigidbody!;
            if (owner.interpolate && !owner.isKinematic && body.Body.IsActive && !body.TransformMoved()) body.ShowBetween(fraction);
        }
    }

    private void FollowMovedTransforms(float dt)
    {
        foreach (PhysicsBody body in movingBodies)
        {
            if (body.Rigidbody!.isKinematic) body.ChaseTransform(dt, KinematicTeleportDistance);
            else if (body.TransformMoved()) body.MoveToTransform();
            body.WasActive = body.Body.IsActive;
        }
        foreach (PhysicsBody body in staticBodies)
        {
            if (!body.TransformMoved()) continue;
            body.MoveToTransform();
            ShapesChanged(staticShapes: true);
        }
    }

    private void ApplyForces(float dt)
    {
        foreach (PhysicsBody body in movingBodies)
        {
            Rigidbody owner = body.Rigidbody!;
            body.PushLinear = body.PushAngular = Vec3.zero;
            bool pushed = owner.HasPendingForces;
            if (owner.isKinematic || !body.Body.IsActive && !pushed)
            {
                owner.ClearForces();
                continue;
            }
            if (!body.Body.IsActive) body.Body.SetActivationState(true);
            ref RigidBodyData data = ref body.Body.Data;
            Vec3 linearMask = owner.constraints.LinearMask();
            Vec3 angularMask = owner.constraints.AngularMask();
            Vec3 linear = PhysicsMath.Multiply(data.InverseMassVector.ToVec3(), owner.force) + owner.acceleration;
            if (owner.useGravity) linear += Gravity;
            Vec3 velocity = data.Velocity.ToVec3() + PhysicsMath.Multiply(linearMask, linear) * dt;
            Vec3 angular = PhysicsMath.Transform(data.InverseInertiaWorld, owner.torque) + PhysicsMath.Multiply(angularMask, owner.angularAcceleration);
            Vec3 spin = data.AngularVelocity.ToVec3() + angular * dt;
            velocity /= 1f + MathF.Max(0f, owner.drag) * dt;
            spin = Vec3.ClampLength(spin / (1f + MathF.Max(0f, owner.angularDrag) * dt), owner.maxAngularVelocity);
            body.PushLinear = velocity - data.Velocity.ToVec3();
            body.PushAngular = spin - data.AngularVelocity.ToVec3();
            data.Velocity = velocity.ToJ();
            data.AngularVelocity = spin.ToJ();
            owner.ClearForces();
        }
    }

    private void WriteBackPoses()
    {
        foreach (PhysicsBody body in movingBodies)
        {
            if (body.Rigidbody!.isKinematic || !body.WasActive && !body.Body.IsActive) continue;
            body.WriteTransform();
            if (!body.Body.IsActive) body.Settle();
        }
    }

    // Membership

    internal void AddCollider(Collider collider)
    {
        collider.id = ++nextColliderId;
        collider.body = null;
        collider.pendingAttach = false;
        Pend(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.pendingAttach)
        {
            pendingColliders.Remove(collider);
            collider.pendingAttach = false;
        }
        Detach(collider);
        triggers.Forget(collider);
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        JBody created = jitter.CreateRigidBody();
        rigidbody.Configure(created);
        var body = new PhysicsBody(created, rigidbody.sceneObject, rigidbody);
        rigidbody.body = body;
        movingBodies.Add(body);
        body.MoveToTransform();
        MarkDirty(body);
        AdoptChildren(rigidbody.sceneObject);
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.body is not { } body || body.Rigidbody != rigidbody || !movingBodies.Remove(body)) return;
        rigidbody.StoreVelocities(body.Body);
        jitter.Remove(body.Body);
        ShapesChanged(staticShapes: false);
        dirtyBodies.Remove(body);
        foreach (Collider collider in body.Colliders)
        {
            collider.body = null;
            if (collider.world == this) Pend(collider);
        }
        foreach (WheelCollider wheel in body.Wheels)
        {
            wheel.body = null;
            if (wheel.world == this) Pend(wheel);
        }
        body.Colliders.Clear();
        body.Wheels.Clear();
        rigidbody.body = null;
    }

    internal void AddWheel(WheelCollider wheel)
    {
        wheel.body = null;
        Pend(wheel);
    }

    internal void RemoveWheel(WheelCollider wheel)
    {
        pendingWheels.Remove(wheel);
        if (wheel.body is { } body && body.Wheels.Remove(wheel)) MarkDirty(body);
        wheel.body = null;
    }

    internal void MarkDirty(PhysicsBody body)
    {
        if (!dirtyBodies.Contains(body)) dirtyBodies.Add(body);
    }

    /// <summary>A new rigid body takes over the colliders and wheels below it that were static or on a body further up.</summary>
    private void AdoptChildren(SceneObject root)
    {
        scratchColliders.Clear();
        root.GetComponentsInChildren(scratchColliders);
        foreach (Collider collider in scratchColliders)
        {
            if (collider.world != this || collider.pendingAttach) continue;
            Detach(collider);
            Pend(collider);
        }
        scratchColliders.Clear();

        scratchWheels.Clear();
        root.GetComponentsInChildren(scratchWheels);
        foreach (WheelCollider wheel in scratchWheels)
        {
            if (wheel.world != this) continue;
            RemoveWheel(wheel);
            Pend(wheel);
        }
        scratchWheels.Clear();
    }

    private void Pend(Collider collider)
    {
        if (collider.pendingAttach) return;
        collider.pendingAttach = true;
        pendingColliders.Add(collider);
    }

    private void Pend(WheelCollider wheel)
    {
        if (!pendingWheels.Contains(wheel)) pendingWheels.Add(wheel);
    }

    private void Detach(Collider collider)
    {
        if (collider.inGround)
        {
            ground.Remove(collider);
            collider.inGround = false;
            return;
        }
        if (collider.body is not { } body || !body.Holds(collider)) return;
        ShapesChanged(body.IsStatic);
        if (body.IsStatic)
        {
            jitter.Remove(body.Body);
            staticBodies.Remove(body);
            body.Colliders.Clear();
        }
        else
        {
            body.RemoveShapesOf(collider);
            body.Colliders.Remove(collider);
            MarkDirty(body);
        }
        collider.body = null;
    }

    /// <summary>
    /// Attaches what joined since the last step and builds the static ground's grid now: called once a scene is
    /// built, so that work is part of loading the scene rather than of its first physics step. The dynamic tree
    /// is then rebalanced: the scene's primitives went in one by one, and a tree built that way costs every moving
    /// body's pair search and every ray more. The rebalancing draws from a fixed seed, so a scene loads into the
    /// same tree each time and plays out the same way.
    /// </summary>
    internal void AttachBuiltScene()
    {
        Attach();
        var draws = new Random(TreeSeed);
        jitter.DynamicTree.Optimize(draws.NextDouble, TreeSweeps, TreeSweepChance, incremental: false);
    }

    /// <summary>Attaches what joined since the last step, before a query that must see it.</summary>
    internal void AttachPending() => Attach();

    /// <summary>Attaches what joined since the last call and rebuilds bodies whose colliders or mass changed.</summary>
    private void Attach()
    {
        if (pendingColliders.Count == 0 && pendingWheels.Count == 0 && dirtyBodies.Count == 0)
        {
            ground.Refresh();
            return;
        }
        foreach (Collider collider in pendingColliders)
        {
            collider.pendingAttach = false;
            if (collider.world == this && collider.IsActiveAndEnabled) AttachCollider(collider);
        }
        pendingColliders.Clear();
        foreach (WheelCollider wheel in pendingWheels)
        {
            if (wheel.world != this || !wheel.IsActiveAndEnabled || FindMovingBody(wheel.sceneObject) is not { } body) continue;
            wheel.body = body;
            body.Wheels.Add(wheel);
            MarkDirty(body);
        }
        pendingWheels.Clear();
        foreach (PhysicsBody body in dirtyBodies)
        {
            body.Rebuild(builder);
            WheelSolver.ShareSprungMass(body);
            ShapesChanged(staticShapes: false);
        }
        dirtyBodies.Clear();
        ground.Refresh();
    }

    private void AttachCollider(Collider collider)
    {
        if (FindMovingBody(collider.sceneObject) is { } moving)
        {
            collider.body = moving;
            moving.Colliders.Add(collider);
            MarkDirty(moving);
            return;
        }
        if (collider is MeshCollider { isTrigger: false } mesh)
        {
            ground.Add(collider, builder.WorldTriangles(mesh));
            collider.inGround = true;
            return;
        }
        JBody created = jitter.CreateRigidBody();
        created.MotionType = MotionType.Static;
        var body = new PhysicsBody(created, collider.sceneObject, null);
        body.Colliders.Add(collider);
        collider.body = body;
        body.BuildStatic(builder);
        staticBodies.Add(body);
        ShapesChanged(staticShapes: true);
    }

    /// <summary>The body of the nearest rigid body in the world at or above an object.</summary>
    private PhysicsBody? FindMovingBody(SceneObject start)
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Rigidbody>() is { world: var w, body: { } body } rigidbody && w == this && body.Rigidbody == rigidbody)
                return body;
        }
        return null;
    }
}
