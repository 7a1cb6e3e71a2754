using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Audio;

/// <summary>Sound samples in −1..1, interleaved by channel, made in code or decoded by a back end.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string clipName, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        name = clipName;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
}
