namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Where a point lies relative to the nearest stretch of track, seen from above: the frame at the foot of
/// the perpendicular, the signed lateral offset (positive to the right) and how the road plane, extended
/// sideways, rises per metre of lateral offset.
/// </summary>
public readonly record struct TrackProjection(TrackSample Frame, float Lateral, float LateralSlope)
{
    public float Distance => Frame.distance;

    /// <summary>Height of the extended road plane at a lateral offset from the centre line.</summary>
    public float PlaneHeightAt(float lateral) => Frame.position.y + LateralSlope * lateral;

    /// <summary>Height of the extended road plane beneath the projected point.</summary>
    public float PlaneHeight => PlaneHeightAt(Lateral);
}
