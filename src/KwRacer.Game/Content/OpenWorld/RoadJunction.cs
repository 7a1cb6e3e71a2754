using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.OpenWorld;

/// <summary>
/// Where two roads cross on one level: a flat pad of asphalt just above both, covering the square where
/// their surfaces (road, kerbs and run-off) overlap, so neither road's paint or verge shows across the other.
/// The roads leave out their own cells that lie wholly under the pad.
/// </summary>
public sealed class RoadJunction
{
    /// <summary>How far the pad lies above the roads, enough to hide them without a step a wheel would feel.</summary>
    public const float Lift = 0.05f;
    private const float HeightTolerance = 0.05f;
    private const float MostGrade = 0.005f;
    private const float MostBankDegrees = 0.5f;
    private const float LeastRadius = 300f;
    private const float LeastSine = 0.5f;

    private readonly Vec3 alongA, alongB;
    private readonly float reachA, reachB;

    private RoadJunction(int roadA, int roadB, Vec3 centre, Vec3 alongA, Vec3 alongB, float reachA, float reachB)
    {
        RoadA = roadA;
        RoadB = roadB;
        Centre = centre;
        this.alongA = alongA;
        this.alongB = alongB;
        this.reachA = reachA;
        this.reachB = reachB;
    }

    public int RoadA { get; }
    public int RoadB { get; }
    /// <summary>The crossing point of the two centre lines, at the roads' height.</summary>
    public Vec3 Centre { get; }

    /// <summary>The pad's corners, round its edge, at the pad's height.</summary>
    public Vec3[] Corners
    {
        get
        {
            Vec3 lift = Vec3.up * Lift, a = alongA * reachA, b = alongB * reachB;
            return new[] { Centre + lift - a - b, Centre + lift + a - b, Centre + lift + a + b, Centre + lift - a + b };
        }
    }

    /// <summary>Whether a point lies under the pad, seen from above.</summary>
    public bool Covers(Vec3 point)
    {
        // Solve offset = α·alongA + β·alongB in the horizontal plane.
        float ox = point.x - Centre.x, oz = point.z - Centre.z;
        float determinant = alongA.x * alongB.z - alongA.z * alongB.x;
        float alpha = (ox * alongB.z - oz * alongB.x) / determinant;
        float beta = (alongA.x * oz - alongA.z * ox) / determinant;
        return MathF.Abs(alpha) <= reachA + 0.01f && MathF.Abs(beta) <= reachB + 0.01f;
    }

    public Mesh BuildMesh(string name, Rgba colour)
    {
        Vec3[] c = Corners;
        var builder = new MeshBuilder();
        builder.AddQuad(c[0], c[1], c[2], c[3], Vec3.up, colour, Vec2.zero, Vec2.zero, Vec2.zero, Vec2.zero);
        return builder.ToMesh(name);
    }

    /// <summary>Every crossing between different roads; throws when two roads cross anywhere but level, straight and at one height.</summary>
    public static List<RoadJunction> FindAll(IReadOnlyList<TrackLayout> roads, TrackCrossSection section)
    {
        var junctions = new List<RoadJunction>();
        for (int a = 0; a < roads.Count; a++)
        for (int b = a + 1; b < roads.Count; b++)
            foreach ((float da, float db, Vec3 point) in Crossings(roads[a], roads[b]))
                junctions.Add(At(a, roads[a].FrameAt(da), b, roads[b].FrameAt(db), point, section));
        return junctions;
    }

    private static RoadJunction At(int a, TrackSample onA, int b, TrackSample onB, Vec3 point, TrackCrossSection section)
    {
        string where = $"Roads {a} and {b} cross at ({point.x:0}, {point.z:0})";
        if (MathF.Abs(onA.elevation - onB.elevation) > HeightTolerance)
            throw new InvalidOperationException($"{where} {MathF.Abs(onA.elevation - onB.elevation):0.00} m apart in height; pin both to one level there.");
        foreach (TrackSample frame in new[] { onA, onB })
            if (MathF.Abs(frame.tangent.y) > MostGrade || MathF.Abs(frame.bank) > MostBankDegrees || MathF.Abs(frame.curvature) * LeastRadius > 1f)
                throw new InvalidOperationException($"{where} where a road is not level and straight.");

        Vec3 alongA = new Vec3(onA.tangent.x, 0f, onA.tangent.z).Normalised, alongB = new Vec3(onB.tangent.x, 0f, onB.tangent.z).Normalised;
        float sine = MathF.Abs(Vec3.Cross(alongA, alongB).y);
        if (sine < LeastSine) throw new InvalidOperationException($"{where} at too shallow an angle.");
        var centre = new Vec3(point.x, (onA.elevation + onB.elevation) * 0.5f, point.z);
        return new RoadJunction(a, b, centre, alongA, alongB, section.RunoffOuter / sine, section.RunoffOuter / sine);
    }

    /// <summary>Where the centre lines of two loops cross, seen from above, with the distance along each.</summary>
    private static IEnumerable<(float, float, Vec3)> Crossings(TrackLayout first, TrackLayout second)
    {
        IReadOnlyList<TrackSample> p = first.Samples, q = second.Samples;
        for (int i = 0; i < p.Count; i++)
        {
            Vec3 a0 = p[i].position, a1 = p[(i + 1) % p.Count].position;
            for (int j = 0; j < q.Count; j++)
            {
                Vec3 b0 = q[j].position, b1 = q[(j + 1) % q.Count].position;
                if (!Intersect(a0, a1, b0, b1, out float s, out float t)) continue;
                Vec3 point = Vec3.LerpUnclamped(a0, a1, s);
                yield return ((i + s) * first.Spacing, (j + t) * second.Spacing, point);
            }
        }
    }

    private static bool Intersect(Vec3 a0, Vec3 a1, Vec3 b0, Vec3 b1, out float s, out float t)
    {
        s = t = 0f;
        float rx = a1.x - a0.x, rz = a1.z - a0.z, ux = b1.x - b0.x, uz = b1.z - b0.z;
        float denominator = rx * uz - rz * ux;
        if (MathF.Abs(denominator) < 1e-9f) return false;
        float wx = b0.x - a0.x, wz = b0.z - a0.z;
        s = (wx * uz - wz * ux) / denominator;
        t = (wx * rz - wz * rx) / denominator;
        return s >= 0f && s < 1f && t >= 0f && t < 1f;
    }
}
