using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Where the cars' tyres run on a raced road: out wide before a bend, to the inside through it and wide
/// again on the way out, as a lateral offset from the centre line at every sample. The road is laid darker
/// with rubber along it.
/// </summary>
public sealed class RacingLine
{
    /// <summary>A bend this tight (1 / metres) or tighter takes the whole width.</summary>
    private const float FullBend = 1f / 45f;
    /// <summary>How far ahead of a bend the line is already out wide, and how far past it it is still there.</summary>
    private const float Lead = 40f;
    private const float Smoothing = 12f;
    /// <summary>How close to the painted edge line the middle of the line comes: half a car and a little more.</summary>
    private const float EdgeMargin = 1.8f;

    private readonly TrackLayout layout;
    private readonly float[] offsets;

    public RacingLine(TrackLayout layout, TrackCrossSection section)
    {
        this.layout = layout;
        IReadOnlyList<TrackSample> samples = layout.Samples;
        int n = samples.Count, lead = Math.Max(1, (int)MathF.Round(Lead / layout.Spacing));
        var bend = new float[n];
        for (int k = 0; k < n; k++) bend[k] = Math.Clamp(samples[k].curvature / FullBend, -1f, 1f);
        var raw = new float[n];
        for (int k = 0; k < n; k++)
        {
            float here = bend[k], ahead = bend[(k + lead) % n], behind = bend[(k - lead + n) % n];
            // Inside where the road bends; out wide where a sharper bend is coming or has just gone.
            float line = here - MathF.Sign(ahead) * MathF.Max(0f, MathF.Abs(ahead) - MathF.Abs(here))
                - MathF.Sign(behind) * MathF.Max(0f, MathF.Abs(behind) - MathF.Abs(here));
            raw[k] = Math.Clamp(line, -1f, 1f);
        }
        float reach = MathF.Max(0f, section.EdgeLineInner - EdgeMargin);
        int radius = Math.Max(1, (int)MathF.Round(Smoothing / layout.Spacing));
        offsets = new float[n];
        for (int k = 0; k < n; k++)
        {
            float sum = 0f;
            for (int o = -radius; o <= radius; o++) sum += raw[((k + o) % n + n) % n];
            offsets[k] = sum / (2 * radius + 1) * reach;
        }
    }

    /// <summary>The line's lateral offset at a distance along the road (positive to the right), interpolated between samples.</summary>
    public float OffsetAt(float distance)
    {
        float d = layout.Wrap(distance) / layout.Spacing;
        int k = Math.Min((int)d, offsets.Length - 1);
        return MathUtil.LerpUnclamped(offsets[k], offsets[(k + 1) % offsets.Length], d - k);
    }
}
