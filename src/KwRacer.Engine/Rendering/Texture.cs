using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>
/// An image held as rows of colours, top row first; made in code or loaded by a back end. A texture given a
/// painter paints itself the first time its pixels are read, so a runtime that never draws (headless) never
/// pays for the picture.
/// </summary>
public sealed class Texture : EngineObject
{
    private readonly object paintLock = new();
    private Rgba[]? pixels;
    /// <summary>The pixels while the painter fills them, before they are published.</summary>
    private Rgba[]? painting;
    private Action<Texture>? painter;

    public Texture(string textureName, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        name = textureName;
        Width = width;
        Height = height;
    }

    /// <param name="paint">Fills the pixels, once, when they are first read.</param>
    public Texture(string textureName, int width, int height, Action<Texture> paint) : this(textureName, width, height) => painter = paint;

    public int Width { get; }
    public int Height { get; }

    public Rgba[] Pixels
    {
        get
        {
            if (pixels is not null) return pixels;
            // Content textures are shared by every runtime in the process: one paints, the others wait for it.
            lock (paintLock)
            {
                if (pixels is not null) return pixels;
                var fresh = new Rgba[Width * Height];
                painting = fresh;
                painter?.Invoke(this);
                painter = null;
                painting = null;
                pixels = fresh;
                return pixels;
            }
        }
    }

    /// <summary>Whether the pixels exist yet (a painted texture makes them on first read).</summary>
    public bool IsPainted => pixels is not null;

    /// <summary>Bumped whenever the pixels change, so back ends know to upload them again.</summary>
    public int Version { get; private set; }

    public Rgba GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Rgba colour) => (painting ?? Pixels)[y * Width + x] = colour;
    public void MarkChanged() => Version++;
}
