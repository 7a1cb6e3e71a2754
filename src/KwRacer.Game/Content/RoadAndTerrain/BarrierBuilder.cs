using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Builds the walls along both sides of the run-off as tiles of panels: a face towards the road, a top and
/// a face away from it, reaching below the ground. Panels are red and white in corners and concrete
/// elsewhere. A panel that would stand on another stretch of the track (where the loop passes close to
/// itself) is left out. The far stand-in of a tile joins the panels of a straight run into one, in the mean
/// of their colours.
/// </summary>
public sealed class BarrierBuilder
{
    private static readonly float[] Sides = { -1f, 1f };
    /// <summary>The most samples one far panel spans, on a straight.</summary>
    private const int FarPanelSamples = 8;
    private static readonly Rgba FarCorner = Rgba.Lerp(TrackPalette.BarrierRed, TrackPalette.BarrierWhite, 0.5f);
    private static readonly Rgba FarConcrete = Rgba.Lerp(TrackPalette.Concrete, TrackPalette.ConcreteShade, 0.5f);

    private readonly TrackLayout layout;
    private readonly TrackCrossSection section;
    private readonly KerbZones kerbs;
    private readonly TrackProximity proximity;

    public BarrierBuilder(TrackLayout layout, TrackCrossSection section, KerbZones kerbs, TrackProximity proximity)
    {
        this.layout = layout;
        this.section = section;
        this.kerbs = kerbs;
        this.proximity = proximity;
    }

    public List<Mesh> Build(string trackName) => Build(trackName, far: false);

    /// <summary>The far stand-ins of <see cref="Build(string)"/>'s tiles, in the same order and over the same samples.</summary>
    public List<Mesh> BuildFar(string trackName) => Build(trackName, far: true);

    private List<Mesh> Build(string trackName, bool far)
    {
        int samples = layout.Samples.Count;
        int tiles = TrackTiling.PieceCount(layout.Length, TrackTiling.RibbonTileLength);
        var meshes = new List<Mesh>(tiles);
        for (int t = 0; t < tiles; t++)
        {
            var builder = new MeshBuilder();
            int first = samples * t / tiles, last = samples * (t + 1) / tiles;
            if (far)
            {
                foreach (float side in Sides) AddFarPanels(builder, first, last, side);
            }
            else
            {
                for (int k = first; k < last; k++)
                foreach (float side in Sides)
                    if (Stands(k, side)) AddPanel(builder, k, k + 1, side, NearColour(k));
            }
            meshes.Add(builder.ToMesh($"{trackName} {(far ? "Far Barrier" : "Barrier")} {t}"));
        }
        return meshes;
    }

    /// <summary>Straight runs of the same kind of panel, each drawn as one.</summary>
    private void AddFarPanels(MeshBuilder builder, int first, int last, float side)
    {
        for (int k = first; k < last;)
        {
            float limit = Math.Min(last, k + FarPanelSamples) * layout.Spacing;
            int straight = (int)MathF.Round(layout.StraightReach(k * layout.Spacing, limit, section.BarrierOuter, TrackTiling.FarChordTolerance) / layout.Spacing);
            bool stands = Stands(k, side), corner = InCorner(k);
            int end = k + 1;
            while (end < straight && Stands(end, side) == stands && InCorner(end) == corner) end++;
            if (stands) AddPanel(builder, k, end, side, corner ? FarCorner : FarConcrete);
            k = end;
        }
    }

    private Rgba NearColour(int k) => InCorner(k)
        ? (k % 2 == 0 ? TrackPalette.BarrierRed : TrackPalette.BarrierWhite)
        : (k / 2 % 2 == 0 ? TrackPalette.Concrete : TrackPalette.ConcreteShade);

    private bool InCorner(int k) => kerbs.HasKerb((k + 0.5f) * layout.Spacing);

    private bool Stands(int k, float side) => !StandsOnAnotherStretch((k + 0.5f) * layout.Spacing, side);

    /// <summary>The wall on one side from sample k to sample end: a face towards the road, a top and a face away from it.</summary>
    private void AddPanel(MeshBuilder builder, int k, int end, float side, Rgba colour)
    {
        TrackSample a = layout.FrameAt(k * layout.Spacing), b = layout.FrameAt(end * layout.Spacing);
        float inner = side * section.BarrierInner, outer = side * section.BarrierOuter;
        float bottom = -TrackCrossSection.BarrierFooting, top = TrackCrossSection.BarrierHeight;
        Face(builder, a, b, inner, bottom, inner, top, a.right * -side, colour);
        Face(builder, a, b, inner, top, outer, top, a.up, colour);
        Face(builder, a, b, outer, top, outer, bottom, a.right * side, colour);
    }

    /// <summary>A strip between two points of the wall's cross-section, swept from row a to row b.</summary>
    private static void Face(MeshBuilder builder, TrackSample a, TrackSample b,
        float lateral0, float lift0, float lateral1, float lift1, Vec3 facing, Rgba colour)
    {
        builder.AddQuad(
            a.SurfacePoint(lateral0, lift0), b.SurfacePoint(lateral0, lift0),
            b.SurfacePoint(lateral1, lift1), a.SurfacePoint(lateral1, lift1),
            facing, colour,
            new Vec2(0f, lift0), new Vec2(1f, lift0), new Vec2(1f, lift1), new Vec2(0f, lift1));
    }

    private bool StandsOnAnotherStretch(float distance, float side)
    {
        float lateral = side * (section.BarrierInner + section.BarrierOuter) * 0.5f;
        Vec3 foot = layout.FrameAt(distance).SurfacePoint(lateral);
        if (!proximity.TryProject(foot, out TrackProjection nearest)) return false;
        float ownReach = section.CorridorHalfWidth + 2f * layout.Spacing;
        return MathF.Abs(layout.Separation(distance, nearest.Distance)) > ownReach;
    }
}
