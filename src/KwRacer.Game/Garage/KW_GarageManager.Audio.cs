using KwRacer.Engine.Audio;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>The garage's music playlist, its menu sounds and the settings window toggle.</summary>
public sealed partial class KW_GarageManager
{
    public const string MusicObjectName = "Audio Clip: Music";
    public const string MenuSelectObjectName = "Audio Clip: Menu Select";
    public const string MenuBackObjectName = "Audio Clip: Menu Back";

    /// <summary>Starts the playlist from its first track.</summary>
    public void AudioMusic() => garageAudioSource = MusicPlaylist.Start(audioContainer);

    /// <summary>Plays the next track of the playlist.</summary>
    public void PlayNextAudioTrack() => MusicPlaylist.PlayNext(garageAudioSource, Runtime.Random);

    public void AudioMenuSelect() => PlayMenuSound(MenuSelectObjectName, KWS_ProfileStore.audioData?.menuSelect);

    public void AudioMenuBack() => PlayMenuSound(MenuBackObjectName, KWS_ProfileStore.audioData?.menuBack);

    /// <summary>A short-lived sound object per press, so quick presses overlap instead of cutting each other off.</summary>
    private void PlayMenuSound(string objectName, AudioClip? clip)
    {
        emptyObject = Runtime.CreateObject(objectName, audioContainer);
        var source = emptyObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = false;
        source.Play();
        emptyObject.AddComponent<DestroyAudio>();
        emptyObject = null;
    }

    /// <summary>Opens the settings window in place of the garage menu, or closes it again.</summary>
    public void Button_Settings()
    {
        if (uI.settingsMenuWindow is { ActiveInHierarchy: true })
        {
            uI.garageUI?.SetActive(true);
            uI.settingsMenuWindow.SetActive(false);
            ShowStatusTexts(true);
            AudioMenuBack();
            return;
        }
        ShowStatusTexts(false);
        uI.settingsMenuWindow?.SetActive(true);
        uI.garageUI?.SetActive(false);
        AudioMenuSelect();
    }

    private void ShowStatusTexts(bool shown)
    {
        if (uI.currencyText is not null) uI.currencyText.Enabled = shown;
        if (uI.carNameText is not null) uI.carNameText.Enabled = shown;
        if (uI.carSpeedText is not null) uI.carSpeedText.Enabled = shown;
    }
}
