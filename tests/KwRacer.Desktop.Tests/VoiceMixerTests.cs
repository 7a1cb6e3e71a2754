using KwRacer.Desktop.Audio;
using KwRacer.Engine.Audio;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Testing;

namespace KwRacer.Desktop.Tests;

/// <summary>The voice mixer as the sound device's thread sees it: pulled in device-sized blocks, fed once per game frame.</summary>
public class VoiceMixerTests
{
    private const int Rate = 1000, Block = 10;

    private readonly HeadlessHost host = TestHosts.Headless();
    private readonly VoiceMixer mixer = new(Rate);

    /// <summary>A clip that counts its own frames, so the output shows where playback is; shared, as cars share their engine clips.</summary>
    private readonly AudioClip counting = new("Count", Enumerable.Range(1, 200).Select(i => i / 1000f).ToArray(), Rate);

    /// <summary>A flat, looping source of the counting clip.</summary>
    private AudioSource CountingSource()
    {
        AudioSource source = host.Runtime.CreateObject("Source").AddComponent<AudioSource>();
        source.clip = counting;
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
    public void APausedGameOrAStoppedSourceFadesOutOverABufferThenFallsSilent(bool pauseGame, bool stopSource)
    {
        AudioSource source = CountingSource();
        mixer.Update(host.Runtime, 1f / 60f);
        Pull(50);
        host.Runtime.Audio.Paused = pauseGame;
        if (stopSource) source.Stop();
        mixer.Update(host.Runtime, 1f / 60f);
        float[] stereo = Pull(50);
        // The clip is at 0.051 when the buffer starts: it falls to nothing across the buffer, never by a jump.
        Assert.InRange(stereo[0], 0.04f, 0.051f);
        for (int frame = 1; frame < Block; frame++) Assert.True(stereo[frame * 2] < stereo[(frame - 1) * 2], $"no fade at frame {frame}");
        Assert.All(stereo.Skip(Block * 2), sample => Assert.Equal(0f, sample));

        host.Runtime.Audio.Paused = false;
        if (stopSource) source.Play();
        mixer.Update(host.Runtime, 1f / 60f);
        stereo = Pull(Block);
        Assert.True(stereo[0] < 0.02f, $"the sound came back at {stereo[0]}, not from silence");
    }

    [Fact]
    public void ANewClipOnASoundingSourceCrossFadesFromTheOldOne()
    {
        var loud = new AudioClip("Loud", Enumerable.Repeat(0.5f, 200).ToArray(), Rate);
        AudioSource source = CountingSource();
        mixer.Update(host.Runtime, 1f / 60f);
        float[] before = Pull(50);
        source.clip = loud;
        source.Play();
        mixer.Update(host.Runtime, 1f / 60f);
        float[] after = Pull(30);
        // One buffer of blending: the output leaves the old clip's level and reaches the new one's step by step.
        float previous = before[^2];
        for (int frame = 0; frame < 30; frame++)
        {
            float sample = after[frame * 2];
            Assert.True(MathF.Abs(sample - previous) < 0.06f, $"a jump from {previous} to {sample} at frame {frame}");
            previous = sample;
        }
        Assert.Equal(0.5f, after[Block * 2], 4);
    }

    [Fact]
    public void ASourceThatTakesOverAGoneSourcesVoiceStartsWhereItIsFromSilence()
    {
        // Two sources with the same clip and the same history, so nothing about the second looks new but the source itself.
        AudioSource gone = CountingSource();
        mixer.Update(host.Runtime, 1f / 60f);
        Pull(50);
        host.Runtime.DestroyNow(gone.sceneObject);
        mixer.Update(host.Runtime, 1f / 60f);

        CountingSource();
        mixer.Update(host.Runtime, 1f / 60f);
        float[] stereo = Pull(20);
        // From the top of the clip, not where the gone source had got to, ramping up from nothing over the first block.
        Assert.Equal(0.0001f, stereo[0], 5);
        Assert.Equal(0.011f, stereo[10 * 2], 5);
    }

    [Fact]
    public void ASourceComingAndGoingAgainAndAgainAllocatesNothing()
    {
        AudioSource source = CountingSource();
        SceneObject owner = source.sceneObject;
        var stereo = new float[Block * 2];
        void GoAndComeBack()
        {
            owner.DetachComponent(source);
            mixer.Update(host.Runtime, 1f / 60f);
            mixer.Render(stereo);
            owner.AddComponent(source);
            mixer.Update(host.Runtime, 1f / 60f);
            mixer.Render(stereo);
        }

        // The first update makes the source's record and voice, the first round grows the mixer's lists; later rounds reuse them.
        mixer.Update(host.Runtime, 1f / 60f);
        GoAndComeBack();
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 5; i++) GoAndComeBack();
        }));
    }
}
