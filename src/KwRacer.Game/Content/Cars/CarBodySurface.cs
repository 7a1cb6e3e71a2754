using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// The outer skin of a car body as a function of position along the car: each cross section is a vertical side
/// that rounds over superelliptic shoulders into the top, its lower edge cut into arches round the wheels, and the
/// cabin a second skin lifted from the top between the cabin's ends. Car frame: origin on the ground under the
/// middle of the car, x right, y up, z forward; positions along the car run from the tail (0) to the nose (1).
/// </summary>
internal sealed class CarBodySurface
{
    /// <summary>Points of half a cross section, from the lower edge of the paint (0) to the middle of the top (last).</summary>
    public const int HalfProfile = 11;
    private const int ShoulderStart = 2, Crest = 6;
    /// <summary>Room between a tyre's top and its arch, for the suspension to rise into.</summary>
    public const float ArchClearance = 0.07f;
    private const float SkirtHeight = 0.08f, ShoulderShare = 0.6f, ShoulderRoundness = 0.8f;

    public readonly CarDesign Design;
    public readonly CarBodyStyle Style;
    public readonly float HalfTrack, FrontAxle, RearAxle, Inset;
    private readonly float halfWidth, archRadius;

    public CarBodySurface(CarDesign design)
    {
        Design = design;
        Style = CarBodyStyle.Of(design.Style);
        (HalfTrack, FrontAxle, RearAxle) = CarBodyBuilder.WheelLayout(design);
        Inset = HalfTrack - CarBodyBuilder.TyreWidth * 0.5f - 0.02f;
        halfWidth = design.Width * 0.5f;
        archRadius = design.WheelRadius + ArchClearance;
    }

    public float Z(float at) => (at - 0.5f) * Design.Length;
    private float Hub => Design.WheelRadius;

    /// <summary>The index of the half-profile point the cabin stands on.</summary>
    public int CabinBase => Crest + Style.CabinBase;

    /// <summary>Half the body's width: tapered towards the ends in plan, and flared over the wheels so the tyres, which stand a little wider than the design, stay under their arches.</summary>
    public float HalfWidth(float at)
    {
        float nose = MathUtil.Clamp01((at - 0.86f) / 0.14f), tail = MathUtil.Clamp01((0.1f - at) / 0.1f);
        float flare = 0f, z = Z(at);
        foreach (float axle in new[] { FrontAxle, RearAxle })
        {
            // Full width over the tyre, easing back to the body's line beyond it.
            float across = MathF.Abs(z - axle) / (1.6f * archRadius);
            flare = MathF.Max(flare, 1f - MathUtil.SmoothStep(0f, 1f, (across - 0.5f) * 2f));
        }
        float tyreEdge = HalfTrack + CarBodyBuilder.TyreWidth * 0.5f - 0.002f;
        float tapered = halfWidth * (1f - Style.NoseTaper * nose * nose) * (1f - Style.TailTaper * tail * tail);
        return MathF.Max(tapered, MathUtil.LerpUnclamped(tapered, tyreEdge, flare));
    }

    /// <summary>The underside's height: level between the axles, lifted a little at the ends.</summary>
    public float Bottom(float at)
    {
        float end = MathUtil.Clamp01(MathF.Max((0.04f - at) / 0.04f, (at - 0.96f) / 0.04f));
        return CarBodyBuilder.GroundClearance + 0.03f * end;
    }

    /// <summary>
    /// The lower edge of the paint: a low skirt between the wheels and under the nose, a round arch over each wheel,
    /// and behind the rear wheels the bumper above the hubs so the rear tyres show from behind.
    /// </summary>
    public float LowerEdge(float at)
    {
        float z = Z(at), edge = Bottom(at) + SkirtHeight;
        if (z < RearAxle) edge = MathF.Max(edge, MathF.Min(Hub + archRadius * 0.45f, Top(at) - 0.2f));
        foreach (float axle in new[] { FrontAxle, RearAxle })
        {
            float dz = MathF.Abs(z - axle);
            if (dz < archRadius) edge = MathF.Max(edge, Hub + MathF.Sqrt(archRadius * archRadius - dz * dz));
        }
        return edge;
    }

    public float Top(float at) => Style.TopAt(at) * Design.Height;

    /// <summary>The height of the shoulders' crest: the top, swollen over the wheels into wings.</summary>
    public float CrestHeight(float at)
    {
        float z = Z(at), top = Top(at), wing = 0f, reach = archRadius + Style.FenderRise;
        foreach (float axle in new[] { FrontAxle, RearAxle })
        {
            float across = (z - axle) / (1.6f * reach);
            if (MathF.Abs(across) < 1f) wing = MathF.Max(wing, Hub + reach * MathF.Sqrt(1f - across * across));
        }
        const float softness = 0.04f;
        float crest = (top + wing + MathF.Sqrt((top - wing) * (top - wing) + softness * softness)) * 0.5f;
        return MathF.Max(crest, LowerEdge(at) + 0.07f);
    }

    /// <summary>Point <paramref name="k"/> of the left (side −1) or right (+1) half profile at a position along the car.</summary>
    public Vec3 Profile(float at, int k, float side)
    {
        float w = HalfWidth(at), low = LowerEdge(at), crest = CrestHeight(at), top = MathF.Min(Top(at), crest);
        float crestX = w * Style.CrestWidth;
        float shoulder = MathUtil.Clamp(Bottom(at) + (crest - Bottom(at)) * ShoulderShare, low + 0.03f, crest - 0.03f);
        float x, y;
        if (k < ShoulderStart)
        {
            // The side, tucked in a little at its lower edge.
            x = k == 0 ? w * 0.97f : w;
            y = k == 0 ? low : MathUtil.LerpUnclamped(low, shoulder, 0.45f);
        }
        else if (k <= Crest)
        {
            float angle = (k - ShoulderStart) / (float)(Crest - ShoulderStart) * MathF.PI * 0.5f;
            x = crestX + (w - crestX) * MathF.Pow(MathF.Max(0f, MathF.Cos(angle)), ShoulderRoundness);
            y = shoulder + (crest - shoulder) * MathF.Pow(MathF.Sin(angle), ShoulderRoundness);
            if (k == Crest) x = crestX;
        }
        else
        {
            float q = (k - Crest) / (float)(HalfProfile - 1 - Crest);
            x = crestX * (1f - q);
            y = MathUtil.SmoothStep(crest, top, q);
        }
        return new Vec3(side * x, y, Z(at));
    }

    /// <summary>How far the cabin has risen from the top towards the roof at a position: 0 at its ends, 1 under the roof.</summary>
    public float CabinRise(float at)
    {
        CarBodyStyle s = Style;
        if (at <= s.RearBase || at >= s.WindscreenBase) return 0f;
        if (at < s.RoofRear) return MathF.Sin((at - s.RearBase) / (s.RoofRear - s.RearBase) * MathF.PI * 0.5f);
        if (at > s.RoofFront) return MathF.Sin((s.WindscreenBase - at) / (s.WindscreenBase - s.RoofFront) * MathF.PI * 0.5f);
        return 1f;
    }

    public bool UnderRoof(float at) => at >= Style.RoofRear && at <= Style.RoofFront;

    /// <summary>
    /// Point <paramref name="m"/> of the cabin's half section: 0 on the body where the cabin stands, the last at the
    /// middle of the roof; each lifted from the body's top towards the roof by <see cref="CabinRise"/>.
    /// </summary>
    public Vec3 Cabin(float at, int m, float side)
    {
        Vec3 onBody = Profile(at, CabinBase + m, side);
        if (m == 0) return onBody;
        int last = HalfProfile - 1 - CabinBase;
        float roofHalf = MathF.Abs(Profile(at, CabinBase, side).x) * Style.RoofWidth;
        float angle = (m - 1) / (float)Math.Max(1, last - 1) * MathF.PI * 0.5f;
        float H = Design.Height;
        var roof = new Vec3(side * roofHalf * MathF.Pow(MathF.Max(0f, MathF.Cos(angle)), 0.5f), H - 0.07f + 0.07f * MathF.Pow(MathF.Max(0f, MathF.Sin(angle)), 0.6f), onBody.z);
        return Vec3.Lerp(onBody, roof, CabinRise(at));
    }

    /// <summary>The points along the car each cross section is taken at: closer at the rounded ends, round the arches and at the cabin's edges.</summary>
    public float[] Stations(bool fine)
    {
        var must = new List<float> { 0f, 1f, Style.RearBase, Style.RoofRear, Style.RoofFront, Style.WindscreenBase };
        int cabinSteps = fine ? 4 : 2;
        for (int i = 1; i < cabinSteps; i++)
        {
            must.Add(MathUtil.LerpUnclamped(Style.RearBase, Style.RoofRear, i / (float)cabinSteps));
            must.Add(MathUtil.LerpUnclamped(Style.RoofFront, Style.WindscreenBase, i / (float)cabinSteps));
        }
        if (Style.BPillar && fine)
        {
            float pillar = MathUtil.LerpUnclamped(Style.RoofRear, Style.RoofFront, 0.45f);
            must.Add(pillar - 0.012f);
            must.Add(pillar + 0.012f);
        }
        var more = new List<float>();
        float[] ends = fine ? new[] { 0.006f, 0.018f, 0.035f, 0.06f, 0.09f } : new[] { 0.02f, 0.06f };
        foreach (float e in ends)
        {
            more.Add(e);
            more.Add(1f - e);
        }
        int uniform = fine ? 14 : 6;
        for (int i = 1; i < uniform; i++) more.Add(i / (float)uniform);
        int archSteps = fine ? 4 : 1;
        foreach (float axle in new[] { FrontAxle, RearAxle })
            for (int i = -archSteps; i <= archSteps; i++)
                more.Add(0.5f + (axle + archRadius * i / archSteps * 0.999f) / Design.Length);

        var stations = new List<float>(must.Distinct());
        float gap = fine ? 0.008f : 0.04f;
        foreach (float at in more)
            if (at > 0f && at < 1f && stations.All(s => MathF.Abs(s - at) > gap)) stations.Add(at);
        stations.Sort();
        return stations.ToArray();
    }
}
