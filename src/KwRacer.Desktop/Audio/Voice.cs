using KwRacer.Engine;

namespace KwRacer.Desktop.Audio;

/// <summary>What a voice plays until told otherwise: target gains, clip frames per output frame, and how.</summary>
internal readonly record struct VoiceMix(float Left, float Right, double Step, bool Loop, bool Placed, bool Audible);

/// <summary>
/// The mixer's playback of one source: a read position in the clip (in clip frames, fractional for pitch)
/// and the gains last used, so each buffer ramps smoothly to the new gains instead of clicking. Only the
/// thread that renders the sound touches it.
/// </summary>
public sealed class Voice
{
    public AudioClip? Clip { get; private set; }
    public double Cursor { get; private set; }
    public float LeftGain { get; private set; }
    public float RightGain { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>The number of the mixer's jump this voice last made.</summary>
    internal int SeekNumber = int.MinValue;

    /// <summary>Starts reading a clip at a time in seconds; from silence, the next buffer ramps up from nothing as a new voice's does.</summary>
    public void Seek(AudioClip? clip, float seconds, bool fromSilence = false)
    {
        Clip = clip;
        Cursor = clip is null ? 0 : seconds * (double)clip.SampleRate;
        Finished = false;
        if (!fromSilence) return;
        LeftGain = 0f;
        RightGain = 0f;
    }

    /// <summary>
    /// Adds frames of the clip into interleaved stereo output, reading <paramref name="step"/> clip frames per
    /// output frame and ramping from the last gains to the new ones. <paramref name="placed"/> folds the clip
    /// to mono before panning; otherwise a stereo clip keeps its channels. Returns false once a clip that does
    /// not loop has run out.
    /// </summary>
    public bool MixInto(Span<float> stereo, float left, float right, double step, bool loop, bool placed)
    {
        AudioClip? clip = Clip;
        if (clip is null || Finished) return false;
        int frames = stereo.Length / 2, length = clip.FrameCount;
        if (length == 0)
        {
            Finished = true;
            return false;
        }
        float[] samples = clip.Samples;
        int channels = clip.Channels;
        float startLeft = LeftGain, startRight = RightGain;
        for (int i = 0; i < frames; i++)
        {
            if (Cursor >= length)
            {
                if (!loop)
                {
                    Finished = true;
                    break;
                }
                Cursor %= length;
            }
            int at = (int)Cursor;
            float blend = (float)(Cursor - at);
            int next = at + 1 < length ? at + 1 : loop ? 0 : at;
            float ramp = (i + 1) / (float)frames;
            float gainLeft = startLeft + (left - startLeft) * ramp, gainRight = startRight + (right - startRight) * ramp;
            float l = Read(samples, channels, at, next, blend, 0);
            float r = channels == 2 ? Read(samples, channels, at, next, blend, 1) : l;
            if (placed) l = r = (l + r) * 0.5f;
            stereo[i * 2] += l * gainLeft;
            stereo[i * 2 + 1] += r * gainRight;
            Cursor += step;
        }
        LeftGain = left;
        RightGain = right;
        return !Finished;
    }

    private static float Read(float[] samples, int channels, int at, int next, float blend, int channel)
    {
        float a = samples[at * channels + channel], b = samples[next * channels + channel];
        return a + (b - a) * blend;
    }
}
