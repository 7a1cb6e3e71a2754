using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Images;

/// <summary>
/// The race list's picture of a circuit: its road seen from overhead, drawn from the same centre line the
/// track is built from, north up, on the circuit's own ground (and sea), with edge lines, run-off, a soft
/// shadow and the chequered start line, so every race shows its real shape.
/// </summary>
public static class RacePreviews
{
    public const int Width = 480, Height = 270;

    private const float Margin = 18f, SampleSpacing = 4f;
    /// <summary>The road is drawn wider than to scale, or a kilometre-long circuit would be a hairline.</summary>
    private const float RoadWidening = 1.8f, MinHalfRoad = 3.2f, EdgeLine = 1.3f, Runoff = 2.6f, Shadow = 7f;

    /// <summary>The picture, painted the first time its pixels are read: a run that never shows the race list never paints it.</summary>
    public static Texture Paint(string textureName, CircuitDesign design) => new(textureName, Width, Height, texture => PaintInto(texture, design));

    private static void PaintInto(Texture texture, CircuitDesign design)
    {
        CircuitTheme theme = design.Theme;
        TrackBlueprint blueprint = design.Blueprint;
        (Vec3[] centre, _) = ClosedSplineSampler.Sample(blueprint.controlPoints, SampleSpacing);
        var map = new MapFrame(centre);
        float halfRoad = MathF.Max(MinHalfRoad, blueprint.roadWidth * 0.5f * map.Scale * RoadWidening);
        float[] distance = DistanceToRoad(centre, map, halfRoad + Runoff + Shadow);

        SurfacePalette surface = theme.Surface;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Vec3 world = map.ToWorld(x + 0.5f, y + 0.5f);
                Rgba colour = Ground(theme, blueprint, world);
                float d = distance[y * Width + x] - halfRoad;
                if (d < -EdgeLine) colour = surface.Asphalt;
                else if (d < 0f) colour = Rgba.white * 0.92f;
                else if (d < Runoff) colour = surface.Runoff;
                else if (d < Runoff + Shadow) colour *= 0.72f + 0.28f * (d - Runoff) / Shadow;
                colour *= Vignette(x, y);
                colour.a = 1f;
                texture.SetPixel(x, y, colour);
            }
        }
        StartLine(texture, centre, map, halfRoad - EdgeLine);
    }

    /// <summary>The ground under a point: the circuit's two ground tones in broad patches, or its sea offshore.</summary>
    private static Rgba Ground(CircuitTheme theme, TrackBlueprint blueprint, Vec3 world)
    {
        if (blueprint.coastline is { } coast && coast.Offshore(world.x, world.z) > 0f)
            return theme.SeaColour * (0.92f + 0.08f * ValueNoise.Sample(world.x / 40f, world.z / 40f, blueprint.seed));
        float patches = ValueNoise.Fractal(world.x / blueprint.hillWavelength, world.z / blueprint.hillWavelength, blueprint.seed, 3);
        return Rgba.Lerp(theme.Surface.GroundDark, theme.Surface.GroundLight, patches);
    }

    private static float Vignette(int x, int y)
    {
        float u = (x - Width * 0.5f) / (Width * 0.5f), v = (y - Height * 0.5f) / (Height * 0.5f);
        return 1f - 0.22f * MathUtil.Clamp01(u * u + v * v - 0.35f);
    }

    /// <summary>Each pixel's distance in pixels to the nearest piece of centre line, worked out only near the road.</summary>
    private static float[] DistanceToRoad(Vec3[] centre, MapFrame map, float reach)
    {
        var distance = new float[Width * Height];
        Array.Fill(distance, float.PositiveInfinity);
        for (int k = 0; k < centre.Length; k++)
        {
            Vec2 a = map.ToPixel(centre[k]), b = map.ToPixel(centre[(k + 1) % centre.Length]);
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.x, b.x) - reach)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.x, b.x) + reach));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.y, b.y) - reach)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.y, b.y) + reach));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float d = DistanceToSegment(new Vec2(x + 0.5f, y + 0.5f), a, b);
                    if (d < distance[y * Width + x]) distance[y * Width + x] = d;
                }
        }
        return distance;
    }

    private static float DistanceToSegment(Vec2 p, Vec2 a, Vec2 b)
    {
        Vec2 ab = b - a;
        float lengthSquared = Vec2.Dot(ab, ab);
        float t = lengthSquared > 0f ? MathUtil.Clamp01(Vec2.Dot(p - a, ab) / lengthSquared) : 0f;
        return (p - (a + ab * t)).Length;
    }

    /// <summary>A chequered band across the road at the first point of the centre line, where the grid starts.</summary>
    private static void StartLine(Texture texture, Vec3[] centre, MapFrame map, float halfRoad)
    {
        Vec2 at = map.ToPixel(centre[0]);
        Vec2 along = (map.ToPixel(centre[1]) - at).Normalised;
        var across = new Vec2(-along.y, along.x);
        const float cell = 1.6f;
        for (float s = -halfRoad; s <= halfRoad; s += 0.5f)
            for (float t = -cell; t <= cell; t += 0.5f)
            {
                Vec2 p = at + across * s + along * t;
                int x = (int)p.x, y = (int)p.y;
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                bool white = ((int)MathF.Floor((s + halfRoad) / cell) + (t < 0f ? 0 : 1)) % 2 == 0;
                texture.SetPixel(x, y, white ? Rgba.white : new Rgba(0.06f, 0.06f, 0.07f, 1f));
            }
    }

    /// <summary>How the circuit's ground plan fits the picture: uniformly scaled and centred, north (+z) up.</summary>
    private readonly struct MapFrame
    {
        private readonly float minX, maxZ, offsetX, offsetY;

        public MapFrame(Vec3[] centre)
        {
            float minXw = float.PositiveInfinity, maxXw = float.NegativeInfinity, minZw = float.PositiveInfinity, maxZw = float.NegativeInfinity;
            foreach (Vec3 p in centre)
            {
                minXw = MathF.Min(minXw, p.x);
                maxXw = MathF.Max(maxXw, p.x);
                minZw = MathF.Min(minZw, p.z);
                maxZw = MathF.Max(maxZw, p.z);
            }
            float spanX = MathF.Max(1f, maxXw - minXw), spanZ = MathF.Max(1f, maxZw - minZw);
            Scale = MathF.Min((Width - 2f * Margin) / spanX, (Height - 2f * Margin) / spanZ);
            minX = minXw;
            maxZ = maxZw;
            offsetX = (Width - spanX * Scale) * 0.5f;
            offsetY = (Height - spanZ * Scale) * 0.5f;
        }

        /// <summary>Pixels per metre.</summary>
        public float Scale { get; }

        public Vec2 ToPixel(Vec3 world) => new(offsetX + (world.x - minX) * Scale, offsetY + (maxZ - world.z) * Scale);

        public Vec3 ToWorld(float px, float py) => new(minX + (px - offsetX) / Scale, 0f, maxZ - (py - offsetY) / Scale);
    }
}
