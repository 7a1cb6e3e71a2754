namespace KwRacer.Engine;

/// <summary>An image held as rows of colours, top row first; made in code or loaded by a back end.</summary>
public sealed class Texture : EngineObject
{
    public Texture(string textureName, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        name = textureName;
        Width = width;
        Height = height;
        Pixels = new Rgba[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }

    /// <summary>Bumped whenever the pixels change, so back ends know to upload them again.</summary>
    public int Version { get; private set; }

    public Rgba GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Rgba colour) => Pixels[y * Width + x] = colour;
    public void MarkChanged() => Version++;
}
