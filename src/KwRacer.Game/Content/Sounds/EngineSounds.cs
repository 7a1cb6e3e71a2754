using KwRacer.Engine;

namespace KwRacer.Game.Content.Sounds;

/// <summary>
/// The engine, gearbox, tyre and nitro sounds, synthesized at start-up. Engine clips are one-second loops
/// of a firing pulse train whose harmonics are whole-number frequencies, so they loop without a seam and
/// sound like an engine across the whole pitch range the engine audio uses (low clips are pitched 1 to 6
/// times, high clips a quarter of that).
/// </summary>
public static class EngineSounds
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>The four loops of the four-channel engine: low and high revs, on and off throttle.</summary>
    public static AudioClip LowAccel() => EngineLoop("Engine Low Accel", firingHz: 38, harmonics: 9, roughness: 0.35f, seed: 1);
    public static AudioClip LowDecel() => EngineLoop("Engine Low Decel", firingHz: 38, harmonics: 4, roughness: 0.15f, seed: 2);
    public static AudioClip HighAccel() => EngineLoop("Engine High Accel", firingHz: 152, harmonics: 7, roughness: 0.25f, seed: 3);
    public static AudioClip HighDecel() => EngineLoop("Engine High Decel", firingHz: 152, harmonics: 3, roughness: 0.12f, seed: 4);

    private static AudioClip EngineLoop(string clipName, int firingHz, int harmonics, float roughness, int seed)
    {
        var samples = new float[Rate];
        var random = new Random(seed);
        var phases = new float[harmonics];
        for (int h = 0; h < harmonics; h++) phases[h] = (float)random.NextDouble() * MathF.Tau;
        // Cycle-to-cycle jitter of the pulse strength, whole cycles per loop so the loop closes.
        var strength = new float[firingHz];
        for (int c = 0; c < firingHz; c++) strength[c] = 1f - roughness * (float)random.NextDouble();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Rate;
            float value = 0f;
            for (int h = 1; h <= harmonics; h++)
                value += MathF.Sin(MathF.Tau * firingHz * h * t + phases[h - 1]) / h;
            // Half-order rumble: a four-stroke engine fires each cylinder every other turn.
            value += 0.5f * MathF.Sin(MathF.Tau * firingHz * 0.5f * t);
            float cycle = t * firingHz;
            int cycleIndex = (int)cycle % firingHz;
            float pulse = 0.6f + 0.4f * MathF.Exp(-6f * (cycle - MathF.Floor(cycle)));
            samples[i] = value * pulse * strength[cycleIndex];
        }
        SoundSynth.Normalise(samples, 0.7f);
        return new AudioClip(clipName, samples, Rate);
    }

    /// <summary>A gear change: a short mechanical clunk over a puff of air.</summary>
    public static AudioClip GearShift()
    {
        var samples = new float[(int)(Rate * 0.25f)];
        var random = new Random(5);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Rate;
            float clunk = MathF.Sin(MathF.Tau * 90f * t) * MathF.Exp(-t * 40f);
            float air = ((float)random.NextDouble() * 2f - 1f) * 0.3f * MathF.Exp(-t * 14f);
            samples[i] = clunk + air;
        }
        SoundSynth.Normalise(samples, 0.6f);
        return new AudioClip("Gear Shift", samples, Rate);
    }

    /// <summary>A looping tyre squeal: a wavering tone over band-limited noise.</summary>
    public static AudioClip Skid()
    {
        var samples = new float[Rate];
        var random = new Random(6);
        float smoothed = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Rate;
            float tone = MathF.Sin(MathF.Tau * (880f * t + 3f * MathF.Sin(MathF.Tau * 6f * t)));
            smoothed += (((float)random.NextDouble() * 2f - 1f) - smoothed) * 0.25f;
            samples[i] = 0.5f * tone + 0.8f * smoothed;
        }
        float[] loop = SoundSynth.CrossfadeLoop(samples, Rate / 20);
        SoundSynth.Normalise(loop, 0.5f);
        return new AudioClip("Skid", loop, Rate);
    }

    /// <summary>The nitro: a roaring whoosh that swells and fades over a second and a half.</summary>
    public static AudioClip Nitro()
    {
        var samples = new float[(int)(Rate * 1.5f)];
        var random = new Random(7);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Rate;
            float brightness = 0.05f + 0.3f * MathF.Min(1f, t * 3f);
            low += (((float)random.NextDouble() * 2f - 1f) - low) * brightness;
            float envelope = MathF.Min(1f, t * 8f) * MathF.Exp(-t * 1.6f);
            samples[i] = low * envelope;
        }
        SoundSynth.Normalise(samples, 0.7f);
        return new AudioClip("Nitro", samples, Rate);
    }

    /// <summary>The start countdown: two short beeps a second apart, then a long high one as the lights go green.</summary>
    public static AudioClip RaceTimer()
    {
        var samples = new float[(int)(Rate * 2.8f)];
        Beep(samples, 0f, 0.18f, 587f);
        Beep(samples, 1f, 0.18f, 587f);
        Beep(samples, 2f, 0.6f, 1175f);
        SoundSynth.Normalise(samples, 0.6f);
        return new AudioClip("Race Timer", samples, Rate);
    }

    private static void Beep(float[] samples, float start, float length, float hz)
    {
        int first = (int)(start * Rate);
        int count = Math.Min((int)(length * Rate), samples.Length - first);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            float envelope = MathUtil.Clamp01(t / 0.005f) * MathUtil.Clamp01((length - t) / 0.03f);
            samples[first + i] += (MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * hz * 2f * t)) * envelope;
        }
    }
}
