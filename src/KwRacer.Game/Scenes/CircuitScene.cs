using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Race;
using KwRacer.Game.Track;

namespace KwRacer.Game.Scenes;

/// <summary>
/// Builds a circuit scene: its land, road, barriers, scenery and sky, the "Scene Manager" with the route's
/// waypoints and the waypoint circuit, and the grid. A race's circuit gets its race manager and driving HUD;
/// the test circuit a free-driving session on the pole position. Built geometry is kept for the life of the
/// process (<see cref="BuiltGeometry"/>). A headless runtime's circuit has only what is met and read, none of
/// what is only drawn.
/// </summary>
public static class CircuitScene
{
    public static CircuitGeometry GeometryOf(CircuitDesign design) => GeometryOf(design, shown: true);

    private static CircuitGeometry GeometryOf(CircuitDesign design, bool shown) =>
        BuiltGeometry.Of(shown ? design.RaceName : design.RaceName + HeadlessSuffix, () => CircuitBuilder.Build(design, shown));

    private const string HeadlessSuffix = " (headless)";

    private static CircuitGeometry GeometryOf(GameRuntime runtime, CircuitDesign design) => GeometryOf(design, shown: !runtime.Headless);

    /// <summary>A race's circuit scene: the race manager runs the race on it.</summary>
    public static void BuildRace(GameRuntime runtime, CircuitDesign design, bool showWaypoints)
    {
        var (sceneManager, grid) = BuildCircuit(runtime, design, showWaypoints);
        KW_SceneManager manager = RaceSetup.AddRaceManager(sceneManager, grid);
        SceneKit.AddMapRoad(runtime, GeometryOf(runtime, design).MapRoad);
        DrivingHud.Build(runtime, carResets: true);
        RaceHud.Build(runtime, manager, design.Theme.Surface.GroundDark);
    }

    /// <summary>
    /// A circuit as a network game's map: the circuit and its grid, each grid slot a start position of the lobby,
    /// and the race manager with its driving HUD, whose field is the network game's cars (<see cref="NetworkRace"/>).
    /// </summary>
    public static void BuildNetworkRace(GameRuntime runtime, CircuitDesign design, int raceNumber)
    {
        CircuitGeometry geometry = GeometryOf(runtime, design);
        var (sceneManager, grid) = BuildCircuit(runtime, design, showWaypoints: false);
        SceneKit.AddNetworkStarts(runtime, geometry.Track.Grid.Select(slot => (slot.Position, slot.Rotation)));
        var field = sceneManager.AddComponent<NetworkRace>();
        field.raceNumber = raceNumber;
        KW_SceneManager manager = RaceSetup.AddRaceManager(sceneManager, grid, field);
        SceneKit.AddMapRoad(runtime, geometry.MapRoad);
        DrivingHud.Build(runtime, carResets: true, keyHints: false);
        RaceHud.Build(runtime, manager, design.Theme.Surface.GroundDark);
    }

    /// <summary>A circuit to drive freely, from the pole position.</summary>
    internal static void BuildFreeDrive(GameRuntime runtime, CircuitDesign design)
    {
        BuildCircuit(runtime, design, showWaypoints: false);
        DriveSession.AddTo(runtime);
    }

    private static (SceneObject sceneManager, List<SceneObject> grid) BuildCircuit(GameRuntime runtime, CircuitDesign design, bool showWaypoints)
    {
        CircuitGeometry geometry = GeometryOf(runtime, design);
        SceneKit.ApplyTheme(runtime, design.Theme);
        TrackGeometry track = geometry.Track;
        GroundDetail ground = design.Theme.Surface.Ground;
        SceneKit.AddTerrain(runtime, track.Terrain, geometry.FarTerrain, ground);
        bool shown = !runtime.Headless;
        SceneKit.AddRoad(runtime, track.Road, shown ? track.FarRoad : null, track.CollisionRoad, ground);
        SceneKit.AddBarriers(runtime, track.Barriers, shown ? track.FarBarriers : null);
        SceneKit.AddScenery(runtime, geometry.Scenery);
        SceneKit.AddSea(runtime, geometry.Sea, design.Theme.SeaColour);
        runtime.Rendering.Settings.shadowGroundHeight = point => track.TerrainField.SurfaceHeight(point.x, point.z);

        var sceneManager = new SceneObject(SceneKit.SceneManagerName);
        runtime.Add(sceneManager);
        SceneKit.AddWaypoints(sceneManager, track.Waypoints, showWaypoints);
        AddCircuit(sceneManager);
        sceneManager.AddComponent<TrackWidth>().halfWidth = track.Section.RoadHalfWidth;
        return (sceneManager, SceneKit.AddGrid(runtime, track.Grid));
    }

    /// <summary>
    /// The circuit through the waypoints in route order; it caches the route as it is created. The waypoints
    /// keep the speed factor 1: each AI driver works out its own corner speeds from its own car.
    /// </summary>
    private static void AddCircuit(SceneObject sceneManager)
    {
        sceneManager.SetActive(false);
        var circuit = sceneManager.AddComponent<KW_WaypointCircuit>();
        circuit.AssignWaypoints();
        sceneManager.SetActive(true);
    }
}
