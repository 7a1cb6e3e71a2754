using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Scenes;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Scenes;

/// <summary>Registers the builder of every scene of the game under its scene name.</summary>
public static class GameScenes
{
    /// <summary>The scene a run starts in: the title screen.</summary>
    public const string StartScene = MainMenuScene.SceneName;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(MainMenuScene.SceneName, MainMenuScene.Build);
        scenes.Register(GarageScene.SceneName, GarageScene.Build);
        scenes.Register(DeveloperScene.SceneName, DeveloperScene.Build);
        scenes.Register(OpenWorldScene.SceneName, OpenWorldScene.Build);
        scenes.Register(DisconnectScene.SceneName, DisconnectScene.Build);
        RegisterRaces(scenes);
    }

    /// <summary>
    /// Two scenes per race of the catalogue: its race, named by the race number's digits followed by its name
    /// ("0Desert"), and its network game map, "M" before the same ("M0Desert").
    /// </summary>
    private static void RegisterRaces(SceneManager scenes)
    {
        RaceData? races = KWS_ProfileStore.raceData;
        if (races is null) return;
        for (int race = 0; race < races.numberOfRaces; race++)
        {
            CircuitDesign? design = CircuitDesigns.Named(races.raceNames[race]);
            if (design is null)
            {
                Log.Error($"The race {races.raceNames[race]} has no circuit; its scene is left out.");
                continue;
            }
            bool showWaypoints = races.showWaypoints[race];
            int raceNumber = race;
            scenes.Register(races.SceneName(race), runtime => CircuitScene.BuildRace(runtime, design, showWaypoints));
            scenes.Register(KW_NetworkManagerHUD.PlaySceneName(race, races.raceNames[race]), runtime => CircuitScene.BuildNetworkRace(runtime, design, raceNumber));
        }
    }
}
