using KwRacer.Engine.Audio;
using KwRacer.Engine.Objects;

namespace KwRacer.Game.Garage;

/// <summary>Makes a one-shot sound object: destroys its own scene object on the first frame its audio source is not playing.</summary>
public sealed class DestroyAudio : Component
{
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        if (audioSource is null || !audioSource.isPlaying) Destroy(sceneObject);
    }
}
