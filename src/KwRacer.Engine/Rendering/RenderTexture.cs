using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>An off-screen picture a camera draws into (a mirror, a screen), shown through a material.</summary>
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(string textureName, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        name = textureName;
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Changes the size; back ends make a new surface of that size before the next draw.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
    }
}
