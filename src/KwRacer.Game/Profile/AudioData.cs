/*
 * Holds audio settings as plain data, with one check that reports each empty playlist slot by its
 * index.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Resources;

namespace KwRacer.Game.Profile;

/// <summary>The music playlist and the menu sounds.</summary>
public sealed class AudioData : DataAsset
{
    public MusicSelection musicSelection;
    public List<AudioClip> music = new();
    public AudioClip? menuSelect;
    public AudioClip? menuBack;
    public int currentAudioTrack;
    public int numberOfTracks;

    /// <summary>
    /// An empty playlist adds no problem, and neither do unset menu sounds, which are declared
    /// nullable.
    /// </summary>
    public override void Validate(List<string> problems)
    {
        for (int i = 0; i < music.Count; i++)
            if (music[i] is null) problems.Add($"field music[{i}]: is missing");
    }
}
