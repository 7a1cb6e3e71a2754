using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Hud;

/// <summary>
/// The road as the mini-map draws it: a flat, light band with a dark outline round the loop and a dark bar
/// across the start line, sampled every few metres. A few thousand triangles for a whole circuit, where the
/// road, barriers and land the driver sees hold tens of thousands under the map's view alone.
/// </summary>
public static class MiniMapRoadBuilder
{
    /// <summary>Centre-line spacing of the map's road: a pixel of the map covers more than a metre, so bends stay smooth.</summary>
    public const float SampleSpacing = 6f;

    private const float OutlineWidth = 2.5f, StartLineLength = 4f;
    // Each band sits above the one it covers, so the overhead camera sees it first without any blending.
    private const float RoadLift = 0.4f, StartLineLift = 0.8f;

    public static readonly Rgba RoadColour = new(0.78f, 0.8f, 0.84f);
    public static readonly Rgba OutlineColour = new(0.05f, 0.05f, 0.07f);

    public static Mesh Build(string trackName, TrackLayout layout, TrackCrossSection section)
    {
        var builder = new MeshBuilder();
        IReadOnlyList<TrackSample> samples = layout.Samples;
        int stride = Math.Max(1, (int)MathF.Round(SampleSpacing / layout.Spacing));
        float roadHalf = section.RoadHalfWidth;
        for (int k = 0; k < samples.Count; k += stride)
        {
            TrackSample a = samples[k], b = samples[Math.Min(k + stride, samples.Count) % samples.Count];
            Band(builder, a, b, roadHalf + OutlineWidth, 0f, OutlineColour);
            Band(builder, a, b, roadHalf, RoadLift, RoadColour);
        }
        TrackSample start = layout.FrameAt(0f), past = layout.FrameAt(StartLineLength);
        Band(builder, start, past, roadHalf + OutlineWidth, StartLineLift, OutlineColour);
        return builder.ToMesh($"{trackName} Map Road");
    }

    /// <summary>One flat piece of a band between two centre-line samples, level across so it reads the same on banked bends.</summary>
    private static void Band(MeshBuilder builder, TrackSample a, TrackSample b, float halfWidth, float lift, Rgba colour)
    {
        Vec3 up = new(0f, lift, 0f);
        Vec3 acrossA = Level(a.right) * halfWidth, acrossB = Level(b.right) * halfWidth;
        builder.AddQuad(a.position - acrossA + up, a.position + acrossA + up, b.position + acrossB + up, b.position - acrossB + up,
            Vec3.up, colour, Vec2.zero, Vec2.zero, Vec2.zero, Vec2.zero);
    }

    private static Vec3 Level(Vec3 right) => new Vec3(right.x, 0f, right.z).Normalised;
}
