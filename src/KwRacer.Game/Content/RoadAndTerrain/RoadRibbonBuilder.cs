using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Builds the road surface as tiles of flat-coloured cells: the painted road, kerbs or verges, run-off and
/// the skirt that dips under the barrier, on both sides. Every cell has its own vertices so paint edges stay
/// sharp, and every cell faces up. Cells break at every sample and wherever the paint changes. Cells wholly
/// under a cover (a junction's own surface, where another road crosses) are left out. The far stand-in of a
/// tile has rows that run straight for as long as they keep to the curve, and no paint but the edge lines:
/// there a dash or a kerb block is under a pixel, and kerbs take the mean of their two colours. The collision
/// stand-in has the same surface without the cells that only paint needs: rows at the samples, and across the
/// road, where lines and dashes are flat paint, cells as wide as the rows are long.
/// </summary>
public sealed class RoadRibbonBuilder
{
    /// <summary>Road texture coordinates repeat along the road every this many metres.</summary>
    private const float TextureLength = 8f;
    private const float MinimumRow = 0.05f;
    /// <summary>A cell edge narrower than this is a point: a quad with it would have a triangle of no area.</summary>
    private const float Sliver = 0.01f;
    /// <summary>The longest row of a far stand-in, on a straight; in bends rows are as short as the curve needs.</summary>
    private const float FarRowLength = 24f;
    private static readonly Rgba FarKerb = Rgba.Lerp(TrackPalette.KerbRed, TrackPalette.KerbWhite, 0.5f);
    private static readonly float[] Sides = { -1f, 1f };
    private static readonly Rgba Earth = SurfaceDetail.OnLayer(TrackPalette.Earth, SurfaceDetail.RockLayer);

    private readonly TrackLayout layout;
    private readonly TrackCrossSection section;
    private readonly KerbZones kerbs;
    private readonly RoadMarkings markings;
    private readonly Func<Vec3, bool>? covered;
    private readonly List<float> rows = new();
    private readonly List<float> candidates = new();
    private readonly List<float> columns = new();

    public RoadRibbonBuilder(TrackLayout layout, TrackCrossSection section, KerbZones kerbs, RoadMarkings markings, Func<Vec3, bool>? covered = null)
    {
        this.layout = layout;
        this.section = section;
        this.kerbs = kerbs;
        this.markings = markings;
        this.covered = covered;
    }

    private enum Detail { Drawn, Far, Collision }

    public List<Mesh> Build(string trackName) => Build(trackName, Detail.Drawn);

    /// <summary>The far stand-ins of <see cref="Build(string)"/>'s tiles, in the same order and over the same stretches.</summary>
    public List<Mesh> BuildFar(string trackName) => Build(trackName, Detail.Far);

    /// <summary>The collision stand-ins of <see cref="Build(string)"/>'s tiles, in the same order and over the same stretches.</summary>
    public List<Mesh> BuildCollision(string trackName) => Build(trackName, Detail.Collision);

    private List<Mesh> Build(string trackName, Detail detail)
    {
        int tiles = TrackTiling.PieceCount(layout.Length, TrackTiling.RibbonTileLength);
        var meshes = new List<Mesh>(tiles);
        for (int t = 0; t < tiles; t++)
        {
            float from = layout.Length * t / tiles, to = layout.Length * (t + 1) / tiles;
            CollectRows(from, to, detail);
            var builder = new MeshBuilder();
            for (int r = 0; r + 1 < rows.Count; r++)
            {
                switch (detail)
                {
                    case Detail.Drawn: AddRow(builder, rows[r], rows[r + 1]); break;
                    case Detail.Far: AddFarRow(builder, rows[r], rows[r + 1]); break;
                    default: AddCollisionRow(builder, rows[r], rows[r + 1]); break;
                }
            }
            string kind = detail switch { Detail.Drawn => "Road", Detail.Far => "Far Road", _ => "Road Collision" };
            meshes.Add(builder.ToMesh($"{trackName} {kind} {t}"));
        }
        return meshes;
    }

    private void CollectRows(float from, float to, Detail detail)
    {
        candidates.Clear();
        if (detail == Detail.Far)
        {
            for (float d = from; d < to;)
                candidates.Add(d = layout.StraightReach(d, MathF.Min(d + FarRowLength, to), section.SkirtOuter, TrackTiling.FarChordTolerance));
        }
        else
        {
            for (int k = (int)MathF.Ceiling(from / layout.Spacing); k * layout.Spacing < to; k++)
                if (k * layout.Spacing > from) candidates.Add(k * layout.Spacing);
            if (detail == Detail.Drawn) markings.AddRowBreaks(from, to, candidates);
            candidates.Sort();
        }

        rows.Clear();
        rows.Add(from);
        foreach (float d in candidates)
            if (d - rows[^1] >= MinimumRow && to - d >= MinimumRow) rows.Add(d);
        rows.Add(to);
    }

    private void AddRow(MeshBuilder builder, float da, float db)
    {
        TrackSample a = layout.FrameAt(da), b = layout.FrameAt(db);
        float middle = (da + db) * 0.5f;

        columns.Clear();
        markings.AddColumns(middle, columns);
        for (int c = 0; c + 1 < columns.Count; c++)
        {
            float left = columns[c], right = columns[c + 1];
            if (markings.PaintColour(middle, (left + right) * 0.5f) is { } paint) Cell(builder, a, b, da, db, left, 0f, 0f, right, 0f, 0f, paint);
            else BareRoad(builder, a, b, da, db, left, right);
        }
        AddSides(builder, a, b, da, db, kerbs.HasKerb(middle) ? markings.KerbColour(middle) : TrackPalette.Verge);
    }

    private void AddFarRow(MeshBuilder builder, float da, float db)
    {
        TrackSample a = layout.FrameAt(da), b = layout.FrameAt(db);
        float middle = (da + db) * 0.5f, half = section.RoadHalfWidth, inner = section.EdgeLineInner;
        Cell(builder, a, b, da, db, -half, 0f, 0f, -inner, 0f, 0f, TrackPalette.Paint);
        BareRoad(builder, a, b, da, db, -inner, inner);
        Cell(builder, a, b, da, db, inner, 0f, 0f, half, 0f, 0f, TrackPalette.Paint);
        AddSides(builder, a, b, da, db, kerbs.HasKerb(middle) ? FarKerb : TrackPalette.Verge);
    }

    private void AddCollisionRow(MeshBuilder builder, float da, float db)
    {
        TrackSample a = layout.FrameAt(da), b = layout.FrameAt(db);
        // Cells about as wide as a row is long keep each triangle's bounds close to it on every heading, so a
        // wheel's ray meets few triangles besides the one it hits.
        int lanes = (int)MathF.Ceiling(section.RoadWidth / layout.Spacing);
        for (int c = 0; c < lanes; c++)
        {
            float left = -section.RoadHalfWidth + section.RoadWidth * c / lanes, right = -section.RoadHalfWidth + section.RoadWidth * (c + 1) / lanes;
            Cell(builder, a, b, da, db, left, 0f, 0f, right, 0f, 0f, TrackPalette.Paint);
        }
        AddSides(builder, a, b, da, db, TrackPalette.Verge);
    }

    /// <summary>
    /// Bare asphalt between two lateral offsets, split along the edges of the racing line's bands where they
    /// cross it; the edges run from where the line is at one row to where it is at the next, so the band
    /// curves smoothly instead of stepping from row to row.
    /// </summary>
    private void BareRoad(MeshBuilder builder, TrackSample a, TrackSample b, float da, float db, float left, float right)
    {
        Rgba bare = markings.AsphaltColour((da + db) * 0.5f);
        if (markings.Line is not { } line)
        {
            Cell(builder, a, b, da, db, left, 0f, 0f, right, 0f, 0f, bare);
            return;
        }
        float lineA = line.OffsetAt(da), lineB = line.OffsetAt(db);
        var bands = RoadMarkings.LineBands;
        // Edges from the left: the outer bands' left edges, the core, then their right edges.
        float fromA = left, fromB = left;
        for (int e = 0; e <= 2 * bands.Length; e++)
        {
            int band = e < bands.Length ? bands.Length - 1 - e : e - bands.Length;
            float toA, toB;
            if (e == 2 * bands.Length)
            {
                toA = right;
                toB = right;
            }
            else
            {
                float edge = e < bands.Length ? -bands[band].halfWidth : bands[band].halfWidth;
                toA = Math.Clamp(lineA + edge, left, right);
                toB = Math.Clamp(lineB + edge, left, right);
            }
            // The stretch before edge e: bare road before the first and after the last, between them the band
            // |n − e| out from the core.
            float shade = e == 0 || e == 2 * bands.Length ? 1f : bands[Math.Abs(bands.Length - e)].shade;
            if (toA - fromA > MinimumRow || toB - fromB > MinimumRow)
                Cell(builder, a, b, da, db, fromA, fromB, toA, toB, Shaded(bare, shade));
            fromA = toA;
            fromB = toB;
        }
    }

    private static Rgba Shaded(Rgba colour, float shade) => new(colour.r * shade, colour.g * shade, colour.b * shade, colour.a);

    /// <summary>Kerb or verge, run-off and skirt on both sides of the road.</summary>
    private void AddSides(MeshBuilder builder, TrackSample a, TrackSample b, float da, float db, Rgba kerb)
    {
        float riseA = kerbs.AmountAt(da) * TrackCrossSection.KerbRise, riseB = kerbs.AmountAt(db) * TrackCrossSection.KerbRise;
        Rgba runoff = markings.RunoffColour((da + db) * 0.5f);
        float crown = section.RoadHalfWidth + TrackCrossSection.KerbWidth * 0.5f;
        foreach (float side in Sides)
        {
            Cell(builder, a, b, da, db, side * section.RoadHalfWidth, 0f, 0f, side * crown, riseA, riseB, kerb);
            Cell(builder, a, b, da, db, side * crown, riseA, riseB, side * section.KerbOuter, 0f, 0f, kerb);
            float drop = -TrackCrossSection.RunoffDrop;
            Cell(builder, a, b, da, db, side * section.KerbOuter, 0f, 0f, side * section.RunoffOuter, drop, drop, runoff);
            float skirt = -TrackCrossSection.SkirtDrop;
            Cell(builder, a, b, da, db, side * section.RunoffOuter, drop, drop, side * section.SkirtOuter, skirt, skirt, Earth);
        }
    }

    /// <summary>
    /// A flat cell between two rows whose lateral edges lie at other offsets at each row; where it narrows to a
    /// point at one row (a band running out at the road's paint) it is a single triangle.
    /// </summary>
    private void Cell(MeshBuilder builder, TrackSample a, TrackSample b, float da, float db, float innerA, float innerB, float outerA, float outerB,
        Rgba colour)
    {
        Vec3 p0 = a.SurfacePoint(innerA), p1 = b.SurfacePoint(innerB), p2 = b.SurfacePoint(outerB), p3 = a.SurfacePoint(outerA);
        if (covered is not null && covered(p0) && covered(p1) && covered(p2) && covered(p3)) return;
        bool pointAtA = outerA - innerA < Sliver, pointAtB = outerB - innerB < Sliver;
        if (pointAtA && pointAtB) return;
        if (pointAtA) builder.AddTriangle(p0, p1, p2, a.up, colour, Uv(innerA, da), Uv(innerB, db), Uv(outerB, db));
        else if (pointAtB) builder.AddTriangle(p0, p1, p3, a.up, colour, Uv(innerA, da), Uv(innerB, db), Uv(outerA, da));
        else builder.AddQuad(p0, p1, p2, p3, a.up, colour, Uv(innerA, da), Uv(innerB, db), Uv(outerB, db), Uv(outerA, da));
    }

    /// <summary>One cell between two rows and two lateral offsets, each edge lifted by its own amount at each row.</summary>
    private void Cell(MeshBuilder builder, TrackSample a, TrackSample b, float da, float db,
        float inner, float innerLiftA, float innerLiftB, float outer, float outerLiftA, float outerLiftB, Rgba colour)
    {
        Vec3 p0 = a.SurfacePoint(inner, innerLiftA), p1 = b.SurfacePoint(inner, innerLiftB);
        Vec3 p2 = b.SurfacePoint(outer, outerLiftB), p3 = a.SurfacePoint(outer, outerLiftA);
        if (covered is not null && covered(p0) && covered(p1) && covered(p2) && covered(p3)) return;
        builder.AddQuad(p0, p1, p2, p3, a.up, colour,
            Uv(inner, da), Uv(inner, db), Uv(outer, db), Uv(outer, da));
    }

    private Vec2 Uv(float lateral, float distance) => new(lateral / section.RoadWidth + 0.5f, distance / TextureLength);
}
