using KwRacer.Desktop.Audio;
using KwRacer.Engine;

namespace KwRacer.Desktop.Tests;

/// <summary>The voice mixer as the sound device's thread sees it: pulled in device-sized blocks, fed once per game frame.</summary>
public class VoiceMixerTests
{
    private const int Rate = 1000, Block = 10;

    private readonly HeadlessHost host = HeadlessHost.ForTests();
    private readonly VoiceMixer mixer = new(Rate);

    /// <summary>A flat, looping source whose clip counts its own frames, so the output shows where playback is.</summary>
    private AudioSource CountingSource()
    {
        var samples = new float[200];
        for (int i = 0; i < samples.Length; i++) samples[i] = (i + 1) / 1000f;
        AudioSource source = host.Runtime.CreateObject("Source").AddComponent<AudioSource>();
        source.clip = new AudioClip("Count", samples, Rate);
        source.loop = true;
        source.Play();
        return source;
    }

    private float[] Pull(int frames)
    {
        var stereo = new float[frames * 2];
        for (int at = 0; at < frames; at += Block) mixer.Render(stereo.AsSpan(at * 2, Block * 2));
        return stereo;
    }

    [Fact]
    public void SoundPlaysOnThroughAFrameThatComesLate()
    {
        CountingSource();
        mixer.Update(host.Runtime, 1f / 60f);
        // Half a second with no game frame at all: far longer than the slowest frame the device must ride out.
        float[] stereo = Pull(500);
        for (int frame = Block; frame < 500; frame++) Assert.True(stereo[frame * 2] > 0f, $"silent at output frame {frame}");
        // It kept reading through the clip and wrapped round its 200 frames.
        Assert.Equal(0.1f, stereo[299 * 2], 4);
        Assert.Equal(0.001f, stereo[200 * 2], 4);
    }

    [Fact]
    public void APlaybackJumpIsPlayedFromWhereTheSourceWasWhenTheFrameSawIt()
    {
        AudioSource source = CountingSource();
        mixer.Update(host.Runtime, 1f / 60f);
        Pull(50);
        source.time = 0.150f;
        mixer.Update(host.Runtime, 1f / 60f);
        source.time = 0.020f;  // moved again, but no frame has handed it over yet
        float[] stereo = Pull(20);
        Assert.Equal(0.151f, stereo[0], 4);
        Assert.Equal(0.161f, stereo[10 * 2], 4);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void APausedGameOrAStoppedSourceFallsSilent(bool pauseGame, bool stopSource)
    {
        AudioSource source = CountingSource();
        mixer.Update(host.Runtime, 1f / 60f);
        Pull(50);
        host.Runtime.Audio.Paused = pauseGame;
        if (stopSource) source.Stop();
        mixer.Update(host.Runtime, 1f / 60f);
        Assert.All(Pull(50), sample => Assert.Equal(0f, sample));
    }
}
