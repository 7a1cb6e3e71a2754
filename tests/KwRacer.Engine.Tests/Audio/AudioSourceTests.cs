/*
 * Checks how an audio source keeps its place in a clip while a headless host steps frames of 0.1
 * seconds. Setup gives a source a one-second silent clip, lets the test configure it, and only
 * then adds its object to the runtime, since activation can start playback. The tests step the
 * host and compare isPlaying, time and PlaybackVersion with values worked out from the frame
 * length and the pitch.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>One second of silence at 1 kHz, enough to time playback.</summary>
    private static AudioClip OneSecond() => new("Beep", new float[1000], 1000);

    /// <summary>
    /// configure runs before the object joins the runtime, so loop, pitch and playOnAwake are in
    /// place when the source is activated. A source left at its defaults plays from the first
    /// frame.
    /// </summary>
    private static (HeadlessHost host, AudioSource source) Setup(Action<AudioSource> configure)
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 0.1f);
        var obj = new SceneObject("Sound");
        var source = obj.AddComponent<AudioSource>();
        source.clip = OneSecond();
        configure(source);
        host.Runtime.Add(obj);
        return (host, source);
    }

    /// <summary>
    /// The time is frames times 0.1 times pitch: 4 frames at pitch 2 give 0.8. Past the end, 13
    /// looping frames make 1.3 and read 0.3.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 5, true, 0.5f)]
    [InlineData(false, 1f, 11, false, 0f)]   // ran past the end: stopped and rewound
    [InlineData(true, 1f, 13, true, 0.3f)]   // looped round
    [InlineData(false, 2f, 4, true, 0.8f)]   // twice as fast
    [InlineData(false, 2f, 6, false, 0f)]
    public void PlaybackRunsInRealTimeAtItsPitch(bool loop, float pitch, int frames, bool playing, float expectedTime)
    {
        var (host, source) = Setup(s =>
        {
            s.loop = loop;
            s.pitch = pitch;
        });
        host.Runtime.Time.TimeScale = 0f;  // a paused game does not stop its sounds
        host.Step(frames);
        Assert.Equal(playing, source.isPlaying);
        Assert.Equal(expectedTime, source.time, 3);
    }

    [Fact]
    public void PauseHoldsThePlaceAndPlayCarriesOn()
    {
        var (host, source) = Setup(_ => { });
        host.Step(3);
        source.Pause();
        // Resuming from a pause must keep this version, while a restart must change it.
        int version = source.PlaybackVersion;
        host.Step(3);
        Assert.False(source.isPlaying);
        Assert.True(source.isPaused);
        Assert.Equal(0.3f, source.time, 3);

        source.Play();
        Assert.Equal(version, source.PlaybackVersion);
        host.Step(2);
        Assert.Equal(0.5f, source.time, 3);

        // Play on a source that is already playing starts it again from 0.
        source.Play();
        Assert.Equal(0f, source.time);
        Assert.NotEqual(version, source.PlaybackVersion);
    }

    [Fact]
    public void TheGlobalPauseFreezesTimeButKeepsSourcesPlaying()
    {
        var (host, source) = Setup(_ => { });
        host.Step(2);
        // Unlike Pause on the source, this leaves isPlaying true, so code that waits for the end
        // of a clip does not take the pause for it.
        host.Runtime.Audio.Paused = true;
        host.Step(5);
        Assert.True(source.isPlaying);
        Assert.Equal(0.2f, source.time, 3);
        host.Runtime.Audio.Paused = false;
        host.Step(1);
        Assert.Equal(0.3f, source.time, 3);
    }

    [Fact]
    public void PlayOnAwakeStartsOnActivationAndDeactivationStops()
    {
        var (host, source) = Setup(s => s.playOnAwake = false);
        Assert.False(source.isPlaying);
        source.playOnAwake = true;
        source.sceneObject.SetActive(false);
        Assert.DoesNotContain(source, host.Runtime.Audio.Sources);
        source.sceneObject.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Contains(source, host.Runtime.Audio.Sources);
        host.Step(2);
        // Disabling counts as a stop and not as a pause, so the place is lost.
        source.Enabled = false;
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    /// <summary>The one-shot pattern: the object goes on the first frame its source is not playing.</summary>
    private sealed class RemoveWhenSilent : Component
    {
        public AudioSource? source;
        protected override void OnFirstTick() => source = sceneObject.GetComponent<AudioSource>();
        protected override void OnFrame()
        {
            // OnFirstTick fills source before the first frame call. Without an AudioSource it
            // stays null and the object is left alone.
            if (source is not null && !source.isPlaying) Runtime.Destroy(sceneObject);
        }
    }

    [Fact]
    public void AOneShotSoundObjectRemovesItselfWhenItsClipEnds()
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 0.1f);
        var obj = new SceneObject("Audio Clip - Nitro");
        obj.AddComponent<AudioSource>().clip = OneSecond();
        obj.AddComponent<RemoveWhenSilent>();
        host.Runtime.Add(obj);
        // Nine frames reach 0.9 of the clip; three more pass its end and leave time for the
        // removal.
        host.Step(9);
        Assert.False(obj.IsDestroyed);
        host.Step(3);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void TimeIsClampedToTheClipAndMovesThePlaybackVersion()
    {
        var (_, source) = Setup(s => s.playOnAwake = false);
        int version = source.PlaybackVersion;
        source.time = 5f;
        Assert.Equal(1f, source.time);
        Assert.NotEqual(version, source.PlaybackVersion);
        // Play on a stopped source starts from the place set here.
        source.time = 0.25f;
        source.Play();
        Assert.Equal(0.25f, source.time);
    }
}
