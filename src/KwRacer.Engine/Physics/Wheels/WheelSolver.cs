using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

using JBody = Jitter2.Dynamics.RigidBody;

namespace KwRacer.Engine.Physics.Wheels;

/// <summary>
/// Runs the wheels of one body for one physics step, before the world steps: suspension rays and loads,
/// then the tyres solved in turn a few times against a working copy of the body's velocity. The model
/// is described on <see cref="WheelCollider"/>.
/// </summary>
internal sealed class WheelSolver
{
    private const int Iterations = 4;
    private const float SlipSpeedFloor = 1f;
    private const float StiffSpeedFloor = 0.25f;
    private const float MaxRimSpeed = 150f;
    /// <summary>Room round the suspension rays' bounds, so a shape the tree bounds exactly at a ray's end is still found.</summary>
    private const float RayBoundsSlack = 0.01f;

    private readonly RayQuery rays;
    private Contact[] contacts = new Contact[8];

    public WheelSolver(RayQuery rays) => this.rays = rays;

    /// <summary>
    /// A wheel's working state during one step. Each stage sets the fields it owns every step (the ray its aim,
    /// the cast its ground, the setup its tyre), so a contact is reused without clearing its few hundred bytes.
    /// </summary>
    private struct Contact
    {
        public bool Grounded;
        /// <summary>The wheel object's world rotation, which carries the suspension and the tyre's frame.</summary>
        public Quat Rotation;
        public Vec3 Origin, Up, Point, Normal, Forward, Side, GroundVelocity;
        /// <summary>From the body's centre to <see cref="Point"/>, where every push and velocity of the step is taken.</summary>
        public Vec3 Arm;
        /// <summary>How the body answers a push at the contact along the tyre's rolling and sideways directions.</summary>
        public PushResponse AlongForward, AlongSide;
        /// <summary>The ground's own speed along the rolling and sideways directions.</summary>
        public float GroundForward, GroundSide;
        public JBody? Ground;
        public Collider? Surface;
        public float Load, ForwardImpulse, SideImpulse, Spin, SpinBefore;
        public TyreContact Tyre;
    }

    public void Step(PhysicsBody body, float dt, float gravity)
    {
        List<WheelCollider> wheels = body.Wheels;
        JBody jitterBody = body.Body;
        if (contacts.Length < wheels.Count) contacts = new Contact[wheels.Count * 2];

        if (body.Rigidbody!.isKinematic)
        {
            FollowGround(body, wheels);
            return;
        }
        if (!jitterBody.IsActive)
        {
            if (!WantsToMove(wheels))
            {
                foreach (WheelCollider wheel in wheels) wheel.spin = 0f;
                return;
            }
            jitterBody.SetActivationState(true);
        }
        foreach (WheelCollider wheel in wheels) wheel.lastBrakeTorque = MathF.Abs(wheel.brakeTorque);

        ref RigidBodyData data = ref jitterBody.Data;
        var state = new BodyVelocity(data);
        var before = new BodyVelocity(data, body.PushLinear, body.PushAngular);
        bool shapesNear = AimRays(wheels, body.Anchor.transform, jitterBody);
        for (int i = 0; i < wheels.Count; i++) Cast(wheels[i], ref contacts[i], jitterBody, dt, shapesNear);
        for (int i = 0; i < wheels.Count; i++)
            if (contacts[i].Grounded) Prepare(wheels[i], ref contacts[i], ref state, before, dt, gravity);
        for (int pass = 0; pass < Iterations; pass++)
            for (int i = 0; i < wheels.Count; i++)
                if (contacts[i].Grounded) SolveTyre(ref contacts[i], ref state);
        data.Velocity = state.Linear.ToJ();
        data.AngularVelocity = state.Angular.ToJ();
        for (int i = 0; i < wheels.Count; i++) Finish(wheels[i], ref contacts[i], ref state, dt);
    }

    /// <summary>A sleeping car wakes when a wheel is driven or a brake is let off (it may be parked on a slope).</summary>
    private static bool WantsToMove(List<WheelCollider> wheels)
    {
        foreach (WheelCollider wheel in wheels)
            if (wheel.motorTorque != 0f || MathF.Abs(wheel.brakeTorque) < wheel.lastBrakeTorque) return true;
        return false;
    }

    /// <summary>
    /// Sets each wheel's suspension ray and tells whether the dynamic tree has a shape where any of them
    /// reaches. Most steps it has none (other cars are not ground to a wheel), and the rays test the static
    /// ground alone.
    /// </summary>
    private bool AimRays(List<WheelCollider> wheels, Transform anchor, JBody self)
    {
        JVector low = new(float.MaxValue), high = new(float.MinValue);
        int masks = 0;
        Vec3 anchorPosition = anchor.Position, anchorScale = anchor.LossyScale;
        Quat anchorRotation = anchor.Rotation;
        for (int i = 0; i < wheels.Count; i++)
        {
            WheelCollider wheel = wheels[i];
            ref Contact c = ref contacts[i];
            MountOnBody(wheel, anchor, out Vec3 mount, out Quat turn);
            c.Origin = anchorPosition + anchorRotation * Vec3.Scale(anchorScale, mount);
            // Both turns are unit quaternions, and so, to rounding, is their product.
            c.Rotation = anchorRotation * turn;
            c.Up = c.Rotation * Vec3.up;
            JVector from = c.Origin.ToJ(), to = (c.Origin - c.Up * (MathF.Max(0f, wheel.suspensionDistance) + wheel.radius)).ToJ();
            low = JVector.Min(low, JVector.Min(from, to));
            high = JVector.Max(high, JVector.Max(from, to));
            masks |= wheel.groundMask;
        }
        var reach = new JVector(RayBoundsSlack);
        return rays.AnyShapeWithin(new JBoundingBox(low - reach, high + reach), masks, self);
    }

    /// <summary>
    /// Where a wheel's mount sits in its body's object, and how the wheel object is turned there, from the local
    /// poses between them: a car's body has just been placed, and composing its wheels' world matrices for the
    /// rays would redo what drawing the car does again once the step is over.
    /// </summary>
    private static void MountOnBody(WheelCollider wheel, Transform anchor, out Vec3 mount, out Quat rotation)
    {
        mount = wheel.center;
        rotation = Quat.identity;
        Transform? t = wheel.transform;
        if (t == anchor) return;
        // The wheel's own object is most often the only one between: its turn is the rotation, with no product.
        mount = t.LocalPosition + t.LocalRotation * Vec3.Scale(t.LocalScale, mount);
        rotation = t.LocalRotation;
        for (t = t.Parent; t is not null && t != anchor; t = t.Parent)
        {
            mount = t.LocalPosition + t.LocalRotation * Vec3.Scale(t.LocalScale, mount);
            rotation = t.LocalRotation * rotation;
        }
    }

    /// <summary>Casts the suspension ray and finds the ground: its point, normal, surface and motion, and the wheel's travel.</summary>
    private void Cast(WheelCollider wheel, ref Contact c, JBody self, float dt, bool searchShapes)
    {
        float inertia = wheel.Inertia;
        c.SpinBefore = (wheel.spin + wheel.motorTorque * dt / inertia) / (1f + MathF.Max(0f, wheel.wheelDampingRate) * dt / inertia);
        Vec3 up = c.Up, down = -up;
        float travelMax = MathF.Max(0f, wheel.suspensionDistance);
        if (!rays.CastAlong(c.Origin, down, travelMax + wheel.radius, wheel.groundMask, false, self, out RaycastHit ground, searchShapes))
        {
            float stop = MathF.Abs(wheel.brakeTorque) * dt / inertia;
            c.Spin = MathF.Abs(c.SpinBefore) <= stop ? 0f : c.SpinBefore - MathF.Sign(c.SpinBefore) * stop;
            c.Grounded = false;
            c.Surface = null;
            c.Ground = null;
            wheel.Lift();
            return;
        }

        c.Grounded = true;
        c.Surface = ground.collider;
        c.Normal = ground.normal;
        wheel.travel = Math.Clamp(ground.distance - wheel.radius, 0f, travelMax);
        c.Point = ground.point + up * wheel.forceAppPointDistance;
        c.GroundVelocity = Vec3.zero;
        c.Ground = null;
        if (ground.collider!.body is { IsStatic: false } carrier)
        {
            c.GroundVelocity = carrier.PointVelocity(ground.point);
            if (carrier.Body.MotionType == MotionType.Dynamic) c.Ground = carrier.Body;
        }
    }

    /// <summary>
    /// Pushes the body with the suspension and the anti-roll bar and sets up the tyre. The damper reads the
    /// body's velocity from before this step's forces (<paramref name="before"/>), so gravity's pull within the
    /// step does not read as the suspension closing. Every wheel has been cast by now, so the bar sees both ends.
    /// </summary>
    private static void Prepare(WheelCollider wheel, ref Contact c, ref BodyVelocity body, in BodyVelocity before, float dt, float gravity)
    {
        float inertia = wheel.Inertia;
        float spin = c.SpinBefore;
        Quat rotation = c.Rotation;
        Vec3 up = c.Up;
        float travelMax = MathF.Max(0f, wheel.suspensionDistance);
        c.Arm = body.ArmTo(c.Point);

        // Suspension: preloaded so the body rests at the target position, pushing only, bottoming out like a contact.
        float compression = travelMax - wheel.travel;
        float compressionSpeed = -Vec3.Dot(before.PointVelocity(c.Arm) - c.GroundVelocity, up);
        float load = wheel.sprungMass * gravity + wheel.spring * (compression - wheel.targetPosition * travelMax) + wheel.damper * compressionSpeed;
        if (wheel.axlePartner is { } partner)
            load += wheel.antiRoll * (compression - (MathF.Max(0f, partner.suspensionDistance) - partner.travel));
        load = MathF.Max(0f, load);
        body.ApplyImpulse(c.Normal * (load * dt), c.Arm);
        // The bump stop halts the mount closing on the ground along the suspension, where the travel ran out. Along a
        // steep face's normal (a road edge's skirt, a crease in a hillside) the closing speed is mostly the car's own
        // speed, and stopping that at one wheel in one step is a wall hit at a corner that rolls the car over.
        if (wheel.travel <= 0f)
        {
            float closing = -Vec3.Dot(body.PointVelocity(c.Arm) - c.GroundVelocity, up);
            if (closing > 0f)
            {
                float stopImpulse = closing * body.EffectiveMass(c.Arm, up);
                body.ApplyImpulse(up * stopImpulse, c.Arm);
                load += stopImpulse / dt;
            }
        }
        c.Load = load;

        // Tyre frame in the ground plane.
        // Most wheels run straight most of the time, and the sine and cosine of no angle are known.
        float steer = wheel.steerAngle * MathUtil.Deg2Rad;
        Vec3 rolling = rotation * (steer == 0f ? Vec3.forward : new Vec3(MathF.Sin(steer), 0f, MathF.Cos(steer)));
        c.Forward = Vec3.ProjectOnPlane(rolling, c.Normal).Normalised;
        if (c.Forward == Vec3.zero) c.Forward = Vec3.ProjectOnPlane(rotation * Vec3.forward, c.Normal).Normalised;
        c.Side = Vec3.Cross(c.Normal, c.Forward);
        c.AlongForward = body.ResponseTo(c.Arm, c.Forward);
        c.AlongSide = body.ResponseTo(c.Arm, c.Side);
        c.GroundForward = Vec3.Dot(c.GroundVelocity, c.Forward);
        c.GroundSide = Vec3.Dot(c.GroundVelocity, c.Side);

        float forwardSpeed = Vec3.Dot(body.PointVelocity(c.Arm) - c.GroundVelocity, c.Forward);
        WheelFrictionCurve along = wheel.forwardFriction, across = wheel.sidewaysFriction;
        GroundSurface surface = wheel.SurfaceOf(c.Surface);
        float peakForward = load * dt * MathF.Max(0f, along.extremumValue * along.stiffness * surface.grip);
        float peakSide = load * dt * MathF.Max(0f, across.extremumValue * across.stiffness * surface.grip);
        float stiffSpeed = MathF.Max(MathF.Abs(forwardSpeed), StiffSpeedFloor);
        c.Tyre = new TyreContact(
            radius: MathF.Max(wheel.radius, 1e-3f),
            inertia: inertia,
            spinBefore: spin,
            brakeImpulse: (MathF.Abs(wheel.brakeTorque) + MathF.Max(0f, surface.rollingResistance) * load * wheel.radius) * dt,
            massForward: c.AlongForward.EffectiveMass,
            massSideways: c.AlongSide.EffectiveMass,
            peakForward: peakForward,
            peakSideways: peakSide,
            softForward: peakForward > 0f ? MathF.Max(along.extremumSlip, 1e-4f) * stiffSpeed / peakForward : 0f,
            softSideways: peakSide > 0f ? MathF.Max(across.extremumSlip, 1e-4f) * stiffSpeed / peakSide : 0f,
            slipSpeed: MathF.Max(MathF.Abs(forwardSpeed), SlipSpeedFloor),
            forward: along,
            sideways: across);
        c.Spin = c.Tyre.SpinAfter(0f);
        c.ForwardImpulse = c.SideImpulse = 0f;
    }

    /// <summary>
    /// Takes this tyre's last impulse out of the body, solves it again against what the others left, and puts it back.
    /// The body's answer to a push along each tyre direction was worked out once in <see cref="Prepare"/>.
    /// </summary>
    private static void SolveTyre(ref Contact c, ref BodyVelocity body)
    {
        body.Push(c.AlongForward, -c.ForwardImpulse);
        body.Push(c.AlongSide, -c.SideImpulse);
        float forwardSpeed = body.SpeedAlong(c.AlongForward) - c.GroundForward;
        float sideSpeed = body.SpeedAlong(c.AlongSide) - c.GroundSide;
        c.Tyre.Solve(forwardSpeed, sideSpeed, out c.ForwardImpulse, out c.SideImpulse, out c.Spin);
        body.Push(c.AlongForward, c.ForwardImpulse);
        body.Push(c.AlongSide, c.SideImpulse);
    }

    private static void Finish(WheelCollider wheel, ref Contact c, ref BodyVelocity body, float dt)
    {
        float maxSpin = MaxRimSpeed / MathF.Max(wheel.radius, 1e-3f);
        wheel.spin = Math.Clamp(c.Spin, -maxSpin, maxSpin);
        wheel.spinAngle = MathUtil.Repeat(wheel.spinAngle + wheel.spin * dt * MathUtil.Rad2Deg, 360f);
        if (!c.Grounded) return;

        Vec3 relative = body.PointVelocity(c.Arm) - c.GroundVelocity;
        float forwardSpeed = Vec3.Dot(relative, c.Forward);
        float slipSpeed = MathF.Max(MathF.Abs(forwardSpeed), SlipSpeedFloor);
        wheel.grounded = true;
        // Filled in place: a new hit would be built aside and copied over, collider and all.
        ref WheelHit hit = ref wheel.hit;
        hit.point = c.Point - c.Up * wheel.forceAppPointDistance;
        hit.normal = c.Normal;
        hit.force = c.Load;
        hit.forwardDir = c.Forward;
        hit.sidewaysDir = c.Side;
        hit.forwardSlip = (wheel.spin * wheel.radius - forwardSpeed) / slipSpeed;
        hit.sidewaysSlip = Vec3.Dot(relative, c.Side) / slipSpeed;
        hit.collider = c.Surface;
        if (c.Ground is { } other)
        {
            JVector reaction = (-(c.Normal * (c.Load * dt) + c.Forward * c.ForwardImpulse + c.Side * c.SideImpulse)).ToJ();
            JVector at = c.Point.ToJ();
            other.ApplyImpulse(reaction, at);
        }
    }

    /// <summary>A kinematic car's wheels only follow the ground and roll with it.</summary>
    private void FollowGround(PhysicsBody body, List<WheelCollider> wheels)
    {
        Vec3 velocity = body.Body.Velocity.ToVec3();
        foreach (WheelCollider wheel in wheels)
        {
            Transform t = wheel.transform;
            float travelMax = MathF.Max(0f, wheel.suspensionDistance);
            if (!rays.Cast(t.TransformPoint(wheel.center), -t.Up, travelMax + wheel.radius, wheel.groundMask, false, body.Body, out RaycastHit ground))
            {
                wheel.Lift();
                continue;
            }
            wheel.travel = Math.Clamp(ground.distance - wheel.radius, 0f, travelMax);
            wheel.grounded = true;
            wheel.spin = Vec3.Dot(velocity, t.Forward) / MathF.Max(wheel.radius, 1e-3f);
            wheel.hit = new WheelHit { point = ground.point, normal = ground.normal, collider = ground.collider };
        }
    }

    /// <summary>
    /// Shares a body's mass between its wheels: as evenly as possible while their loads balance about the
    /// centre of mass (the least-squares split meeting total, pitch and roll balance).
    /// </summary>
    public static void ShareSprungMass(PhysicsBody body)
    {
        List<WheelCollider> wheels = body.Wheels;
        int n = wheels.Count;
        if (n == 0) return;
        float total = body.Rigidbody!.mass;
        float even = total / n;
        Transform anchor = body.Anchor.transform;
        Quat toLocal = Quat.Inverse(anchor.Rotation);
        Vec3 com = body.CenterOfMass;

        // Minimise Σ(mᵢ − even)² subject to Σmᵢ = total, Σmᵢxᵢ = 0, Σmᵢzᵢ = 0: mᵢ = even + a + b·xᵢ + c·zᵢ.
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            Vec3 p = toLocal * (wheels[i].transform.TransformPoint(wheels[i].center) - anchor.Position) - com;
            sx += p.x; sz += p.z; sxx += p.x * p.x; szz += p.z * p.z; sxz += p.x * p.z;
        }
        Span<double> m = stackalloc double[9] { n, sx, sz, sx, sxx, sxz, sz, sxz, szz };
        Span<double> rhs = stackalloc double[3] { 0, -even * sx, -even * sz };
        bool solved = Solve3(m, rhs);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            Vec3 p = toLocal * (wheels[i].transform.TransformPoint(wheels[i].center) - anchor.Position) - com;
            float share = solved ? (float)(even + rhs[0] + rhs[1] * p.x + rhs[2] * p.z) : even;
            wheels[i].sprungMass = MathF.Max(0f, share);
            sum += wheels[i].sprungMass;
        }
        if (sum <= 0f) return;
        for (int i = 0; i < n; i++) wheels[i].sprungMass *= total / sum;
    }

    /// <summary>Solves a 3×3 system in place by Cramer's rule; false when it is singular (wheels in a line).</summary>
    private static bool Solve3(Span<double> m, Span<double> rhs)
    {
        double det = Det(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8]);
        if (Math.Abs(det) < 1e-9) return false;
        double a = Det(rhs[0], m[1], m[2], rhs[1], m[4], m[5], rhs[2], m[7], m[8]) / det;
        double b = Det(m[0], rhs[0], m[2], m[3], rhs[1], m[5], m[6], rhs[2], m[8]) / det;
        double c = Det(m[0], m[1], rhs[0], m[3], m[4], rhs[1], m[6], m[7], rhs[2]) / det;
        rhs[0] = a; rhs[1] = b; rhs[2] = c;
        return true;
    }

    private static double Det(double a, double b, double c, double d, double e, double f, double g, double h, double i) =>
        a * (e * i - f * h) - b * (d * i - f * g) + c * (d * h - e * g);
}

/// <summary>
/// A working copy of a body's velocities that impulses change, honouring its frozen axes. Points are given by
/// their arm from the body's centre (<see cref="ArmTo"/>), worked out once for all the pushes at a contact.
/// </summary>
internal struct BodyVelocity
{
    public Vec3 Linear, Angular;
    private readonly Vec3 centre, inverseMass;
    private readonly JSymmetricMatrix inverseInertia;

    /// <summary>The body's velocity now, less an earlier change (<paramref name="lessLinear"/>, <paramref name="lessAngular"/>).</summary>
    public BodyVelocity(in RigidBodyData data, Vec3 lessLinear = default, Vec3 lessAngular = default)
    {
        Linear = data.Velocity.ToVec3() - lessLinear;
        Angular = data.AngularVelocity.ToVec3() - lessAngular;
        centre = data.Position.ToVec3();
        inverseMass = data.InverseMassVector.ToVec3();
        inverseInertia = data.InverseInertiaWorld;
    }

    public readonly Vec3 ArmTo(Vec3 point) => point - centre;

    public readonly Vec3 PointVelocity(Vec3 arm) => Linear + Vec3.Cross(Angular, arm);

    public void ApplyImpulse(Vec3 impulse, Vec3 arm)
    {
        Linear += PhysicsMath.Multiply(inverseMass, impulse);
        Angular += PhysicsMath.Transform(inverseInertia, Vec3.Cross(arm, impulse));
    }

    /// <summary>The mass the body presents to a push along <paramref name="direction"/> at the end of <paramref name="arm"/>.</summary>
    public readonly float EffectiveMass(Vec3 arm, Vec3 direction) => ResponseTo(arm, direction).EffectiveMass;

    /// <summary>How this body's velocities change under a unit push along <paramref name="direction"/> at the end of <paramref name="arm"/>.</summary>
    public readonly PushResponse ResponseTo(Vec3 arm, Vec3 direction)
    {
        Vec3 lever = Vec3.Cross(arm, direction);
        return new PushResponse(direction, lever, PhysicsMath.Multiply(inverseMass, direction), PhysicsMath.Transform(inverseInertia, lever));
    }

    /// <summary>Pushes with <paramref name="impulse"/> along a direction whose response is known.</summary>
    public void Push(in PushResponse response, float impulse)
    {
        Linear += response.Linear * impulse;
        Angular += response.Angular * impulse;
    }

    /// <summary>The speed, along a response's direction, of the point at the end of its arm.</summary>
    public readonly float SpeedAlong(in PushResponse response) =>
        Vec3.Dot(Linear, response.Direction) + Vec3.Dot(Angular, response.Lever);
}

/// <summary>
/// A body's answer to a unit push along one direction at one point: the change in its velocities, and the lever
/// that reads the point's speed along that direction. A contact solved many times in a step works it out once.
/// </summary>
internal readonly struct PushResponse
{
    public readonly Vec3 Direction, Lever, Linear, Angular;

    public PushResponse(Vec3 direction, Vec3 lever, Vec3 linear, Vec3 angular)
    {
        Direction = direction;
        Lever = lever;
        Linear = linear;
        Angular = angular;
    }

    /// <summary>The mass felt along the direction: the inverse of the point's speed change under a unit push.</summary>
    public float EffectiveMass => 1f / MathF.Max(Vec3.Dot(Direction, Linear) + Vec3.Dot(Lever, Angular), 1e-9f);
}
