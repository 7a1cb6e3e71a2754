namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// A small seeded random stream (PCG) started from a hash of a seed and a place, so each patch of land
/// draws the same numbers however the rest of the land is visited.
/// </summary>
public struct SceneryRandom
{
    private uint state;

    public SceneryRandom(int seed, int a, int b = 0, int c = 0)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h = (h ^ (uint)a) * 0x85EBCA77u;
            h = (h ^ (uint)b) * 0xC2B2AE3Du;
            h = (h ^ (uint)c) * 0x27D4EB2Fu;
            state = h ^ (h >> 16);
        }
        Next();
    }

    /// <summary>A number in 0..1 (1 excluded).</summary>
    public float Next()
    {
        unchecked
        {
            state = state * 747796405u + 2891336453u;
            uint word = ((state >> (int)((state >> 28) + 4u)) ^ state) * 277803737u;
            word = (word >> 22) ^ word;
            return (word >> 8) / 16777216f;
        }
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}
