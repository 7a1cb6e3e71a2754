using KwRacer.Engine.Audio;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Resources;
using KwRacer.Game.Garage;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Content.Sounds;

/// <summary>
/// Spawn templates of sounds that play once and then remove themselves: an object with a flat (2D) audio
/// source that starts when the object appears, and <see cref="DestroyAudio"/>.
/// </summary>
public static class OneShotSounds
{
    public const string Nitro = KW_CarController.NitroSound;
    public const string RaceTimer = "Audio Clip - Race Timer";

    public static void Register()
    {
        ResourceCatalog.Register(Nitro, new SpawnTemplate(Nitro, () => Build(Nitro, EngineSounds.Nitro())));
        ResourceCatalog.Register(RaceTimer, new SpawnTemplate(RaceTimer, () => Build(RaceTimer, EngineSounds.RaceTimer())));
    }

    public static SceneObject Build(string templateName, AudioClip clip)
    {
        var root = new SceneObject(templateName);
        AudioSource source = root.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = false;
        source.playOnAwake = true;
        root.AddComponent<DestroyAudio>();
        return root;
    }
}
