using KwRacer.Engine;

namespace KwRacer.Game;

/// <summary>A large flat ground with a spawn point at its centre, for driving cars without a circuit.</summary>
public static class ProvingGroundScene
{
    public const float GroundSize = 400f;

    public static void Build(GameRuntime runtime)
    {
        SceneObject ground = runtime.CreateObject("Ground");
        ground.transform.LocalScale = new Vec3(GroundSize, 1f, GroundSize);
        SceneObject spawn = runtime.CreateObject("Spawn Point");
        spawn.transform.Position = new Vec3(0f, 0.5f, 0f);
    }
}
