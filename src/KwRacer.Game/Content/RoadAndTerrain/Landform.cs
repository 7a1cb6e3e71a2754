namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// The natural lie of the land away from any road: rolling hills around a base height, optional wind-blown
/// dune ridges on top, and optionally a coast where the land drops into the sea.
/// </summary>
public sealed class Landform
{
    /// <summary>Dune crests run across this direction, at this spacing, wandering by noise so they never look ruled.</summary>
    private const float DuneSpacing = 70f;
    private const float DuneWander = 45f;

    private readonly float baseHeight;
    private readonly float hillHeight;
    private readonly float hillWavelength;
    private readonly float duneHeight;
    private readonly Coastline? coastline;
    private readonly int seed;

    public Landform(float baseHeight, float hillHeight, float hillWavelength, float duneHeight, Coastline? coastline, int seed)
    {
        if (!(hillWavelength > 0f)) throw new ArgumentOutOfRangeException(nameof(hillWavelength), hillWavelength, "Hills need a wavelength.");
        this.baseHeight = baseHeight;
        this.hillHeight = hillHeight;
        this.hillWavelength = hillWavelength;
        this.duneHeight = duneHeight;
        this.coastline = coastline;
        this.seed = seed;
    }

    /// <summary>The land a blueprint describes around a road of the given mean elevation.</summary>
    public static Landform Of(TrackBlueprint blueprint, float roadElevation) =>
        new(roadElevation + blueprint.landRise, blueprint.hillHeight, blueprint.hillWavelength, blueprint.duneHeight, blueprint.coastline, blueprint.seed);

    public float HeightAt(float x, float z)
    {
        float height = baseHeight + hillHeight * (ValueNoise.Fractal(x / hillWavelength, z / hillWavelength, seed, 3) * 2f - 1f);
        if (duneHeight > 0f) height += duneHeight * Dune(x, z);
        return coastline is null ? height : coastline.Shape(x, z, height);
    }

    /// <summary>A ridge profile in 0..1: a gentle windward slope and a steeper lee face, like real dunes.</summary>
    private float Dune(float x, float z)
    {
        float across = x * 0.8f + z * 0.6f + DuneWander * ValueNoise.Sample(x / 150f, z / 150f, seed + 17);
        float phase = across / DuneSpacing - MathF.Floor(across / DuneSpacing);
        float ridge = phase < 0.7f ? phase / 0.7f : (1f - phase) / 0.3f;
        float strength = ValueNoise.Sample(x / 220f, z / 220f, seed + 29);
        return ridge * ridge * (3f - 2f * ridge) * strength;
    }
}
