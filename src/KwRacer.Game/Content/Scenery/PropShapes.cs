using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// Flat-shaded solids for low-poly props, in an item's local frame: prisms and cones, boxes and lumpy
/// blobs. Every face is wound to look away from the solid's inside, so models never mind corner order.
/// </summary>
public static class PropShapes
{
    /// <summary>One triangle with its own vertices, wound so its face normal lies on the side of <paramref name="facing"/>.</summary>
    public static void Facet(MeshBuilder mesh, Vec3 a, Vec3 b, Vec3 c, Vec3 facing, Rgba colour)
    {
        Vec3 normal = Vec3.Cross(b - a, c - a);
        if (Vec3.Dot(normal, facing) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = normal.Normalised;
        int ia = mesh.AddVertex(a, normal, Vec2.zero, colour);
        int ib = mesh.AddVertex(b, normal, Vec2.zero, colour);
        int ic = mesh.AddVertex(c, normal, Vec2.zero, colour);
        mesh.AddTriangle(ia, ib, ic);
    }

    /// <summary>A quad with its own vertices given round its edge, facing away from <paramref name="inside"/> (a point inside a convex solid).</summary>
    public static void Panel(MeshBuilder mesh, Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 inside, Rgba colour) =>
        FacingPanel(mesh, a, b, c, d, (a + b + c + d) * 0.25f - inside, colour);

    /// <summary>A quad with its own vertices given round its edge, its face normal on the side of <paramref name="facing"/>.</summary>
    public static void FacingPanel(MeshBuilder mesh, Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 facing, Rgba colour) =>
        mesh.AddQuad(a, b, c, d, facing, colour, Vec2.zero, Vec2.zero, Vec2.zero, Vec2.zero);

    /// <summary>
    /// An upright prism or frustum about the item's local vertical, <paramref name="height"/> tall from
    /// <paramref name="localBase"/>, narrowing from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>;
    /// a top radius of 0 makes a cone. Caps are optional where they are hidden.
    /// </summary>
    public static void Frustum(MeshBuilder mesh, SceneryItem item, Vec3 localBase, float bottomRadius, float topRadius, float height,
        int sides, Rgba colour, bool capBottom, bool capTop, float twistDegrees = 0f)
    {
        Vec3 centreBottom = item.ToWorld(localBase), centreTop = item.ToWorld(localBase + Vec3.up * height);
        Vec3 inside = item.ToWorld(localBase + Vec3.up * (height * 0.4f));
        for (int s = 0; s < sides; s++)
        {
            Vec3 b0 = item.ToWorld(localBase + Ring(s, sides, bottomRadius, twistDegrees));
            Vec3 b1 = item.ToWorld(localBase + Ring(s + 1, sides, bottomRadius, twistDegrees));
            Vec3 t0 = item.ToWorld(localBase + Vec3.up * height + Ring(s, sides, topRadius, twistDegrees));
            Vec3 t1 = item.ToWorld(localBase + Vec3.up * height + Ring(s + 1, sides, topRadius, twistDegrees));
            Vec3 outward = (b0 + b1 + t0 + t1) * 0.25f - inside;
            if (topRadius <= 0f) Facet(mesh, b0, b1, centreTop, outward, colour);
            else mesh.AddQuad(b0, b1, t1, t0, outward, colour, Vec2.zero, Vec2.zero, Vec2.zero, Vec2.zero);
            if (capBottom) Facet(mesh, centreBottom, b0, b1, Vec3.down, colour);
            if (capTop && topRadius > 0f) Facet(mesh, centreTop, t0, t1, Vec3.up, colour);
        }
    }

    /// <summary>A box about a local centre with half extents, turned with the item; the bottom is left off where it rests on the ground.</summary>
    public static void Box(MeshBuilder mesh, SceneryItem item, Vec3 localCentre, Vec3 half, Rgba colour, bool withBottom = false)
    {
        Rgba[] faces = { colour, colour, colour, colour, colour, colour };
        Box(mesh, item, localCentre, half, faces, withBottom);
    }

    /// <summary>A box with a colour per face: +x, −x, top, bottom, +z, −z.</summary>
    public static void Box(MeshBuilder mesh, SceneryItem item, Vec3 localCentre, Vec3 half, Rgba[] faceColours, bool withBottom)
    {
        Vec3 centre = item.ToWorld(localCentre);
        Vec3 Corner(float x, float y, float z) => item.ToWorld(localCentre + new Vec3(half.x * x, half.y * y, half.z * z));
        Panel(mesh, Corner(1, -1, -1), Corner(1, 1, -1), Corner(1, 1, 1), Corner(1, -1, 1), centre, faceColours[0]);
        Panel(mesh, Corner(-1, -1, -1), Corner(-1, 1, -1), Corner(-1, 1, 1), Corner(-1, -1, 1), centre, faceColours[1]);
        Panel(mesh, Corner(-1, 1, -1), Corner(1, 1, -1), Corner(1, 1, 1), Corner(-1, 1, 1), centre, faceColours[2]);
        if (withBottom) Panel(mesh, Corner(-1, -1, -1), Corner(1, -1, -1), Corner(1, -1, 1), Corner(-1, -1, 1), centre, faceColours[3]);
        Panel(mesh, Corner(-1, -1, 1), Corner(1, -1, 1), Corner(1, 1, 1), Corner(-1, 1, 1), centre, faceColours[4]);
        Panel(mesh, Corner(-1, -1, -1), Corner(1, -1, -1), Corner(1, 1, -1), Corner(-1, 1, -1), centre, faceColours[5]);
    }

    /// <summary>
    /// A lumpy closed blob: an icosahedron (an octahedron for <see cref="BlobDetail.Far"/>) stretched to the
    /// given radii and jittered a little per vertex, each face shaded between two colours by how much it faces up.
    /// </summary>
    public static void Blob(MeshBuilder mesh, SceneryItem item, Vec3 localCentre, Vec3 radii, float jitter, Rgba low, Rgba high,
        BlobDetail detail)
    {
        (Vec3[] directions, int[] faces) = detail == BlobDetail.Far ? (Octahedron, OctahedronFaces) : (Icosahedron, IcosahedronFaces);
        var random = new SceneryRandom(item.Variant, 71);
        var corners = new Vec3[directions.Length];
        for (int v = 0; v < corners.Length; v++)
        {
            float lump = 1f + jitter * (random.Next() * 2f - 1f);
            corners[v] = item.ToWorld(localCentre + Vec3.Scale(directions[v], radii) * lump);
        }
        Vec3 centre = item.ToWorld(localCentre);
        for (int f = 0; f < faces.Length; f += 3)
        {
            Vec3 a = corners[faces[f]], b = corners[faces[f + 1]], c = corners[faces[f + 2]];
            Vec3 outward = (a + b + c) / 3f - centre;
            Facet(mesh, a, b, c, outward, Rgba.Lerp(low, high, outward.Normalised.y * 0.5f + 0.5f));
        }
    }

    private static Vec3 Ring(int step, int sides, float radius, float twistDegrees)
    {
        float angle = (step % sides) * MathF.PI * 2f / sides + twistDegrees * MathUtil.Deg2Rad;
        return new Vec3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
    }

    private static readonly Vec3[] Icosahedron = BuildIcosahedron();

    private static readonly Vec3[] Octahedron = { Vec3.right, Vec3.left, Vec3.up, Vec3.down, Vec3.forward, Vec3.back };

    private static readonly int[] OctahedronFaces = { 2, 4, 0, 2, 0, 5, 2, 5, 1, 2, 1, 4, 3, 0, 4, 3, 5, 0, 3, 1, 5, 3, 4, 1 };

    private static readonly int[] IcosahedronFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    private static Vec3[] BuildIcosahedron()
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        Vec3[] raw =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        return raw.Select(v => v.Normalised).ToArray();
    }
}
