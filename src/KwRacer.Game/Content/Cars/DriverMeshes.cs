using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.Geometry;

namespace KwRacer.Game.Content.Cars;

/// <summary>Low-poly pieces of the driver and the controls: tapered boxes laid along a line, and rings.</summary>
internal static class DriverMeshes
{
    /// <summary>
    /// A box from <paramref name="from"/> to <paramref name="to"/>, <paramref name="startSize"/> across (width, depth) at the
    /// start and <paramref name="endSize"/> at the end; <paramref name="sideHint"/> is the way its width lies.
    /// </summary>
    public static void Segment(FacetedMeshBuilder b, int slot, Vec3 from, Vec3 to, Vec2 startSize, Vec2 endSize, Vec3 sideHint)
    {
        Vec3 axis = (to - from).Normalised;
        Vec3 side = Vec3.ProjectOnPlane(sideHint, axis).Normalised;
        if (side == Vec3.zero) side = Vec3.ProjectOnPlane(Vec3.right, axis).Normalised;
        if (side == Vec3.zero) side = Vec3.ProjectOnPlane(Vec3.forward, axis).Normalised;
        Vec3 depth = Vec3.Cross(axis, side);
        Vec3 Corner(Vec3 at, Vec2 size, float s, float d) => at + side * (s * size.x * 0.5f) + depth * (d * size.y * 0.5f);
        Vec3[] start = { Corner(from, startSize, -1, -1), Corner(from, startSize, 1, -1), Corner(from, startSize, 1, 1), Corner(from, startSize, -1, 1) };
        Vec3[] end = { Corner(to, endSize, -1, -1), Corner(to, endSize, 1, -1), Corner(to, endSize, 1, 1), Corner(to, endSize, -1, 1) };
        Vec3 centre = (from + to) * 0.5f;
        for (int e = 0; e < 4; e++)
        {
            int n = (e + 1) % 4;
            Outward(b, slot, centre, start[e], start[n], end[n], end[e]);
        }
        Outward(b, slot, centre, start[0], start[1], start[2], start[3]);
        Outward(b, slot, centre, end[0], end[1], end[2], end[3]);
    }

    /// <summary>A ring of square section round <paramref name="centre"/> in the plane across <paramref name="axis"/>: a steering wheel's rim.</summary>
    public static void Ring(FacetedMeshBuilder b, int slot, Vec3 centre, Vec3 axis, Vec3 up, float radius, float thickness, int segments)
    {
        Vec3 n = axis.Normalised, u = Vec3.ProjectOnPlane(up, n).Normalised, v = Vec3.Cross(n, u);
        float half = thickness * 0.5f;
        // Each section's corners: outer and inner edge, towards and away from the axis' direction.
        Vec3 Corner(float angle, int corner)
        {
            Vec3 radial = u * MathF.Cos(angle) + v * MathF.Sin(angle);
            float across = corner is 0 or 3 ? radius + half : radius - half;
            float along = corner is 0 or 1 ? half : -half;
            return centre + radial * across + n * along;
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vec3 middle = centre + (u * MathF.Cos((a0 + a1) * 0.5f) + v * MathF.Sin((a0 + a1) * 0.5f)) * radius;
            for (int side = 0; side < 4; side++)
            {
                int next = (side + 1) % 4;
                Outward(b, slot, middle, Corner(a0, side), Corner(a0, next), Corner(a1, next), Corner(a1, side));
            }
        }
    }

    /// <summary>A four-cornered face turned to face away from <paramref name="inside"/>, whichever order its corners come in.</summary>
    private static void Outward(FacetedMeshBuilder b, int slot, Vec3 inside, Vec3 p, Vec3 q, Vec3 r, Vec3 s)
    {
        Vec3 normal = Vec3.Cross(q - p, r - p);
        Vec3 middle = (p + q + r + s) * 0.25f;
        if (Vec3.Dot(normal, middle - inside) >= 0f) b.Quad(slot, p, q, r, s);
        else b.Quad(slot, s, r, q, p);
    }
}
