namespace KwRacer.Engine.Physics.Wheels;

/// <summary>
/// One tyre's contact for one physics step, and the exact solution of the tyre, wheel and brake against
/// a body of given effective mass. See <see cref="WheelCollider"/> for the model. The step solves each
/// contact several times, so what does not change between solves is worked out once, when it is made.
/// </summary>
internal readonly struct TyreContact
{
    public readonly float Radius;
    public readonly float Inertia;
    /// <summary>Wheel spin after this step's motor torque and bearing damping, before tyre and brake.</summary>
    public readonly float SpinBefore;
    /// <summary>Largest angular impulse the brake and rolling resistance can give this step.</summary>
    public readonly float BrakeImpulse;
    /// <summary>Body mass felt at the contact along the rolling and the sideways direction.</summary>
    public readonly float MassForward, MassSideways;
    /// <summary>Peak grip impulse along each direction this step: load × step × peak value × stiffness.</summary>
    public readonly float PeakForward, PeakSideways;
    /// <summary>Compliance of the tyre's linear region: the velocity a unit impulse leaves as slip.</summary>
    public readonly float SoftForward, SoftSideways;
    /// <summary>Ground speed that turns slip velocities into slips.</summary>
    public readonly float SlipSpeed;
    public readonly WheelFrictionCurve Forward, Sideways;

    /// <summary>Slip velocity a unit impulse leaves with the wheel held (forward) and sideways: the tyre's give plus the body's.</summary>
    private readonly float heldCompliance, sideCompliance;
    /// <summary>The same forward with the wheel free to turn, so the wheel's own spin takes part of the impulse.</summary>
    private readonly float rollingCompliance;
    /// <summary>Spin the brake can take out this step.</summary>
    private readonly float brakeStop;
    private readonly float peakSlipForward, peakSlipSideways;
    /// <summary>
    /// Reciprocals of what the solve divides by, taken once: a contact is solved several times a step, and a
    /// division costs several multiplications.
    /// </summary>
    private readonly float inverseInertia, spinPerImpulse, inverseHeld, inverseSide, inverseRolling, inversePeakForward, inversePeakSideways,
        inverseMassForward, inverseMassSideways, inverseSlipSpeed;

    public TyreContact(float radius, float inertia, float spinBefore, float brakeImpulse, float massForward, float massSideways,
        float peakForward, float peakSideways, float softForward, float softSideways, float slipSpeed,
        WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        Radius = radius;
        Inertia = inertia;
        SpinBefore = spinBefore;
        BrakeImpulse = brakeImpulse;
        MassForward = massForward;
        MassSideways = massSideways;
        PeakForward = peakForward;
        PeakSideways = peakSideways;
        SoftForward = softForward;
        SoftSideways = softSideways;
        SlipSpeed = slipSpeed;
        Forward = forward;
        Sideways = sideways;
        heldCompliance = softForward + 1f / massForward;
        sideCompliance = softSideways + 1f / massSideways;
        rollingCompliance = softForward + radius * radius / inertia + 1f / massForward;
        brakeStop = brakeImpulse / inertia;
        peakSlipForward = PeakSlip(forward);
        peakSlipSideways = PeakSlip(sideways);
        inverseInertia = 1f / inertia;
        spinPerImpulse = radius * inverseInertia;
        inverseHeld = 1f / heldCompliance;
        inverseSide = 1f / sideCompliance;
        inverseRolling = 1f / rollingCompliance;
        inversePeakForward = 1f / peakForward;
        inversePeakSideways = 1f / peakSideways;
        inverseMassForward = 1f / massForward;
        inverseMassSideways = 1f / massSideways;
        inverseSlipSpeed = 1f / slipSpeed;
    }

    /// <summary>
    /// The impulses the tyre gives the body (along the rolling and sideways directions) and the wheel's
    /// spin afterwards, for a contact moving at (<paramref name="forwardSpeed"/>, <paramref name="sideSpeed"/>)
    /// relative to the ground before this tyre acts.
    /// </summary>
    public readonly void Solve(float forwardSpeed, float sideSpeed, out float forwardImpulse, out float sideImpulse, out float spin)
    {
        float gripForward = 0f, gripSpin = SpinAfter(0f);
        if (PeakForward > 0f) GripForward(forwardSpeed, out gripForward, out gripSpin);
        float gripSide = PeakSideways > 0f ? -sideSpeed * inverseSide : 0f;

        float shareForward = PeakForward > 0f ? gripForward * inversePeakForward : 0f;
        float shareSide = PeakSideways > 0f ? gripSide * inversePeakSideways : 0f;
        // Inside the ellipse the root is not needed: a square of at most one has a root of at most one.
        float demandSquared = shareForward * shareForward + shareSide * shareSide;
        float demand = demandSquared <= 1f ? 1f : MathF.Sqrt(demandSquared);
        if (demand <= 1f)
        {
            forwardImpulse = gripForward;
            sideImpulse = gripSide;
            spin = gripSpin;
            return;
        }

        // Sliding: the peak grip along the demanded direction, falling off with how far the slip goes past the peak.
        float perDemand = 1f / demand;
        float peakForward = PeakForward * shareForward * perDemand;
        float peakSide = PeakSideways * shareSide * perDemand;
        float slipForward = (SpinAfter(peakForward) * Radius - (forwardSpeed + peakForward * inverseMassForward)) * inverseSlipSpeed;
        float slipSide = (sideSpeed + peakSide * inverseMassSideways) * inverseSlipSpeed;
        float pastPeak = MathF.Max(1f, Hypot(slipForward / peakSlipForward, slipSide / peakSlipSideways));
        forwardImpulse = peakForward * MathF.Min(Forward.ShareOfPeak(pastPeak), demand);
        sideImpulse = peakSide * MathF.Min(Sideways.ShareOfPeak(pastPeak), demand);
        spin = SpinAfter(forwardImpulse);
    }

    /// <summary>
    /// The longitudinal solution inside the linear region: first with the wheel held still by its brake, then,
    /// if the brake cannot hold it, with the brake slipping at its limit.
    /// </summary>
    private readonly void GripForward(float forwardSpeed, out float impulse, out float spin)
    {
        float locked = -forwardSpeed * inverseHeld;
        float brakeToHold = locked * Radius - Inertia * SpinBefore;
        if (MathF.Abs(brakeToHold) <= BrakeImpulse)
        {
            impulse = locked;
            spin = 0f;
            return;
        }
        float braked = SpinBefore + Math.Clamp(brakeToHold, -BrakeImpulse, BrakeImpulse) * inverseInertia;
        impulse = (braked * Radius - forwardSpeed) * inverseRolling;
        spin = braked - impulse * spinPerImpulse;
    }

    /// <summary>Wheel spin once the tyre has taken <paramref name="forwardImpulse"/> and the brake has acted.</summary>
    public readonly float SpinAfter(float forwardImpulse)
    {
        float spin = SpinBefore - forwardImpulse * spinPerImpulse;
        return MathF.Abs(spin) <= brakeStop ? 0f : spin - MathF.Sign(spin) * brakeStop;
    }

    private static float PeakSlip(in WheelFrictionCurve curve) => MathF.Max(curve.extremumSlip, 1e-4f);

    private static float Hypot(float a, float b) => MathF.Sqrt(a * a + b * b);
}
