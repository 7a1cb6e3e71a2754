using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Physics.Wheels;

/// <summary>
/// A car wheel: a ray-cast suspension and a slip-based tyre, pushing the <see cref="Rigidbody"/> above it.
/// The game sets <see cref="motorTorque"/>, <see cref="brakeTorque"/> and <see cref="steerAngle"/> and reads
/// back <see cref="rpm"/>, <see cref="isGrounded"/>, <see cref="GetWorldPose"/> and <see cref="GetGroundHit"/>.
/// </summary>
/// <remarks>
/// <para><b>Suspension.</b> A ray goes down the wheel object's −y axis from the mount point
/// (<see cref="center"/>, where the wheel centre sits fully compressed) for
/// <see cref="suspensionDistance"/> + <see cref="radius"/>. With compression x (0 fully extended,
/// suspensionDistance fully compressed) the load is
/// N = sprungMass·g + spring·(x − targetPosition·suspensionDistance) + damper·ẋ, never below zero:
/// the car rests at <see cref="targetPosition"/>, a wheel off the ground carries nothing (no hovering), and
/// a bottomed-out wheel stops the body closing along its suspension like a contact. sprungMass is the body's
/// mass shared between its wheels so that their loads balance about the centre of mass. The load pushes along
/// the ground normal.</para>
/// <para><b>Tyre.</b> Slip is measured against the ground speed s = max(|forward speed|, 1 m/s):
/// forward slip = (ω·r − forward speed) ÷ s, sideways slip = sideways speed ÷ s. Grip along each direction
/// follows its <see cref="WheelFrictionCurve"/> times the load. The whole contact (tyre, wheel spin, brake)
/// is solved implicitly each step, so it is stable at 0.02 s without sub-steps: while the demanded grip
/// stays inside the friction ellipse of the two peaks, the tyre acts as a stiff damper on the slip
/// velocities (the linear part of the curves, stiffer still below 0.25 m/s so a braked car stops dead and
/// a parked one does not creep); past it the tyre slides, giving the curves' grip at the resulting slip
/// along the slip direction. A locked or spinning wheel therefore loses side grip: the handbrake's locked
/// rear wheels let the tail slide, and grip returns as soon as the wheel rolls again.</para>
/// <para><b>Anti-roll bar.</b> Wheels paired on an axle (<see cref="axlePartner"/>, set on both) share a bar:
/// each carries <see cref="antiRoll"/> × (its compression − its partner's) on top of its spring, so a body
/// leaning in a corner is pushed back level by the outside wheel and lifted less off the inside one. The
/// bar moves load across the axle without adding any; a wheel in the air counts as fully extended.</para>
/// <para><b>Ground.</b> <see cref="surfaces"/> give the ground under a wheel, by the layer of its collider, a
/// grip factor on both friction curves and its own rolling resistance: grass that grips less and drags more
/// slows a car that leaves the road and slides it sideways before it could lift a wheel.</para>
/// <para><b>Wheel spin.</b> ω integrates motor torque, bearing damping (<see cref="wheelDampingRate"/>),
/// the tyre's reaction and the brake. The brake (plus <see cref="rollingResistance"/> × load × r) is a
/// friction torque: it can hold the wheel still but never turns it backwards.</para>
/// <para><b>Solving.</b> Each step the suspension pushes first, then the wheels of one body are solved a few
/// times in turn (each re-solving against the body's velocity with its own push taken out), so four wheels
/// share a stop or a corner instead of each doing all of it. Forces act at the contact point raised by
/// <see cref="forceAppPointDistance"/> along the suspension.</para>
/// <para>A body asleep is left asleep until a wheel gets motor torque or a brake is eased: its wheels read zero
/// spin and keep their last contact.</para>
/// <para><b>Tuning.</b> The defaults suit a 1000–1500 kg car on 0.35 m wheels. The curves' peaks (forward
/// slip 0.4, sideways slip 0.2, both 1 × load) give about 1 g of grip; the slide values (0.5 forward, 0.75
/// sideways) set how hard a locked wheel brakes (half a g) and how much side grip a sliding tail keeps, so a
/// handbrake turn swings the tail and a released wheel regains grip within a few steps. Raise
/// <see cref="WheelFrictionCurve.stiffness"/> for grippier tyres, lower it for gravel or ice. Spring and damper
/// at 35000 and 4500 give a firm, well-damped ride (about 1.7 Hz for a quarter of 1200 kg). A centre of mass
/// well below axle height and anti-roll bars near the spring rate keep a car flat enough to slide, not roll, when
/// it runs out of grip; a stiffer bar at the front than the rear makes it push wide rather than spin.</para>
/// </remarks>
public sealed class WheelCollider : Component
{
    /// <summary>Mount point in the wheel object's local frame: the wheel centre when fully compressed.</summary>
    public Vec3 center;
    public float radius = 0.35f;
    public float suspensionDistance = 0.2f;
    /// <summary>Spring rate in newtons per metre.</summary>
    public float spring = 35000f;
    /// <summary>Damper rate in newtons per metre per second.</summary>
    public float damper = 4500f;
    /// <summary>Where along its travel the suspension rests under the car's weight: 0 fully extended, 1 fully compressed.</summary>
    public float targetPosition = 0.5f;
    /// <summary>Mass of the wheel in kilograms; its spin inertia is that of a disc.</summary>
    public float mass = 20f;
    /// <summary>Bearing friction in newton metres per radian per second of spin.</summary>
    public float wheelDampingRate = 0.25f;
    /// <summary>Rolling resistance as a share of the load, acting like a light brake.</summary>
    public float rollingResistance = 0.015f;
    /// <summary>Height above the contact point, along the suspension, at which tyre and suspension forces act.</summary>
    public float forceAppPointDistance;
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.Forward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.Sideways;
    /// <summary>Layers the wheel can stand on.</summary>
    public int groundMask = PhysicsWorld.DefaultRaycastLayers;
    /// <summary>Grip and rolling resistance by the layer of the ground; ground on none of their layers grips as authored.</summary>
    public GroundSurface[] surfaces = Array.Empty<GroundSurface>();
    /// <summary>The other wheel on this wheel's axle, which the anti-roll bar ties it to.</summary>
    public WheelCollider? axlePartner;
    /// <summary>Anti-roll bar rate in newtons per metre of difference between this wheel's compression and its partner's.</summary>
    public float antiRoll;

    /// <summary>Drive torque on the axle in newton metres; negative drives backwards.</summary>
    public float motorTorque;
    /// <summary>Brake torque in newton metres (its sign does not matter).</summary>
    public float brakeTorque;
    /// <summary>Steer angle in degrees about the wheel object's up axis; positive turns to the right.</summary>
    public float steerAngle;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal float spin;
    internal float spinAngle;
    internal float travel;
    internal float lastBrakeTorque;
    internal WheelHit hit;
    internal bool grounded;

    /// <summary>Spin in revolutions per minute; positive when rolling forwards.</summary>
    public float rpm => spin * 60f / (2f * MathF.PI);

    public bool isGrounded => grounded;

    /// <summary>The share of the body's mass this wheel carries at rest.</summary>
    public float sprungMass { get; internal set; }

    public Rigidbody? attachedRigidbody => body is { } b && b.Wheels.Contains(this) ? b.Rigidbody : null;

    /// <summary>Spin inertia of the wheel (a disc of <see cref="mass"/> and <see cref="radius"/>).</summary>
    internal float Inertia => MathF.Max(0.5f * mass * radius * radius, 1e-3f);

    /// <summary>How the ground under the wheel grips: the first surface whose layers include the collider's, else the authored tyre.</summary>
    internal GroundSurface SurfaceOf(Collider? ground)
    {
        int layer = ground is null ? 0 : 1 << ground.sceneObject.layer;
        foreach (GroundSurface surface in surfaces)
            if ((surface.layerMask & layer) != 0) return surface;
        return new GroundSurface(~0, 1f, rollingResistance);
    }

    /// <summary>World pose of the visible wheel: down its suspension, steered and turned by its spin.</summary>
    public void GetWorldPose(out Vec3 position, out Quat rotation)
    {
        Transform t = transform;
        position = t.TransformPoint(center) - t.Up * travel;
        rotation = t.Rotation * Quat.Euler(spinAngle, steerAngle, 0f);
    }

    /// <summary>The last contact with the ground; false, with an all-zero hit, while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    internal void Lift()
    {
        grounded = false;
        hit = default;
        travel = MathF.Max(0f, suspensionDistance);
    }

    protected internal override void OnCreate() => travel = MathF.Max(0f, suspensionDistance);

    protected internal override void OnActivate()
    {
        world = Runtime.Physics;
        world.AddWheel(this);
    }

    protected internal override void OnDeactivate()
    {
        world?.RemoveWheel(this);
        world = null;
    }
}
