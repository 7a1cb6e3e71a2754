/*
 * Sets out a wide desert circuit with gentle height changes and a sandy look. The road is given as
 * rounded corners, which CircuitOutline turns into control points for the blueprint. Design pairs
 * that blueprint with a theme whose colours, scattered scenery and mesa horizon are independent of
 * the road's shape.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// A wide, fast desert circuit among dunes: a kilometre-long straight into a tight right-hander, long
/// sweepers round the far end, a pair of esses and a long hairpin back onto the straight.
/// </summary>
public static class DesertCircuit
{
    /// <summary>
    /// Nothing is cached: reading this builds the corner array, palettes and scenery rules afresh.
    /// </summary>
    public static CircuitDesign Design => new("Desert", Blueprint, Theme);

    /// <summary>
    /// The list is a loop: the long straight, about 1260 m between corner points, runs from the
    /// last entry back to the first and climbs from 0 to 4. The esses at z = -140 turn opposite
    /// ways and use about 39 and 37 m of the 120 m between them, so their radii have some room to
    /// grow.
    /// </summary>
    private static TrackBlueprint Blueprint => new()
    {
        name = "Desert",
        controlPoints = CircuitOutline.ControlPoints(new OutlineCorner[]
        {
            new(0, 700, 28, 4), new(330, 780, 240, 8), new(700, 560, 200, 12), new(760, 180, 320, 9),
            new(560, -140, 70, 5), new(440, -140, 60, 4), new(300, -420, 170, 2), new(60, -560, 90, 0),
        }),
        roadWidth = 14f,
        maxBankDegrees = 4f,
        hillHeight = 6f,
        hillWavelength = 260f,
        duneHeight = 7f,
        seed = 101,
    };

    /// <summary>
    /// Fog of 0.0012 per metre cuts visibility to a third at about 830 m. Mesas reach up to 8
    /// degrees; the profile jumps between a low band from 0.3 and a high one from 0.8 of the top,
    /// which gives the steep sides.
    /// </summary>
    private static CircuitTheme Theme => new()
    {
        SkyTop = new Rgba(0.24f, 0.48f, 0.84f),
        SkyHorizon = new Rgba(0.95f, 0.86f, 0.68f),
        FogColour = new Rgba(0.92f, 0.82f, 0.64f),
        FogDensity = 0.0012f,
        SunDirection = CircuitTheme.SunFrom(58f, 200f),
        SunColour = new Rgba(1f, 0.95f, 0.84f),
        AmbientColour = new Rgba(0.56f, 0.5f, 0.44f),
        Surface = new SurfacePalette
        {
            Ground = GroundDetail.Sand,
            Asphalt = new Rgba(0.3f, 0.28f, 0.27f),
            AsphaltWorn = new Rgba(0.37f, 0.34f, 0.31f),
            Runoff = new Rgba(0.8f, 0.66f, 0.46f),
            GroundDark = new Rgba(0.79f, 0.62f, 0.41f),
            GroundLight = new Rgba(0.91f, 0.77f, 0.53f),
            GroundSteep = new Rgba(0.72f, 0.47f, 0.31f),
        },
        Props = new PropPalette
        {
            Rock = new Rgba(0.66f, 0.41f, 0.27f),
            RockLight = new Rgba(0.79f, 0.55f, 0.37f),
            Cactus = new Rgba(0.3f, 0.48f, 0.24f),
            Seats = new Rgba(0.85f, 0.42f, 0.1f),
        },
        Horizon = new FarHorizon(HorizonKind.Mesas, new Rgba(0.62f, 0.36f, 0.24f), 8f, 0.3f, 11),
        Scenery = new SceneryMix
        {
            Scatter = new[] { new ScatterRule(SceneryKind.Rock, 2.5f, 0.8f, 2.2f), new ScatterRule(SceneryKind.Cactus, 6f) },
            Grandstands = 2,
            Gantry = true,
            FarDensity = 0.5f,
        },
    };
}
