using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// What a track is built from: a closed loop of control points that the road's centre line passes through
/// (in driving order, y is elevation), and the few measures that shape the road and the land around it.
/// Corners must stay wider than the road corridor's half width and the loop must not cross itself; stretches
/// that pass closer than two corridor widths overlap, and the barrier between them is left out.
/// </summary>
public sealed class TrackBlueprint
{
    public string name = "Track";
    public Vec3[] controlPoints = Array.Empty<Vec3>();
    public float roadWidth = 12f;
    /// <summary>Spacing of the centre-line samples in metres.</summary>
    public float sampleSpacing = 3f;
    /// <summary>Largest bank of the road in corners, in degrees.</summary>
    public float maxBankDegrees = 5f;
    /// <summary>Corners tighter than this radius get kerbs and gravel run-off.</summary>
    public float kerbCornerRadius = 70f;
    /// <summary>Target spacing of race waypoints along the road.</summary>
    public float waypointSpacing = 30f;
    /// <summary>How far the terrain reaches beyond the track's bounds.</summary>
    public float terrainMargin = 160f;
    /// <summary>Height of the rolling hills away from the road.</summary>
    public float hillHeight = 8f;
    /// <summary>How far the land away from the road lies above the road's mean elevation, so a road can run in a valley.</summary>
    public float landRise;
    /// <summary>Distance across one hill, crest to crest.</summary>
    public float hillWavelength = 160f;
    /// <summary>Height of wind-blown dune ridges on top of the hills; 0 for none.</summary>
    public float duneHeight;
    /// <summary>Where the land falls into the sea, if it does.</summary>
    public Coastline? coastline;
    public int seed = 1;
}
