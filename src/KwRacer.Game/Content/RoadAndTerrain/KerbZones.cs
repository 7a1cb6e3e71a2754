using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Where the track has kerbs: bends tighter than a radius, widened a little for the entry and exit. The
/// amount is 1 inside a zone and ramps from 0 over its first and last metres, so kerbs grow out of the flat
/// verge without a step.
/// </summary>
public sealed class KerbZones
{
    private const float Widening = 6f;
    private const float Ramp = 3f;

    private readonly TrackLayout layout;
    private readonly float[] amounts;

    public KerbZones(TrackLayout layout, float cornerRadius)
    {
        this.layout = layout;
        int n = layout.Samples.Count;
        bool[] corner = Widen(TightBends(layout, cornerRadius), (int)MathF.Ceiling(Widening / layout.Spacing));
        amounts = new float[n];
        for (int k = 0; k < n; k++)
            amounts[k] = corner[k] ? MathUtil.Clamp01(SamplesToStraight(corner, k) * layout.Spacing / Ramp) : 0f;
    }

    /// <summary>Kerb amount 0..1 at a distance along the track.</summary>
    public float AmountAt(float distance)
    {
        float d = layout.Wrap(distance);
        int k = Math.Min((int)(d / layout.Spacing), amounts.Length - 1);
        float t = d / layout.Spacing - k;
        return MathUtil.LerpUnclamped(amounts[k], amounts[(k + 1) % amounts.Length], t);
    }

    public bool HasKerb(float distance) => AmountAt(distance) > 0.001f;

    private static bool[] TightBends(TrackLayout layout, float radius)
    {
        var result = new bool[layout.Samples.Count];
        for (int k = 0; k < result.Length; k++) result[k] = MathF.Abs(layout.Samples[k].curvature) * radius >= 1f;
        return result;
    }

    private static bool[] Widen(bool[] zones, int by)
    {
        int n = zones.Length;
        var result = new bool[n];
        for (int k = 0; k < n; k++)
        {
            if (!zones[k]) continue;
            for (int o = -by; o <= by; o++) result[((k + o) % n + n) % n] = true;
        }
        return result;
    }

    /// <summary>Samples from k to the nearest sample without a kerb, either way round; the loop length if there is none.</summary>
    private static int SamplesToStraight(bool[] zones, int k)
    {
        int n = zones.Length;
        for (int o = 1; o < n; o++)
            if (!zones[(k + o) % n] || !zones[((k - o) % n + n) % n]) return o;
        return n;
    }
}
