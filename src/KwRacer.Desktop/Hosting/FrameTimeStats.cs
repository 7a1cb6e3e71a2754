using System.Globalization;

namespace KwRacer.Desktop;

/// <summary>Frame-time figures of a run in milliseconds, with the average frame rate.</summary>
public readonly record struct FrameTimeSummary(int Frames, double MedianMs, double P95Ms, double P99Ms, double MaxMs, double AverageFps)
{
    /// <summary>Fewer timed frames than this give no figures worth printing.</summary>
    public const int MinimumFrames = 10;

    /// <summary>
    /// The two report lines, <c>frame_ms median=X p95=Y p99=Z max=M</c> and <c>fps_avg=W</c>, or one line saying
    /// the run was too short to measure.
    /// </summary>
    public override string ToString() => Frames < MinimumFrames
        ? $"frame_ms: too few frames to measure ({Frames} timed after warm-up, at least {MinimumFrames} needed)"
        : string.Create(CultureInfo.InvariantCulture,
            $"frame_ms median={MedianMs:0.00} p95={P95Ms:0.00} p99={P99Ms:0.00} max={MaxMs:0.00}{Environment.NewLine}fps_avg={AverageFps:0.0}");
}

/// <summary>Collects frame times and works out their percentiles.</summary>
public sealed class FrameTimeStats
{
    private readonly List<double> milliseconds;

    public FrameTimeStats(int expectedFrames = 4096) => milliseconds = new List<double>(Math.Max(16, expectedFrames));

    public int Count => milliseconds.Count;

    public void Add(double frameMilliseconds) => milliseconds.Add(frameMilliseconds);

    public FrameTimeSummary Summarise()
    {
        if (milliseconds.Count == 0) return new FrameTimeSummary(0, 0, 0, 0, 0, 0);
        double[] sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (double ms in sorted) total += ms;
        return new FrameTimeSummary(sorted.Length, Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1],
            total > 0 ? sorted.Length * 1000.0 / total : 0);
    }

    /// <summary>The value at a fraction of the sorted samples, interpolating between neighbours.</summary>
    public static double Percentile(double[] sorted, double fraction)
    {
        double position = fraction * (sorted.Length - 1);
        int below = (int)Math.Floor(position);
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (position - below);
    }
}
