using Raylib_cs;

namespace KwRacer.Desktop.UI;

/// <summary>
/// The shipped TTF fonts rasterised at each pixel size the UI asks for, so text stays crisp at every window
/// size; each size is made once and kept. Covers Latin-1 and the currency and punctuation signs the game shows.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MinSize = 8, MaxSize = 200;
    private static readonly int[] codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x20AC, 0x2013, 0x2014, 0x2022, 0x2026, 0x2039, 0x203A, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713 })
        .Concat(new[] { 0x25B2, 0x25B6, 0x25BC, 0x25C0 })
        .ToArray();

    private readonly string regularPath, boldPath;
    private readonly Dictionary<(bool bold, int size), Font> fonts = new();

    public FontCache(string fontFolder)
    {
        regularPath = Path.Combine(fontFolder, "DejaVuSans.ttf");
        boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
    }

    public static FontCache ForGame() => new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));

    /// <summary>The font at a pixel size; raylib's built-in font when the file is missing, so text never disappears.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (fonts.TryGetValue((bold, size), out Font font)) return font;
        string path = bold ? boldPath : regularPath;
        font = File.Exists(path) ? Raylib.LoadFontEx(path, size, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[(bold, size)] = font;
        return font;
    }

    public void Dispose()
    {
        Font fallback = Raylib.GetFontDefault();
        foreach (Font font in fonts.Values)
            if (font.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(font);
        fonts.Clear();
    }
}
