namespace KwRacer.Game.Content.Cars;

/// <summary>How a car's lamps are drawn on its nose and tail.</summary>
public enum LampShape { Rectangular, Round, Slim }

/// <summary>What a car wears to hold it down or to feed its engine, or to look as if it did.</summary>
public enum Spoiler { None, BootLip, RoofSpoiler, Wing, BonnetScoop }

/// <summary>
/// The proportions and dress of a body style. Positions along the car run from the tail (0) to the nose (1);
/// heights are fractions of the car's height.
/// </summary>
/// <param name="TopLine">The centre line of the body's top, below and around the cabin: (position, height) from tail to nose.</param>
/// <param name="CrestWidth">Where the top's rounded shoulders meet its middle, as a fraction of half the width.</param>
/// <param name="NoseTaper">How much narrower than the middle the nose is, as a fraction; likewise <paramref name="TailTaper"/>.</param>
/// <param name="FenderRise">How far above the wheel arches the wings swell, metres: a low bonnet between high wings.</param>
/// <param name="CabinBase">The shoulder point the cabin stands on: 0 at the crest, 1 one step in towards the middle.</param>
/// <param name="RoofWidth">The roof's half width over the cabin base's.</param>
public sealed record CarBodyStyle(
    (float at, float height)[] TopLine,
    float CrestWidth,
    float NoseTaper,
    float TailTaper,
    float FenderRise,
    float RearBase,
    float RoofRear,
    float RoofFront,
    float WindscreenBase,
    int CabinBase,
    float RoofWidth,
    LampShape Lamps,
    Spoiler Spoiler,
    bool BPillar,
    bool Chrome)
{
    public static CarBodyStyle Of(BodyStyle style) => style switch
    {
        // Upright and short: a raked hatch from the tail's very end up to a high roof, a short bonnet.
        BodyStyle.Hatchback => new(
            new[] { (0f, 0.50f), (0.03f, 0.60f), (0.12f, 0.62f), (0.5f, 0.61f), (0.84f, 0.58f), (0.94f, 0.52f), (0.98f, 0.45f), (1f, 0.39f) },
            0.8f, 0.12f, 0.05f, 0.02f, 0.04f, 0.2f, 0.6f, 0.76f, 0, 0.84f, LampShape.Rectangular, Spoiler.RoofSpoiler, true, false),
        // Three boxes: a boot, a glasshouse with a pillar between the doors, a bonnet, chrome round the grille.
        BodyStyle.Saloon => new(
            new[] { (0f, 0.46f), (0.03f, 0.56f), (0.18f, 0.58f), (0.5f, 0.57f), (0.85f, 0.53f), (0.95f, 0.49f), (0.985f, 0.43f), (1f, 0.38f) },
            0.82f, 0.12f, 0.05f, 0.02f, 0.18f, 0.32f, 0.55f, 0.70f, 0, 0.84f, LampShape.Rectangular, Spoiler.BootLip, true, true),
        // A long bonnet and a fastback sweeping down to a short tail.
        BodyStyle.Coupe => new(
            new[] { (0f, 0.46f), (0.03f, 0.55f), (0.14f, 0.56f), (0.5f, 0.55f), (0.85f, 0.52f), (0.95f, 0.47f), (0.985f, 0.42f), (1f, 0.37f) },
            0.8f, 0.16f, 0.08f, 0.02f, 0.1f, 0.36f, 0.52f, 0.67f, 0, 0.82f, LampShape.Slim, Spoiler.BootLip, false, false),
        // High and square: a flat bonnet with a scoop out to a blunt nose, a ducktail, twin round lamps in a full-width grille.
        BodyStyle.Muscle => new(
            new[] { (0f, 0.52f), (0.02f, 0.64f), (0.06f, 0.61f), (0.3f, 0.6f), (0.62f, 0.62f), (0.95f, 0.62f), (0.985f, 0.58f), (1f, 0.5f) },
            0.85f, 0.06f, 0.04f, 0.04f, 0.22f, 0.33f, 0.5f, 0.63f, 0, 0.86f, LampShape.Round, Spoiler.BonnetScoop, false, true),
        // A wedge: one straight line from a high tail down to a sharp nose, the cabin far forward, a wing on the deck.
        BodyStyle.Wedge => new(
            new[] { (0f, 0.56f), (0.03f, 0.68f), (0.3f, 0.68f), (0.7f, 0.65f), (0.86f, 0.6f), (0.95f, 0.5f), (0.99f, 0.42f), (1f, 0.37f) },
            0.86f, 0.2f, 0.06f, 0f, 0.24f, 0.38f, 0.58f, 0.74f, 1, 0.8f, LampShape.Slim, Spoiler.Wing, false, false),
        // Low and wide: swollen wings over the wheels, a narrow canopy between them, a big wing.
        _ => new(
            new[] { (0f, 0.48f), (0.03f, 0.56f), (0.2f, 0.56f), (0.55f, 0.48f), (0.85f, 0.4f), (0.95f, 0.38f), (0.99f, 0.36f), (1f, 0.33f) },
            0.86f, 0.16f, 0.06f, 0.1f, 0.25f, 0.4f, 0.56f, 0.72f, 1, 0.78f, LampShape.Slim, Spoiler.Wing, false, false),
    };

    /// <summary>The top line's height at a position: a cubic through the points that never overshoots them.</summary>
    public float TopAt(float at)
    {
        (float at, float height)[] p = TopLine;
        if (at <= p[0].at) return p[0].height;
        int k = 0;
        while (k + 2 < p.Length && at > p[k + 1].at) k++;
        if (at >= p[k + 1].at) return p[k + 1].height;
        float Slope(int i) => (p[i + 1].height - p[i].height) / (p[i + 1].at - p[i].at);
        float Tangent(int i)
        {
            if (i == 0) return Slope(0);
            if (i == p.Length - 1) return Slope(i - 1);
            float before = Slope(i - 1), after = Slope(i);
            return before * after <= 0f ? 0f : (before + after) * 0.5f;
        }
        float h = p[k + 1].at - p[k].at, t = (at - p[k].at) / h, t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p[k].height + (t3 - 2f * t2 + t) * h * Tangent(k)
            + (-2f * t3 + 3f * t2) * p[k + 1].height + (t3 - t2) * h * Tangent(k + 1);
    }
}
