/*
 * Checks that a Texture runs its paint callback lazily and once, on the first pixel read, even
 * when several threads read at the same time. Both tests count the callback's runs and then look
 * at the pixels it left.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void APaintedTextureIsPaintedOnceWhenItsPixelsAreFirstRead()
    {
        int paints = 0;
        var texture = new Texture("Dot", 4, 2, t =>
        {
            paints++;
            // Writing from inside the callback must not start another paint.
            t.SetPixel(1, 0, Rgba.white);
        });
        Assert.False(texture.IsPainted);
        Assert.Equal(0, paints);

        Assert.Equal(Rgba.white, texture.GetPixel(1, 0));
        Assert.Equal(default, texture.GetPixel(0, 1));
        // A write after painting changes the stored pixel and does not trigger a repaint.
        texture.SetPixel(2, 1, Rgba.black);
        Assert.Equal(8, texture.Pixels.Length);
        Assert.True(texture.IsPainted);
        Assert.Equal(1, paints);
        Assert.Equal(Rgba.black, texture.GetPixel(2, 1));
    }

    [Fact]
    public void RuntimesReadingOneSharedTextureAtOnceSeeItPaintedOnce()
    {
        int paints = 0;
        var texture = new Texture("Shared", 64, 64, t =>
        {
            Interlocked.Increment(ref paints);
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                    t.SetPixel(x, y, Rgba.white);
        });
        var seen = new Rgba[8];
        // Reads the pixel painted last, so a thread that got in before painting had finished would
        // see an unpainted colour.
        Parallel.For(0, seen.Length, i => seen[i] = texture.Pixels[^1]);
        Assert.Equal(1, paints);
        Assert.All(seen, colour => Assert.Equal(Rgba.white, colour));
    }
}
