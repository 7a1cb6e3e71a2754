using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// The height of the land at any point: within a road's corridor, the road plane extended sideways and
/// lowered by a clearance, so the road always sits a little above the ground; beyond it, the natural
/// landform, blended in over a falloff so the ground climbs or falls away smoothly. The flat part reaches a
/// terrain cell's diagonal past the barriers, so no terrain cell under the road has a corner on rising ground
/// that would lift it towards the road. Where the corridors of several roads reach the same point (at a
/// junction) the ground takes their planes in proportion to how firmly each holds it, so it stays continuous.
/// </summary>
public sealed class GroundShape
{
    public const float Falloff = 35f;

    /// <summary>The steepest a smooth-step blend climbs, as a multiple of its average gradient.</summary>
    private const float SmoothStepPeak = 1.5f;

    private readonly float flatHalfWidth;
    private readonly float steepestGradient;
    private readonly float widestFalloff;
    private readonly TrackProximity[] roads;
    private readonly Landform land;

    /// <param name="steepestBlendDegrees">
    /// Where the land lies far above or below a road, its falloff widens so the blend climbs no steeper than this,
    /// up to <paramref name="widestFalloff"/>; 90 keeps the fixed falloff.
    /// </param>
    public GroundShape(IReadOnlyList<TrackLayout> roads, TrackCrossSection section, Landform land, float cellSize,
        float steepestBlendDegrees = 90f, float widestFalloff = Falloff)
    {
        if (roads.Count == 0) throw new ArgumentException("The ground follows at least one road.", nameof(roads));
        flatHalfWidth = section.CorridorHalfWidth + 1.5f * cellSize;
        steepestGradient = steepestBlendDegrees >= 90f ? float.PositiveInfinity : MathF.Tan(steepestBlendDegrees * MathUtil.Deg2Rad);
        this.widestFalloff = MathF.Max(Falloff, widestFalloff);
        this.land = land;
        this.roads = roads.Select(layout => new TrackProximity(layout, flatHalfWidth + this.widestFalloff)).ToArray();
    }

    /// <summary>The mean elevation of a road's centre line, about which its land rolls.</summary>
    public static float MeanElevation(TrackLayout layout)
    {
        float sum = 0f;
        foreach (TrackSample sample in layout.Samples) sum += sample.elevation;
        return sum / layout.Samples.Count;
    }

    public float HeightAt(float x, float z)
    {
        float natural = land.HeightAt(x, z);
        float weightSum = 0f, weightedHeight = 0f, hold = 0f;
        foreach (TrackProximity road in roads)
        {
            if (!road.TryProject(new Vec3(x, 0f, z), out TrackProjection nearest)) continue;
            float lateral = MathUtil.Clamp(nearest.Lateral, -flatHalfWidth, flatHalfWidth);
            float corridorHeight = nearest.PlaneHeightAt(lateral) - TrackCrossSection.TerrainClearance;
            float falloff = Math.Clamp(SmoothStepPeak * MathF.Abs(natural - corridorHeight) / steepestGradient, Falloff, widestFalloff);
            float weight = 1f - MathUtil.SmoothStep(0f, 1f, (MathF.Abs(nearest.Lateral) - flatHalfWidth) / falloff);
            weightSum += weight;
            weightedHeight += weight * corridorHeight;
            hold = MathF.Max(hold, weight);
        }
        if (weightSum <= 0f) return natural;
        return MathUtil.LerpUnclamped(natural, weightedHeight / weightSum, hold);
    }
}
