namespace KwRacer.Engine;

/// <summary>
/// One tyre's contact for one physics step, and the exact solution of the tyre, wheel and brake against
/// a body of given effective mass. See <see cref="WheelCollider"/> for the model.
/// </summary>
internal struct TyreContact
{
    public float Radius;
    public float Inertia;
    /// <summary>Wheel spin after this step's motor torque and bearing damping, before tyre and brake.</summary>
    public float SpinBefore;
    /// <summary>Largest angular impulse the brake and rolling resistance can give this step.</summary>
    public float BrakeImpulse;
    /// <summary>Body mass felt at the contact along the rolling and the sideways direction.</summary>
    public float MassForward, MassSideways;
    /// <summary>Peak grip impulse along each direction this step: load × step × peak value × stiffness.</summary>
    public float PeakForward, PeakSideways;
    /// <summary>Compliance of the tyre's linear region: the velocity a unit impulse leaves as slip.</summary>
    public float SoftForward, SoftSideways;
    /// <summary>Ground speed that turns slip velocities into slips.</summary>
    public float SlipSpeed;
    public WheelFrictionCurve Forward, Sideways;

    /// <summary>
    /// The impulses the tyre gives the body (along the rolling and sideways directions) and the wheel's
    /// spin afterwards, for a contact moving at (<paramref name="forwardSpeed"/>, <paramref name="sideSpeed"/>)
    /// relative to the ground before this tyre acts.
    /// </summary>
    public readonly void Solve(float forwardSpeed, float sideSpeed, out float forwardImpulse, out float sideImpulse, out float spin)
    {
        float gripForward = 0f, gripSpin = SpinAfter(0f);
        if (PeakForward > 0f) GripForward(forwardSpeed, out gripForward, out gripSpin);
        float gripSide = PeakSideways > 0f ? -sideSpeed / (SoftSideways + 1f / MassSideways) : 0f;

        float shareForward = PeakForward > 0f ? gripForward / PeakForward : 0f;
        float shareSide = PeakSideways > 0f ? gripSide / PeakSideways : 0f;
        float demand = MathF.Sqrt(shareForward * shareForward + shareSide * shareSide);
        if (demand <= 1f)
        {
            forwardImpulse = gripForward;
            sideImpulse = gripSide;
            spin = gripSpin;
            return;
        }

        // Sliding: the peak grip along the demanded direction, falling off with how far the slip goes past the peak.
        float peakForward = PeakForward * shareForward / demand;
        float peakSide = PeakSideways * shareSide / demand;
        float slipForward = (SpinAfter(peakForward) * Radius - (forwardSpeed + peakForward / MassForward)) / SlipSpeed;
        float slipSide = (sideSpeed + peakSide / MassSideways) / SlipSpeed;
        float pastPeak = MathF.Max(1f, Hypot(slipForward / PeakSlip(Forward), slipSide / PeakSlip(Sideways)));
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
        float locked = -forwardSpeed / (SoftForward + 1f / MassForward);
        float brakeToHold = locked * Radius - Inertia * SpinBefore;
        if (MathF.Abs(brakeToHold) <= BrakeImpulse)
        {
            impulse = locked;
            spin = 0f;
            return;
        }
        float braked = SpinBefore + Math.Clamp(brakeToHold, -BrakeImpulse, BrakeImpulse) / Inertia;
        impulse = (braked * Radius - forwardSpeed) / (SoftForward + Radius * Radius / Inertia + 1f / MassForward);
        spin = braked - impulse * Radius / Inertia;
    }

    /// <summary>Wheel spin once the tyre has taken <paramref name="forwardImpulse"/> and the brake has acted.</summary>
    public readonly float SpinAfter(float forwardImpulse)
    {
        float spin = SpinBefore - forwardImpulse * Radius / Inertia;
        float stop = BrakeImpulse / Inertia;
        return MathF.Abs(spin) <= stop ? 0f : spin - MathF.Sign(spin) * stop;
    }

    private static float PeakSlip(in WheelFrictionCurve curve) => MathF.Max(curve.extremumSlip, 1e-4f);

    private static float Hypot(float a, float b) => MathF.Sqrt(a * a + b * b);
}
