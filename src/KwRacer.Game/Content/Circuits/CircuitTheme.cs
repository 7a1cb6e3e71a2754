using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// How a circuit looks: sky, fog and light for whoever sets up the scene's camera and sun, the colours of
/// its surfaces and scenery, and what scenery stands around it.
/// </summary>
public sealed class CircuitTheme
{
    public Rgba SkyTop { get; init; }
    public Rgba SkyHorizon { get; init; }
    public Rgba FogColour { get; init; }
    /// <summary>Exponential fog density per metre: visibility falls to a third at about 1/density.</summary>
    public float FogDensity { get; init; }
    /// <summary>The unit direction sunlight travels, from the sun down towards the ground.</summary>
    public Vec3 SunDirection { get; init; }
    public Rgba SunColour { get; init; }
    public Rgba AmbientColour { get; init; }
    public Rgba SeaColour { get; init; } = new(0.1f, 0.32f, 0.45f);
    public SurfacePalette Surface { get; init; } = SurfacePalette.Grassland;
    public PropPalette Props { get; init; } = new();
    public SceneryMix Scenery { get; init; } = new();
    /// <summary>How strongly bright lights glow where the quality level blooms (see <see cref="KwRacer.Engine.Rendering.RenderSettings.bloomStrength"/>).</summary>
    public float Glow { get; init; } = 0.15f;
    /// <summary>The silhouettes far off round the horizon.</summary>
    public FarHorizon Horizon { get; init; } = FarHorizon.None;

    /// <summary>The direction of sunlight from a sun at an elevation above the horizon and a compass bearing (0 = from +z, 90 = from +x), in degrees.</summary>
    public static Vec3 SunFrom(float elevationDegrees, float bearingDegrees)
    {
        float elevation = elevationDegrees * MathUtil.Deg2Rad, bearing = bearingDegrees * MathUtil.Deg2Rad;
        var towardsSun = new Vec3(MathF.Sin(bearing) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Cos(bearing) * MathF.Cos(elevation));
        return -towardsSun;
    }
}
