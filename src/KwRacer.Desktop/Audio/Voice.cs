using KwRacer.Engine.Audio;

namespace KwRacer.Desktop.Audio;

/// <summary>What a voice plays until told otherwise: target gains, clip frames per output frame, and how.</summary>
internal readonly record struct VoiceMix(float Left, float Right, double Step, bool Loop, bool Placed, bool Audible);

/// <summary>
/// The mixer's playback of one source: a read position in the clip (in clip frames, fractional for pitch)
/// and the gains last used, so each buffer ramps smoothly to the new gains instead of clicking. A voice that
/// changes clip while it sounds keeps the old clip as a tail that fades out over the next buffer while the
/// new one fades in, so one track runs into the next without a cut. Only the thread that renders the sound
/// touches it.
/// </summary>
public sealed class Voice
{
    public AudioClip? Clip { get; private set; }
    public double Cursor { get; private set; }
    public float LeftGain { get; private set; }
    public float RightGain { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>The voice was heard in the last buffer, so falling silent must fade it out rather than cut it.</summary>
    public bool Sounding => !Finished && Clip is not null && (LeftGain > 0f || RightGain > 0f);

    /// <summary>How the voice was last mixed, which a tail goes on with.</summary>
    private double lastStep;
    private bool lastLoop, lastPlaced;

    private AudioClip? tailClip;
    private double tailCursor, tailStep;
    private float tailLeft, tailRight;
    private bool tailLoop, tailPlaced;

    /// <summary>The number of the mixer's jump this voice last made.</summary>
    internal int SeekNumber = int.MinValue;

    /// <summary>Starts reading a clip at a time in seconds; from silence, the next buffer ramps up from nothing as a new voice's does.</summary>
    public void Seek(AudioClip? clip, float seconds, bool fromSilence = false)
    {
        if (!fromSilence && clip != Clip && Sounding) KeepTail();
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
        MixTail(stereo);
        AudioClip? clip = Clip;
        if (clip is null || Finished) return Silent();
        if (clip.FrameCount == 0)
        {
            Finished = true;
            return Silent();
        }
        (Cursor, Finished) = Mix(stereo, clip, Cursor, step, loop, placed, LeftGain, RightGain, left, right);
        LeftGain = left;
        RightGain = right;
        return !Finished;
    }

    /// <summary>The old clip goes on as a tail at the gains it had, to fade out under the new one.</summary>
    private void KeepTail()
    {
        tailClip = Clip;
        tailCursor = Cursor;
        (tailLeft, tailRight) = (LeftGain, RightGain);
        (tailStep, tailLoop, tailPlaced) = (lastStep, lastLoop, lastPlaced);
        LeftGain = 0f;
        RightGain = 0f;
    }

    private void MixTail(Span<float> stereo)
    {
        if (tailClip is not { FrameCount: > 0 } tail) return;
        Mix(stereo, tail, tailCursor, tailStep, tailLoop, tailPlaced, tailLeft, tailRight, 0f, 0f);
        tailClip = null;
    }

    /// <summary>Nothing left to play: the next start ramps up from silence.</summary>
    private bool Silent()
    {
        LeftGain = 0f;
        RightGain = 0f;
        return false;
    }

    /// <summary>Adds a clip from a cursor into the output, ramping the gains across the buffer; returns where the cursor ends and whether the clip ran out.</summary>
    private (double cursor, bool finished) Mix(Span<float> stereo, AudioClip clip, double cursor, double step, bool loop, bool placed,
        float startLeft, float startRight, float left, float right)
    {
        (lastStep, lastLoop, lastPlaced) = (step, loop, placed);
        int frames = stereo.Length / 2, length = clip.FrameCount;
        float[] samples = clip.Samples;
        int channels = clip.Channels;
        bool finished = false;
        for (int i = 0; i < frames; i++)
        {
            if (cursor >= length)
            {
                if (!loop)
                {
                    finished = true;
                    break;
                }
                cursor %= length;
            }
            int at = (int)cursor;
            float blend = (float)(cursor - at);
            int next = at + 1 < length ? at + 1 : loop ? 0 : at;
            float ramp = (i + 1) / (float)frames;
            float gainLeft = startLeft + (left - startLeft) * ramp, gainRight = startRight + (right - startRight) * ramp;
            float l = Read(samples, channels, at, next, blend, 0);
            float r = channels == 2 ? Read(samples, channels, at, next, blend, 1) : l;
            if (placed) l = r = (l + r) * 0.5f;
            stereo[i * 2] += l * gainLeft;
            stereo[i * 2 + 1] += r * gainRight;
            cursor += step;
        }
        return (cursor, finished);
    }

    private static float Read(float[] samples, int channels, int at, int next, float blend, int channel)
    {
        float a = samples[at * channels + channel], b = samples[next * channels + channel];
        return a + (b - a) * blend;
    }
}
