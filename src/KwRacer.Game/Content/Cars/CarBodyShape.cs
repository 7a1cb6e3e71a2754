namespace KwRacer.Game.Content.Cars;

/// <summary>How a body's lamps are drawn: round pods, rectangular units or a thin bar across the car.</summary>
public enum LampKind { Round, Block, Slit }

/// <summary>What rides on a body's tail: a spoiler on the roof, a lip on the boot, a ducktail, or a wing on struts (with end plates, the big one).</summary>
public enum Spoiler { Roof, Lip, Ducktail, Wing, BigWing }

/// <summary>
/// The proportions and details of one body style. Places along the car are fractions of its length from the
/// tail (0) to the nose (1); heights are fractions of its height, widths of its half width. The profile and the
/// plan are curves through (place, value) points; the cabin runs from the windscreen base to the rear-window base.
/// A lower intake is a wide intake low in the nose with a diffuser under the tail; a chrome grille with round lamps
/// spans the whole nose. Exhausts counts the tail pipes, Spokes the rim's spokes (none: a steel wheel).
/// </summary>
public sealed record CarBodyShape(
    (float at, float value)[] Profile,
    (float at, float value)[] Plan,
    float WindscreenBase, float RoofFront, float RoofRear, float RearBase, float RoofWidth,
    LampKind Headlights, LampKind TailLights, bool ChromeGrille, bool LowerIntake, bool HoodScoop, bool SideIntakes,
    Spoiler Spoiler, int Exhausts, int Spokes, float SpokeWidth)
{
    private static readonly (float, float)[] Rounded = { (0f, 0.86f), (0.03f, 0.95f), (0.1f, 0.99f), (0.2f, 1f), (0.8f, 1f), (0.9f, 0.99f), (0.97f, 0.95f), (1f, 0.88f) };
    private static readonly (float, float)[] Waisted = { (0f, 0.84f), (0.04f, 0.95f), (0.15f, 1f), (0.3f, 0.99f), (0.5f, 0.95f), (0.7f, 0.99f), (0.85f, 1f), (0.95f, 0.92f), (1f, 0.8f) };

    public static CarBodyShape Of(BodyStyle style) => style switch
    {
        // A tall two-box hatch: short bonnet, roof run out to an upright tailgate with a spoiler over it.
        BodyStyle.Hatchback => new(
            new[] { (0f, 0.5f), (0.03f, 0.6f), (0.2f, 0.62f), (0.5f, 0.61f), (0.7f, 0.585f), (0.9f, 0.54f), (1f, 0.44f) }, Rounded,
            0.7f, 0.53f, 0.13f, 0.03f, 0.8f, LampKind.Round, LampKind.Block, false, false, false, false, Spoiler.Roof, 1, 0, 0f),
        // A three-box saloon: bonnet, upright glasshouse and a boot with a lip, a chrome grille between square lamps.
        BodyStyle.Saloon => new(
            new[] { (0f, 0.55f), (0.02f, 0.62f), (0.18f, 0.645f), (0.3f, 0.635f), (0.7f, 0.6f), (0.92f, 0.55f), (1f, 0.47f) }, Rounded,
            0.68f, 0.55f, 0.36f, 0.25f, 0.8f, LampKind.Block, LampKind.Block, true, false, false, false, Spoiler.Lip, 2, 6, 0.07f),
        // A fastback coupé: long bonnet, the roof falling in one line to a short tail with a lip.
        BodyStyle.Coupe => new(
            new[] { (0f, 0.56f), (0.02f, 0.62f), (0.14f, 0.63f), (0.32f, 0.61f), (0.68f, 0.62f), (0.8f, 0.615f), (0.92f, 0.5f), (1f, 0.42f) }, Waisted,
            0.66f, 0.52f, 0.37f, 0.12f, 0.76f, LampKind.Slit, LampKind.Round, false, true, false, false, Spoiler.Lip, 2, 7, 0.05f),
        // A muscle car: a long flat bonnet with a scoop, a blunt nose with round lamps in a full grille, a ducktail.
        BodyStyle.Muscle => new(
            new[] { (0f, 0.6f), (0.02f, 0.67f), (0.14f, 0.68f), (0.35f, 0.65f), (0.62f, 0.64f), (0.8f, 0.635f), (0.95f, 0.62f), (1f, 0.56f) },
            new[] { (0f, 0.9f), (0.03f, 0.97f), (0.1f, 1f), (0.9f, 1f), (0.98f, 0.97f), (1f, 0.93f) },
            0.62f, 0.5f, 0.33f, 0.2f, 0.78f, LampKind.Round, LampKind.Slit, true, false, true, false, Spoiler.Ducktail, 4, 5, 0.09f),
        // A wedge: a knife-edge nose rising in a straight line to a flat engine deck with a wing on struts.
        BodyStyle.Wedge => new(
            new[] { (0f, 0.62f), (0.02f, 0.69f), (0.3f, 0.7f), (0.6f, 0.7f), (0.8f, 0.685f), (0.93f, 0.5f), (1f, 0.38f) }, Waisted,
            0.64f, 0.53f, 0.38f, 0.24f, 0.7f, LampKind.Slit, LampKind.Slit, false, true, false, true, Spoiler.Wing, 2, 10, 0.04f),
        // A hypercar: a narrow cab-forward canopy glazed back over the engine, a low nose with a big intake and a wing.
        _ => new(
            new[] { (0f, 0.64f), (0.02f, 0.7f), (0.25f, 0.75f), (0.45f, 0.745f), (0.62f, 0.74f), (0.8f, 0.735f), (0.93f, 0.52f), (1f, 0.38f) }, Waisted,
            0.7f, 0.56f, 0.38f, 0.08f, 0.6f, LampKind.Slit, LampKind.Slit, false, true, false, true, Spoiler.BigWing, 2, 14, 0.03f),
    };

    /// <summary>A curve's value at a place: Catmull-Rom through its points, held flat beyond the ends.</summary>
    public static float At((float at, float value)[] curve, float t)
    {
        if (t <= curve[0].at) return curve[0].value;
        if (t >= curve[^1].at) return curve[^1].value;
        int i = 0;
        while (curve[i + 1].at < t) i++;
        float p0 = curve[Math.Max(0, i - 1)].value, p1 = curve[i].value, p2 = curve[i + 1].value, p3 = curve[Math.Min(curve.Length - 1, i + 2)].value;
        float s = (t - curve[i].at) / (curve[i + 1].at - curve[i].at);
        return 0.5f * (2f * p1 + (p2 - p0) * s + (2f * p0 - 5f * p1 + 4f * p2 - p3) * s * s + (3f * p1 - p0 - 3f * p2 + p3) * s * s * s);
    }
}
