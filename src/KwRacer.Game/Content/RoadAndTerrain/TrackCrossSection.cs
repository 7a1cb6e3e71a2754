namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// The lateral profile of the track, measured from the centre line outwards on each side: road with its
/// painted lines, a kerb (or a flat verge on straights), run-off, and a skirt that dips into the ground under
/// the barrier so no gap shows where the road meets the terrain. Lifts are along the road's up.
/// </summary>
public sealed class TrackCrossSection
{
    public TrackCrossSection(float roadWidth)
    {
        if (!(roadWidth > 2f * (EdgeLineWidth + CentreLineHalfWidth))) throw new ArgumentOutOfRangeException(nameof(roadWidth), roadWidth, "The road is too narrow for its lines.");
        RoadHalfWidth = roadWidth * 0.5f;
    }

    public float RoadHalfWidth { get; }
    public float RoadWidth => RoadHalfWidth * 2f;

    public const float EdgeLineWidth = 0.3f;
    public const float CentreLineHalfWidth = 0.08f;
    public const float KerbWidth = 1.2f;
    /// <summary>Height of a kerb's crown above the road plane.</summary>
    public const float KerbRise = 0.06f;
    public const float RunoffWidth = 5f;
    /// <summary>How far the run-off falls away from the kerb to its outer edge.</summary>
    public const float RunoffDrop = 0.1f;
    public const float SkirtWidth = 0.5f;
    public const float SkirtDrop = 1.1f;
    public const float BarrierThickness = 0.5f;
    public const float BarrierHeight = 1.0f;
    /// <summary>How far barriers reach below the run-off, so uneven ground never shows beneath them.</summary>
    public const float BarrierFooting = 0.7f;
    /// <summary>How far the terrain under the corridor lies below the road plane.</summary>
    public const float TerrainClearance = 0.3f;

    /// <summary>Inner edge of the painted edge line.</summary>
    public float EdgeLineInner => RoadHalfWidth - EdgeLineWidth;
    public float KerbOuter => RoadHalfWidth + KerbWidth;
    public float RunoffOuter => KerbOuter + RunoffWidth;
    public float SkirtOuter => RunoffOuter + SkirtWidth;
    /// <summary>Where the barrier's road-facing side stands.</summary>
    public float BarrierInner => RunoffOuter;
    public float BarrierOuter => BarrierInner + BarrierThickness;
    /// <summary>Half width of the strip the terrain keeps below the road plane.</summary>
    public float CorridorHalfWidth => MathF.Max(SkirtOuter, BarrierOuter);
}
