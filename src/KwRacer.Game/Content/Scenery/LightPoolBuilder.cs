using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// The pools of light street lamps throw on the road at night: under each lamp head a soft round glow,
/// draped over the road and the ground a little above them, all lamps in one mesh. It is drawn blended with a radial
/// picture, so it brightens what lies under it without any lighting work per pixel.
/// </summary>
public static class LightPoolBuilder
{
    public const float Radius = 10f;
    /// <summary>How far past the lamp head, towards the road, the middle of the pool lies.</summary>
    private const float Reach = 4f;
    private const float Lift = 0.12f;
    private const int Cells = 2;

    /// <summary>The pools under every street light among the items; null when there is none.</summary>
    public static Mesh? Build(string name, IReadOnlyList<SceneryItem> items, ScenerySite site)
    {
        var builder = new MeshBuilder();
        int pools = 0;
        foreach (SceneryItem item in items)
        {
            if (item.Kind != SceneryKind.StreetLight) continue;
            Vec3 centre = item.ToWorld(new Vec3(0f, 0f, StreetLightModel.ArmLength + Reach));
            if (!site.OnTerrain(centre.x, centre.z, Radius)) continue;
            AddPool(builder, centre, site);
            pools++;
        }
        return pools == 0 ? null : builder.ToMesh($"{name} Light Pools");
    }

    /// <summary>A soft round glow, lighter in the middle, transparent at its rim; painted when first drawn.</summary>
    public static Texture CreateGlow() => new("Light Pool", 64, 64, texture =>
    {
        for (int y = 0; y < texture.Height; y++)
        for (int x = 0; x < texture.Width; x++)
        {
            float u = (x + 0.5f) / texture.Width * 2f - 1f, v = (y + 0.5f) / texture.Height * 2f - 1f;
            float fall = MathUtil.Clamp01(1f - MathF.Sqrt(u * u + v * v));
            texture.SetPixel(x, y, new Rgba(1f, 1f, 1f, fall * fall * (3f - 2f * fall)));
        }
        texture.MarkChanged();
    });

    private static void AddPool(MeshBuilder builder, Vec3 centre, ScenerySite site)
    {
        int first = -1;
        for (int j = 0; j <= Cells; j++)
        for (int i = 0; i <= Cells; i++)
        {
            float u = (float)i / Cells, v = (float)j / Cells;
            float x = centre.x + (u * 2f - 1f) * Radius, z = centre.z + (v * 2f - 1f) * Radius;
            int index = builder.AddVertex(new Vec3(x, site.SurfaceHeight(x, z) + Lift, z), Vec3.up, new Vec2(u, v), Rgba.white);
            if (first < 0) first = index;
        }
        for (int j = 0; j < Cells; j++)
        for (int i = 0; i < Cells; i++)
        {
            int a = first + j * (Cells + 1) + i, b = a + 1, c = a + Cells + 1, d = c + 1;
            // Wound clockwise seen from above, the way the engine's front faces go.
            builder.AddTriangle(a, c, d);
            builder.AddTriangle(a, d, b);
        }
    }
}
