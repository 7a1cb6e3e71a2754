using System.Numerics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using Raylib_cs;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// Turns every trail into a flat ribbon: each laid point gets a sideways vector across the path (horizontal,
/// averaged over the segments either side), and consecutive points are joined by quads lifted a little off
/// the ground so the ribbon does not flicker into the road.
/// </summary>
internal sealed class TrailBuilder
{
    private const float Lift = 0.02f;

    public void Build(RenderWorld world, float now, QuadBatch batch)
    {
        batch.Clear();
        IReadOnlyList<TrailRenderer> trails = world.Trails;
        for (int i = 0; i < trails.Count; i++) Build(trails[i], now, batch);
    }

    private static void Build(TrailRenderer trail, float now, QuadBatch batch)
    {
        int laid = trail.PointCount;
        bool withHead = trail.emitting && laid > 0 && Vec3.Distance(trail.GetPoint(laid - 1).position, trail.HeadPosition) > 1e-3f;
        int total = laid + (withHead ? 1 : 0);
        if (total < 2) return;
        float halfWidth = trail.width * 0.5f;
        Vector3 previousLeft = default, previousRight = default;
        Color previousColor = default;
        for (int i = 0; i < total; i++)
        {
            Vec3 p = Position(trail, i, laid);
            Vec3 before = Position(trail, Math.Max(i - 1, 0), laid);
            Vec3 after = Position(trail, Math.Min(i + 1, total - 1), laid);
            Vec3 direction = after - before;
            var side = new Vector3(direction.z, 0f, -direction.x);
            if (side.LengthSquared() < 1e-8f) side = Vector3.UnitX;
            side = Vector3.Normalize(side) * halfWidth;
            var centre = new Vector3(p.x, p.y + Lift, p.z);
            Vector3 left = centre - side, right = centre + side;
            Color color = GpuMesh.ToColor(ColorAt(trail, i < laid ? trail.GetPoint(i).time : now, now));
            if (i > 0) batch.Add(previousLeft, previousRight, right, left, previousColor, color);
            previousLeft = left;
            previousRight = right;
            previousColor = color;
        }
    }

    private static Vec3 Position(TrailRenderer trail, int index, int laid) => index < laid ? trail.GetPoint(index).position : trail.HeadPosition;

    private static Rgba ColorAt(TrailRenderer trail, float laidAt, float now)
    {
        Rgba c = trail.color;
        if (trail.fadeOut && trail.time > 0f) c.a *= MathUtil.Clamp01(1f - (now - laidAt) / trail.time);
        return c;
    }
}
