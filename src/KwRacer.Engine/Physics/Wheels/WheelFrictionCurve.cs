using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Physics.Wheels;

/// <summary>
/// Tyre grip as a function of slip: rises in a straight line from nothing to <see cref="extremumValue"/> at
/// <see cref="extremumSlip"/> (the peak, where the tyre still grips), then eases to <see cref="asymptoteValue"/>
/// at <see cref="asymptoteSlip"/> (a sliding tyre) and stays there. Values are multiples of the wheel's load;
/// <see cref="stiffness"/> scales the whole curve (1 is the authored grip, below 1 is a slippery surface).
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>Along the wheel's rolling direction: slip is (rim speed − ground speed) ÷ ground speed.</summary>
    public static WheelFrictionCurve Forward => new(0.4f, 1f, 0.8f, 0.5f);

    /// <summary>Across the wheel: slip is sideways speed ÷ forward speed.</summary>
    public static WheelFrictionCurve Sideways => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>Grip, in multiples of the load, at a slip of either sign (stiffness not applied).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float peakSlip = MathF.Max(extremumSlip, 1e-4f);
        if (s <= peakSlip) return extremumValue * s / peakSlip;
        float slideSlip = MathF.Max(asymptoteSlip, peakSlip + 1e-4f);
        if (s >= slideSlip) return asymptoteValue;
        return MathUtil.SmoothStep(extremumValue, asymptoteValue, (s - peakSlip) / (slideSlip - peakSlip));
    }

    /// <summary>Grip at <paramref name="peakMultiples"/> times the peak slip, as a share of the peak grip.</summary>
    internal readonly float ShareOfPeak(float peakMultiples)
    {
        if (!(extremumValue > 0f)) return 0f;
        return Evaluate(peakMultiples * MathF.Max(extremumSlip, 1e-4f)) / extremumValue;
    }
}
