using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Content.Images;

/// <summary>
/// The game's icon, painted in code in the game's own palette: a road running into an amber sunset on a
/// dark rounded tile, with the lane lines the race screen uses. Edges are smoothed by coverage, so it reads
/// at 48 pixels as well as at 256.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;

    private static readonly Rgba Night = new(0.05f, 0.06f, 0.09f), Dusk = new(0.16f, 0.12f, 0.2f);
    private static readonly Rgba Asphalt = new(0.24f, 0.25f, 0.29f), Line = new(0.95f, 0.95f, 0.95f);

    public static Texture Paint(int size = Size)
    {
        var icon = new Texture("KW Racer Icon", size, size);
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) * pixel, v = (y + 0.5f) * pixel;
                Rgba colour = Rgba.Lerp(Dusk, Night, v);
                colour = Over(colour, UiPalette.Accent, Cover(Circle(u, v, 0.5f, 0.47f, 0.2f), pixel) * Cover(0.47f - v, pixel));
                float roadHalf = MathUtil.Lerp(0.02f, 0.4f, (v - 0.47f) / 0.45f);
                float road = MathF.Min(roadHalf - MathF.Abs(u - 0.5f), v - 0.47f);
                colour = Over(colour, Asphalt, Cover(road, pixel));
                float edge = MathF.Abs(MathF.Abs(u - 0.5f) - roadHalf * 0.86f) - roadHalf * 0.05f;
                colour = Over(colour, UiPalette.Accent, Cover(-edge, pixel) * Cover(road, pixel));
                bool dash = (int)(MathF.Sqrt(MathF.Max(0f, v - 0.47f)) * 14f) % 2 == 0;
                float centre = roadHalf * 0.05f - MathF.Abs(u - 0.5f);
                if (dash) colour = Over(colour, Line, Cover(centre, pixel) * Cover(road, pixel));
                float tile = RoundedSquare(u, v, 0.06f, 0.2f);
                icon.SetPixel(x, y, colour with { a = Cover(-tile, pixel) });
            }
        icon.MarkChanged();
        return icon;
    }

    /// <summary>Signed distance outside a circle (negative inside).</summary>
    private static float Circle(float u, float v, float cx, float cy, float radius) => radius - MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));

    /// <summary>Signed distance from the edge of a square inset by the margin with corners of the radius; negative inside.</summary>
    private static float RoundedSquare(float u, float v, float margin, float radius)
    {
        float half = 0.5f - margin - radius;
        float dx = MathF.Max(MathF.Abs(u - 0.5f) - half, 0f), dy = MathF.Max(MathF.Abs(v - 0.5f) - half, 0f);
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance (positive inside here).</summary>
    private static float Cover(float inside, float pixel) => MathUtil.Clamp01(inside / pixel + 0.5f);

    private static Rgba Over(Rgba under, Rgba over, float amount) => Rgba.Lerp(under, over, amount);
}
