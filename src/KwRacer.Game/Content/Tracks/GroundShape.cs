using KwRacer.Engine;

namespace KwRacer.Game.Content.Tracks;

/// <summary>
/// The height of the land at any point: within the track's corridor, the road plane extended sideways and
/// lowered by a clearance, so the road always sits a little above the ground; beyond it, rolling hills
/// around the track's mean elevation, blended in over a falloff so the ground climbs or falls away smoothly.
/// The flat part reaches a terrain cell's diagonal past the barriers, so no terrain cell under the road has
/// a corner on rising ground that would lift it towards the road.
/// </summary>
public sealed class GroundShape
{
    public const float Falloff = 35f;
    private const float HillWavelength = 160f;

    private readonly float flatHalfWidth;
    private readonly TrackProximity proximity;
    private readonly float baseHeight;
    private readonly float hillHeight;
    private readonly int seed;

    public GroundShape(TrackLayout layout, TrackCrossSection section, float hillHeight, int seed)
    {
        flatHalfWidth = section.CorridorHalfWidth + 1.5f * TrackTiling.TerrainCellSize;
        this.hillHeight = hillHeight;
        this.seed = seed;
        proximity = new TrackProximity(layout, flatHalfWidth + Falloff);
        float sum = 0f;
        foreach (TrackSample sample in layout.Samples) sum += sample.elevation;
        baseHeight = sum / layout.Samples.Count;
    }

    public float HeightAt(float x, float z)
    {
        float natural = NaturalHeight(x, z);
        if (!proximity.TryProject(new Vec3(x, 0f, z), out TrackProjection nearest)) return natural;

        float lateral = MathUtil.Clamp(nearest.Lateral, -flatHalfWidth, flatHalfWidth);
        float corridorHeight = nearest.PlaneHeightAt(lateral) - TrackCrossSection.TerrainClearance;
        float blend = MathUtil.SmoothStep(0f, 1f, (MathF.Abs(nearest.Lateral) - flatHalfWidth) / Falloff);
        return MathUtil.LerpUnclamped(corridorHeight, natural, blend);
    }

    private float NaturalHeight(float x, float z) =>
        baseHeight + hillHeight * (ValueNoise.Fractal(x / HillWavelength, z / HillWavelength, seed, 3) * 2f - 1f);
}
