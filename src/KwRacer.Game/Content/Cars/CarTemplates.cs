using KwRacer.Engine;

namespace KwRacer.Game;

/// <summary>
/// Builds the spawn template of a car: the root object named after the template and the "Neon Glow"
/// under-glow emitter whose start colour is the car's neon colour.
/// </summary>
public static class CarTemplates
{
    public const string NeonGlowName = "Neon Glow";

    public static SceneObject Build(string templateName, Rgba neonColour)
    {
        var root = new SceneObject(templateName);
        var glow = new SceneObject(NeonGlowName);
        glow.transform.SetParent(root.transform, worldPositionStays: false);
        glow.transform.LocalPosition = new Vec3(0f, 0.05f, 0f);
        glow.AddComponent<ParticleEmitter>().startColor = neonColour with { a = 0.1f };
        return root;
    }
}
