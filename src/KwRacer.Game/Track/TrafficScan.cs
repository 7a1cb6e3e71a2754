using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Game.Track;

/// <summary>
/// What one AI driver sees of the other racers near it, in the frame of the route: how far along the route
/// from this car and how far across the route each car is, how fast it goes along the route, the car ahead in the driver's
/// own lane, and the cars beside it. Read from the racer table, not from rays, so a car far up the road is
/// seen as well as one at the bumper. Buffers are sized once, to the field.
/// </summary>
public sealed class TrafficScan
{
    /// <summary>Space kept between two cars side by side, metres.</summary>
    public const float SideMargin = 0.6f;
    /// <summary>How far beyond the reach, metres, cars are still placed (those beside and just behind count too).</summary>
    private const float RangeMargin = 10f;
    /// <summary>Projections onto the route that find where along it a car is.</summary>
    private const int LocateSteps = 2;

    private float[] along = Array.Empty<float>(), across = Array.Empty<float>(), speed = Array.Empty<float>();
    private float[] halfWidth = Array.Empty<float>(), halfLength = Array.Empty<float>();
    private bool[] present = Array.Empty<bool>();
    private float ownHalfWidth, ownHalfLength;

    /// <summary>Index of the car ahead in this driver's lane, or −1.</summary>
    public int Leader { get; private set; } = -1;
    /// <summary>Bumper-to-bumper gap to the leader along the route, metres.</summary>
    public float LeaderGap { get; private set; }
    /// <summary>The leader's speed along the route, metres per second.</summary>
    public float LeaderSpeed => Leader >= 0 ? speed[Leader] : 0f;

    /// <summary>Gap to the nearest car beside this one on its left and on its right (infinite when none).</summary>
    public float LeftGap { get; private set; }
    public float RightGap { get; private set; }

    /// <summary>Where racer r is along the route, and across it (to the right), from the route point the scan was made from.</summary>
    public float Along(int racer) => along[racer];
    public float Across(int racer) => across[racer];
    public float HalfWidthOf(int racer) => halfWidth[racer];
    public float HalfLengthOf(int racer) => halfLength[racer];
    public bool Sees(int racer) => racer >= 0 && racer < present.Length && present[racer];

    /// <summary>
    /// Looks at the racers round this one (index <paramref name="self"/>, at <paramref name="progress"/> metres
    /// along <paramref name="route"/>), <paramref name="reach"/> metres ahead. Each car is placed by the
    /// route where it is, so one ahead round a bend is still in the lane it is in, not off to the side.
    /// </summary>
    public void Look(RacerInfo[] racers, int self, KW_WaypointCircuit route, float progress, float reach)
    {
        int n = racers.Length;
        if (present.Length != n)
        {
            along = new float[n]; across = new float[n]; speed = new float[n];
            halfWidth = new float[n]; halfLength = new float[n]; present = new bool[n];
        }
        Leader = -1;
        LeaderGap = float.PositiveInfinity;
        LeftGap = RightGap = float.PositiveInfinity;
        if (self >= n || racers[self].racer is not { } own) return;
        Vec3 origin = own.transform.Position;
        float range = reach + RangeMargin, lap = route.Length;
        float ownDistance = Place(racers[self], route, progress, 0f, out Vec3 ownHeading, out float ownSide);
        for (int r = 0; r < n; r++)
        {
            RacerInfo racer = racers[r];
            present[r] = false;
            if (racer.racer is not { } car || (car.transform.Position - origin).LengthSquared > range * range) continue;
            Vec3 direction = ownHeading;
            float ahead = 0f, side = ownSide;
            if (r != self)
            {
                ahead = Place(racer, route, ownDistance, Vec3.Dot(car.transform.Position - origin, ownHeading), out direction, out side) - ownDistance;
                if (lap > 0f) ahead -= lap * MathF.Round(ahead / lap);
                if (MathF.Abs(ahead) > range) continue;
            }
            present[r] = true;
            along[r] = ahead;
            across[r] = side;
            speed[r] = racer.rbody is { } body ? Vec3.Dot(body.velocity, direction) : 0f;
            CarFootprint footprint = racer.aIHelper_Default?.Footprint ?? CarFootprint.Typical;
            halfWidth[r] = footprint.HalfWidth;
            halfLength[r] = footprint.HalfLength;
        }
        present[self] = false;
        ownHalfWidth = halfWidth[self];
        ownHalfLength = halfLength[self];
        float ownAlong = along[self], ownAcross = across[self];
        for (int r = 0; r < n; r++)
        {
            if (!present[r]) continue;
            float ahead = along[r] - ownAlong, lengths = ownHalfLength + halfLength[r];
            float side = across[r] - ownAcross, widths = ownHalfWidth + halfWidth[r];
            if (ahead > lengths * 0.5f && ahead < reach + lengths && MathF.Abs(side) < widths + SideMargin && ahead - lengths < LeaderGap)
            {
                Leader = r;
                LeaderGap = ahead - lengths;
            }
            if (MathF.Abs(ahead) > lengths + 1f) continue;
            float gap = MathF.Abs(side) - widths;
            if (side < 0f) LeftGap = MathF.Min(LeftGap, gap);
            else RightGap = MathF.Min(RightGap, gap);
        }
        along[self] = ownAlong;
        across[self] = ownAcross;
    }

    /// <summary>
    /// Where a racer is along the route (metres) and across it (to the right), and the route's heading there.
    /// An AI driver on the route knows its own place; any other car (the player's, or one still heading for
    /// the first waypoint, whose progress waits at 0) is found by projecting it onto the route from a guess.
    /// </summary>
    private static float Place(RacerInfo racer, KW_WaypointCircuit route, float from, float guess, out Vec3 direction, out float side)
    {
        Vec3 position = racer.racer!.transform.Position;
        float distance;
        RoutePoint point;
        if (racer.aIHelper_Default is { Enabled: true, targetingZero: false } driver)
        {
            distance = driver.progressDistance;
            point = driver.progressPoint;
        }
        else
        {
            distance = from + guess;
            point = route.GetRoutePoint(distance);
            for (int i = 0; i < LocateSteps; i++)
            {
                distance += Vec3.Dot(position - point.position, Flat(point.direction));
                point = route.GetRoutePoint(distance);
            }
        }
        direction = Flat(point.direction);
        Vec3 offset = position - point.position;
        side = Vec3.Dot(offset, RightOf(direction));
        return distance + Vec3.Dot(offset, direction);
    }

    /// <summary>The horizontal unit vector along a direction.</summary>
    public static Vec3 Flat(Vec3 direction) => Vec3.Normalise(new Vec3(direction.x, 0f, direction.z));

    /// <summary>The horizontal unit vector to the right of a heading.</summary>
    public static Vec3 RightOf(Vec3 direction) => Vec3.Normalise(new Vec3(direction.z, 0f, -direction.x));

    /// <summary>
    /// Whether a lane centred <paramref name="lane"/> metres across the route is clear of every car but
    /// <paramref name="ignore"/> from <paramref name="from"/> to <paramref name="to"/> metres ahead of this car.
    /// </summary>
    public bool LaneClear(float lane, int ignore, int self, float from, float to)
    {
        float ownAlong = along[self];
        for (int r = 0; r < present.Length; r++)
        {
            if (!present[r] || r == ignore) continue;
            float ahead = along[r] - ownAlong, lengths = ownHalfLength + halfLength[r];
            if (ahead < from - lengths || ahead > to + lengths) continue;
            if (MathF.Abs(across[r] - lane) < ownHalfWidth + halfWidth[r] + SideMargin) return false;
        }
        return true;
    }
}

/// <summary>Half the width and half the length of a car's body, metres.</summary>
public readonly record struct CarFootprint(float HalfWidth, float HalfLength)
{
    public static readonly CarFootprint Typical = new(0.9f, 2.2f);

    /// <summary>The footprint of the solid box tagged as a car's body, below <paramref name="car"/>.</summary>
    public static CarFootprint Of(SceneObject car)
    {
        var boxes = new List<BoxCollider>();
        car.GetComponentsInChildren(boxes, includeInactive: true);
        foreach (BoxCollider box in boxes)
        {
            if (box.isTrigger || box.sceneObject.tag != Obstacles.KW_AIDetectionBox.CarColliderTag) continue;
            Vec3 scale = box.transform.LossyScale;
            return new CarFootprint(box.size.x * scale.x * 0.5f, box.size.z * scale.z * 0.5f);
        }
        return Typical;
    }
}
