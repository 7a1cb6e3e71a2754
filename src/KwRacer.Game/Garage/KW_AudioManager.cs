/*
 * On the first tick the component sets the pause state, creates the container and starts the
 * playlist in it; each later frame it asks whether the track is ending and moves on to the next.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>Music for scenes other than the garage: applies the saved sound setting and plays the playlist.</summary>
public sealed class KW_AudioManager : Component
{
    public SceneObject? emptyObject;
    public SceneObject? audioContainer;
    public AudioSource? raceMusicAudioSource;

    protected override void OnFirstTick()
    {
        Runtime.Audio.Paused = KWS_ProfileStore.GetAudio() != "ON";
        audioContainer = Runtime.CreateObject(KW_GarageManager.AudioContainerName);
        AudioMusic();
    }

    public void AudioMusic()
    {
        raceMusicAudioSource = MusicPlaylist.Start(audioContainer);
        // Null when no source was started.
        emptyObject = raceMusicAudioSource?.sceneObject;
    }

    public void PlayNextAudioTrack() => MusicPlaylist.PlayNext(raceMusicAudioSource, Runtime.Random);

    protected override void OnFrame()
    {
        // The pattern fails for a missing catalogue as well as an empty one, so the next track is
        // asked for only when there is music.
        if (KWS_ProfileStore.audioData is { music.Count: > 0 } && MusicPlaylist.TrackEnding(raceMusicAudioSource)) PlayNextAudioTrack();
    }
}
