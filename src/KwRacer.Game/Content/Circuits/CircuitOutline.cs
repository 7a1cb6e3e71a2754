using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// Turns a circuit drawn as a polygon with a radius at every corner into the control points of a track: the
/// straights join arcs of exactly those radii, so a designer says "a 25 m hairpin" and gets one. Heights
/// given at the corners, and at either end of the level stretch round each pinned point, are joined along
/// the road and smoothed so the road climbs and dips in long, even grades; then each pinned stretch is made
/// exactly level. The start/finish line
/// lies on the straight from the last corner to the first.
/// </summary>
public static class CircuitOutline
{
    /// <summary>Largest gap between control points; arcs get as many points as keep each chord below it.</summary>
    public const float PointSpacing = 6f;
    /// <summary>Heights are averaged over this distance either side, twice, so grades change gently.</summary>
    public const float HeightSmoothing = 50f;
    private const float HeightStep = 2f;
    /// <summary>A pin holds the road exactly level this far either side of it, then eases back to the corners' grades over <see cref="PinBlend"/>.</summary>
    public const float PinLevel = 70f;
    public const float PinBlend = 90f;
    private const float MaxTurnDegrees = 175f;

    /// <param name="corners">Corners in driving order.</param>
    /// <param name="startFraction">Where the start line lies along the closing straight, from 0 (just out of the last corner) to 1 (just before the first).</param>
    /// <param name="pins">Points where the road must lie level at a given height.</param>
    public static Vec3[] ControlPoints(IReadOnlyList<OutlineCorner> corners, float startFraction = 0.75f, IReadOnlyList<HeightPin>? pins = null)
    {
        if (corners.Count < 3) throw new ArgumentException("An outline needs at least three corners.", nameof(corners));
        if (startFraction < 0f || startFraction > 1f) throw new ArgumentOutOfRangeException(nameof(startFraction), startFraction, "The start lies on the closing straight.");

        Arc[] arcs = Arcs(corners);
        var points = new List<Vec3>();
        var distances = new List<float>();
        var keyDistances = new float[arcs.Length];
        float travelled = 0f;

        Arc last = arcs[^1];
        Vec3 start = Vec3.LerpUnclamped(last.Exit, arcs[0].Entry, startFraction);
        for (int i = 0; i < arcs.Length; i++)
        {
            Vec3 from = i == 0 ? start : arcs[i - 1].Exit;
            travelled = AddStraight(from, arcs[i].Entry, travelled, points, distances);
            keyDistances[i] = travelled + arcs[i].Length * 0.5f;
            travelled = AddArc(arcs[i], travelled, points, distances);
        }
        float length = AddStraight(last.Exit, start, travelled, points, distances);

        var keys = new List<(float distance, float height)>();
        for (int i = 0; i < corners.Count; i++) keys.Add((keyDistances[i], corners[i].Height));
        var levels = new List<(float distance, float height)>();
        foreach (HeightPin pin in pins ?? Array.Empty<HeightPin>())
        {
            float at = distances[Nearest(points, pin)];
            levels.Add((at, pin.Height));
            keys.Add((MathUtil.Repeat(at - PinLevel, length), pin.Height));
            keys.Add((MathUtil.Repeat(at + PinLevel, length), pin.Height));
        }
        keys.Sort((x, y) => x.distance.CompareTo(y.distance));
        float[] heights = SmoothHeights(keys.Select(k => k.distance).ToArray(), keys.Select(k => k.height).ToArray(), length);
        foreach ((float at, float height) in levels) Level(heights, length, at, height);
        var result = new Vec3[points.Count];
        for (int k = 0; k < result.Length; k++) result[k] = new Vec3(points[k].x, SampleCircular(heights, distances[k] * heights.Length / length), points[k].z);
        return result;
    }

    /// <summary>A rounded corner: where it leaves the incoming straight, its centre side, its radius and turn.</summary>
    private readonly struct Arc
    {
        public Arc(Vec3 entry, Vec3 heading, Vec3 exit, float radius, float turn)
        {
            Entry = entry;
            Heading = heading;
            Exit = exit;
            Radius = radius;
            Turn = turn;
        }

        public Vec3 Entry { get; }
        /// <summary>Direction of travel at the entry.</summary>
        public Vec3 Heading { get; }
        public Vec3 Exit { get; }
        public float Radius { get; }
        /// <summary>Signed turn in radians, positive to the right.</summary>
        public float Turn { get; }
        public float Length => Radius * MathF.Abs(Turn);

        public Vec3 PointAt(float along)
        {
            float angle = along / Radius;
            Vec3 inward = new Vec3(Heading.z, 0f, -Heading.x) * MathF.Sign(Turn);
            return Entry + Heading * (Radius * MathF.Sin(angle)) + inward * (Radius * (1f - MathF.Cos(angle)));
        }
    }

    private static Arc[] Arcs(IReadOnlyList<OutlineCorner> corners)
    {
        int n = corners.Count;
        var arcs = new Arc[n];
        var tangents = new float[n];
        for (int i = 0; i < n; i++)
        {
            Vec3 previous = Flat(corners[(i - 1 + n) % n]), here = Flat(corners[i]), next = Flat(corners[(i + 1) % n]);
            Vec3 incoming = (here - previous).Normalised, outgoing = (next - here).Normalised;
            float turn = MathF.Atan2(Vec3.Cross(incoming, outgoing).y, Vec3.Dot(incoming, outgoing));
            if (MathF.Abs(turn) * MathUtil.Rad2Deg > MaxTurnDegrees || MathF.Abs(turn) < 1e-3f)
                throw new ArgumentException($"Corner {i} turns {turn * MathUtil.Rad2Deg:0.#} degrees; split it into two corners or drop it.", nameof(corners));
            float radius = corners[i].Radius;
            tangents[i] = radius * MathF.Tan(MathF.Abs(turn) * 0.5f);
            arcs[i] = new Arc(here - incoming * tangents[i], incoming, here + outgoing * tangents[i], radius, turn);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float edge = Vec3.Distance(Flat(corners[i]), Flat(corners[j]));
            if (tangents[i] + tangents[j] > edge + 0.01f)
                throw new ArgumentException($"Corners {i} and {j} are too close for their radii ({tangents[i] + tangents[j]:0.#} m of {edge:0.#} m).", nameof(corners));
        }
        return arcs;
    }

    private static float AddStraight(Vec3 from, Vec3 to, float travelled, List<Vec3> points, List<float> distances)
    {
        float length = Vec3.Distance(from, to);
        int pieces = (int)MathF.Ceiling(length / PointSpacing);
        for (int k = 0; k < pieces; k++)
        {
            points.Add(Vec3.LerpUnclamped(from, to, k / (float)pieces));
            distances.Add(travelled + length * k / pieces);
        }
        return travelled + length;
    }

    private static float AddArc(Arc arc, float travelled, List<Vec3> points, List<float> distances)
    {
        int pieces = Math.Max(1, (int)MathF.Ceiling(arc.Length / PointSpacing));
        for (int k = 0; k < pieces; k++)
        {
            float along = arc.Length * k / pieces;
            points.Add(arc.PointAt(along));
            distances.Add(travelled + along);
        }
        return travelled + arc.Length;
    }

    /// <summary>Heights every <see cref="HeightStep"/> metres round the loop: joined linearly between the corners' keys, then box-smoothed twice.</summary>
    private static float[] SmoothHeights(float[] keyDistances, float[] keyHeights, float length)
    {
        int count = Math.Max(4, (int)MathF.Ceiling(length / HeightStep));
        var heights = new float[count];
        for (int k = 0; k < count; k++) heights[k] = Interpolate(keyDistances, keyHeights, length, k * length / count);
        int radius = (int)MathF.Round(HeightSmoothing / (length / count));
        return BoxSmooth(BoxSmooth(heights, radius), radius);
    }

    private static int Nearest(List<Vec3> points, HeightPin pin)
    {
        int best = 0;
        float bestSquared = float.PositiveInfinity;
        for (int k = 0; k < points.Count; k++)
        {
            float dx = points[k].x - pin.X, dz = points[k].z - pin.Z, squared = dx * dx + dz * dz;
            if (squared < bestSquared) (best, bestSquared) = (k, squared);
        }
        return best;
    }

    private static void Level(float[] heights, float length, float at, float height)
    {
        for (int k = 0; k < heights.Length; k++)
        {
            float along = MathUtil.Repeat(k * length / heights.Length - at, length);
            float separation = MathF.Min(along, length - along);
            float hold = 1f - MathUtil.SmoothStep(0f, 1f, (separation - PinLevel) / PinBlend);
            heights[k] = MathUtil.LerpUnclamped(heights[k], height, hold);
        }
    }

    private static float Interpolate(float[] keyDistances, float[] keyHeights, float length, float distance)
    {
        int n = keyDistances.Length;
        int next = 0;
        while (next < n && keyDistances[next] <= distance) next++;
        int previous = (next - 1 + n) % n;
        next %= n;
        float from = keyDistances[previous], to = keyDistances[next];
        float span = MathUtil.Repeat(to - from, length);
        float along = MathUtil.Repeat(distance - from, length);
        return span <= 0f ? keyHeights[previous] : MathUtil.LerpUnclamped(keyHeights[previous], keyHeights[next], along / span);
    }

    private static float[] BoxSmooth(float[] values, int radius)
    {
        int n = values.Length;
        var result = new float[n];
        for (int k = 0; k < n; k++)
        {
            float sum = 0f;
            for (int o = -radius; o <= radius; o++) sum += values[((k + o) % n + n) % n];
            result[k] = sum / (2 * radius + 1);
        }
        return result;
    }

    private static float SampleCircular(float[] values, float index)
    {
        int n = values.Length;
        int k = (int)MathF.Floor(index);
        float t = index - k;
        return MathUtil.LerpUnclamped(values[((k % n) + n) % n], values[((k + 1) % n + n) % n], t);
    }

    private static Vec3 Flat(OutlineCorner corner) => new(corner.X, 0f, corner.Z);
}
