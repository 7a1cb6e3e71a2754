using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// The land scenery stands on: the terrain's heights, the roads to keep clear of and the sea, if any, to
/// keep out of. Answers where an object of a given reach may stand and how low its base must go.
/// </summary>
public sealed class ScenerySite
{
    /// <summary>Road distances are known out to this range; beyond it a point counts as far from every road.</summary>
    public const float DistanceRange = 300f;
    private const float EdgeInset = 4f;
    private const float DryMargin = 1f;
    private const float BoxStep = 4f;

    private readonly TrackProximity[] proximities;

    public ScenerySite(TerrainHeightField ground, IReadOnlyList<TrackLayout> roads, TrackCrossSection section, float? seaLevel)
    {
        Ground = ground;
        Roads = roads;
        Section = section;
        SeaLevel = seaLevel;
        proximities = roads.Select(road => new TrackProximity(road, DistanceRange)).ToArray();
    }

    public TerrainHeightField Ground { get; }
    public IReadOnlyList<TrackLayout> Roads { get; }
    public TrackCrossSection Section { get; }
    public float? SeaLevel { get; }

    /// <summary>The horizontal distance from a point to the nearest road's centre line; infinite beyond <see cref="DistanceRange"/>.</summary>
    public float RoadDistance(float x, float z)
    {
        float best = float.PositiveInfinity;
        var point = new Vec3(x, 0f, z);
        foreach (TrackProximity proximity in proximities)
        {
            if (!proximity.TryProject(point, out TrackProjection nearest)) continue;
            float dx = nearest.Frame.position.x - x, dz = nearest.Frame.position.z - z;
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    /// <summary>The height of what lies underfoot: the road's surface inside a road's corridor, the ground elsewhere.</summary>
    public float SurfaceHeight(float x, float z)
    {
        float height = Ground.SurfaceHeight(x, z);
        var point = new Vec3(x, 0f, z);
        foreach (TrackProximity proximity in proximities)
            if (proximity.TryProject(point, out TrackProjection nearest) && MathF.Abs(nearest.Lateral) <= Section.CorridorHalfWidth)
                height = MathF.Max(height, nearest.PlaneHeight);
        return height;
    }

    /// <summary>Whether a round object of this reach keeps the margin beyond every road's corridor.</summary>
    public bool ClearOfRoads(float x, float z, float reach, float margin) =>
        RoadDistance(x, z) - reach >= Section.CorridorHalfWidth + margin;

    /// <summary>Whether a rectangle turned by <paramref name="yaw"/> degrees keeps the margin beyond every road's corridor, tested at points a few metres apart over it.</summary>
    public bool BoxClearOfRoads(Vec3 centre, float halfX, float halfZ, float yaw, float margin)
    {
        Quat turn = Quat.AngleAxis(yaw, Vec3.up);
        int nx = (int)MathF.Ceiling(halfX * 2f / BoxStep), nz = (int)MathF.Ceiling(halfZ * 2f / BoxStep);
        for (int i = 0; i <= nx; i++)
        for (int j = 0; j <= nz; j++)
        {
            Vec3 p = centre + turn * new Vec3(-halfX + 2f * halfX * i / nx, 0f, -halfZ + 2f * halfZ * j / nz);
            if (RoadDistance(p.x, p.z) < Section.CorridorHalfWidth + margin) return false;
        }
        return true;
    }

    /// <summary>Whether a round object of this reach stands wholly over the terrain, a little in from its edge.</summary>
    public bool OnTerrain(float x, float z, float reach) =>
        x - reach >= Ground.OriginX + EdgeInset && z - reach >= Ground.OriginZ + EdgeInset &&
        x + reach <= Ground.OriginX + Ground.SizeX - EdgeInset && z + reach <= Ground.OriginZ + Ground.SizeZ - EdgeInset;

    /// <summary>The lowest ground at the centre and round a circle of the radius.</summary>
    public float LowestGround(float x, float z, float radius) => GroundRange(x, z, radius).lowest;

    /// <summary>How much the ground rises and falls under a circle of the radius.</summary>
    public float GroundSpread(float x, float z, float radius)
    {
        (float lowest, float highest) = GroundRange(x, z, radius);
        return highest - lowest;
    }

    /// <summary>Whether the ground under a circle of the radius lies clear above the sea.</summary>
    public bool OnDryLand(float x, float z, float radius) => SeaLevel is not float sea || LowestGround(x, z, radius) >= sea + DryMargin;

    private (float lowest, float highest) GroundRange(float x, float z, float radius)
    {
        float lowest = Ground.SurfaceHeight(x, z), highest = lowest;
        for (int k = 0; k < 8; k++)
        {
            float angle = k * MathF.PI * 0.25f;
            float h = Ground.SurfaceHeight(x + MathF.Sin(angle) * radius, z + MathF.Cos(angle) * radius);
            lowest = MathF.Min(lowest, h);
            highest = MathF.Max(highest, h);
        }
        return (lowest, highest);
    }
}
