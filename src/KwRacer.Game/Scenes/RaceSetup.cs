/*
 * Attaches the race manager while its object is switched off, so that its fields are filled before
 * the object is switched on again. Any waypoint circuit must already be on the object; without one
 * the race gets zero waypoints.
 */
using KwRacer.Engine.Objects;
using KwRacer.Game.Race;
using KwRacer.Game.Track;

namespace KwRacer.Game.Scenes;

/// <summary>Puts the race manager on a circuit's "Scene Manager", with the lap's waypoints, the circuit and the grid.</summary>
public static class RaceSetup
{
    public static KW_SceneManager AddRaceManager(SceneObject sceneManager, IReadOnlyList<SceneObject> grid, IRaceField? field = null)
    {
        sceneManager.SetActive(false);
        var manager = sceneManager.AddComponent<KW_SceneManager>();
        manager.raceField = field;
        var circuit = sceneManager.GetComponent<KW_WaypointCircuit>();
        Transform?[] waypoints = circuit?.Waypoints ?? Array.Empty<Transform?>();
        manager.TotalWaypoints = waypoints.Length;
        // Cloned so that changes to the manager's array leave the circuit's own untouched.
        manager.Waypoints = (Transform?[])waypoints.Clone();
        manager.waypointScripts = waypoints.Select(w => w?.sceneObject.GetComponent<KW_Waypoint>()).ToArray();
        manager.spawnPoints = grid.ToArray();
        manager.managerReference.waypointCircut = circuit;
        sceneManager.SetActive(true);
        return manager;
    }
}
