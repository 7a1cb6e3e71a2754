/*
 * Turns the engine's list of UI commands into raylib 2D calls, once per frame. Draw first has
 * PrepareFonts rasterise fonts if needed, then rebuilds the draw list for the window size and runs
 * its commands in order, so later ones cover earlier ones and a clip affects those that follow it.
 * Rectangles and textures share Destination and Origin for placement and rotation, while text is
 * laid out line by line from measurements of the same cached font it is drawn with. Prepare does
 * the font step alone, so a host can pay for it before the first Draw.
 */
using System.Numerics;
using KwRacer.Desktop.Rendering;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;
using Raylib_cs;

using Rect = KwRacer.Engine.UI.Rect;

namespace KwRacer.Desktop.UI;

/// <summary>
/// Draws the game's menus and HUD: the engine's UI draw list, rendered with raylib's 2D calls over the 3D scene.
/// Whenever the canvases or the window size change, it rasterises the font of every text they hold, hidden
/// ones included: a large font takes tens of milliseconds to make, too long for the frame a countdown number
/// or the results panel first shows in.
/// </summary>
public sealed class UiOverlay : IScreenOverlay, IDisposable
{
    private readonly UiDrawList drawList = new();
    private readonly FontCache fonts = FontCache.ForGame();
    private readonly GpuResourceCache textures = new();
    private readonly Utf8Text utf8 = new();
    private readonly HashSet<(bool bold, float pixelSize)> textFonts = new();
    /// <summary>
    /// Starts at -1, which no count of canvases equals, so the first call to PrepareFonts goes
    /// through to collecting.
    /// </summary>
    private int fontsReadyForCanvases = -1;
    private Vec2 fontsReadyForScreen;

    public void Draw(GameRuntime runtime, int width, int height)
    {
        textures.BeginFrame();
        var screen = new Vec2(width, height);
        PrepareFonts(runtime, screen);
        drawList.Build(runtime, screen);
        ReadOnlySpan<UiDrawCommand> commands = drawList.Commands;
        for (int i = 0; i < commands.Length; i++) Draw(in commands[i]);
        // Switches clipping off even if the list ended inside a clip, so whatever is drawn next is
        // not cut to that rectangle.
        Raylib.EndScissorMode();
    }

    public void Prepare(GameRuntime runtime, int width, int height) => PrepareFonts(runtime, new Vec2(width, height));

    private void PrepareFonts(GameRuntime runtime, Vec2 screen)
    {
        int canvases = UiTextFonts.CanvasCount(runtime);
        // Only a different canvas count or window size triggers a new collection. A font size that
        // first appears while both stay the same is rasterised by DrawText when it asks the cache
        // for it.
        if (canvases == fontsReadyForCanvases && screen == fontsReadyForScreen) return;
        fontsReadyForCanvases = canvases;
        fontsReadyForScreen = screen;
        textFonts.Clear();
        UiTextFonts.Collect(runtime, screen, textFonts);
        // The returned font is dropped on purpose: the call is made to fill the cache that
        // DrawText reads.
        foreach ((bool bold, float pixelSize) in textFonts) fonts.Get(bold, pixelSize);
    }

    private void Draw(in UiDrawCommand c)
    {
        switch (c.kind)
        {
            case UiDrawKind.Rect:
                Raylib.DrawRectanglePro(Destination(c), Origin(c), c.rotation, Colour(c.color));
                break;
            case UiDrawKind.Texture when c.texture is not null:
                DrawTexture(c);
                break;
            case UiDrawKind.Texture:
                Raylib.DrawRectanglePro(Destination(c), Origin(c), c.rotation, Colour(c.color));
                break;
            case UiDrawKind.RadialFill:
                DrawRadialFill(c);
                break;
            case UiDrawKind.Text:
                DrawText(c);
                break;
            case UiDrawKind.Clip:
                // raylib holds a single scissor rectangle, so a second clip replaces the first and
                // Unclip ends clipping altogether instead of restoring an outer one.
                Raylib.BeginScissorMode((int)c.rect.x, (int)c.rect.y, (int)MathF.Ceiling(c.rect.width), (int)MathF.Ceiling(c.rect.height));
                break;
            case UiDrawKind.Unclip:
                Raylib.EndScissorMode();
                break;
        }
    }

    private void DrawTexture(in UiDrawCommand c)
    {
        Texture2D texture = textures.Texture(c.texture!);
        // The command's source is in fractions of the texture, raylib's in texels: x 0.5 on a
        // texture 256 wide becomes 128.
        var source = new Rectangle(c.source.x * texture.Width, c.source.y * texture.Height,
            c.source.width * texture.Width, c.source.height * texture.Height);
        Raylib.DrawTexturePro(texture, source, Destination(c), Origin(c), c.rotation, Colour(c.color));
    }

    /// <summary>A clockwise pie from twelve o'clock; raylib's angles run clockwise on a y-down screen, with 0 pointing right.</summary>
    private static void DrawRadialFill(in UiDrawCommand c)
    {
        if (c.fillAmount <= 0f) return;
        Rect r = c.rect;
        var centre = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        float radius = MathF.Min(r.width, r.height) * 0.5f;
        // A fill of 0.25 sweeps from -90 to 0 degrees, the quarter between twelve and three
        // o'clock.
        Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * c.fillAmount, 48, Colour(c.color));
    }

    /// <summary>
    /// Text placed by its alignment; each line of a text with line breaks is aligned on its own, so a
    /// centred question stays centred line by line.
    /// </summary>
    private void DrawText(in UiDrawCommand c)
    {
        ReadOnlySpan<char> text = c.text.Span;
        if (text.IsEmpty && !c.caret) return;
        Font font = fonts.Get(c.bold, c.fontSize);
        // Draws at the size the font was made at, not the one requested, so glyphs are not
        // rescaled: a request for 17.6 gets the 18 pixel font and is laid out at 18.
        float size = font.BaseSize;
        // An empty text gets here only with a caret; measuring a space gives it a line height to
        // place and size the caret by.
        Vector2 measured = utf8.Measure(font, text.IsEmpty ? " " : text, size);
        Rect r = c.rect;
        float y = VerticalFraction(c.alignment) switch
        {
            0f => r.y,
            1f => r.y + r.height - measured.Y,
            _ => r.y + (r.height - measured.Y) * 0.5f,
        };
        int lines = text.Count('\n') + 1;
        // Shares the measured height equally: three lines measuring 60 pixels step by 20.
        float lineStep = lines > 1 ? measured.Y / lines : measured.Y;
        Color colour = Colour(c.color);
        Vector2 lastEnd = new(r.x, MathF.Round(y));
        ReadOnlySpan<char> rest = text;
        for (int i = 0; i < lines; i++)
        {
            int lineBreak = rest.IndexOf('\n');
            ReadOnlySpan<char> line = lineBreak < 0 ? rest : rest[..lineBreak];
            rest = lineBreak < 0 ? ReadOnlySpan<char>.Empty : rest[(lineBreak + 1)..];
            float width = lines == 1 ? measured.X : utf8.Measure(font, line.IsEmpty ? " " : line, size).X;
            float x = HorizontalFraction(c.alignment) switch
            {
                0f => r.x,
                1f => r.x + r.width - width,
                _ => r.x + (r.width - width) * 0.5f,
            };
            // Rounded to whole pixels because the fonts are filtered bilinearly and would blur
            // between them. Rounding the full offset for each line keeps errors from adding up.
            var position = new Vector2(MathF.Round(x), MathF.Round(y + i * lineStep));
            if (!line.IsEmpty) utf8.Draw(font, line, position, size, colour);
            // An empty line was aligned by the width of a space but holds no glyph, so the caret
            // belongs at its start.
            lastEnd = new Vector2(position.X + (line.IsEmpty ? 0f : width), position.Y);
        }
        if (c.caret)
            Raylib.DrawRectangleRec(new Rectangle(lastEnd.X + 1f, lastEnd.Y, MathF.Max(1f, size * 0.06f), lineStep), colour);
    }

    /// <summary>
    /// DrawText matches the results 0 and 1 exactly and centres on anything else; the same holds
    /// for VerticalFraction.
    /// </summary>
    private static float HorizontalFraction(TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0f,
        TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 1f,
        _ => 0.5f,
    };

    private static float VerticalFraction(TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0f,
        TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => 1f,
        _ => 0.5f,
    };

    /// <summary>raylib places a rotated rectangle by its origin: the destination starts at the pivot.</summary>
    private static Rectangle Destination(in UiDrawCommand c) =>
        c.rotation == 0f
            ? new Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height)
            : new Rectangle(c.pivot.x, c.pivot.y, c.rect.width, c.rect.height);

    /// <summary>
    /// The pivot's offset inside the rectangle, which raylib subtracts from the destination. With
    /// the left edge at 100 and the pivot at 150, the destination is 150 and the origin 50, so the
    /// edge is back at 100 before turning. Destination must test rotation the same way.
    /// </summary>
    private static Vector2 Origin(in UiDrawCommand c) =>
        c.rotation == 0f ? Vector2.Zero : new Vector2(c.pivot.x - c.rect.x, c.pivot.y - c.rect.y);

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 gives 128; the clamp stops a channel
    /// above 1 from wrapping round in the byte.
    /// </summary>
    private static Color Colour(Rgba c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Call while raylib's window is still open, since unloading fonts frees their textures on the
    /// graphics card.
    /// </summary>
    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }
}
