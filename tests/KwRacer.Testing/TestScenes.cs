using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Scenes;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.Geometry;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Scenes;

namespace KwRacer.Testing;

/// <summary>The two scenes for trying cars: a flat proving ground, and a plain test circuit with every kind of corner.</summary>
public static class TestScenes
{
    public const string ProvingGround = "Proving Ground";
    public const string TestCircuit = "Test Circuit";
    public const float GroundSize = 1600f;

    private static readonly CircuitTheme daylight = new()
    {
        SkyTop = new Rgba(0.22f, 0.42f, 0.78f),
        SkyHorizon = new Rgba(0.74f, 0.82f, 0.9f),
        FogColour = new Rgba(0.74f, 0.82f, 0.9f),
        FogDensity = 0.0025f,
        SunDirection = CircuitTheme.SunFrom(50f, 210f),
        SunColour = new Rgba(1f, 0.95f, 0.86f),
        AmbientColour = new Rgba(0.42f, 0.47f, 0.56f),
    };

    private static List<Mesh>? groundTiles;

    /// <summary>Adds both scenes to a game's scene registry.</summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(ProvingGround, BuildProvingGround);
        scenes.Register(TestCircuit, BuildTestCircuit);
    }

    /// <summary>A wide chequered field with the car at its centre.</summary>
    public static void BuildProvingGround(GameRuntime runtime)
    {
        SceneKit.ApplyTheme(runtime, daylight);
        groundTiles ??= FlatGround.Tiles(GroundSize, 200f, 10f, new Rgba(0.42f, 0.5f, 0.38f), new Rgba(0.36f, 0.44f, 0.33f));
        SceneKit.AddRoad(runtime, groundTiles);
        SceneObject spawn = runtime.CreateObject("Spawn Point 1");
        spawn.transform.Position = new Vec3(0f, 0.03f, 0f);
        DriveSession.AddTo(runtime);
    }

    /// <summary>The test circuit: a hairpin, a fast sweeper, a chicane and a long straight over gentle hills.</summary>
    public static readonly CircuitDesign TestCircuitDesign = new(TestCircuit, new TrackBlueprint
    {
        name = TestCircuit,
        controlPoints = new[]
        {
            new Vec3(0f, 0f, -250f), new Vec3(0f, 0f, 150f), new Vec3(30f, 1f, 250f), new Vec3(120f, 3f, 280f),
            new Vec3(200f, 4f, 200f), new Vec3(170f, 4f, 120f), new Vec3(210f, 3f, 60f), new Vec3(170f, 2f, 0f),
            new Vec3(250f, 2f, -120f), new Vec3(220f, 1f, -280f), new Vec3(120f, 0f, -330f), new Vec3(40f, 0f, -320f),
        },
        roadWidth = 12f,
        seed = 7,
    }, daylight);

    public static void BuildTestCircuit(GameRuntime runtime) => CircuitScene.BuildFreeDrive(runtime, TestCircuitDesign);
}
