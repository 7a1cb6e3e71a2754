/*
 * Defines a seaside circuit whose road runs high along one side and dips inland on the other.
 * Design hands out the road's blueprint and the scene's theme together. The two halves are linked
 * only by subject: the blueprint places the coastline and the theme colours the sea, so moving one
 * does not alter the other.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// A cliff-top run beside the sea: the start straight follows the cliff edge through a fast kink to a
/// hairpin at the headland, then the road drops inland and climbs back up to the cliffs.
/// </summary>
public static class CoastCircuit
{
    /// <summary>
    /// Blueprint and Theme are evaluated on each read, so two reads give separately built
    /// descriptions with equal settings.
    /// </summary>
    public static CircuitDesign Design => new("Coast", Blueprint, Theme);

    /// <summary>
    /// Each corner is x, z, radius, height. Heights peak at 38 by the headland and fall to 15
    /// inland. No corner lies beyond x = 300, which keeps the outline 65 m short of the coastline's
    /// point at x = 365. The first two corners, radius 300, take about 49 and 54 m of the 190 m
    /// between them; much larger radii would not fit.
    /// </summary>
    private static TrackBlueprint Blueprint => new()
    {
        name = "Coast",
        controlPoints = CircuitOutline.ControlPoints(new OutlineCorner[]
        {
            new(300, 150, 300, 35), new(240, 330, 300, 36), new(250, 600, 20, 38), new(90, 420, 80, 28),
            new(-100, 250, 50, 20), new(-120, -150, 120, 15), new(-20, -380, 30, 20), new(300, -480, 60, 30),
        }),
        roadWidth = 11f,
        hillHeight = 8f,
        hillWavelength = 200f,
        terrainMargin = 240f,
        coastline = new Coastline(new Vec3(365f, 0f, 0f), Vec3.right, 0f),
        seed = 303,
    };

    /// <summary>
    /// Palette entries not set here keep the defaults of their classes. The hills are drawn as two
    /// rows: the far one reaches 4.5 degrees with haze 0.6, the near one 0.62 of that height with
    /// haze 0.4.
    /// </summary>
    private static CircuitTheme Theme => new()
    {
        SkyTop = new Rgba(0.18f, 0.48f, 0.9f),
        SkyHorizon = new Rgba(0.72f, 0.87f, 0.98f),
        FogColour = new Rgba(0.74f, 0.85f, 0.94f),
        FogDensity = 0.0014f,
        SunDirection = CircuitTheme.SunFrom(50f, 110f),
        SunColour = new Rgba(1f, 0.97f, 0.9f),
        AmbientColour = new Rgba(0.5f, 0.56f, 0.62f),
        SeaColour = new Rgba(0.07f, 0.34f, 0.5f),
        Surface = new SurfacePalette
        {
            Runoff = new Rgba(0.36f, 0.52f, 0.24f),
            GroundDark = new Rgba(0.3f, 0.47f, 0.2f),
            GroundLight = new Rgba(0.49f, 0.6f, 0.28f),
            GroundSteep = new Rgba(0.7f, 0.66f, 0.57f),
        },
        Props = new PropPalette
        {
            Rock = new Rgba(0.62f, 0.6f, 0.54f),
            RockLight = new Rgba(0.76f, 0.73f, 0.66f),
            Seats = new Rgba(0.1f, 0.45f, 0.8f),
        },
        Horizon = new FarHorizon(HorizonKind.Hills, new Rgba(0.3f, 0.4f, 0.3f), 4.5f, 0.4f, 13),
        Scenery = new SceneryMix
        {
            Scatter = new[]
            {
                new ScatterRule(SceneryKind.Broadleaf, 7f, 0.7f, 1.2f), new ScatterRule(SceneryKind.Pine, 4f),
                new ScatterRule(SceneryKind.Rock, 3f, 0.7f, 1.8f),
            },
            Grandstands = 2,
            Gantry = true,
        },
    };
}
