/*
 * Checks the figures FrameTimeStats derives from frame times in milliseconds and the text its
 * summary prints. Samples go in through Add, and Summarise turns them into a FrameTimeSummary,
 * whose ToString gives either two lines of figures or a notice that the run was too short.
 */
namespace KwRacer.Desktop.Tests;

public class FrameTimeStatsTests
{
    [Fact]
    public void PercentilesOfAKnownRun()
    {
        var stats = new FrameTimeStats();
        // 1..100 ms in a shuffled order.
        foreach (int ms in Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101)) stats.Add(ms);
        FrameTimeSummary s = stats.Summarise();
        Assert.Equal(100, s.Frames);
        Assert.Equal(50.5, s.MedianMs, 6);
        // Percentiles interpolate between sorted samples at rank p × (n − 1): 0.95 × 99 = 94.05,
        // which lies 0.05 of the way from 95 to 96.
        Assert.Equal(95.05, s.P95Ms, 6);
        Assert.Equal(99.01, s.P99Ms, 6);
        Assert.Equal(100, s.MaxMs, 6);
        // Frames divided by total time, about 19.8, not the mean of each frame's own rate.
        Assert.Equal(100 * 1000.0 / 5050.0, s.AverageFps, 6);
    }

    [Theory]
    [InlineData(new double[] { 4 }, 4, 4)]
    [InlineData(new double[] { 2, 10 }, 6, 9.6)]
    public void SmallRuns(double[] samples, double median, double p95)
    {
        var stats = new FrameTimeStats();
        foreach (double ms in samples) stats.Add(ms);
        FrameTimeSummary s = stats.Summarise();
        Assert.Equal(median, s.MedianMs, 6);
        Assert.Equal(p95, s.P95Ms, 6);
    }

    [Fact]
    public void ReportLinesUseAFixedFormat()
    {
        var summary = new FrameTimeSummary(10, 4.123, 5.5, 7, 61.25, 240.04);
        Assert.Equal(new[] { "frame_ms median=4.12 p95=5.50 p99=7.00 max=61.25", "fps_avg=240.0" }, summary.ToString().Split(Environment.NewLine));
        // Summarising with no samples must give a count of zero rather than throw.
        Assert.Equal(0, new FrameTimeStats().Summarise().Frames);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    public void ARunTooShortToMeasureSaysSoInsteadOfPrintingFigures(int frames)
    {
        var stats = new FrameTimeStats();
        for (int i = 0; i < frames; i++) stats.Add(4);
        Assert.Equal($"frame_ms: too few frames to measure ({frames} timed after warm-up, at least 10 needed)", stats.Summarise().ToString());
    }
}
