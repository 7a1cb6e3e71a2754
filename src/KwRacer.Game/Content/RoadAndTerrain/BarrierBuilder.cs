using KwRacer.Engine;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Builds the walls along both sides of the run-off as tiles of panels: a face towards the road, a top and
/// a face away from it, reaching below the ground. Panels are red and white in corners and concrete
/// elsewhere. A panel that would stand on another stretch of the track (where the loop passes close to
/// itself) is left out.
/// </summary>
public sealed class BarrierBuilder
{
    private static readonly float[] Sides = { -1f, 1f };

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

    public List<Mesh> Build(string trackName)
    {
        int samples = layout.Samples.Count;
        int tiles = TrackTiling.PieceCount(layout.Length, TrackTiling.RibbonTileLength);
        var meshes = new List<Mesh>(tiles);
        for (int t = 0; t < tiles; t++)
        {
            var builder = new MeshBuilder();
            int first = samples * t / tiles, last = samples * (t + 1) / tiles;
            for (int k = first; k < last; k++) AddPanels(builder, k);
            meshes.Add(builder.ToMesh($"{trackName} Barrier {t}"));
        }
        return meshes;
    }

    private void AddPanels(MeshBuilder builder, int k)
    {
        float da = k * layout.Spacing, db = (k + 1) * layout.Spacing;
        TrackSample a = layout.FrameAt(da), b = layout.FrameAt(db);
        float middle = (da + db) * 0.5f;
        Rgba colour = kerbs.HasKerb(middle)
            ? (k % 2 == 0 ? TrackPalette.BarrierRed : TrackPalette.BarrierWhite)
            : (k / 2 % 2 == 0 ? TrackPalette.Concrete : TrackPalette.ConcreteShade);

        foreach (float side in Sides)
        {
            if (StandsOnAnotherStretch(middle, side)) continue;
            float inner = side * section.BarrierInner, outer = side * section.BarrierOuter;
            float bottom = -TrackCrossSection.BarrierFooting, top = TrackCrossSection.BarrierHeight;
            Face(builder, a, b, inner, bottom, inner, top, a.right * -side, colour);
            Face(builder, a, b, inner, top, outer, top, a.up, colour);
            Face(builder, a, b, outer, top, outer, bottom, a.right * side, colour);
        }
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
