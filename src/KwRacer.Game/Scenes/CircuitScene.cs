using KwRacer.Engine;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Track;

namespace KwRacer.Game.Scenes;

/// <summary>
/// Builds a circuit scene: its land, road, barriers, scenery and sky, the "Scene Manager" with the route's
/// waypoints and the waypoint circuit, the grid, and a drive session on the pole position. Built geometry
/// is kept for the life of the process, so a reload is quick.
/// </summary>
public static class CircuitScene
{
    private static readonly Dictionary<string, CircuitGeometry> built = new();

    public static CircuitGeometry GeometryOf(CircuitDesign design)
    {
        if (!built.TryGetValue(design.RaceName, out CircuitGeometry? geometry))
            built[design.RaceName] = geometry = CircuitBuilder.Build(design);
        return geometry;
    }

    public static void Build(GameRuntime runtime, CircuitDesign design, bool showWaypoints)
    {
        CircuitGeometry geometry = GeometryOf(design);
        SceneKit.ApplyTheme(runtime, design.Theme);
        TrackGeometry track = geometry.Track;
        SceneKit.AddTerrain(runtime, track.Terrain);
        SceneKit.AddRoad(runtime, track.Road);
        SceneKit.AddBarriers(runtime, track.Barriers);
        SceneKit.AddScenery(runtime, geometry.Scenery);
        SceneKit.AddSea(runtime, geometry.Sea, design.Theme.SeaColour);
        runtime.Rendering.Settings.shadowGroundHeight = point => track.TerrainField.SurfaceHeight(point.x, point.z);

        var sceneManager = new SceneObject(SceneKit.SceneManagerName);
        runtime.Add(sceneManager);
        SceneKit.AddWaypoints(sceneManager, track.Waypoints, showWaypoints);
        AddCircuit(sceneManager);
        SceneKit.AddGrid(runtime, track.Grid);
        DriveSession.AddTo(runtime);
    }

    /// <summary>The circuit through the waypoints in route order; it caches the route as it is created.</summary>
    private static void AddCircuit(SceneObject sceneManager)
    {
        sceneManager.SetActive(false);
        var circuit = sceneManager.AddComponent<KW_WaypointCircuit>();
        circuit.AssignWaypoints();
        sceneManager.SetActive(true);
    }
}
