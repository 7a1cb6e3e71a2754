using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Desktop.Rendering;

/// <summary>Small white textures with soft alpha edges, made in code: a round puff for particles and a rounded blob for shadows.</summary>
internal static class SoftShapes
{
    /// <summary>A round puff whose alpha falls smoothly from the centre to nothing at the rim.</summary>
    public static Texture Puff(int size = 64) => Make("Particle Puff", size, static (u, v) =>
    {
        float d = MathF.Sqrt(u * u + v * v);
        float fall = MathUtil.Clamp01(1f - d);
        return fall * fall * (3f - 2f * fall);
    });

    /// <summary>A rounded-rectangle blob, dense in the middle and soft at the edges, stretched over a shadow's footprint.</summary>
    public static Texture ShadowBlob(int size = 64) => Make("Shadow Blob", size, static (u, v) =>
    {
        float d = MathF.Pow(MathF.Pow(MathF.Abs(u), 4f) + MathF.Pow(MathF.Abs(v), 4f), 0.25f);
        return 1f - MathUtil.SmoothStep(0f, 1f, (d - 0.45f) / 0.55f);
    });

    private static Texture Make(string name, int size, Func<float, float, float> alpha)
    {
        var texture = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                texture.SetPixel(x, y, new Rgba(1f, 1f, 1f, MathUtil.Clamp01(alpha(u, v))));
            }
        texture.MarkChanged();
        return texture;
    }
}
