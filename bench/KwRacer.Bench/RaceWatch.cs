using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Race;
using KwRacer.Game.Track;

namespace KwRacer.Bench;

/// <summary>
/// Watches a race frame by frame for how well the AI races: overtakes (standings changes between frames),
/// sustained passes (one racer getting ahead of another and staying ahead for <see cref="SustainedSeconds"/>),
/// car-to-car contacts (body boxes touching, counted as they start), the longest time a racer stood still
/// (by how far it moved, whatever its speed reads; a standstill ended by a reset is the reset's), how often
/// a car turned over and how often one was put back on the route.
/// </summary>
public sealed class RaceWatch
{
    private const float StillSpeed = 1f;
    private const float SustainedSeconds = 3f;
    private const float ContactMargin = 0.05f;

    private readonly KW_SceneManager manager;
    private readonly int n;
    private readonly int[] lastPosition;
    private readonly float[] stillFor;
    private readonly bool[] upsideDown;
    private readonly Vec3[] lastPlace;
    private readonly bool[,] touching;
    private readonly bool[,] ahead;
    private readonly float[,] aheadSince;
    private readonly bool[,] counted;
    private readonly int[] resetsSeen;
    private float time;
    private readonly Vec2[] halfSize;

    public RaceWatch(KW_SceneManager manager)
    {
        this.manager = manager;
        n = manager.racerInfo.Length;
        lastPosition = new int[n];
        stillFor = new float[n];
        upsideDown = new bool[n];
        lastPlace = new Vec3[n];
        touching = new bool[n, n];
        ahead = new bool[n, n];
        aheadSince = new float[n, n];
        counted = new bool[n, n];
        resetsSeen = new int[n];
        halfSize = new Vec2[n];
        Flips = new int[n];
        Resets = new int[n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                ahead[i, j] = manager.racerInfo[i].position < manager.racerInfo[j].position;
                counted[i, j] = true;
            }
        for (int i = 0; i < n; i++)
        {
            RacerInfo racer = manager.racerInfo[i];
            lastPosition[i] = racer.position;
            lastPlace[i] = racer.racer!.transform.Position;
            BoxCollider box = racer.racer.transform.Find("Body Collider")!.sceneObject.GetComponent<BoxCollider>()!;
            halfSize[i] = new Vec2(box.size.x * 0.5f, box.size.z * 0.5f);
        }
    }

    public int Overtakes { get; private set; }
    public int SustainedPasses { get; private set; }
    public int Contacts { get; private set; }
    public float LongestStill { get; private set; }
    public int[] Flips { get; }
    public int[] Resets { get; }

    public void Observe(float dt)
    {
        time += dt;
        for (int i = 0; i < n; i++)
        {
            RacerInfo racer = manager.racerInfo[i];
            Transform car = racer.racer!.transform;
            if (racer.position < lastPosition[i]) Overtakes++;
            lastPosition[i] = racer.position;
            Vec3 place = car.Position;
            bool moved = Vec3.Distance(place, lastPlace[i]) > StillSpeed * dt;
            lastPlace[i] = place;
            int resets = racer.aIHelper_Default?.ResetCount ?? 0;
            bool reset = resets != resetsSeen[i];
            Resets[i] += resets - resetsSeen[i];
            resetsSeen[i] = resets;
            bool over = car.Up.y < 0f;
            if (over && !upsideDown[i]) Flips[i]++;
            upsideDown[i] = over;
            if (!racer.finishedRace && !moved && !reset)
            {
                stillFor[i] += dt;
                continue;
            }
            if (!reset) LongestStill = MathF.Max(LongestStill, stillFor[i]);
            stillFor[i] = 0f;
        }
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                bool now = Touch(i, j);
                if (now && !touching[i, j]) Contacts++;
                touching[i, j] = now;
                WatchPass(i, j);
            }
    }

    /// <summary>A change of order between two racers counts as a pass once it has held for the sustained time.</summary>
    private void WatchPass(int i, int j)
    {
        RacerInfo a = manager.racerInfo[i], b = manager.racerInfo[j];
        if (a.finishedRace || b.finishedRace) return;
        bool now = a.position < b.position;
        if (now != ahead[i, j])
        {
            ahead[i, j] = now;
            aheadSince[i, j] = time;
            counted[i, j] = false;
        }
        if (counted[i, j] || time - aheadSince[i, j] < SustainedSeconds) return;
        counted[i, j] = true;
        SustainedPasses++;
    }

    /// <summary>Ends the watch: a racer still standing when the race ends counts its standstill too.</summary>
    public void Finish()
    {
        foreach (float still in stillFor) LongestStill = MathF.Max(LongestStill, still);
    }

    /// <summary>Whether two cars' body boxes overlap seen from above (separating axes of both boxes).</summary>
    private bool Touch(int a, int b)
    {
        Transform ta = manager.racerInfo[a].racer!.transform, tb = manager.racerInfo[b].racer!.transform;
        Vec3 d = tb.Position - ta.Position;
        // Cheap rejection before the axis tests: more than 2 apart in height, or more than 7 apart
        // on the ground (7 squared is 49).
        if (MathF.Abs(d.y) > 2f || d.x * d.x + d.z * d.z > 49f) return false;
        Vec2 centre = new(d.x, d.z);
        Vec2 ar = Flat(ta.Right), af = Flat(ta.Forward), br = Flat(tb.Right), bf = Flat(tb.Forward);
        Span<Vec2> axes = stackalloc Vec2[] { ar, af, br, bf };
        // Two rectangles are apart exactly when a gap shows along one of their edge directions, so
        // one separating axis settles it and four axes are enough.
        foreach (Vec2 axis in axes)
        {
            // Half the box's extent projected on the axis. For two aligned cars with half lengths
            // of 2.2, the reach along their forward axis is 4.4, so they touch up to 4.45 between
            // centres with the margin.
            float reachA = halfSize[a].x * MathF.Abs(Vec2.Dot(ar, axis)) + halfSize[a].y * MathF.Abs(Vec2.Dot(af, axis));
            float reachB = halfSize[b].x * MathF.Abs(Vec2.Dot(br, axis)) + halfSize[b].y * MathF.Abs(Vec2.Dot(bf, axis));
            if (MathF.Abs(Vec2.Dot(centre, axis)) > reachA + reachB + ContactMargin) return false;
        }
        return true;
    }

    private static Vec2 Flat(Vec3 v)
    {
        var flat = new Vec2(v.x, v.z);
        float length = flat.Length;
        // An axis pointing almost straight up or down has next to no flat part; the fixed
        // direction avoids dividing by a length near zero.
        return length > 1e-5f ? flat / length : new Vec2(1f, 0f);
    }
}
