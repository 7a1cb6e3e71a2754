/*
 * Describes a flat street circuit at night as plain data: the shape of the road and the look of
 * the scene. Design is the way in and joins the private Blueprint and Theme. The corner list
 * passes through CircuitOutline to become control points, while the theme's Skyline horizon is
 * what makes HorizonBuilder draw towers instead of ridges.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// A flat street circuit through city blocks at night: right-angled corners at every junction, a chicane
/// across the lanes of the east avenue, lit by street lights and the windows of the towers.
/// </summary>
public static class CityCircuit
{
    /// <summary>
    /// An expression body, so each read runs both private properties again and builds new arrays
    /// and palettes.
    /// </summary>
    public static CircuitDesign Design => new("Midnight City", Blueprint, Theme);

    /// <summary>
    /// Corners are x, z, radius; the height is left out, so it is 0 at each of them. A right angle
    /// uses up its radius along both straights: 25 takes 25 m from each. The chicane's two
    /// 45-degree bends of radius 30 take about 12.4 m each from the 42.4 m between them, so a short
    /// straight remains.
    /// </summary>
    private static TrackBlueprint Blueprint => new()
    {
        name = "Midnight City",
        controlPoints = CircuitOutline.ControlPoints(new OutlineCorner[]
        {
            new(0, 320, 25), new(250, 320, 25), new(250, 120, 25), new(330, 120, 30),
            new(360, 150, 30), new(560, 150, 25), new(560, -250, 28), new(300, -250, 25),
            new(300, -120, 25), new(120, -120, 25), new(120, -330, 25), new(0, -330, 25),
        }),
        roadWidth = 12f,
        maxBankDegrees = 1f,
        hillHeight = 0.4f,
        seed = 404,
    };

    /// <summary>
    /// SunFrom takes elevation, then bearing: 35 and 300 give light travelling along about (0.71,
    /// -0.57, -0.41). The towers stand between a quarter and the whole of tan(9 degrees), about
    /// 0.04 to 0.16, and 14 seeds their sizes and lit windows.
    /// </summary>
    private static CircuitTheme Theme => new()
    {
        SkyTop = new Rgba(0.01f, 0.01f, 0.05f),
        SkyHorizon = new Rgba(0.13f, 0.08f, 0.22f),
        FogColour = new Rgba(0.08f, 0.07f, 0.14f),
        FogDensity = 0.0025f,
        SunDirection = CircuitTheme.SunFrom(35f, 300f),
        SunColour = new Rgba(0.34f, 0.4f, 0.6f),
        AmbientColour = new Rgba(0.3f, 0.28f, 0.4f),
        Surface = new SurfacePalette
        {
            Ground = GroundDetail.Pavement,
            Asphalt = new Rgba(0.13f, 0.13f, 0.15f),
            AsphaltWorn = new Rgba(0.17f, 0.17f, 0.19f),
            Runoff = new Rgba(0.3f, 0.3f, 0.32f),
            GroundDark = new Rgba(0.21f, 0.21f, 0.24f),
            GroundLight = new Rgba(0.27f, 0.27f, 0.3f),
            GroundSteep = new Rgba(0.27f, 0.27f, 0.3f),
        },
        Props = new PropPalette
        {
            Wall = new Rgba(0.24f, 0.25f, 0.3f),
            WallAlt = new Rgba(0.33f, 0.3f, 0.34f),
            Window = new Rgba(0.07f, 0.09f, 0.15f),
            WindowLit = new Rgba(1f, 0.84f, 0.5f),
            LitWindows = 0.6f,
            Roof = new Rgba(0.16f, 0.16f, 0.18f),
            Lamp = new Rgba(1f, 0.86f, 0.56f),
            Seats = new Rgba(0.7f, 0.1f, 0.6f),
            Banner = new Rgba(0.1f, 0.7f, 0.9f),
        },
        Glow = 0.85f,
        Horizon = new FarHorizon(HorizonKind.Skyline, new Rgba(0.03f, 0.03f, 0.06f), 9f, 0.25f, 14),
        Scenery = new SceneryMix
        {
            Scatter = new[] { new ScatterRule(SceneryKind.Building, 9f, 0.6f, 1.6f, onLattice: true) },
            LampSpacing = 36f,
            Grandstands = 1,
            Gantry = true,
            FarDensity = 0.45f,
        },
    };
}
