using KwRacer.Engine;

namespace KwRacer.Game;

/// <summary>Registers the builder of every scene of the game under its scene name.</summary>
public static class GameScenes
{
    /// <summary>The flat open ground for trying cars; the scene a run starts in until the menus exist.</summary>
    public const string ProvingGround = "Proving Ground";

    public const string StartScene = ProvingGround;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(ProvingGround, ProvingGroundScene.Build);
    }
}
