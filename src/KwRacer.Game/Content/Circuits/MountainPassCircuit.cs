/*
 * Defines a mountain circuit that climbs through stacked hairpins and descends in one long run.
 * The corner list carries both plan and height, and CircuitOutline makes the blueprint's control
 * points from it. Design joins this to a theme with pines, rocks and high peaks on the horizon.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// A pass road between high hills: from the valley floor a long climb of seventy metres up sweeping bends
/// and three stacked hairpins to the summit, then a long fast descent back down to the start.
/// </summary>
public static class MountainPassCircuit
{
    /// <summary>
    /// Computed on each read from the two properties below, which hold no state.
    /// </summary>
    public static CircuitDesign Design => new("Mountain Pass", Blueprint, Theme);

    /// <summary>
    /// Heights go from 8 at the first corner to 80 at the summit. Each hairpin is a pair of corners
    /// 44 m apart with radius 22. In the middle pair both turns are exact right angles, so the arcs
    /// take 22 + 22 = 44 m and meet with no straight between; a larger radius there needs wider
    /// spacing.
    /// </summary>
    private static TrackBlueprint Blueprint => new()
    {
        name = "Mountain Pass",
        controlPoints = CircuitOutline.ControlPoints(new OutlineCorner[]
        {
            new(0, -100, 80, 8), new(250, 150, 200, 30), new(260, 500, 22, 52), new(304, 500, 22, 52),
            new(304, 280, 22, 64), new(348, 280, 22, 64), new(348, 540, 22, 78), new(392, 540, 22, 80),
            new(400, -300, 90, 40), new(120, -420, 120, 18), new(-60, -700, 45, 4),
        }),
        roadWidth = 10f,
        maxBankDegrees = 6f,
        hillHeight = 40f,
        hillWavelength = 380f,
        landRise = 15f,
        seed = 606,
    };

    /// <summary>
    /// Peaks makes HorizonBuilder whiten whatever stands above 0.72 of its row's top. The far row's
    /// top is tan(17 degrees), about 0.31, so whitening starts near 0.22; the near row is scaled by
    /// 0.62 and whitens from about 0.14.
    /// </summary>
    private static CircuitTheme Theme => new()
    {
        SkyTop = new Rgba(0.2f, 0.43f, 0.84f),
        SkyHorizon = new Rgba(0.74f, 0.81f, 0.9f),
        FogColour = new Rgba(0.7f, 0.77f, 0.85f),
        FogDensity = 0.0011f,
        SunDirection = CircuitTheme.SunFrom(46f, 230f),
        SunColour = new Rgba(1f, 0.95f, 0.87f),
        AmbientColour = new Rgba(0.44f, 0.47f, 0.52f),
        Surface = new SurfacePalette
        {
            Runoff = new Rgba(0.33f, 0.43f, 0.22f),
            GroundDark = new Rgba(0.26f, 0.38f, 0.19f),
            GroundLight = new Rgba(0.43f, 0.5f, 0.29f),
            GroundSteep = new Rgba(0.47f, 0.45f, 0.43f),
        },
        Props = new PropPalette
        {
            Rock = new Rgba(0.44f, 0.43f, 0.42f),
            RockLight = new Rgba(0.57f, 0.56f, 0.54f),
            Seats = new Rgba(0.9f, 0.75f, 0.1f),
        },
        Horizon = new FarHorizon(HorizonKind.Peaks, new Rgba(0.3f, 0.34f, 0.4f), 17f, 0.28f, 16),
        Scenery = new SceneryMix
        {
            Scatter = new[] { new ScatterRule(SceneryKind.Pine, 14f, 0.8f, 1.5f), new ScatterRule(SceneryKind.Rock, 4f, 0.8f, 2.4f) },
            Grandstands = 1,
            Gantry = true,
        },
    };
}
