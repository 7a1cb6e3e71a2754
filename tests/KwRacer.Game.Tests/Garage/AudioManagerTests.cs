/*
 * Starts the audio manager with different saved sound settings and checks the pause state, the
 * container and source it sets up, and the step to the next track.
 */
using KwRacer.Engine.Objects;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Tests.Garage;

public sealed class AudioManagerTests : GarageFixture
{
    [Theory]
    [InlineData("ON", false)]
    [InlineData("OFF", true)]
    [InlineData("loud", true)]   // anything but "ON" keeps the game quiet
    public void SceneMusicFollowsTheSavedSoundSettingAndPlaysThePlaylist(string saved, bool paused)
    {
        KWS_ProfileStore.SetAudio(saved);
        SceneObject holder = Runtime.CreateObject("Music");
        KW_AudioManager music = holder.AddComponent<KW_AudioManager>();
        Host.Step(2);
        Assert.Equal(paused, Runtime.Audio.Paused);
        Assert.Equal(KW_GarageManager.AudioContainerName, music.audioContainer!.name);
        // The source counts as playing even while the runtime's audio is paused.
        Assert.True(music.raceMusicAudioSource!.isPlaying);
        Assert.Same(KWS_ProfileStore.audioData!.music[0], music.raceMusicAudioSource.clip);
        // A stopped source makes the manager move on, from track 0 to 1.
        music.raceMusicAudioSource.Stop();
        Host.Step(1);
        Assert.Equal(1, KWS_ProfileStore.audioData.currentAudioTrack);
    }
}
