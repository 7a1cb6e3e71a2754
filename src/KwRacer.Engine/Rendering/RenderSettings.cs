using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Rendering;

/// <summary>How distance fades geometry into the fog colour.</summary>
public enum FogMode
{
    /// <summary>From nothing at the start distance to full fog at the end distance.</summary>
    Linear,
    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,
    /// <summary>1 − e^(−(density × distance)²): clear near the camera, thick far away.</summary>
    ExponentialSquared,
}

/// <summary>The look of a runtime's world: ambient light, fog, sky colours and blob-shadow strength.</summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light from above (sky side) and from below (ground side); surfaces blend the two by their normal.</summary>
    public Rgba ambientLight = new(0.42f, 0.46f, 0.55f);
    public Rgba ambientGroundColor = new(0.28f, 0.26f, 0.22f);

    public bool fog = true;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public Rgba fogColor = new(0.72f, 0.8f, 0.88f);
    public float fogDensity = 0.004f;
    public float fogStartDistance = 60f;
    public float fogEndDistance = 600f;

    /// <summary>Sky gradient: straight up, at the horizon, and below it.</summary>
    public Rgba skyTopColor = new(0.25f, 0.45f, 0.8f);
    public Rgba skyHorizonColor = new(0.72f, 0.8f, 0.88f);
    public Rgba skyGroundColor = new(0.42f, 0.44f, 0.42f);

    /// <summary>
    /// Silhouettes far off round the horizon (hills, a skyline), coloured by vertex: each vertex lies along the
    /// direction it is seen in from the camera, so the ring is drawn round the camera wherever it is, behind
    /// everything and at any draw distance, unlit. Null for none.
    /// </summary>
    public Mesh? horizon;

    /// <summary>How strongly the brightest lights glow at the quality levels that bloom, 0..1: strong for lamps at night, faint by day.</summary>
    public float bloomStrength = 0.15f;

    /// <summary>Darkness of the soft shadow under renderers that cast shadows, 0..1.</summary>
    public float shadowStrength = 0.6f;

    /// <summary>
    /// Optional ground probe for shadows: the ground height under a world point, or NaN for none. Without it a
    /// shadow lies at the lowest point of the shadow casters of the same root object (a car's tyres).
    /// </summary>
    public Func<Vec3, float>? shadowGroundHeight;

    /// <summary>The light used as the sun; when unset or inactive, the first active light.</summary>
    public Light? sun;
}
