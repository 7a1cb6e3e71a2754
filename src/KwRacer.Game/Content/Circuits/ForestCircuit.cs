/*
 * Describes a narrow woodland circuit: a winding road over low hills, with dense trees around it.
 * Design combines the road's blueprint with the theme that sets light, colours and scenery. Corner
 * order matters, since it is the order in which the road visits them, and the last corner leads
 * back to the first.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// A narrow road through pine and broadleaf woods over gentle hills: flowing esses across the top, a fast
/// run down the far side into a tight hairpin, and a winding return to the start.
/// </summary>
public static class ForestCircuit
{
    /// <summary>
    /// Both halves are made again on each read, so a caller that needs one lasting description
    /// should hold on to it.
    /// </summary>
    public static CircuitDesign Design => new("Forest", Blueprint, Theme);

    /// <summary>
    /// Road heights run from 3 at the hairpin to 12 at the top of the esses. The hairpin at (620,
    /// -200) turns about 145 degrees, so even a radius of 22 takes some 70 m of each straight. The
    /// next corner needs about 57 m of the 228 m between them; sharper turns use up length quickly.
    /// </summary>
    private static TrackBlueprint Blueprint => new()
    {
        name = "Forest",
        controlPoints = CircuitOutline.ControlPoints(new OutlineCorner[]
        {
            new(0, 300, 35, 5), new(130, 390, 60, 8), new(260, 300, 60, 11), new(390, 390, 60, 12),
            new(520, 300, 55, 10), new(600, 190, 80, 8), new(620, -200, 22, 3), new(480, -20, 50, 4),
            new(300, -200, 80, 6), new(120, -320, 60, 5), new(0, -330, 40, 4),
        }),
        roadWidth = 10f,
        hillHeight = 10f,
        hillWavelength = 180f,
        seed = 202,
    };

    /// <summary>
    /// Fog of 0.0022 per metre leaves a third of the visibility at about 450 m. The far hills rise
    /// to 7 degrees with haze 0.55, the near row to 0.62 of that height with haze 0.35, shaped from
    /// seeds 12 and 13.
    /// </summary>
    private static CircuitTheme Theme => new()
    {
        SkyTop = new Rgba(0.3f, 0.54f, 0.86f),
        SkyHorizon = new Rgba(0.78f, 0.86f, 0.9f),
        FogColour = new Rgba(0.68f, 0.78f, 0.78f),
        FogDensity = 0.0022f,
        SunDirection = CircuitTheme.SunFrom(42f, 140f),
        SunColour = new Rgba(1f, 0.95f, 0.86f),
        AmbientColour = new Rgba(0.4f, 0.47f, 0.43f),
        Surface = new SurfacePalette
        {
            Runoff = new Rgba(0.27f, 0.44f, 0.17f),
            GroundDark = new Rgba(0.15f, 0.3f, 0.11f),
            GroundLight = new Rgba(0.29f, 0.45f, 0.17f),
            GroundSteep = new Rgba(0.4f, 0.34f, 0.27f),
        },
        Props = new PropPalette
        {
            Foliage = new Rgba(0.15f, 0.34f, 0.13f),
            FoliageLight = new Rgba(0.32f, 0.5f, 0.17f),
            Seats = new Rgba(0.1f, 0.5f, 0.3f),
        },
        Horizon = new FarHorizon(HorizonKind.Hills, new Rgba(0.16f, 0.3f, 0.22f), 7f, 0.35f, 12),
        Scenery = new SceneryMix
        {
            Scatter = new[]
            {
                new ScatterRule(SceneryKind.Pine, 34f, 0.8f, 1.4f), new ScatterRule(SceneryKind.Broadleaf, 14f, 0.8f, 1.3f),
                new ScatterRule(SceneryKind.Rock, 0.8f),
            },
            Grandstands = 1,
            Gantry = true,
            FarDensity = 0.3f,
            Patchiness = 0.6f,
        },
    };
}
