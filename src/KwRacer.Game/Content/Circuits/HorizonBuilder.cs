using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// The silhouettes round a theme's horizon as one vertex-coloured ring about the origin: a vertex lies along
/// the direction it is seen in, at a metre out and tan(elevation) up, so the renderer can draw the ring round
/// the camera wherever it is, on the far plane. Two rows of ridges, the farther higher and paler; or a row of
/// towers with lit windows. Every silhouette starts below the horizon, so the land in front always hides its
/// foot, and fades into the fog colour towards it.
/// </summary>
public static class HorizonBuilder
{
    private const int Segments = 180;
    /// <summary>How far below the horizon the silhouettes reach, as tan(elevation).</summary>
    public const float Foot = -0.03f;
    /// <summary>The brightness, 0..1, that marks a lit window in a skyline.</summary>
    public const float LitWindow = 0.8f;

    /// <returns>The ring, or null for a theme with nothing on its horizon.</returns>
    public static Mesh? Build(CircuitTheme theme)
    {
        FarHorizon horizon = theme.Horizon;
        int seed = horizon.Seed;
        if (horizon.Kind == HorizonKind.None) return null;
        var mesh = new MeshBuilder();
        float top = MathF.Tan(horizon.HighestDegrees * MathUtil.Deg2Rad);
        if (horizon.Kind == HorizonKind.Skyline)
        {
            Towers(mesh, horizon, theme.FogColour, top, seed);
        }
        else
        {
            // The far row first: the near one, drawn later on the same far plane, covers it where they cross.
            Ridge(mesh, horizon, theme.FogColour, top, seed, far: true);
            Ridge(mesh, horizon, theme.FogColour, top * 0.62f, seed + 1, far: false);
        }
        return mesh.ToMesh($"{horizon.Kind} Horizon");
    }

    private static void Ridge(MeshBuilder mesh, FarHorizon horizon, Rgba fog, float top, int seed, bool far)
    {
        float haze = MathUtil.Clamp01(horizon.Haze + (far ? 0.2f : 0f));
        Rgba peak = Rgba.Lerp(horizon.Colour, fog, haze), foot = Rgba.Lerp(horizon.Colour, fog, MathUtil.Lerp(haze, 1f, 0.75f));
        for (int i = 0; i < Segments; i++)
        {
            float a = Heading(i), b = Heading(i + 1);
            float ha = Profile(horizon.Kind, i, seed) * top, hb = Profile(horizon.Kind, (i + 1) % Segments, seed) * top;
            int footA = mesh.AddVertex(Along(a, Foot), Vec3.up, Vec2.zero, foot);
            int footB = mesh.AddVertex(Along(b, Foot), Vec3.up, Vec2.zero, foot);
            int topA = mesh.AddVertex(Along(a, ha), Vec3.up, Vec2.zero, Shade(peak, fog, foot, ha, top, horizon.Kind));
            int topB = mesh.AddVertex(Along(b, hb), Vec3.up, Vec2.zero, Shade(peak, fog, foot, hb, top, horizon.Kind));
            mesh.AddTriangle(footA, topA, topB);
            mesh.AddTriangle(footA, topB, footB);
        }
    }

    /// <summary>Lower parts of a ridge sink further into the haze; snowy peaks whiten at the top.</summary>
    private static Rgba Shade(Rgba peak, Rgba fog, Rgba foot, float height, float top, HorizonKind kind)
    {
        float up = MathUtil.Clamp01(height / MathF.Max(top, 1e-4f));
        Rgba colour = Rgba.Lerp(foot, peak, up);
        if (kind == HorizonKind.Peaks && up > 0.72f) colour = Rgba.Lerp(colour, Rgba.Lerp(Rgba.white, fog, 0.25f), (up - 0.72f) / 0.28f);
        return colour;
    }

    /// <summary>The ridge line, 0..1 of the highest: smooth rolls for hills, sharp crests for peaks, level tops with steep sides for mesas.</summary>
    private static float Profile(HorizonKind kind, int segment, int seed)
    {
        float t = segment / (float)Segments;
        float broad = Periodic(t, 5, seed), fine = Periodic(t, 23, seed + 7);
        return kind switch
        {
            HorizonKind.Peaks => MathUtil.Clamp01(0.3f + 0.7f * MathF.Pow(broad, 1.6f) + 0.25f * (fine - 0.5f) + 0.3f * MathF.Abs(Periodic(t, 11, seed + 3) - 0.5f)),
            HorizonKind.Mesas => Periodic(t, 16, seed + 5) > 0.5f ? 0.8f + 0.15f * broad : 0.3f + 0.15f * fine,
            _ => MathUtil.Clamp01(0.35f + 0.5f * broad + 0.15f * fine),
        };
    }

    private static void Towers(MeshBuilder mesh, FarHorizon horizon, Rgba fog, float top, int seed)
    {
        Rgba wall = Rgba.Lerp(horizon.Colour, fog, horizon.Haze), window = new Rgba(1f, 0.84f, 0.52f);
        var random = new Random(seed);
        const int towers = 150;
        for (int i = 0; i < towers; i++)
        {
            float middle = (i + (float)random.NextDouble() * 0.5f) / towers * 360f;
            float halfWidth = 0.6f + (float)random.NextDouble() * 1.1f;
            float height = top * (0.25f + 0.75f * MathF.Pow((float)random.NextDouble(), 1.5f));
            float left = middle - halfWidth, right = middle + halfWidth;
            Quad(mesh, left, right, Foot, height, wall);
            // Windows: a few lit squares in rows and columns across the face, drawn after it so they show on it.
            int rows = Math.Max(2, (int)(height / top * 14f)), columns = Math.Max(2, (int)(halfWidth * 3f));
            for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                if (random.NextDouble() > 0.3) continue;
                float x0 = left + (c + 0.25f) / columns * (right - left), x1 = left + (c + 0.7f) / columns * (right - left);
                float y0 = height * (r + 0.3f) / (rows + 0.5f), y1 = height * (r + 0.7f) / (rows + 0.5f);
                Quad(mesh, x0, x1, y0, y1, Rgba.Lerp(window, fog, 0.2f + 0.3f * (float)random.NextDouble()));
            }
        }
    }

    private static void Quad(MeshBuilder mesh, float fromDegrees, float toDegrees, float bottom, float top, Rgba colour)
    {
        float a = fromDegrees * MathUtil.Deg2Rad, b = toDegrees * MathUtil.Deg2Rad;
        int p0 = mesh.AddVertex(Along(a, bottom), Vec3.up, Vec2.zero, colour), p1 = mesh.AddVertex(Along(a, top), Vec3.up, Vec2.zero, colour);
        int p2 = mesh.AddVertex(Along(b, top), Vec3.up, Vec2.zero, colour), p3 = mesh.AddVertex(Along(b, bottom), Vec3.up, Vec2.zero, colour);
        mesh.AddTriangle(p0, p1, p2);
        mesh.AddTriangle(p0, p2, p3);
    }

    private static float Heading(int segment) => segment * MathF.Tau / Segments;

    private static Vec3 Along(float heading, float rise) => new(MathF.Sin(heading), rise, MathF.Cos(heading));

    /// <summary>Smooth noise round a circle: <paramref name="cells"/> random values round it, eased between, so it joins up where it began.</summary>
    private static float Periodic(float t, int cells, int seed)
    {
        float x = t * cells;
        int i = (int)MathF.Floor(x);
        float f = x - i;
        f = f * f * (3f - 2f * f);
        float a = ValueNoise.Lattice(i % cells, 0, seed), b = ValueNoise.Lattice((i + 1) % cells, 0, seed);
        return a + (b - a) * f;
    }
}
