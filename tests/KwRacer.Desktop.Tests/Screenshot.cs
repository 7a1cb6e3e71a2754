using KwRacer.Engine.Mathematics;
using Raylib_cs;

namespace KwRacer.Desktop.Tests;

/// <summary>A saved PNG read back as colours, with small queries for checking what a frame shows.</summary>
internal sealed unsafe class Screenshot
{
    private readonly Rgba[] pixels;

    public Screenshot(string path)
    {
        Raylib_cs.Image image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"Could not read {path}.");
        Width = image.Width;
        Height = image.Height;
        Color* colors = Raylib.LoadImageColors(image);
        pixels = new Rgba[Width * Height];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Rgba(colors[i].R / 255f, colors[i].G / 255f, colors[i].B / 255f, colors[i].A / 255f);
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y) counted from the top-left corner.</summary>
    public Rgba At(int x, int y) => pixels[y * Width + x];

    /// <summary>Pixels matching a test inside a region given in fractions of the picture, from the top-left corner.</summary>
    public int Count(Func<Rgba, bool> match, float left = 0f, float top = 0f, float right = 1f, float bottom = 1f)
    {
        int count = 0;
        for (int y = (int)(top * Height); y < (int)(bottom * Height); y++)
            for (int x = (int)(left * Width); x < (int)(right * Width); x++)
                if (match(At(x, y))) count++;
        return count;
    }

    /// <summary>Distinct colours after rounding each channel to 32 levels.</summary>
    public int DistinctColours() => pixels.Select(p => ((int)(p.r * 31) << 10) | ((int)(p.g * 31) << 5) | (int)(p.b * 31)).Distinct().Count();

    public Rgba Average(float left, float top, float right, float bottom)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(top * Height); y < (int)(bottom * Height); y++)
            for (int x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                Rgba p = At(x, y);
                r += p.r;
                g += p.g;
                b += p.b;
                n++;
            }
        return new Rgba(r / n, g / n, b / n);
    }
}

/// <summary>Colour families the test scenes paint with, recognised after lighting and fog have changed the exact values.</summary>
internal static class Hues
{
    public static bool CarOrange(Rgba p) => p.r > 0.45f && p.g > 0.2f * p.r && p.g < 0.65f * p.r && p.b < 0.3f * p.r;
    public static bool Magenta(Rgba p) => p.r > 0.35f && p.b > 0.35f && p.g < 0.45f * MathF.Min(p.r, p.b);
    public static bool Cyan(Rgba p) => p.g > 0.35f && p.b > 0.35f && p.r < 0.45f * MathF.Min(p.g, p.b);
    public static bool SkyBlue(Rgba p) => p.b > 0.6f && p.b > p.g + 0.05f && p.g > p.r;
}
