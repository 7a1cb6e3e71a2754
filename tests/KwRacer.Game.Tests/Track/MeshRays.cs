using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Tests.Track;

/// <summary>Ray casts against raw triangles, for checking which way surfaces face as something outside would see them.</summary>
internal static class MeshRays
{
    /// <summary>The nearest triangle a ray meets (Möller–Trumbore) and that triangle's wound normal; infinite distance on a miss.</summary>
    public static (float distance, Vec3 normal) NearestHit(IEnumerable<Mesh> meshes, Vec3 origin, Vec3 direction)
    {
        float best = float.PositiveInfinity;
        Vec3 bestNormal = Vec3.zero;
        foreach (Mesh mesh in meshes)
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            Vec3 a = mesh.vertices[mesh.triangles[t]], b = mesh.vertices[mesh.triangles[t + 1]], c = mesh.vertices[mesh.triangles[t + 2]];
            Vec3 ab = b - a, ac = c - a, p = Vec3.Cross(direction, ac);
            float determinant = Vec3.Dot(ab, p);
            if (MathF.Abs(determinant) < 1e-9f) continue;
            Vec3 s = origin - a;
            float u = Vec3.Dot(s, p) / determinant;
            if (u < 0f || u > 1f) continue;
            Vec3 q = Vec3.Cross(s, ab);
            float v = Vec3.Dot(direction, q) / determinant;
            if (v < 0f || u + v > 1f) continue;
            float distance = Vec3.Dot(ac, q) / determinant;
            if (distance <= 0f || distance >= best) continue;
            best = distance;
            bestNormal = Vec3.Cross(ab, ac);
        }
        return (best, bestNormal);
    }
}
