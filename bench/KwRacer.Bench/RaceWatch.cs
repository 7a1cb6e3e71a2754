/*
 * Turns the state of a running race into counts by comparing each frame with the one before. The
 * constructor records every racer's standing, place and body box as the baseline; Observe then has
 * to be called once after each step, with that step's length, and overwrites the baseline as it
 * goes. All arrays are indexed like manager.racerInfo, so that array must keep its order and size
 * while the watch is in use. Car pairs are tested by Touch, which works on the flat ground plane.
 */
using KwRacer.Engine;
using KwRacer.Game.Race;

namespace KwRacer.Bench;

/// <summary>
/// Watches a race frame by frame for how well the AI races: overtakes (standings changes between frames),
/// car-to-car contacts (body boxes touching, counted as they start), the longest time any racer stood
/// still, how often a car turned over and how often one was put back on its target.
/// </summary>
public sealed class RaceWatch
{
    private const float StillSpeed = 1f;
    /// <summary>
    /// A larger move between two observations counts as a reset. With 0.02 s steps, 6 units would
    /// mean 300 units a second, far beyond driving speed.
    /// </summary>
    private const float JumpDistance = 6f;
    private const float ContactMargin = 0.05f;

    private readonly KW_SceneManager manager;
    private readonly int n;
    private readonly int[] lastPosition;
    private readonly float[] stillFor;
    private readonly bool[] upsideDown;
    private readonly Vec3[] lastPlace;
    /// <summary>
    /// Only cells with the first index below the second are used, one for each pair.
    /// </summary>
    private readonly bool[,] touching;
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
        halfSize = new Vec2[n];
        Flips = new int[n];
        Resets = new int[n];
        for (int i = 0; i < n; i++)
        {
            RacerInfo racer = manager.racerInfo[i];
            lastPosition[i] = racer.position;
            lastPlace[i] = racer.racer!.transform.Position;
            BoxCollider box = racer.racer.transform.Find("Body Collider")!.sceneObject.GetComponent<BoxCollider>()!;
            // The second component is half the box's length along z, not its height.
            halfSize[i] = new Vec2(box.size.x * 0.5f, box.size.z * 0.5f);
        }
    }

    public int Overtakes { get; private set; }
    public int Contacts { get; private set; }
    public float LongestStill { get; private set; }
    public int[] Flips { get; }
    public int[] Resets { get; }

    public void Observe(float dt)
    {
        for (int i = 0; i < n; i++)
        {
            RacerInfo racer = manager.racerInfo[i];
            Transform car = racer.racer!.transform;
            // A lower position number is a better place. A gain adds one however many places it
            // spans, so 5 to 3 counts once, and when two cars swap only the one moving up is
            // counted.
            if (racer.position < lastPosition[i]) Overtakes++;
            lastPosition[i] = racer.position;
            Vec3 place = car.Position;
            if (Vec3.Distance(place, lastPlace[i]) > JumpDistance) Resets[i]++;
            lastPlace[i] = place;
            // The car's up axis points below the horizon, so it has rolled or pitched past 90
            // degrees. Counting only the change keeps a car lying on its roof at one flip.
            bool over = car.Up.y < 0f;
            if (over && !upsideDown[i]) Flips[i]++;
            upsideDown[i] = over;
            // Finished cars are left out, so parking after the finish does not count as standing
            // still. Any faster frame restarts the racer's own timer, while LongestStill keeps the
            // maximum over all racers.
            if (!racer.finishedRace && racer.rbody!.velocity.Length < StillSpeed)
            {
                stillFor[i] += dt;
                LongestStill = MathF.Max(LongestStill, stillFor[i]);
            }
            else
            {
                stillFor[i] = 0f;
            }
        }
        // Runs after every car is updated and visits each pair once. The stored state makes a
        // contact lasting many frames count once; parting and touching again counts anew.
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                bool now = Touch(i, j);
                if (now && !touching[i, j]) Contacts++;
                touching[i, j] = now;
            }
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
