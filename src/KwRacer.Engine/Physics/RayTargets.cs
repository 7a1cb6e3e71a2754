using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

using JBody = Jitter2.Dynamics.RigidBody;

namespace KwRacer.Engine.Physics;

/// <summary>
/// What rays on a few layers can hit, kept apart from the rest of the world for the short casts game code makes
/// many of (a car's obstacle sensors): the ground's triangles on those layers, the solid static primitives on
/// them in a grid over the ground plane, and the solid shapes of moving bodies on them, each tried only when the
/// ray passes the sphere round its body. Triggers and shapes on other layers (waypoint gates, detection boxes)
/// are not in it at all, so a cast never walks past them as one through the whole world does. Get one with
/// <see cref="PhysicsWorld.RayTargets"/>; it gathers its shapes again after the world's shapes change, with their
/// layers as they are then. A cast finds what <see cref="PhysicsWorld.Raycast(Vec3, Vec3, float, int, out RaycastHit, bool)"/>
/// finds with the same mask; a ray whose reach spans more than a few cells is cast through the whole world.
/// </summary>
public sealed class RayTargets
{
    private const float CellSize = 8f;
    private const int MaxCellsPerSide = 1024;
    /// <summary>Cells a ray's bounds may cover before it is cast through the whole world instead.</summary>
    private const int MostCellsPerCast = 16;

    /// <summary>A moving shape and the radius round its body's centre that holds all of it, however the body turns.</summary>
    private readonly record struct MovingShape(RigidBodyShape Shape, float Radius);

    private readonly PhysicsWorld world;
    private readonly StaticGeometry ground;
    private readonly List<RigidBodyShape> statics = new();
    private readonly List<MovingShape> moving = new();
    private CellEntryBounds entries = new(0);
    private int[] cellStarts = Array.Empty<int>();
    private float originX, originZ;
    private int cellsX, cellsZ;
    private int gatheredVersion = -1, binnedVersion = -1;

    internal RayTargets(PhysicsWorld world, StaticGeometry ground, int layerMask)
    {
        this.world = world;
        this.ground = ground;
        LayerMask = layerMask;
    }

    public int LayerMask { get; }

    /// <summary>
    /// The nearest solid collider on this set's layers along a ray, within <paramref name="maxDistance"/>; shapes the
    /// ray starts inside are skipped, and so are those of <paramref name="ignore"/> (a ray cast from inside that body
    /// needs no test to pass through it).
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        Vec3 unit = direction.Normalised;
        if (unit == Vec3.zero || !(maxDistance > 0f)) return false;
        world.AttachPending();
        if (world.ShapesVersion != gatheredVersion) Gather();
        Vec3 reach = origin + unit * maxDistance;
        if (!float.IsFinite(reach.x) || !float.IsFinite(reach.z) || CellsCovered(origin, reach) > MostCellsPerCast)
            return world.Raycast(origin, unit, maxDistance, LayerMask, ignore?.body?.Body, out hit);

        JVector from = origin.ToJ(), along = unit.ToJ();
        bool onGround = ground.RayCast(from, along, maxDistance, LayerMask, out float groundDistance, out int triangle);
        float limit = onGround ? groundDistance : maxDistance;
        RigidBodyShape? nearest = null;
        JVector normal = JVector.Zero;
        float lambda = limit;
        CastAtStatics(from, along, origin + unit * limit, ref nearest, ref normal, ref lambda);
        CastAtMoving(from, along, ignore?.body?.Body, ref nearest, ref normal, ref lambda);
        return RayQuery.Hit(ground, ShapeOwners.Of(nearest), normal, lambda, onGround, groundDistance, triangle, origin, unit, out hit);
    }

    private void CastAtStatics(in JVector from, in JVector along, Vec3 end, ref RigidBodyShape? nearest, ref JVector normal, ref float lambda)
    {
        if (cellsX == 0) return;
        JVector low = JVector.Min(from, end.ToJ()), high = JVector.Max(from, end.ToJ());
        CellRange(low, high, out int x0, out int z0, out int x1, out int z1);
        var box = new CellEntryBounds.Box(low, high, ~0);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * cellsX + x;
                // Past the box's first column a shape counts only where its own bounds begin, and so past its first row: each is tried once.
                CellEntryBounds.Leading needed = (x > x0 ? CellEntryBounds.Leading.Column : 0) | (z > z0 ? CellEntryBounds.Leading.Row : 0);
                for (int k = cellStarts[cell]; k < cellStarts[cell + 1]; k += CellEntryBounds.Lanes)
                    for (uint meeting = entries.MeetingLeading(k, box, needed); meeting != 0; meeting &= meeting - 1)
                        Try(statics[entries.Item(k, BitOperations.TrailingZeroCount(meeting))], from, along, ref nearest, ref normal, ref lambda);
            }
    }

    private void CastAtMoving(in JVector from, in JVector along, JBody? ignored, ref RigidBodyShape? nearest, ref JVector normal, ref float lambda)
    {
        foreach (MovingShape shape in moving)
        {
            JBody body = shape.Shape.RigidBody!;
            if (body == ignored) continue;
            JVector toCentre = body.Position - from;
            float ahead = JVector.Dot(toCentre, along), radius = shape.Radius;
            if (ahead < -radius || ahead > lambda + radius || toCentre.LengthSquared() - ahead * ahead > radius * radius) continue;
            Try(shape.Shape, from, along, ref nearest, ref normal, ref lambda);
        }
    }

    /// <summary>A shape's own ray test; a hit nearer than the nearest so far, with a normal (not started inside), takes its place.</summary>
    private static void Try(RigidBodyShape shape, in JVector from, in JVector along, ref RigidBodyShape? nearest, ref JVector normal, ref float lambda)
    {
        if (!shape.RayCast(from, along, out JVector n, out float l) || l > lambda || n.LengthSquared() <= 0f) return;
        if (nearest is not null && l == lambda) return;
        nearest = shape;
        normal = n;
        lambda = l;
    }

    /// <summary>Gathers the moving shapes again, and the static ones (binned anew) only when those changed.</summary>
    private void Gather()
    {
        gatheredVersion = world.ShapesVersion;
        moving.Clear();
        foreach (PhysicsBody body in world.MovingBodies) Take(body, isStatic: false);
        if (world.StaticShapesVersion == binnedVersion) return;
        binnedVersion = world.StaticShapesVersion;
        statics.Clear();
        foreach (PhysicsBody body in world.StaticBodies) Take(body, isStatic: true);
        Bin();
    }

    private void Take(PhysicsBody body, bool isStatic)
    {
        foreach (RigidBodyShape shape in body.Body.Shapes)
        {
            if (ShapeOwners.Of(shape) is not { isTrigger: false } owner || !Layers.Contains(LayerMask, owner.sceneObject.layer)) continue;
            if (isStatic)
            {
                statics.Add(shape);
                continue;
            }
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox local);
            moving.Add(new MovingShape(shape, JVector.Max(JVector.Abs(local.Min), JVector.Abs(local.Max)).Length()));
        }
    }

    /// <summary>Puts each static shape's bounds in every cell they cover, a cell's entries in one padded run.</summary>
    private void Bin()
    {
        cellsX = cellsZ = 0;
        if (statics.Count == 0) return;
        JVector min = new(float.MaxValue), max = new(float.MinValue);
        foreach (RigidBodyShape shape in statics)
        {
            min = JVector.Min(min, shape.WorldBoundingBox.Min);
            max = JVector.Max(max, shape.WorldBoundingBox.Max);
        }
        originX = min.X;
        originZ = min.Z;
        cellsX = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / CellSize), 1, MaxCellsPerSide);
        cellsZ = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) / CellSize), 1, MaxCellsPerSide);
        var counts = new int[cellsX * cellsZ + 1];
        ForEachCell((cell, _, _) => counts[cell + 1]++);
        for (int c = 1; c < counts.Length; c++) counts[c] = counts[c - 1] + CellEntryBounds.Padded(counts[c]);
        cellStarts = counts;
        entries = new CellEntryBounds(counts[^1]);
        var fill = (int[])counts.Clone();
        ForEachCell((cell, shape, leading) =>
        {
            JBoundingBox bounds = statics[shape].WorldBoundingBox;
            entries.Set(fill[cell]++, bounds.Min, bounds.Max, ~0, shape, leading);
        });
    }

    private void ForEachCell(Action<int, int, CellEntryBounds.Leading> visit)
    {
        for (int i = 0; i < statics.Count; i++)
        {
            JBoundingBox bounds = statics[i].WorldBoundingBox;
            CellRange(bounds.Min, bounds.Max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    visit(z * cellsX + x, i, (x == x0 ? CellEntryBounds.Leading.Column : 0) | (z == z0 ? CellEntryBounds.Leading.Row : 0));
        }
    }

    private int CellsCovered(Vec3 a, Vec3 b)
    {
        if (cellsX == 0) return 1;
        CellRange(JVector.Min(a.ToJ(), b.ToJ()), JVector.Max(a.ToJ(), b.ToJ()), out int x0, out int z0, out int x1, out int z1);
        return (x1 - x0 + 1) * (z1 - z0 + 1);
    }

    private void CellRange(in JVector min, in JVector max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - originX) / CellSize), 0, cellsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Z - originZ) / CellSize), 0, cellsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - originX) / CellSize), 0, cellsX - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Z - originZ) / CellSize), 0, cellsZ - 1);
    }
}
