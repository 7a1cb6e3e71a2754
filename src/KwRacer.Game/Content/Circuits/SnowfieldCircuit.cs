/*
 * Supplies the fixed data of one circuit as a single design joining a name, a road blueprint and a
 * visual theme. Nothing is computed here beyond turning corners into control points and two angles
 * into a sun direction. The three properties hold no state: reading the design evaluates the other
 * two afresh.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// A circuit over snow-covered hills among snow-capped pines: a string of medium-speed corners either way,
/// one tight right-hander and a long left-hand loop onto the start straight, under a low winter sun.
/// </summary>
public static class SnowfieldCircuit
{
    /// <summary>
    /// A property with a body rather than a stored value, so each read makes a new design with its
    /// own blueprint and theme. Keep the result if the same instance is needed twice.
    /// </summary>
    public static CircuitDesign Design => new("Snowfield", Blueprint, Theme);

    /// <summary>
    /// The road is shaped by editing the nine corners, which CircuitOutline turns into the control
    /// points; their order in the array is part of the outline.
    /// </summary>
    private static TrackBlueprint Blueprint => new()
    {
        name = "Snowfield",
        controlPoints = CircuitOutline.ControlPoints(new OutlineCorner[]
        {
            new(0, 350, 70, 8), new(220, 470, 90, 12), new(450, 420, 110, 16), new(520, 200, 55, 18),
            new(380, 60, 50, 14), new(430, -150, 26, 10), new(250, -300, 100, 6), new(60, -330, 60, 5),
            new(-40, -430, 40, 6),
        }),
        roadWidth = 12f,
        hillHeight = 14f,
        hillWavelength = 220f,
        seed = 505,
    };

    /// <summary>
    /// The fog colour stays within 0.02 of the horizon colour in each channel, so distant ground
    /// fades into the sky; change the two together.
    /// </summary>
    private static CircuitTheme Theme => new()
    {
        SkyTop = new Rgba(0.44f, 0.6f, 0.84f),
        SkyHorizon = new Rgba(0.88f, 0.91f, 0.96f),
        FogColour = new Rgba(0.86f, 0.9f, 0.95f),
        FogDensity = 0.0028f,
        SunDirection = CircuitTheme.SunFrom(22f, 160f),
        SunColour = new Rgba(1f, 0.92f, 0.82f),
        AmbientColour = new Rgba(0.62f, 0.66f, 0.75f),
        Surface = new SurfacePalette
        {
            Ground = GroundDetail.Snow,
            Asphalt = new Rgba(0.23f, 0.23f, 0.26f),
            AsphaltWorn = new Rgba(0.29f, 0.29f, 0.32f),
            Runoff = new Rgba(0.88f, 0.9f, 0.95f),
            GroundDark = new Rgba(0.86f, 0.89f, 0.95f),
            GroundLight = new Rgba(0.97f, 0.98f, 1f),
            GroundSteep = new Rgba(0.5f, 0.52f, 0.57f),
        },
        Props = new PropPalette
        {
            Needles = new Rgba(0.09f, 0.24f, 0.17f),
            Rock = new Rgba(0.42f, 0.44f, 0.49f),
            RockLight = new Rgba(0.55f, 0.57f, 0.62f),
            Seats = new Rgba(0.75f, 0.1f, 0.12f),
        },
        Horizon = new FarHorizon(HorizonKind.Peaks, new Rgba(0.36f, 0.42f, 0.52f), 13f, 0.3f, 15),
        Scenery = new SceneryMix
        {
            Scatter = new[] { new ScatterRule(SceneryKind.SnowPine, 16f, 0.7f, 1.4f), new ScatterRule(SceneryKind.Rock, 1.2f) },
            Grandstands = 1,
            Gantry = true,
        },
    };
}
