using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using Raylib_cs;

namespace KwRacer.Desktop;

/// <summary>Writes a game texture to a PNG file through raylib's image functions, which need no window.</summary>
public static class PictureFile
{
    /// <summary>Saves the texture (top row first) as a PNG; false when the file could not be written.</summary>
    public static bool SavePng(Texture texture, string path)
    {
        // raylib would announce every file it writes; a failure still says why.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Image image = Raylib.GenImageColor(texture.Width, texture.Height, Color.Blank);
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                Rgba c = texture.GetPixel(x, y);
                Raylib.ImageDrawPixel(ref image, x, y, new Color(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a)));
            }
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return saved;
    }

    private static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
