using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Multiplayer;

namespace KwRacer.Game.Scenes;

/// <summary>The scene "Disconnect": a dark frame and the script that ends the network game and returns to the garage.</summary>
public static class DisconnectScene
{
    public const string SceneName = KW_Disconnect.SceneName;

    public static void Build(GameRuntime runtime)
    {
        var camera = runtime.CreateObject("Disconnect Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClear.SolidColor;
        camera.backgroundColor = new Rgba(0.02f, 0.02f, 0.04f);
        runtime.CreateObject("Disconnect").AddComponent<KW_Disconnect>();
    }
}
