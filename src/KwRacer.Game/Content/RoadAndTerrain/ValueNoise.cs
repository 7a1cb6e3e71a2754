namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>Smooth seeded value noise in 0..1 over the ground plane, for hills and colour variation that repeat exactly per seed.</summary>
public static class ValueNoise
{
    public static float Sample(float x, float z, int seed)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float tx = Fade(x - x0), tz = Fade(z - z0);
        float a = Lattice(x0, z0, seed), b = Lattice(x0 + 1, z0, seed);
        float c = Lattice(x0, z0 + 1, seed), d = Lattice(x0 + 1, z0 + 1, seed);
        float near = a + (b - a) * tx, far = c + (d - c) * tx;
        return near + (far - near) * tz;
    }

    /// <summary>Several octaves, each at twice the frequency and half the weight of the one before, normalised to 0..1.</summary>
    public static float Fractal(float x, float z, int seed, int octaves)
    {
        float sum = 0f, weight = 1f, total = 0f, frequency = 1f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Sample(x * frequency, z * frequency, seed + o * 7919) * weight;
            total += weight;
            weight *= 0.5f;
            frequency *= 2f;
        }
        return sum / total;
    }

    private static float Fade(float t) => t * t * (3f - 2f * t);

    /// <summary>A seeded value in 0..1 for a whole-numbered point, the same every time.</summary>
    public static float Lattice(int x, int z, int seed)
    {
        uint h = unchecked((uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu);
        h ^= h >> 13;
        h = unchecked(h * 0x5BD1E995u);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
