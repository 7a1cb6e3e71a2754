using Jitter2.Dynamics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Physics;

/// <summary>
/// Puts its scene object under physics: the object and the colliders below it form one body with mass,
/// velocity and forces. Velocities are in the world frame (angular in radians per second). Game code may
/// move the object's transform; the body then jumps there before the next step, keeping its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Linear drag: each step the velocity is divided by 1 + drag × step.</summary>
    public float drag;

    /// <summary>Angular drag: each step the angular velocity is divided by 1 + angularDrag × step.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;
    /// <summary>Draws the body between its last two physics poses, so it moves smoothly at any frame rate.</summary>
    public bool interpolate;

    /// <summary>Largest angular speed in radians per second, so a hard hit cannot spin the body wildly.</summary>
    public float maxAngularVelocity = 50f;

    private float bodyMass = 1f;
    private bool kinematic;
    private RigidbodyConstraints frozen;
    private float sleepSpeed = 0.1f;
    private Vec3 storedVelocity;
    private Vec3 storedAngularVelocity;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal Vec3 force, acceleration, torque, angularAcceleration;

    internal bool HasExplicitCenterOfMass { get; private set; }
    internal Vec3 ExplicitCenterOfMass { get; private set; }

    private PhysicsBody? Live => body is { } b && b.Rigidbody == this ? b : null;

    /// <summary>Mass in kilograms; the inertia follows the colliders' shapes at uniform density.</summary>
    public float mass
    {
        get => bodyMass;
        set
        {
            bodyMass = MathF.Max(value, 1e-4f);
            if (Live is { } b) world!.MarkDirty(b);
        }
    }

    /// <summary>Centre of mass in the object's local frame; computed from the colliders until set.</summary>
    public Vec3 centerOfMass
    {
        get => HasExplicitCenterOfMass ? ExplicitCenterOfMass : Live?.CenterOfMass ?? Vec3.zero;
        set
        {
            ExplicitCenterOfMass = value;
            HasExplicitCenterOfMass = true;
            if (Live is { } b) world!.MarkDirty(b);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        HasExplicitCenterOfMass = false;
        if (Live is { } b) world!.MarkDirty(b);
    }

    public Vec3 worldCenterOfMass => Live is { } b ? b.Body.Position.ToVec3() : transform.TransformPoint(centerOfMass);

    public Vec3 velocity
    {
        get => Live is { } b ? b.Body.Velocity.ToVec3() : storedVelocity;
        set
        {
            storedVelocity = value;
            if (Live is { } b) b.Body.Velocity = value.ToJ();
        }
    }

    public Vec3 angularVelocity
    {
        get => Live is { } b ? b.Body.AngularVelocity.ToVec3() : storedAngularVelocity;
        set
        {
            storedAngularVelocity = value;
            if (Live is { } b) b.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>
    /// A kinematic body is moved only by game code, through its transform, and pushes dynamic bodies
    /// without being pushed; its velocity is whatever carries it to where game code put it.
    /// </summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            if (Live is { } b) b.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Frozen world axes; assigning replaces the whole set (None frees the body).</summary>
    public RigidbodyConstraints constraints
    {
        get => frozen;
        set
        {
            frozen = value;
            if (Live is { } b) b.Body.AllowedMotion = value.ToMotionAxes();
        }
    }

    /// <summary>Linear (m/s) and angular (rad/s) speed below which a body that stays still for a second falls asleep.</summary>
    public float sleepThreshold
    {
        get => sleepSpeed;
        set
        {
            sleepSpeed = MathF.Max(0f, value);
            if (Live is { } b) b.Body.DeactivationThreshold = (sleepSpeed, sleepSpeed);
        }
    }

    /// <summary>
    /// The object's position as the body sees it; setting it moves body and transform at once and keeps the
    /// body's rotation: the one game code gave the transform, else the simulated one, never the in-between
    /// one an interpolated body is drawn with.
    /// </summary>
    public Vec3 position
    {
        get => Live is { } b ? b.ObjectPosition : transform.Position;
        set
        {
            if (Live is { } b) b.Place(value, b.HeldPose().rotation);
            else transform.Position = value;
        }
    }

    /// <summary>
    /// The object's rotation as the body sees it; setting it turns body and transform at once and keeps the
    /// body's position the same way, so turning an interpolated body never moves it back to where it is drawn.
    /// </summary>
    public Quat rotation
    {
        get => Live is { } b ? b.Body.Orientation.ToQuat() : transform.Rotation;
        set
        {
            if (Live is { } b) b.Place(b.HeldPose().position, value);
            else transform.Rotation = value;
        }
    }

    public bool IsSleeping() => Live is { } b && b.Body.MotionType == MotionType.Dynamic && !b.Body.IsActive;
    public void Sleep() => Live?.Body.SetActivationState(false);
    public void WakeUp() => Live?.Body.SetActivationState(true);

    public void AddForce(Vec3 amount, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: force += amount; break;
            case ForceMode.Acceleration: acceleration += amount; break;
            case ForceMode.Impulse: velocity += amount / bodyMass; break;
            default: velocity += amount; break;
        }
        if (amount != Vec3.zero) Live?.Body.SetActivationState(true);
    }

    /// <summary>A force along the object's local axes.</summary>
    public void AddRelativeForce(Vec3 amount, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(amount), mode);

    public void AddTorque(Vec3 amount, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: torque += amount; break;
            case ForceMode.Acceleration: angularAcceleration += amount; break;
            case ForceMode.Impulse: angularVelocity += Live is { } b ? PhysicsMath.Transform(b.Body.Data.InverseInertiaWorld, amount) : amount / bodyMass; break;
            default: angularVelocity += amount; break;
        }
        if (amount != Vec3.zero) Live?.Body.SetActivationState(true);
    }

    public void AddRelativeTorque(Vec3 amount, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(amount), mode);

    /// <summary>A force at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vec3 amount, Vec3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(amount, mode);
        Vec3 arm = worldPoint - worldCenterOfMass;
        Vec3 moment = Vec3.Cross(arm, amount);
        switch (mode)
        {
            case ForceMode.Acceleration: AddTorque(moment * bodyMass, ForceMode.Force); break;
            case ForceMode.VelocityChange: AddTorque(moment * bodyMass, ForceMode.Impulse); break;
            default: AddTorque(moment, mode); break;
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vec3 GetPointVelocity(Vec3 worldPoint) =>
        velocity + Vec3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    internal void ClearForces() => force = acceleration = torque = angularAcceleration = Vec3.zero;

    internal bool HasPendingForces =>
        force != Vec3.zero || acceleration != Vec3.zero || torque != Vec3.zero || angularAcceleration != Vec3.zero;

    /// <summary>Copies the component's settings onto a fresh Jitter2 body.</summary>
    internal void Configure(Jitter2.Dynamics.RigidBody target)
    {
        target.AffectedByGravity = false;
        target.Damping = (0f, 0f);
        target.DeactivationThreshold = (sleepSpeed, sleepSpeed);
        target.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        target.AllowedMotion = frozen.ToMotionAxes();
        target.Velocity = storedVelocity.ToJ();
        target.AngularVelocity = storedAngularVelocity.ToJ();
    }

    /// <summary>Keeps the last velocities when the body leaves the world, so they come back with it.</summary>
    internal void StoreVelocities(Jitter2.Dynamics.RigidBody source)
    {
        storedVelocity = source.Velocity.ToVec3();
        storedAngularVelocity = source.AngularVelocity.ToVec3();
    }

    protected internal override void OnActivate()
    {
        world = Runtime.Physics;
        world.AddRigidbody(this);
    }

    protected internal override void OnDeactivate()
    {
        world?.RemoveRigidbody(this);
        world = null;
    }
}
