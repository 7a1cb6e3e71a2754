using KwRacer.Desktop.Audio;
using KwRacer.Engine.Audio;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Desktop.Tests;

public class AudioMixingTests
{
    [Theory]
    [InlineData(0.5f, 5f, 500f, 1f)]
    [InlineData(5f, 5f, 500f, 1f)]
    [InlineData(20f, 5f, 500f, 0.25f)]
    [InlineData(2000f, 5f, 500f, 0.01f)]   // beyond the maximum distance it grows no quieter
    public void LoudnessFallsWithDistanceBetweenTheLimits(float distance, float min, float max, float expected) =>
        Assert.Equal(expected, SpatialAudio.Attenuation(distance, min, max), 4);

    [Theory]
    [InlineData(10f, 0f, 1f)]      // straight to the right
    [InlineData(-10f, 0f, -1f)]
    [InlineData(0f, 10f, 0f)]      // ahead
    [InlineData(0f, -10f, 0f)]     // behind
    public void PanFollowsTheListenersRight(float x, float z, float expected)
    {
        // The listener faces +z, so its right is +x.
        Assert.Equal(expected, SpatialAudio.Pan(Vec3.zero, Vec3.right, new Vec3(x, 0f, z)), 4);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    public void PanGainsKeepTheCentreAtFullGainAndSilenceTheFarSideAtTheEdge(float pan, float left, float right)
    {
        (float l, float r) = SpatialAudio.PanGains(pan);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }

    [Theory]
    [InlineData(30f, 0f, 1f, 1.0958f)]     // source closing at 30 m/s: 343 ÷ 313
    [InlineData(-30f, 0f, 1f, 0.9196f)]    // receding: 343 ÷ 373
    [InlineData(0f, 30f, 1f, 1.0875f)]     // listener closing: 373 ÷ 343
    [InlineData(30f, 0f, 0f, 1f)]          // Doppler switched off
    [InlineData(30f, 0f, 0.5f, 1.0479f)]
    public void DopplerBendsThePitchWithClosingSpeed(float sourceSpeed, float listenerSpeed, float level, float expected)
    {
        // Source at +z 50 m moving towards the listener at the origin means moving along −z.
        float factor = SpatialAudio.Doppler(Vec3.zero, new Vec3(0f, 0f, listenerSpeed), new Vec3(0f, 0f, 50f), new Vec3(0f, 0f, -sourceSpeed), level);
        Assert.Equal(expected, factor, 3);
    }

    private static AudioClip Ramp(int frames, int channels = 1)
    {
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) samples[i * channels + c] = c == 0 ? i / 100f : -i / 100f;
        return new AudioClip("Ramp", samples, 1000, channels);
    }

    [Fact]
    public void AVoiceReadsAtItsStepAndRampsToItsGains()
    {
        var voice = new Voice();
        voice.Seek(Ramp(100), 0.010f);  // frame 10
        var output = new float[8];
        Assert.True(voice.MixInto(output, 1f, 0.5f, 2.0, loop: false, placed: false));
        // Frames 10, 12, 14, 16 at gains ramping from silence to (1, 0.5) across the buffer.
        Assert.Equal(new[] { 0.025f, 0.0125f, 0.06f, 0.03f, 0.105f, 0.0525f, 0.16f, 0.08f }, output.Select(v => MathF.Round(v, 4)));
        Assert.Equal(18, voice.Cursor, 6);

        Array.Clear(output);
        voice.MixInto(output, 1f, 0.5f, 0.5, loop: false, placed: false);
        // Steady gains now; half steps interpolate between frames.
        Assert.Equal(new[] { 0.18f, 0.09f, 0.185f, 0.0925f }, output.Take(4).Select(v => MathF.Round(v, 4)));
    }

    [Theory]
    [InlineData(false, false, 2)]   // ran out after two frames, the rest stays silent
    [InlineData(true, true, 0)]
    public void AVoiceStopsAtTheEndUnlessLooped(bool loop, bool stillPlaying, int expectedTrailingSilence)
    {
        var voice = new Voice();
        voice.Seek(Ramp(100), 0.0985f);  // frame 98.5: reads 98.5 and 99.5, then the clip ends
        var output = new float[8];
        Assert.Equal(stillPlaying, voice.MixInto(output, 1f, 1f, 1.0, loop, placed: false));
        int silentFrames = Enumerable.Range(0, 4).Reverse().TakeWhile(f => output[f * 2] == 0f && output[f * 2 + 1] == 0f).Count();
        // Looped, 100.5 wraps to 0.5 and the fourth frame reads 1.5.
        if (loop) Assert.Equal(0.015f, output[6], 4);
        else Assert.Equal(expectedTrailingSilence, silentFrames);
        Assert.Equal(!stillPlaying, voice.Finished);
    }

    [Theory]
    [InlineData(false, 0.5f, -0.5f)]
    [InlineData(true, 0f, 0f)]
    public void StereoClipsKeepTheirChannelsUnlessPlacedInTheWorld(bool placed, float left, float right)
    {
        var voice = new Voice();
        voice.Seek(Ramp(100, channels: 2), 0.05f);
        var output = new float[2];
        voice.MixInto(output, 1f, 1f, 1.0, loop: false, placed);
        Assert.Equal(left, output[0], 4);
        Assert.Equal(right, output[1], 4);
    }
}
