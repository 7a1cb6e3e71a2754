using KwRacer.Engine.Audio;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Sounds;

/// <summary>Small synthesizer for the game's menu sounds and music loops; everything is made at start-up, nothing is shipped.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A short two-note chime: rising for a confirming press, falling for backing out.</summary>
    public static AudioClip Chime(string clipName, float firstHz, float secondHz)
    {
        const float noteSeconds = 0.07f;
        var samples = new float[(int)(SampleRate * noteSeconds * 2.5f)];
        AddNote(samples, 0f, noteSeconds * 1.2f, firstHz, 0.35f, Wave.Triangle);
        AddNote(samples, noteSeconds, noteSeconds * 1.5f, secondHz, 0.35f, Wave.Triangle);
        return new AudioClip(clipName, samples, SampleRate);
    }

    /// <summary>
    /// A looping track of <paramref name="bars"/> bars in 4/4: a bass line on the chord roots, a pad on
    /// the chords, an arpeggio and a hi-hat, all from one chord progression given as semitones above A2.
    /// </summary>
    public static AudioClip MusicLoop(string clipName, float tempo, int[] progression, int bars, int seed)
    {
        float beat = 60f / tempo;
        float barSeconds = beat * 4f;
        var samples = new float[(int)(SampleRate * barSeconds * bars)];
        var random = new Random(seed);
        for (int bar = 0; bar < bars; bar++)
        {
            int root = progression[bar % progression.Length];
            float barStart = bar * barSeconds;
            bool minor = (root % 12) is 0 or 5 or 7;
            int[] chord = { root, root + (minor ? 3 : 4), root + 7 };
            for (int b = 0; b < 8; b++)
                AddNote(samples, barStart + b * beat / 2f, beat * 0.45f, Hz(root - 12), 0.22f, Wave.Saw);
            foreach (int note in chord)
                AddNote(samples, barStart, barSeconds, Hz(note + 12), 0.05f, Wave.Triangle);
            for (int s = 0; s < 16; s++)
            {
                int note = chord[(s + random.Next(2)) % 3] + 24;
                AddNote(samples, barStart + s * beat / 4f, beat / 5f, Hz(note), 0.06f, Wave.Square);
            }
            for (int h = 0; h < 8; h++)
                AddNoise(samples, barStart + h * beat / 2f + beat / 4f, 0.03f, h % 2 == 0 ? 0.05f : 0.08f, random);
        }
        Normalise(samples, 0.8f);
        return new AudioClip(clipName, samples, SampleRate);
    }

    private enum Wave { Triangle, Saw, Square }

    /// <summary>Frequency of a note counted in semitones above A2 (110 Hz).</summary>
    private static float Hz(int semitones) => 110f * MathF.Pow(2f, semitones / 12f);

    private static void AddNote(float[] samples, float start, float length, float hz, float volume, Wave wave)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), samples.Length - first);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float phase = t * hz % 1f;
            float value = wave switch
            {
                Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
                Wave.Saw => 2f * phase - 1f,
                _ => phase < 0.5f ? 1f : -1f,
            };
            samples[first + i] += value * volume * Envelope(t, length);
        }
    }

    private static void AddNoise(float[] samples, float start, float length, float volume, Random random)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), samples.Length - first);
        for (int i = 0; i < count; i++)
            samples[first + i] += ((float)random.NextDouble() * 2f - 1f) * volume * (1f - (float)i / count);
    }

    /// <summary>Quick attack, gentle decay and a release that ends exactly at the note's end, so notes never click.</summary>
    private static float Envelope(float t, float length)
    {
        const float attack = 0.005f, release = 0.02f;
        float rise = MathUtil.Clamp01(t / attack);
        float fall = MathUtil.Clamp01((length - t) / release);
        return rise * fall * (1f - 0.4f * t / length);
    }

    /// <summary>A loop whose last samples are blended into its first ones, so the join does not click.</summary>
    internal static float[] CrossfadeLoop(float[] samples, int length)
    {
        int tail = samples.Length - length;
        var loop = new float[tail];
        Array.Copy(samples, loop, tail);
        for (int i = 0; i < length; i++)
        {
            float w = (float)i / length;
            loop[i] = samples[i] * w + samples[tail + i] * (1f - w);
        }
        return loop;
    }

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/>.</summary>
    internal static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
