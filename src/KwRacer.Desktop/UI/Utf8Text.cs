using System.Numerics;
using System.Text;
using Raylib_cs;

namespace KwRacer.Desktop.UI;

/// <summary>
/// Hands text to raylib as UTF-8 from one buffer kept between frames, so measuring and drawing a text that changes
/// every frame (the race clock) makes no string and allocates nothing.
/// </summary>
internal sealed unsafe class Utf8Text
{
    private byte[] buffer = new byte[256];

    public Vector2 Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        Encode(text);
        fixed (byte* bytes = buffer) return Raylib.MeasureTextEx(font, (sbyte*)bytes, size, 0f);
    }

    public void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color colour)
    {
        Encode(text);
        fixed (byte* bytes = buffer) Raylib.DrawTextEx(font, (sbyte*)bytes, position, size, 0f, colour);
    }

    /// <summary>The text as UTF-8 with raylib's closing zero.</summary>
    private void Encode(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < most) buffer = new byte[Math.Max(most, 2 * buffer.Length)];
        buffer[Encoding.UTF8.GetBytes(text, buffer)] = 0;
    }
}
