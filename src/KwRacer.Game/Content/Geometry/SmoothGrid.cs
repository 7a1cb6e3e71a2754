using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Geometry;

/// <summary>
/// Skins a grid of points (rows of equal length, each row a cross section) with quads shaded smooth: each corner's
/// normal averages the faces round it that share its material and bend less than the crease angle, so a body reads
/// round at a modest number of faces while its edges and material seams stay sharp.
/// </summary>
public static class SmoothGrid
{
    private const float CreaseCosine = 0.6f;

    /// <summary>
    /// Adds the quads between rows r and r + 1, columns c and c + 1 (wrapping round when <paramref name="closed"/>).
    /// <paramref name="slotOf"/> gives a quad's material slot, or −1 to leave it out; <paramref name="backSlotOf"/> the
    /// slot of its reverse face, seen from inside, or −1 for none.
    /// </summary>
    public static void Add(FacetedMeshBuilder builder, Vec3[][] rows, bool closed, Func<int, int, int> slotOf, Func<int, int, int>? backSlotOf = null)
    {
        int columns = rows[0].Length, quadColumns = closed ? columns : columns - 1, quadRows = rows.Length - 1;
        var normals = new Vec3[quadRows, quadColumns];
        var slots = new int[quadRows, quadColumns];
        for (int r = 0; r < quadRows; r++)
            for (int c = 0; c < quadColumns; c++)
            {
                var (a, b, cc, d) = Corners(rows, r, c, columns);
                normals[r, c] = Vec3.Cross(cc - a, d - b).Normalised;
                slots[r, c] = slotOf(r, c);
            }

        for (int r = 0; r < quadRows; r++)
            for (int c = 0; c < quadColumns; c++)
            {
                int slot = slots[r, c];
                if (slot < 0 || normals[r, c] == Vec3.zero) continue;
                var (a, b, cc, d) = Corners(rows, r, c, columns);
                int next = (c + 1) % columns;
                Vec3 na = CornerNormal(normals, slots, r, c, r, c, closed);
                Vec3 nb = CornerNormal(normals, slots, r, c, r + 1, c, closed);
                Vec3 nc = CornerNormal(normals, slots, r, c, r + 1, next, closed);
                Vec3 nd = CornerNormal(normals, slots, r, c, r, next, closed);
                builder.SmoothTriangle(slot, a, b, cc, na, nb, nc);
                builder.SmoothTriangle(slot, a, cc, d, na, nc, nd);
                int back = backSlotOf?.Invoke(r, c) ?? -1;
                if (back < 0) continue;
                builder.SmoothTriangle(back, a, cc, b, -na, -nc, -nb);
                builder.SmoothTriangle(back, a, d, cc, -na, -nd, -nc);
            }
    }

    private static (Vec3 a, Vec3 b, Vec3 c, Vec3 d) Corners(Vec3[][] rows, int r, int c, int columns)
    {
        int next = (c + 1) % columns;
        return (rows[r][c], rows[r + 1][c], rows[r + 1][next], rows[r][next]);
    }

    /// <summary>The normal at grid point (row, column) for the quad (qr, qc): the mean of the like faces round the point.</summary>
    private static Vec3 CornerNormal(Vec3[,] normals, int[,] slots, int qr, int qc, int row, int column, bool closed)
    {
        int quadRows = normals.GetLength(0), quadColumns = normals.GetLength(1);
        Vec3 own = normals[qr, qc], sum = Vec3.zero;
        for (int r = row - 1; r <= row; r++)
        {
            if (r < 0 || r >= quadRows) continue;
            for (int c = column - 1; c <= column; c++)
            {
                int cc = closed ? (c + quadColumns) % quadColumns : c;
                if (cc < 0 || cc >= quadColumns || slots[r, cc] != slots[qr, qc]) continue;
                Vec3 n = normals[r, cc];
                if (Vec3.Dot(n, own) >= CreaseCosine) sum += n;
            }
        }
        return sum == Vec3.zero ? own : sum.Normalised;
    }
}
