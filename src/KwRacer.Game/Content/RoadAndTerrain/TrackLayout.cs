using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// The road's centre line sampled at even spacing around a closed loop, with the frame, curvature and bank at
/// every sample. Distance 0 is the first control point, which is also the start/finish line; the route runs
/// in the order of the control points.
/// </summary>
public sealed class TrackLayout
{
    /// <summary>Curvature is averaged over this distance either side so kerbs follow bends, not single samples.</summary>
    private const float CurvatureSmoothing = 9f;
    /// <summary>Bank is averaged again over this distance either side so the road twists gently into and out of bends.</summary>
    private const float BankSmoothing = 15f;
    /// <summary>Bends of this radius or tighter get the full bank.</summary>
    private const float FullBankRadius = 60f;

    private readonly TrackSample[] samples;

    private TrackLayout(TrackSample[] samples, float length)
    {
        this.samples = samples;
        Length = length;
        Spacing = length / samples.Length;
    }

    public IReadOnlyList<TrackSample> Samples => samples;

    /// <summary>Length of the closed centre line in metres.</summary>
    public float Length { get; }

    /// <summary>Distance between consecutive samples.</summary>
    public float Spacing { get; }

    public static TrackLayout Build(TrackBlueprint blueprint)
    {
        (Vec3[] points, float length) = ClosedSplineSampler.Sample(blueprint.controlPoints, blueprint.sampleSpacing);
        int n = points.Length;
        float step = length / n;
        float[] curvature = SmoothCircular(RawCurvature(points, step), (int)MathF.Ceiling(CurvatureSmoothing / step));
        float[] bank = SmoothCircular(Bank(curvature, blueprint.maxBankDegrees), (int)MathF.Ceiling(BankSmoothing / step));

        var samples = new TrackSample[n];
        for (int k = 0; k < n; k++)
        {
            Vec3 tangent = (points[(k + 1) % n] - points[(k - 1 + n) % n]).Normalised;
            Vec3 right = BankedRight(tangent, bank[k]);
            samples[k] = new TrackSample
            {
                position = points[k],
                tangent = tangent,
                right = right,
                up = Vec3.Cross(tangent, right).Normalised,
                distance = k * step,
                curvature = curvature[k],
                bank = bank[k],
            };
        }
        return new TrackLayout(samples, length);
    }

    private static float[] Bank(float[] curvature, float maxDegrees)
    {
        var result = new float[curvature.Length];
        for (int k = 0; k < result.Length; k++) result[k] = MathUtil.Clamp(curvature[k] * FullBankRadius * maxDegrees, -maxDegrees, maxDegrees);
        return result;
    }

    /// <summary>A distance brought into 0..Length (Length itself excluded).</summary>
    public float Wrap(float distance) => MathUtil.Repeat(distance, Length);

    /// <summary>The shortest signed distance along the loop from one point to another.</summary>
    public float Separation(float from, float to)
    {
        float delta = Wrap(to - from);
        return delta > Length * 0.5f ? delta - Length : delta;
    }

    /// <summary>The frame at any distance, interpolated between the neighbouring samples; distances wrap around the loop.</summary>
    public TrackSample FrameAt(float distance)
    {
        float d = Wrap(distance);
        int k = Math.Min((int)(d / Spacing), samples.Length - 1);
        float t = d / Spacing - k;
        TrackSample a = samples[k], b = samples[(k + 1) % samples.Length];
        Vec3 tangent = Vec3.LerpUnclamped(a.tangent, b.tangent, t).Normalised;
        Vec3 right = Vec3.ProjectOnPlane(Vec3.LerpUnclamped(a.right, b.right, t), tangent).Normalised;
        return new TrackSample
        {
            position = Vec3.LerpUnclamped(a.position, b.position, t),
            tangent = tangent,
            right = right,
            up = Vec3.Cross(tangent, right).Normalised,
            distance = d,
            curvature = MathUtil.LerpUnclamped(a.curvature, b.curvature, t),
            bank = MathUtil.LerpUnclamped(a.bank, b.bank, t),
        };
    }

    /// <summary>
    /// How far from <paramref name="from"/>, sample by sample and no farther than <paramref name="limit"/>, one
    /// straight piece reaches while every sample it passes stays within <paramref name="tolerance"/> of it at
    /// both lateral offsets ±<paramref name="halfWidth"/>, and the piece twists (where the bank changes) so
    /// little that splitting it into two triangles moves its middle by no more than that: long pieces on
    /// straights, short ones in bends. It reaches at least the next sample (or the limit), skipping one only a
    /// few centimetres ahead.
    /// </summary>
    public float StraightReach(float from, float limit, float halfWidth, float tolerance)
    {
        float reach = from;
        for (float to = NextSampleAfter(from); ; to += Spacing)
        {
            float end = MathF.Min(to, limit);
            if (reach > from && !StaysWithin(from, end, halfWidth, tolerance)) break;
            reach = end;
            if (end >= limit) break;
        }
        return reach;
    }

    private bool StaysWithin(float from, float to, float halfWidth, float tolerance)
    {
        TrackSample first = FrameAt(from), last = FrameAt(to);
        Vec3 twist = first.SurfacePoint(-halfWidth) + last.SurfacePoint(halfWidth) - first.SurfacePoint(halfWidth) - last.SurfacePoint(-halfWidth);
        if (twist.Length * 0.25f > tolerance) return false;
        foreach (float lateral in stackalloc[] { -halfWidth, halfWidth })
        {
            Vec3 start = first.SurfacePoint(lateral), end = last.SurfacePoint(lateral);
            for (float s = NextSampleAfter(from); s < to; s += Spacing)
                if (Vec3.Distance(FrameAt(s).SurfacePoint(lateral), Vec3.LerpUnclamped(start, end, (s - from) / (to - from))) > tolerance) return false;
        }
        return true;
    }

    /// <summary>The distance of the first sample past a distance, skipping one only a few centimetres ahead.</summary>
    private float NextSampleAfter(float distance) => (MathF.Floor(distance / Spacing + 0.02f) + 1f) * Spacing;

    /// <summary>The horizontal right of the tangent turned about the tangent so that a positive bank lowers the right edge.</summary>
    private static Vec3 BankedRight(Vec3 tangent, float bankDegrees)
    {
        Vec3 flatRight = Vec3.Cross(Vec3.up, tangent).Normalised;
        Vec3 flatUp = Vec3.Cross(tangent, flatRight);
        float radians = bankDegrees * MathUtil.Deg2Rad;
        return (flatRight * MathF.Cos(radians) - flatUp * MathF.Sin(radians)).Normalised;
    }

    /// <summary>Turn of the horizontal heading per metre at each sample, from the chords either side.</summary>
    private static float[] RawCurvature(Vec3[] points, float step)
    {
        int n = points.Length;
        var result = new float[n];
        for (int k = 0; k < n; k++)
        {
            Vec3 behind = Flat(points[k] - points[(k - 1 + n) % n]);
            Vec3 ahead = Flat(points[(k + 1) % n] - points[k]);
            result[k] = Vec3.SignedAngle(behind, ahead, Vec3.up) * MathUtil.Deg2Rad / step;
        }
        return result;
    }

    private static Vec3 Flat(Vec3 v) => new(v.x, 0f, v.z);

    private static float[] SmoothCircular(float[] values, int radius)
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
}
