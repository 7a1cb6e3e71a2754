using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Garage;

/// <summary>
/// A fresh profile and fresh catalogues for one test (the garage writes run-time state into the
/// catalogues), with the game's scenes and a headless host driven by scripted input.
/// </summary>
public abstract class GarageFixture : ProfileFixture
{
    protected GarageFixture()
    {
        Host = TestHosts.Headless();
        Script = Host.UseScript(new ScriptedInput());
        GameScenes.RegisterAll(Runtime.Scenes);
        TestScenes.Register(Runtime.Scenes);
    }

    protected HeadlessHost Host { get; }
    protected ScriptedInput Script { get; }
    protected GameRuntime Runtime => Host.Runtime;
    protected PlayableVehicles Cars => GameCatalogues.Of(Runtime).playableVehicles!;

    protected KW_GarageManager Garage => Runtime.Find(KW_GarageManager.ObjectName)!.GetComponent<KW_GarageManager>()!;

    /// <summary>Loads the garage and runs it for a few frames, so it has opened.</summary>
    protected KW_GarageManager OpenGarage()
    {
        Runtime.Scenes.LoadSceneNow(GarageScene.SceneName);
        Host.Step(3);
        return Garage;
    }

    /// <summary>The number the scripted input gives the next frame.</summary>
    protected int NextFrame => Runtime.Time.FrameCount + 1;

    /// <summary>Presses a key or button for one frame and runs two more, so whatever it opened has settled.</summary>
    protected void Tap(KeyCode key)
    {
        Script.Tap(NextFrame, key);
        Host.Step(3);
    }

}
