using KwRacer.Engine.Audio;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Sounds;

/// <summary>
/// The engine, gearbox, tyre and nitro sounds, synthesized at start-up. Engine clips are one-second loops
/// of a firing pulse train whose harmonics are whole-number frequencies, so they loop without a seam and
/// sound like an engine across the whole pitch range the engine audio uses (low clips are pitched 1 to 6
/// times, high clips a quarter of that). As in a real engine, load is what makes it loud and hard: the
/// on-throttle loops are the loudest, with bright harmonics, uneven firing and intake roar, the high one
/// loudest of all; the off-throttle loops are quieter and duller, and the high one crackles on the overrun.
/// </summary>
public static class EngineSounds
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>How one engine loop sounds: its firing rate and what load does to its tone and loudness.</summary>
    private readonly record struct EngineTone(int FiringHz, int Harmonics, float Dullness, float Roughness, float Roar, float Crackle, float Peak);

    private static readonly EngineTone lowAccel = new(38, 12, 0.8f, 0.4f, 0.25f, 0f, 0.6f);
    private static readonly EngineTone lowDecel = new(38, 5, 1.6f, 0.12f, 0.04f, 0f, 0.22f);
    private static readonly EngineTone highAccel = new(152, 10, 0.7f, 0.3f, 0.3f, 0f, 0.85f);
    private static readonly EngineTone highDecel = new(152, 4, 1.5f, 0.1f, 0.05f, 0.06f, 0.36f);

    /// <summary>The four loops of the four-channel engine: low and high revs, on and off throttle.</summary>
    public static AudioClip LowAccel() => EngineLoop("Engine Low Accel", lowAccel, seed: 1);
    public static AudioClip LowDecel() => EngineLoop("Engine Low Decel", lowDecel, seed: 2);
    public static AudioClip HighAccel() => EngineLoop("Engine High Accel", highAccel, seed: 3);
    public static AudioClip HighDecel() => EngineLoop("Engine High Decel", highDecel, seed: 4);

    private static AudioClip EngineLoop(string clipName, EngineTone tone, int seed)
    {
        var samples = new float[Rate];
        var random = new Random(seed);
        int firingHz = tone.FiringHz;
        var phases = new float[tone.Harmonics];
        for (int h = 0; h < tone.Harmonics; h++) phases[h] = (float)random.NextDouble() * MathF.Tau;
        // Cycle-to-cycle jitter of the pulse strength, whole cycles per loop so the loop closes; a loaded engine fires less evenly.
        var strength = new float[firingHz];
        for (int c = 0; c < firingHz; c++) strength[c] = 1f - tone.Roughness * (float)random.NextDouble();
        // Unburnt fuel popping in the exhaust on the overrun: a few cycles carry a sharp crack.
        var crack = new float[firingHz];
        for (int c = 0; c < firingHz; c++) crack[c] = random.NextDouble() < tone.Crackle ? 0.5f + (float)random.NextDouble() : 0f;
        float roar = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Rate;
            float value = 0f;
            for (int h = 1; h <= tone.Harmonics; h++)
                value += MathF.Sin(MathF.Tau * firingHz * h * t + phases[h - 1]) / MathF.Pow(h, tone.Dullness);
            // Half-order rumble: a four-stroke engine fires each cylinder every other turn.
            value += 0.5f * MathF.Sin(MathF.Tau * firingHz * 0.5f * t);
            float cycle = t * firingHz;
            int cycleIndex = (int)cycle % firingHz;
            float sinceFiring = cycle - MathF.Floor(cycle);
            float pulse = 0.6f + 0.4f * MathF.Exp(-6f * sinceFiring);
            // Intake and exhaust roar: band-limited noise breathing with each firing.
            roar += (((float)random.NextDouble() * 2f - 1f) - roar) * 0.3f;
            value += roar * tone.Roar * 4f * pulse;
            value += crack[cycleIndex] * ((float)random.NextDouble() * 2f - 1f) * MathF.Exp(-40f * sinceFiring) * 3f;
            samples[i] = value * pulse * strength[cycleIndex];
        }
        SoundSynth.Normalise(samples, tone.Peak);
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
