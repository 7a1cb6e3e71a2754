/*
 * Builds the open world from the geometry of one design: theme, terrain, roads and scenery first,
 * then the start positions, the HUD and the two managers. The managers come last because they are
 * given objects made before them, and both share the same pause text and restart button.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Content.OpenWorld;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Race;

namespace KwRacer.Game.Scenes;

/// <summary>
/// The open world "M0Circuit Hills": hills with a network of road loops to explore, scenery, the spawn point,
/// the level and open-world managers, the driving HUD and the pause panel.
/// </summary>
public static class OpenWorldScene
{
    public const string SceneName = CircuitHillsWorld.SceneName;

    public static void Build(GameRuntime runtime)
    {
        OpenWorldGeometry world = BuiltGeometry.Of(SceneName, static () => OpenWorldBuilder.Build(CircuitHillsWorld.Design));
        SceneKit.ApplyTheme(runtime, CircuitHillsWorld.Design.Theme);
        GroundDetail ground = CircuitHillsWorld.Design.Theme.Surface.Ground;
        SceneKit.AddTerrain(runtime, world.Terrain, world.FarTerrain, ground);
        // The three road lists run in parallel: index r must mean the same tile in each.
        for (int r = 0; r < world.RoadTiles.Count; r++) SceneKit.AddRoad(runtime, world.RoadTiles[r], world.FarRoadTiles[r], world.CollisionRoadTiles[r], ground);
        SceneKit.AddRoad(runtime, world.JunctionPads, ground: ground);
        SceneKit.AddScenery(runtime, world.Scenery);
        runtime.Rendering.Settings.shadowGroundHeight = point => world.TerrainField.SurfaceHeight(point.x, point.z);

        SceneObject spawn = runtime.CreateObject("Spawn Point");
        spawn.transform.SetPositionAndRotation(world.SpawnPosition, world.SpawnRotation);
        SceneKit.AddNetworkStarts(runtime, world.NetworkStarts);

        Canvas hud = DrivingHud.Build(runtime);
        var managerObject = new SceneObject("Open World Manager");
        // Switched off before the component is added, and still off when the level manager
        // receives it below.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<KW_OpenWorldManager>();
        runtime.Add(managerObject);
        manager.spawnPoint = spawn;
        manager.pauseText = runtime.Find("Pause Text");
        manager.pauseWindow = DrivingHud.PausePanel(hud, manager);
        // A path lookup by name: renaming the box or button in the pause panel leaves this null.
        manager.restartButton = manager.pauseWindow.transform.Find("Pause Box/Restart Button")?.sceneObject;

        var level = runtime.CreateObject("Level Manager").AddComponent<KW_LevelManager>();
        level.openWorldManager = managerObject;
        level.pauseText = manager.pauseText;
        level.restartButton = manager.restartButton;
    }
}
