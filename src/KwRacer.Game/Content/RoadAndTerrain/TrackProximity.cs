/*
 * Projects points onto a closed centre line with a bucket grid over x and z. The constructor files
 * the segment between each pair of neighbouring samples, the last joined back to the first;
 * TryProject then measures the segments filed near a point and turns the closest into a frame, a
 * lateral offset and a slope. Buckets are filled only during construction, so samples that change
 * later need a new instance.
 */
using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Finds the nearest stretch of the centre line to a point, seen from above, within a fixed range. Segments
/// are filed in square buckets as wide as the range, so a query reads only the nine buckets around the point.
/// </summary>
public sealed class TrackProximity
{
    private readonly TrackLayout layout;
    private readonly float range;
    private readonly Dictionary<(int, int), List<int>> buckets = new();

    public TrackProximity(TrackLayout layout, float range)
    {
        // The negated test also rejects NaN, which a plain check for range <= 0 would let through.
        if (!(range > 0f)) throw new ArgumentOutOfRangeException(nameof(range), range, "Range must be positive.");
        this.layout = layout;
        this.range = range;
        int n = layout.Samples.Count;
        for (int k = 0; k < n; k++) File(k, layout.Samples[k].position, layout.Samples[(k + 1) % n].position);
    }

    /// <summary>The nearest point of the track within range of <paramref name="point"/>, measured horizontally.</summary>
    public bool TryProject(Vec3 point, out TrackProjection projection)
    {
        projection = default;
        (int bx, int bz) = BucketOf(point.x, point.z);
        float bestSquared = range * range;
        int bestSegment = -1;
        float bestT = 0f;
        for (int dx = -1; dx <= 1; dx++)
        for (int dz = -1; dz <= 1; dz++)
        {
            if (!buckets.TryGetValue((bx + dx, bz + dz), out List<int>? segments)) continue;
            foreach (int segment in segments)
            {
                float t = ClosestOnSegment(segment, point, out float squared);
                // The best distance starts at the range squared, so this is the range test too. A
                // segment filed in several buckets is merely measured again, with the same result.
                if (squared > bestSquared) continue;
                bestSquared = squared;
                bestSegment = segment;
                bestT = t;
            }
        }
        if (bestSegment < 0) return false;

        // Segment index plus fraction, times the sample spacing, gives the distance along the
        // track: segment 12 at t = 0.25 with 2 m spacing gives 24.5 m.
        TrackSample frame = layout.FrameAt((bestSegment + bestT) * layout.Spacing);
        Vec3 flatRight = new Vec3(frame.right.x, 0f, frame.right.z);
        float flatLength = flatRight.Length;
        Vec3 offset = point - frame.position;
        float lateral = (offset.x * flatRight.x + offset.z * flatRight.z) / flatLength;
        // Dividing by the flattened length turns rise per metre across the banked surface into
        // rise per horizontal metre: a right of (0.8, -0.6, 0) gives -0.75.
        projection = new TrackProjection(frame, lateral, frame.right.y / flatLength);
        return true;
    }

    private float ClosestOnSegment(int segment, Vec3 point, out float squaredDistance)
    {
        IReadOnlyList<TrackSample> samples = layout.Samples;
        Vec3 a = samples[segment].position, b = samples[(segment + 1) % samples.Count].position;
        float abx = b.x - a.x, abz = b.z - a.z;
        float lengthSquared = abx * abx + abz * abz;
        // Samples that coincide seen from above would divide by zero, so the segment's start is
        // used.
        float t = lengthSquared > 1e-12f ? MathUtil.Clamp01(((point.x - a.x) * abx + (point.z - a.z) * abz) / lengthSquared) : 0f;
        float px = a.x + abx * t - point.x, pz = a.z + abz * t - point.z;
        squaredDistance = px * px + pz * pz;
        return t;
    }

    private void File(int segment, Vec3 a, Vec3 b)
    {
        (int x0, int z0) = BucketOf(MathF.Min(a.x, b.x), MathF.Min(a.z, b.z));
        (int x1, int z1) = BucketOf(MathF.Max(a.x, b.x), MathF.Max(a.z, b.z));
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!buckets.TryGetValue((x, z), out List<int>? list)) buckets[(x, z)] = list = new List<int>();
            list.Add(segment);
        }
    }

    /// <summary>
    /// Floor keeps buckets equally wide on both sides of zero: with range 10, x = -3 falls in
    /// bucket -1, where a bare cast would give 0.
    /// </summary>
    private (int, int) BucketOf(float x, float z) => ((int)MathF.Floor(x / range), (int)MathF.Floor(z / range));
}
