/*
 * Answers whether a new circle would come too near one already placed. Add files a circle under
 * the single bucket holding its centre, so Overlaps widens its search by the largest radius filed
 * so far. Checking reserves nothing: later checks see a circle once Add has been called for it.
 */
namespace KwRacer.Game.Content.Scenery;

/// <summary>The ground circles already taken by scenery, filed in square buckets so a new object can check its neighbours quickly.</summary>
public sealed class FootprintIndex
{
    private const float Bucket = 48f;
    private const float Gap = 0.5f;

    private readonly Dictionary<(int, int), List<(float x, float z, float radius)>> buckets = new();
    private float largest;

    public bool Overlaps(float x, float z, float radius)
    {
        (int bx, int bz) = BucketOf(x, z);
        // Covers the farthest bucket a clashing centre could lie in. With radius 10 and largest
        // 15, 25.5 / 48 truncates to 0, so the span is 1 and nine buckets are searched.
        int span = 1 + (int)((radius + largest + Gap) / Bucket);
        for (int dx = -span; dx <= span; dx++)
        for (int dz = -span; dz <= span; dz++)
        {
            if (!buckets.TryGetValue((bx + dx, bz + dz), out var circles)) continue;
            foreach ((float cx, float cz, float r) in circles)
            {
                float reach = r + radius + Gap;
                if ((cx - x) * (cx - x) + (cz - z) * (cz - z) < reach * reach) return true;
            }
        }
        return false;
    }

    public void Add(float x, float z, float radius)
    {
        (int, int) key = BucketOf(x, z);
        if (!buckets.TryGetValue(key, out var circles)) buckets[key] = circles = new();
        circles.Add((x, z, radius));
        largest = MathF.Max(largest, radius);
    }

    private static (int, int) BucketOf(float x, float z) => ((int)MathF.Floor(x / Bucket), (int)MathF.Floor(z / Bucket));
}
