/*
 * Holds the fixed data of one open world: the outlines of its road loops, the hills' measures and
 * the look. Design joins the scene name, blueprint and theme into the OpenWorldDesign that
 * OpenWorldBuilder.Build turns into geometry. The loops are tied together by the height pins,
 * which have to agree with the outlines.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Content.OpenWorld;

/// <summary>
/// Circuit Hills, the free-driving world: two kilometres square of green hills crossed by three road
/// loops. The west loop rings the hills, the east loop runs up onto the high ground in the north-east,
/// and a short loop climbs into the southern hills; the loops meet at four level crossings, so every road
/// leads to every other.
/// </summary>
public static class CircuitHillsWorld
{
    /// <summary>
    /// The design's scene name; the blueprint's plain "Circuit Hills" is what the builder puts in
    /// mesh names.
    /// </summary>
    public const string SceneName = "M0Circuit Hills";

    /// <summary>
    /// Each pin is given to both loops that meet there, so they cross at one height. It must lie on
    /// both lines: the west loop's side from (250, -750) to (270, 250) is at x = 256 where z is
    /// -463. Moving a corner of that side means moving the pin.
    /// </summary>
    private static readonly HeightPin WestEastSouth = new(256f, -463f, 18f);
    private static readonly HeightPin WestEastNorth = new(-257f, 674f, 24f);
    private static readonly HeightPin EastHillWest = new(413f, -460f, 18f);
    private static readonly HeightPin EastHillEast = new(706f, -460f, 18f);

    /// <summary>
    /// Makes a new blueprint and theme at each read, so changing a returned one does not alter the
    /// next.
    /// </summary>
    public static OpenWorldDesign Design => new(SceneName, Blueprint, Theme);

    /// <summary>
    /// spawnRoad counts into roads, so the west loop must stay first. The network starts run back
    /// from spawnDistance: the ninth is at 20 - 4 × 9 = -16, behind the loop's beginning.
    /// </summary>
    private static OpenWorldBlueprint Blueprint => new()
    {
        name = "Circuit Hills",
        size = 2048f,
        roads = new[]
        {
            CircuitOutline.ControlPoints(new OutlineCorner[]
            {
                new(-900, -750, 100, 8), new(-200, -800, 200, 12), new(250, -750, 60, 16), new(270, 250, 120, 30),
                new(150, 650, 80, 26), new(-700, 700, 150, 30), new(-950, 200, 200, 22), new(-850, -300, 150, 10),
            }, pins: new[] { WestEastSouth, WestEastNorth }),
            CircuitOutline.ControlPoints(new OutlineCorner[]
            {
                new(-240, 920, 80, 28), new(600, 900, 150, 40), new(920, 500, 120, 48), new(850, -100, 200, 30),
                new(900, -450, 70, 20), new(-50, -470, 60, 18), new(-280, 300, 120, 22),
            }, pins: new[] { WestEastSouth, EastHillWest, EastHillEast, WestEastNorth }),
            CircuitOutline.ControlPoints(new OutlineCorner[]
            {
                new(420, -250, 50, 22), new(700, -250, 50, 22), new(720, -900, 80, 34), new(400, -880, 80, 32),
            }, pins: new[] { EastHillWest, EastHillEast }),
        },
        roadWidth = 10f,
        hillHeight = 30f,
        hillWavelength = 420f,
        landRise = 4f,
        steepestHillsideDegrees = 25f,
        widestHillside = 110f,
        spawnRoad = 0,
        spawnDistance = 20f,
        seed = 700,
    };

    /// <summary>
    /// The builder colours roads and terrain from Surface and plants from Scenery; Props is not set
    /// here, so it keeps the theme's default.
    /// </summary>
    private static CircuitTheme Theme => new()
    {
        SkyTop = new Rgba(0.26f, 0.5f, 0.88f),
        SkyHorizon = new Rgba(0.8f, 0.88f, 0.95f),
        FogColour = new Rgba(0.76f, 0.84f, 0.9f),
        FogDensity = 0.0012f,
        SunDirection = CircuitTheme.SunFrom(48f, 210f),
        SunColour = new Rgba(1f, 0.96f, 0.88f),
        AmbientColour = new Rgba(0.46f, 0.5f, 0.52f),
        Horizon = new FarHorizon(HorizonKind.Hills, new Rgba(0.26f, 0.36f, 0.3f), 6f, 0.4f, 17),
        Surface = new SurfacePalette
        {
            Runoff = new Rgba(0.34f, 0.5f, 0.22f),
            GroundDark = new Rgba(0.24f, 0.42f, 0.17f),
            GroundLight = new Rgba(0.44f, 0.58f, 0.24f),
            GroundSteep = new Rgba(0.5f, 0.46f, 0.4f),
        },
        Scenery = new SceneryMix
        {
            Scatter = new[]
            {
                new ScatterRule(SceneryKind.Broadleaf, 4f, 0.8f, 1.4f), new ScatterRule(SceneryKind.Pine, 5f, 0.8f, 1.5f),
                new ScatterRule(SceneryKind.Rock, 1.2f, 0.8f, 2f),
            },
            FarDensity = 0.3f,
            Patchiness = 0.6f,
        },
    };
}
