using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>What the open ground of a setting is made of, for its detail texture.</summary>
public enum GroundDetail { Grass, Sand, Snow, Pavement }

/// <summary>
/// The detail textures of road and ground: four grey layers in one small tiling picture, painted the first
/// time a renderer asks for its pixels. Red is asphalt (grain, pale stones, tar seams), green the setting's
/// open ground, blue gravel and rock, alpha painted surfaces (kerbs, lines, verges: a faint grain, so paint
/// stays crisp). Every layer repeats seamlessly and averages about 0.5, so far away, where the smallest
/// picture is used, it leaves the colour as it is and nothing shimmers. Vertex colours choose the layer
/// through their alpha (see <see cref="Material.detailTexture"/>).
/// </summary>
public static class SurfaceDetail
{
    public const int Size = 256;
    /// <summary>Metres of ground one repeat covers.</summary>
    public const float Tiling = 4f;

    /// <summary>The vertex alpha of each layer.</summary>
    public const float AsphaltLayer = 0f, GroundLayer = 1f / 3f, RockLayer = 2f / 3f, PaintLayer = 1f;

    public static Texture Create(GroundDetail ground) => new($"Surface Detail ({ground})", Size, Size, texture => Paint(texture, ground));

    /// <summary>A colour carrying the layer that details it.</summary>
    public static Rgba OnLayer(Rgba colour, float layer) => new(colour.r, colour.g, colour.b, layer);

    private static void Paint(Texture texture, GroundDetail ground)
    {
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
            texture.SetPixel(x, y, new Rgba(Asphalt(x, y), Ground(x, y, ground), Rock(x, y), PaintGrain(x, y)));
        texture.MarkChanged();
    }

    private static float Asphalt(int x, int y)
    {
        float grain = (Hash(x, y, 1) - 0.5f) * 0.22f;
        float mottle = (Tiled(x, y, 8, 2) - 0.5f) * 0.16f + (Tiled(x, y, 32, 3) - 0.5f) * 0.1f;
        float stone = Hash(x, y, 4) > 0.975f ? 0.14f : 0f;
        // Sealed cracks: thin dark lines where a coarse noise crosses its middle.
        float seam = MathF.Abs(Tiled(x, y, 6, 5) - 0.5f) < 0.006f ? -0.07f : 0f;
        return Level(0.5f + grain + mottle + stone + seam);
    }

    private static float Ground(int x, int y, GroundDetail ground) => ground switch
    {
        GroundDetail.Sand => Level(0.5f + Ripples(x, y) * 0.06f + (Hash(x, y, 11) - 0.5f) * 0.12f + (Tiled(x, y, 4, 12) - 0.5f) * 0.12f),
        GroundDetail.Snow => Level(0.5f + (Tiled(x, y, 8, 13) - 0.5f) * 0.08f + (Hash(x, y, 14) > 0.985f ? 0.12f : 0f) + (Hash(x, y, 15) - 0.5f) * 0.04f),
        GroundDetail.Pavement => Level(0.5f + Slabs(x, y) + (Hash(x, y, 16) - 0.5f) * 0.14f + (Tiled(x, y, 16, 17) - 0.5f) * 0.12f),
        _ => Level(0.5f + Blades(x, y) + (Tiled(x, y, 8, 18) - 0.5f) * 0.22f + (Tiled(x, y, 2, 19) - 0.5f) * 0.14f),
    };

    private static float Rock(int x, int y)
    {
        float pebbles = (Tiled(x, y, 32, 21) - 0.5f) * 0.22f;
        float ridges = (0.5f - MathF.Abs(Tiled(x, y, 8, 22) - 0.5f)) * 0.24f - 0.06f;
        return Level(0.5f + pebbles + ridges + (Hash(x, y, 23) - 0.5f) * 0.12f);
    }

    private static float PaintGrain(int x, int y) => Level(0.5f + (Hash(x, y, 31) - 0.5f) * 0.06f + (Tiled(x, y, 16, 32) - 0.5f) * 0.05f);

    /// <summary>Grass: short streaks of light and dark that run mostly one way.</summary>
    private static float Blades(int x, int y) => (Tiled(x, y * 4 % Size, 64, 24) - 0.5f) * 0.3f + (Hash(x, y, 25) - 0.5f) * 0.1f;

    /// <summary>Sand: wind ripples across the picture, bent by a slow noise.</summary>
    private static float Ripples(int x, int y)
    {
        float bend = Tiled(x, y, 4, 26) * 6f;
        return MathF.Sin((x + y * 0.5f) / Size * MathF.Tau * 12f + bend);
    }

    /// <summary>City pavement: square slabs a metre across with dark joints.</summary>
    private static float Slabs(int x, int y)
    {
        const int slab = Size / 4;
        // Joints straddle the slab edges, so the picture's own edges fall in a joint and the tiles meet cleanly.
        bool joint = (x + 1) % slab < 2 || (y + 1) % slab < 2;
        float tone = (Hash((x + 1) / slab % 4, (y + 1) / slab % 4, 27) - 0.5f) * 0.1f;
        return joint ? -0.2f : tone;
    }

    /// <summary>Smooth value noise with <paramref name="cells"/> lattice cells across the picture, repeating at its edges.</summary>
    private static float Tiled(int x, int y, int cells, int seed)
    {
        float fx = (float)x * cells / Size, fy = (float)y * cells / Size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        float a = Lattice(x0 % cells, y0 % cells, seed), b = Lattice((x0 + 1) % cells, y0 % cells, seed);
        float c = Lattice(x0 % cells, (y0 + 1) % cells, seed), d = Lattice((x0 + 1) % cells, (y0 + 1) % cells, seed);
        float near = a + (b - a) * tx, far = c + (d - c) * tx;
        return near + (far - near) * ty;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lattice(int x, int y, int seed) => Hash(x, y, seed + 1000);

    private static float Hash(int x, int y, int seed) => ValueNoise.Lattice(x, y, seed);

    private static float Level(float v) => Math.Clamp(v, 0f, 1f);
}
