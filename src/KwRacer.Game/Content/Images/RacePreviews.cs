/*
 * Paints a small road scene into a texture pixel by pixel, from four colours taken from a
 * circuit's theme. Rows above the horizon blend the two sky colours; rows below it use a depth
 * from 0 at the horizon towards 1 at the bottom edge to widen, bend and dash the road.
 */
using KwRacer.Engine;
using KwRacer.Game.Content.Circuits;

namespace KwRacer.Game.Content.Images;

/// <summary>Preview pictures for race selection, painted in each circuit's colours: sky, horizon and a road.</summary>
public static class RacePreviews
{
    public const int Width = 320, Height = 180;

    /// <summary>The palette of one circuit's preview.</summary>
    public readonly record struct Palette(Rgba SkyTop, Rgba SkyHorizon, Rgba Ground, Rgba Road)
    {
        /// <summary>A circuit's preview painted in the colours of its sky, land and road.</summary>
        public static Palette Of(CircuitTheme theme) => new(theme.SkyTop, theme.SkyHorizon, theme.Surface.GroundLight, theme.Surface.Asphalt);
    }

    public static Texture Paint(string textureName, Palette palette)
    {
        var texture = new Texture(textureName, Width, Height);
        // Integer arithmetic: 180 * 11 / 20 = 99, so rows 0 to 98 are sky and 99 to 179 are land.
        int horizon = Height * 11 / 20;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Rgba colour;
                if (y < horizon)
                {
                    colour = Rgba.Lerp(palette.SkyTop, palette.SkyHorizon, (float)y / horizon);
                }
                else
                {
                    float depth = (float)(y - horizon) / (Height - horizon);
                    float roadHalfWidth = 6f + depth * Width * 0.42f;
                    // The bend fades out as depth nears 1, which brings the road back to the
                    // middle at the bottom edge.
                    float centre = Width * 0.5f + MathF.Sin(depth * 3f) * 30f * (1f - depth);
                    float offset = MathF.Abs(x - centre);
                    bool onRoad = offset < roadHalfWidth;
                    // Depth is cut into 14 bands and the even ones are painted, giving dashes
                    // nearly 6 rows long.
                    bool centreLine = offset < 1f + depth * 3f && (int)(depth * 14f) % 2 == 0;
                    colour = onRoad ? (centreLine ? Rgba.white : palette.Road) : palette.Ground * (0.75f + 0.25f * depth);
                    // Darkening the ground by a factor must not leave it translucent.
                    colour.a = 1f;
                }
                texture.SetPixel(x, y, colour);
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
