using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Game.Track;

/// <summary>
/// A closed route through an ordered list of waypoint transforms that can be sampled at any distance
/// travelled along it, either along straight segments or along a Catmull-Rom spline through the waypoints.
/// Positions and cumulative distances are cached at creation; later changes to the waypoints or the list
/// take effect the next time the circuit is created.
/// </summary>
/// <remarks>
/// A circuit created with fewer than two waypoints caches nothing. Its queries then describe a route that
/// has shrunk to one point: the position of the list's first waypoint when that waypoint exists, otherwise
/// the world origin, with a zero heading; <see cref="Length"/> stays 0. Queries never fail on such a circuit.
/// The circuit writes its scratch fields on every query, so it is for the main thread only.
/// </remarks>
public class KW_WaypointCircuit : Component
{
    /// <summary>Editor drawing only: whether the segment from the last waypoint back to the first is drawn.</summary>
    public bool closeRoute;
    public WaypointList waypointList = new();
    /// <summary>True: Catmull-Rom spline between waypoints; false: straight segments.</summary>
    public bool smoothRoute = true;
    /// <summary>Number of waypoints, recorded at creation.</summary>
    public int numPoints;
    /// <summary>Waypoint positions; the extra last entry repeats the first waypoint.</summary>
    public Vec3[]? points;
    /// <summary>Distance along the route at each entry of <see cref="points"/>.</summary>
    public float[]? distances;
    /// <summary>Editor drawing only: samples used to draw the smooth route.</summary>
    public float editorVisualisationSubsteps = 100;

    /// <summary>Total route length including the closing segment; 0 until the first query fixes it.</summary>
    public float Length { get; set; }

    // Scratch state of the last position query.
    public int p0n, p1n, p2n, p3n;
    public float i;
    public Vec3 P0, P1, P2, P3;

    /// <summary>The waypoint list's own array, not a copy.</summary>
    public Transform?[] Waypoints => waypointList.items;

    protected override void OnCreate()
    {
        if (waypointList.items.Length > 1) CachePositionsAndDistances();
        numPoints = waypointList.items.Length;
    }

    /// <summary>Rebuilds the waypoint list from this object's direct children, in child order; the cache is left as it was.</summary>
    public void AssignWaypoints()
    {
        Transform parent = transform;
        var children = new Transform[parent.ChildCount];
        for (int k = 0; k < children.Length; k++) children[k] = parent.GetChild(k);
        waypointList.items = new Transform?[children.Length];
        Array.Copy(children, waypointList.items, children.Length);
    }

    /// <summary>Caches each waypoint's position and the distance along the closed loop at which it lies.</summary>
    public void CachePositionsAndDistances()
    {
        Transform?[] items = waypointList.items;
        int n = items.Length;
        points = new Vec3[n + 1];
        distances = new float[n + 1];
        if (n == 0) return;

        float accumulated = 0f;
        for (int k = 0; k <= n; k++)
        {
            Transform? a = items[k % n];
            Transform? b = items[(k + 1) % n];
            if (!IsPresent(a) || !IsPresent(b)) continue;
            Vec3 from = a!.Position;
            points[k] = from;
            distances[k] = accumulated;
            accumulated += Vec3.Distance(from, b!.Position);
        }
    }

    /// <summary>The position <paramref name="dist"/> metres along the route; distances wrap around the loop.</summary>
    public Vec3 GetRoutePosition(float dist)
    {
        if (!HasCachedRoute(out Vec3[] cachedPoints, out float[] cachedDistances)) return CollapsedRoutePosition();

        if (Length == 0f) Length = cachedDistances[^1];
        float d = Wrap(dist, Length);

        int point = FirstAtOrPast(cachedDistances, d);

        p1n = AroundLoop(point - 1, numPoints);
        p2n = point;
        i = MathUtil.InverseLerp(cachedDistances[p1n], cachedDistances[p2n], d);

        if (smoothRoute)
        {
            p0n = AroundLoop(point - 2, numPoints);
            p3n = AroundLoop(point + 1, numPoints);
            p2n = AroundLoop(point, numPoints);
            P0 = cachedPoints[p0n];
            P1 = cachedPoints[p1n];
            P2 = cachedPoints[p2n];
            P3 = cachedPoints[p3n];
            return CatmullRom(P0, P1, P2, P3, i);
        }

        // p2n stays unreduced here: on the closing segment it is the entry that repeats the first waypoint.
        return Vec3.Lerp(cachedPoints[p1n], cachedPoints[p2n], i);
    }

    /// <summary>The position at <paramref name="dist"/> and the route's unit heading there, taken towards a point 0.1 m further on.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        Vec3 position = GetRoutePosition(dist);
        Vec3 ahead = GetRoutePosition(dist + 0.1f);
        return new RoutePoint(position, Vec3.Normalise(ahead - position));
    }

    /// <summary>One Catmull-Rom evaluation: p1 at i = 0, p2 at i = 1.</summary>
    public Vec3 CatmullRom(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float i) => CatmullRomCurve.Point(p0, p1, p2, p3, i);

    private bool HasCachedRoute(out Vec3[] cachedPoints, out float[] cachedDistances)
    {
        cachedPoints = points ?? Array.Empty<Vec3>();
        cachedDistances = distances ?? Array.Empty<float>();
        return numPoints > 1 && cachedPoints.Length == numPoints + 1 && cachedDistances.Length == numPoints + 1;
    }

    private Vec3 CollapsedRoutePosition()
    {
        Transform?[] items = waypointList.items;
        return items.Length > 0 && IsPresent(items[0]) ? items[0]!.Position : Vec3.zero;
    }

    private static bool IsPresent(Transform? waypoint) => waypoint is not null && !waypoint.sceneObject.IsDestroyed;

    /// <summary>The first route point at or past distance <paramref name="d"/>, or the last point: a binary search of the rising distances.</summary>
    private static int FirstAtOrPast(float[] distances, float d)
    {
        int low = 0, high = distances.Length - 1;
        while (low < high)
        {
            int middle = (low + high) >> 1;
            if (distances[middle] < d) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    /// <summary>
    /// Waypoint <paramref name="k"/> of a loop of <paramref name="count"/>, for k from −count to 2 × count − 1: what
    /// k mod count gives there, without the division, which every route query would otherwise pay four times.
    /// </summary>
    private static int AroundLoop(int k, int count) => k < 0 ? k + count : k >= count ? k - count : k;

    /// <summary>t − floor(t / length) × length clamped to 0..length; a route of no length has only distance 0.</summary>
    private static float Wrap(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        return MathUtil.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    }
}
