using KwRacer.Engine.Mathematics;
using KwRacer.Game.Track;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>Evenly spaced points along a closed Catmull-Rom loop through control points, spaced by arc length.</summary>
public static class ClosedSplineSampler
{
    private const float DenseStep = 0.5f;

    /// <summary>Points at distances 0, step, 2·step … around the loop (the first lies on the first control point), and the loop's length.</summary>
    public static (Vec3[] points, float length) Sample(IReadOnlyList<Vec3> controlPoints, float spacing)
    {
        if (controlPoints.Count < 3) throw new ArgumentException("A closed track needs at least three control points.", nameof(controlPoints));
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "Spacing must be positive.");

        var dense = new List<Vec3>();
        var lengths = new List<float>();
        Densify(controlPoints, dense, lengths);
        float length = lengths[^1];
        if (!(length > spacing)) throw new ArgumentException("The control points enclose no usable loop.", nameof(controlPoints));

        int count = Math.Max(8, (int)MathF.Round(length / spacing));
        float step = length / count;
        var points = new Vec3[count];
        int segment = 0;
        for (int k = 0; k < count; k++)
        {
            float target = k * step;
            while (lengths[segment + 1] < target) segment++;
            float t = MathUtil.InverseLerp(lengths[segment], lengths[segment + 1], target);
            points[k] = Vec3.Lerp(dense[segment], dense[segment + 1], t);
        }
        return (points, length);
    }

    /// <summary>A fine polyline around the loop, closed by repeating its first point, with cumulative lengths.</summary>
    private static void Densify(IReadOnlyList<Vec3> control, List<Vec3> dense, List<float> lengths)
    {
        int m = control.Count;
        dense.Add(control[0]);
        lengths.Add(0f);
        for (int j = 0; j < m; j++)
        {
            Vec3 p0 = control[(j - 1 + m) % m], p1 = control[j], p2 = control[(j + 1) % m], p3 = control[(j + 2) % m];
            int steps = Math.Clamp((int)MathF.Ceiling(Vec3.Distance(p1, p2) / DenseStep), 4, 4096);
            for (int s = 1; s <= steps; s++)
            {
                Vec3 point = s == steps ? p2 : CatmullRomCurve.Point(p0, p1, p2, p3, s / (float)steps);
                lengths.Add(lengths[^1] + Vec3.Distance(dense[^1], point));
                dense.Add(point);
            }
        }
    }
}
