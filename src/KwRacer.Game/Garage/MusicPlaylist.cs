using KwRacer.Engine.Audio;
using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>The music playlist of the audio catalogue, shared by the garage and <see cref="KW_AudioManager"/>.</summary>
public static class MusicPlaylist
{
    /// <summary>
    /// How long before a track's end the next one starts: longer than a slow frame, so the music never falls
    /// silent between tracks, and the sound mixer blends the two where they meet.
    /// </summary>
    public const float TrackLead = 0.1f;

    /// <summary>The track has ended, or is about to: time for the next.</summary>
    public static bool TrackEnding(AudioSource? source) =>
        source is not null && (!source.isPlaying || !source.loop && source.clip is { } clip && clip.Length - source.time <= TrackLead);

    /// <summary>Makes the music object under the container and plays the first track once; null when there is no music.</summary>
    public static AudioSource? Start(SceneObject? container)
    {
        AudioData? audio = KWS_ProfileStore.audioData;
        if (audio is null || audio.music.Count == 0 || container?.Runtime is not { } runtime) return null;
        SceneObject music = runtime.CreateObject(KW_GarageManager.MusicObjectName, container);
        var source = music.AddComponent<AudioSource>();
        audio.currentAudioTrack = 0;
        source.loop = false;
        source.clip = audio.music[0];
        source.Play();
        return source;
    }

    /// <summary>Moves to the next track in list order (or a random one) and plays it.</summary>
    public static void PlayNext(AudioSource? source, Random random)
    {
        AudioData? audio = KWS_ProfileStore.audioData;
        if (source is null || audio is null || audio.music.Count == 0) return;
        int count = audio.music.Count;
        audio.currentAudioTrack = audio.musicSelection switch
        {
            MusicSelection.ListOrder => audio.currentAudioTrack < count - 1 ? audio.currentAudioTrack + 1 : 0,
            MusicSelection.Random => random.Next(count),
            _ => audio.currentAudioTrack,
        };
        source.clip = audio.music[Math.Clamp(audio.currentAudioTrack, 0, count - 1)];
        source.Play();
    }
}
