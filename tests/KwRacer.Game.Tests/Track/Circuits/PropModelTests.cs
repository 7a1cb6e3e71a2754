/*
 * Tests the model of every scenery kind on its own, away from any circuit. Samples draws three
 * sizes and headings from a seeded generator, and Build turns an item into a mesh that the tests
 * probe. One test shoots rays at the faces to find any that are wound the wrong way, and the other
 * compares the mesh and its collision volumes with the reach the model reports.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Tests.Track.Circuits;

public class PropModelTests
{
    private const int MostTrianglesPerProp = 400;

    public static TheoryData<SceneryKind> Kinds => new(Enum.GetValues<SceneryKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryModelShowsItsOutsideFromEveryDirectionAboveTheGround(SceneryKind kind)
    {
        // Seeding with the kind gives each model its own repeatable sequence, so a failure comes
        // back on the next run.
        var random = new SceneryRandom(3, (int)kind);
        foreach (SceneryItem item in Samples(kind, ref random))
        {
            Mesh mesh = Build(item);
            Assert.InRange(mesh.TriangleCount, 10, MostTrianglesPerProp);
            (Vec3 min, Vec3 max) = mesh.Bounds();
            // The full diagonal of the bounds, so no part of the model is farther than this from a
            // target on its surface, and an origin at twice the distance lies outside it.
            float radius = (max - min).Length;
            int hits = 0, rays = 0;
            while (rays < 300)
            {
                // From anywhere well outside and above the base, towards a point on one of the model's faces above the ground.
                Vec3 target = PointOnFace(mesh, ref random);
                // Low targets are drawn again without being counted, so the loop ends only for a
                // model that has faces more than 0.3 m above its base.
                if (target.y < item.Position.y + 0.3f) continue;
                rays++;
                float bearing = random.Range(0f, MathF.PI * 2f), elevation = random.Range(0.05f, 1.5f);
                Vec3 origin = target + new Vec3(MathF.Sin(bearing) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Cos(bearing) * MathF.Cos(elevation)) * (radius * 2f);
                Vec3 direction = (target - origin).Normalised;
                (float distance, Vec3 normal) = MeshRays.NearestHit(new[] { mesh }, origin, direction);
                if (!float.IsFinite(distance)) continue;
                hits++;
                // An outward normal points against the ray, giving a negative dot product. Zero or
                // more means the nearest face is seen from behind.
                if (Vec3.Dot(normal, direction) >= 0f) Assert.Fail($"{kind}: a ray from {origin} first meets the back of a face at {origin + direction * distance}");
            }
            Assert.True(hits > rays * 0.95f, $"{kind}: only {hits} of {rays} rays met the model");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WhatStandsOnTheGroundStaysWithinTheModelsReachAndIsCoveredByItsVolumes(SceneryKind kind)
    {
        IPropModel model = PropModels.For(kind);
        var random = new SceneryRandom(4, (int)kind);
        foreach (SceneryItem item in Samples(kind, ref random))
        {
            float reach = model.Reach(item.Size);
            foreach (Vec3 vertex in Build(item).vertices)
            {
                // Parts at overhead height may stick out past the reach, just as they may hang
                // over a road.
                if (vertex.y - item.Position.y >= SceneryClearance.Overhead) continue;
                float dx = vertex.x - item.Position.x, dz = vertex.z - item.Position.z;
                if (dx * dx + dz * dz > (reach + 0.01f) * (reach + 0.01f)) Assert.Fail($"{kind}: {vertex} lies beyond its reach of {reach:0.00} m");
            }
            var volumes = new List<SceneryVolume>();
            model.AddVolumes(item, volumes);
            Assert.NotEmpty(volumes);
            foreach (SceneryVolume volume in volumes)
            {
                Assert.Equal(kind, volume.Kind);
                Assert.True(volume.HalfSize.x > 0f && volume.HalfSize.y > 0f && volume.HalfSize.z > 0f);
                float dx = volume.Centre.x - item.Position.x, dz = volume.Centre.z - item.Position.z;
                // The circle round the volume must fit inside the model's circle, give or take a
                // centimetre.
                Assert.True(MathF.Sqrt(dx * dx + dz * dz) + volume.Reach <= reach + 0.01f, $"{kind}: a volume reaches past the model");
                Assert.InRange(volume.Centre.y - volume.HalfSize.y, item.Position.y - 0.01f, item.Position.y + 0.01f);
            }
        }
    }

    /// <summary>
    /// Returns a filled list because an iterator method cannot take a ref parameter. The caller's
    /// generator has therefore moved past all three samples before the loop over them starts.
    /// </summary>
    private static IEnumerable<SceneryItem> Samples(SceneryKind kind, ref SceneryRandom random)
    {
        IPropModel model = PropModels.For(kind);
        var items = new List<SceneryItem>();
        for (int k = 0; k < 3; k++)
        {
            Vec3 size = model.PickSize(ref random, random.Range(0.8f, 1.3f));
            // Standing the item away from the origin and 3 m up exposes a model that ignores its
            // position.
            items.Add(new SceneryItem(kind, new Vec3(12f, 3f, -7f), random.Range(0f, 360f), size, k * 7 + 1));
        }
        return items;
    }

    private static Vec3 PointOnFace(Mesh mesh, ref SceneryRandom random)
    {
        // Picks a triangle and then its first index: a draw of 0.5 among 40 triangles gives 20 * 3
        // = 60.
        int t = (int)(random.Next() * mesh.TriangleCount) * 3;
        // Keeps all three corner weights at 0.05 or more, so the point stays off the triangle's
        // edges. At u = 0.9, v can only be 0.05.
        float u = random.Range(0.05f, 0.9f), v = random.Range(0.05f, 0.95f - u);
        Vec3 a = mesh.vertices[mesh.triangles[t]], b = mesh.vertices[mesh.triangles[t + 1]], c = mesh.vertices[mesh.triangles[t + 2]];
        return a + (b - a) * u + (c - a) * v;
    }

    private static Mesh Build(SceneryItem item)
    {
        var builder = new MeshBuilder();
        PropModels.For(item.Kind).Build(builder, item, new PropPalette());
        return builder.ToMesh(item.Kind.ToString());
    }
}
