using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// The lower body of a car in numbers: at each place along it (0 the tail, 1 the nose) its half width, floor, the
/// lower edge of its flanks (cut into arches round the wheels and lifted at the tail so the tyres show from behind)
/// and its top; and the cross section through those, which the body is lofted from. Car frame: origin on the ground
/// under the middle, z forward.
/// </summary>
internal sealed class CarOutline
{
    /// <summary>Points of one side of a cross section, from the inner wheel-well wall to the cabin tub's floor.</summary>
    public const int SidePoints = 10, RingPoints = SidePoints * 2;

    private const float SkirtAboveClearance = 0.08f, TailLip = 0.46f, ArchClearance = 0.04f, ArchCover = 0.05f;

    public readonly CarDesign Design;
    public readonly CarBodyShape Shape;
    public readonly float Length, Height, HalfWidth, HalfTrack, FrontAxle, RearAxle, Inset, ArchRadius;

    public CarOutline(CarDesign design)
    {
        Design = design;
        Shape = CarBodyShape.Of(design.Style);
        Length = design.Length;
        Height = design.Height;
        HalfWidth = design.Width * 0.5f;
        (HalfTrack, FrontAxle, RearAxle) = CarBodyBuilder.WheelLayout(design);
        Inset = HalfTrack - CarBodyBuilder.TyreWidth * 0.5f - 0.02f;
        ArchRadius = design.WheelRadius + ArchClearance;
    }

    public float Z(float t) => -Length * 0.5f + t * Length;
    public float T(float z) => z / Length + 0.5f;

    public float Half(float t) => HalfWidth * CarBodyShape.At(Shape.Plan, t);
    /// <summary>The top of the body, never below the arches beside it (or the wheel wells would show through the bonnet).</summary>
    public float Top(float t) => MathF.Max(Height * CarBodyShape.At(Shape.Profile, t), Lip(t) + ArchCover);

    public float Floor(float t) =>
        CarBodyBuilder.GroundClearance + MathF.Max(0f, 1f - t / 0.06f) * 0.1f + MathF.Max(0f, 1f - (1f - t) / 0.06f) * 0.06f;

    /// <summary>The lower edge of the flank: the skirt, rising behind the rear wheels and round each wheel's arch.</summary>
    public float Lip(float t)
    {
        float z = Z(t), skirt = CarBodyBuilder.GroundClearance + SkirtAboveClearance;
        float lip = z < RearAxle ? MathUtil.Lerp(skirt, TailLip, (RearAxle - z) / (RearAxle - Z(0f))) : skirt;
        foreach (float axle in new[] { FrontAxle, RearAxle })
        {
            float dz = z - axle;
            if (MathF.Abs(dz) < ArchRadius) lip = MathF.Max(lip, Design.WheelRadius + MathF.Sqrt(ArchRadius * ArchRadius - dz * dz));
        }
        return lip;
    }

    /// <summary>Where the glass sits on the body: the belt line's half width and height.</summary>
    public (float half, float y) Belt(float t) => (Half(t) * 0.84f, Top(t));

    /// <summary>Half the width of the cabin tub, clear of the wheel wells.</summary>
    public float TubHalf(float t) => MathF.Min(Half(t) * 0.74f, Inset - 0.01f);

    public float TubFloor => CarBodyBuilder.GroundClearance + 0.04f;

    /// <summary>From the rear wheel arch (or the rear window, if further forward) to the windscreen: the sunken cabin.</summary>
    public (float from, float to) Tub => (MathF.Max(Shape.RearBase, T(RearAxle + ArchRadius)) + 0.01f, Shape.WindscreenBase);

    /// <summary>
    /// The cross section at place t, from the left wheel well's floor edge up the flank and over the top to the right:
    /// wheel-well wall, skirt underside, flank, rounded shoulder, top, and (where <paramref name="sunken"/>) the cabin tub.
    /// </summary>
    public Vec3[] Ring(float t, bool sunken)
    {
        float z = Z(t), half = Half(t), floor = Floor(t), lip = Lip(t), top = Top(t);
        float round = MathF.Min(0.14f, (top - lip) * 0.35f), inset = MathF.Min(Inset, half * 0.9f), tub = TubHalf(t);
        var side = new (float x, float y)[]
        {
            (inset, floor), (inset, lip), (half * 0.955f, lip), (half, lip + (top - round - lip) * 0.4f),
            (half * 0.99f, top - round), (half * 0.98f, top - round * 0.35f), (half * 0.95f, top - round * 0.05f),
            (half * 0.9f, top), (half * 0.84f, top), (tub, sunken ? TubFloor : top),
        };
        var ring = new Vec3[RingPoints];
        for (int i = 0; i < SidePoints; i++)
        {
            ring[i] = new Vec3(-side[i].x, side[i].y, z);
            ring[RingPoints - 1 - i] = new Vec3(side[i].x, side[i].y, z);
        }
        return ring;
    }
}
