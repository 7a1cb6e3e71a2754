using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Meshes a height field as square tiles that share their edge vertices' positions and normals, coloured
/// in the palette's ground shades, turning to its steep colour on slopes. Each cell is two triangles split along the same diagonal
/// that <see cref="TerrainHeightField.SurfaceHeight"/> assumes, wound to face up.
/// </summary>
public static class TerrainBuilder
{
    /// <summary>How far a far tile's skirt hangs below its edge: deeper than any step between a far tile and a full one.</summary>
    private const float SkirtDepth = 6f;
    /// <summary>How far below the ground a built vertex counts as buried, and how far under what it must pass the far ground stays.</summary>
    private const float BuriedDepth = 0.05f, Clearance = 0.15f;

    public static List<Mesh> Build(string trackName, TerrainHeightField field, int seed, SurfacePalette palette)
    {
        var meshes = new List<Mesh>(field.TilesX * field.TilesZ);
        for (int tz = 0; tz < field.TilesZ; tz++)
        for (int tx = 0; tx < field.TilesX; tx++)
            meshes.Add(BuildTile(field, tx, tz, seed, palette).ToMesh($"{trackName} Terrain {tx}_{tz}"));
        return meshes;
    }

    /// <summary>
    /// The same tiles, in the same order, coarse, for drawing far away; a skirt hangs from every edge to close the
    /// cracks where a far tile meets a full one. Open ground keeps a quarter of its cells along each side, at their
    /// own heights. A tile that anything built on the ground crosses (road, barriers) keeps half: the ground is
    /// carved for the road there, and a coarse cell spanning a cutting at its banks' heights would rise through the
    /// road, so each cell that would is lowered just enough to pass under it, and under what stands on it.
    /// </summary>
    /// <param name="built">Meshes laid on the ground; the far ground passes under their vertices that stand on it.</param>
    /// <param name="standing">Where scenery stands; on tiles something is built on, the far ground passes under these too.</param>
    public static List<Mesh?> BuildFar(string trackName, TerrainHeightField field, int seed, SurfacePalette palette, IEnumerable<Mesh> built,
        IEnumerable<Vec3> standing)
    {
        List<Vec3>?[] keepUnder = PointsOnBuiltTiles(field, built, standing);
        var meshes = new List<Mesh?>(field.TilesX * field.TilesZ);
        int stride = FarStride(field.Grid.CellsPerTile), builtOnStride = stride / 2;
        for (int tz = 0; tz < field.TilesZ; tz++)
        for (int tx = 0; tx < field.TilesX; tx++)
        {
            List<Vec3>? under = keepUnder[tz * field.TilesX + tx];
            meshes.Add(under is not null && builtOnStride < 2 ? null
                : BuildFarTile(field, tx, tz, under is null ? stride : builtOnStride, under, seed, palette).ToMesh($"{trackName} Far Terrain {tx}_{tz}"));
        }
        return meshes;
    }

    /// <summary>
    /// For each tile something is built on (within a coarse cell of it, so a triangle reaching into a tile between
    /// its vertices counts too), the built vertices standing on or above the ground and the scenery standing on the
    /// tile; null for the other tiles.
    /// </summary>
    private static List<Vec3>?[] PointsOnBuiltTiles(TerrainHeightField field, IEnumerable<Mesh> built, IEnumerable<Vec3> standing)
    {
        var points = new List<Vec3>?[field.TilesX * field.TilesZ];
        float tile = field.Grid.TileSize, margin = field.Grid.CellSize * FarStride(field.Grid.CellsPerTile);
        foreach (Mesh mesh in built)
        foreach (Vec3 v in mesh.vertices)
        {
            // Footings buried in the ground need no clearance: the ground covers them at every detail.
            bool standsOnGround = !field.Covers(v.x, v.z) || v.y >= field.SurfaceHeight(v.x, v.z) - BuriedDepth;
            int x0 = Math.Max(0, (int)MathF.Floor((v.x - margin - field.OriginX) / tile)), x1 = Math.Min(field.TilesX - 1, (int)MathF.Floor((v.x + margin - field.OriginX) / tile));
            int z0 = Math.Max(0, (int)MathF.Floor((v.z - margin - field.OriginZ) / tile)), z1 = Math.Min(field.TilesZ - 1, (int)MathF.Floor((v.z + margin - field.OriginZ) / tile));
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                List<Vec3> onTile = points[z * field.TilesX + x] ??= new List<Vec3>();
                if (standsOnGround) onTile.Add(v);
            }
        }
        foreach (Vec3 p in standing)
        {
            int x = (int)MathF.Floor((p.x - field.OriginX) / tile), z = (int)MathF.Floor((p.z - field.OriginZ) / tile);
            if (x >= 0 && z >= 0 && x < field.TilesX && z < field.TilesZ) points[z * field.TilesX + x]?.Add(p);
        }
        return points;
    }

    private static int FarStride(int cellsPerTile)
    {
        for (int stride = 4; stride > 1; stride--)
            if (cellsPerTile % stride == 0) return stride;
        return 1;
    }

    private static MeshBuilder BuildTile(TerrainHeightField field, int tx, int tz, int seed, SurfacePalette palette)
    {
        int cells = field.Grid.CellsPerTile;
        int side = cells + 1;
        var builder = new MeshBuilder();
        for (int j = 0; j < side; j++)
        for (int k = 0; k < side; k++)
        {
            int ix = tx * cells + k, iz = tz * cells + j;
            Vec3 position = field.VertexPosition(ix, iz);
            Vec3 normal = field.NormalAtVertex(ix, iz);
            builder.AddVertex(position, normal, new Vec2(position.x / 16f, position.z / 16f), GroundColour(position, normal, seed, palette));
        }
        for (int j = 0; j < cells; j++)
        for (int k = 0; k < cells; k++)
        {
            int v00 = j * side + k, v10 = v00 + 1, v01 = v00 + side, v11 = v01 + 1;
            builder.AddTriangle(v00, v01, v11);
            builder.AddTriangle(v00, v11, v10);
        }
        return builder;
    }

    /// <param name="keepUnder">Points the tile's surface must pass under; null for none.</param>
    private static MeshBuilder BuildFarTile(TerrainHeightField field, int tx, int tz, int stride, List<Vec3>? keepUnder, int seed, SurfacePalette palette)
    {
        int cells = field.Grid.CellsPerTile / stride;
        int side = cells + 1;
        var builder = new MeshBuilder();
        var top = new Vec3[side * side];
        var normals = new Vec3[side * side];
        var colours = new Rgba[side * side];
        for (int j = 0; j < side; j++)
        for (int k = 0; k < side; k++)
        {
            int ix = tx * field.Grid.CellsPerTile + k * stride, iz = tz * field.Grid.CellsPerTile + j * stride;
            Vec3 fine = field.VertexPosition(ix, iz);
            Vec3 normal = field.NormalAtVertex(ix, iz);
            int v = j * side + k;
            top[v] = fine;
            normals[v] = normal;
            colours[v] = GroundColour(fine, normal, seed, palette);
        }
        if (keepUnder is not null) PassUnder(top, side, keepUnder);
        for (int v = 0; v < top.Length; v++) builder.AddVertex(top[v], normals[v], new Vec2(top[v].x / 16f, top[v].z / 16f), colours[v]);
        for (int j = 0; j < cells; j++)
        for (int k = 0; k < cells; k++)
        {
            int v00 = j * side + k, v10 = v00 + 1, v01 = v00 + side, v11 = v01 + 1;
            builder.AddTriangle(v00, v01, v11);
            builder.AddTriangle(v00, v11, v10);
        }
        for (int i = 0; i < cells; i++)
        {
            Skirt(builder, top, normals, colours, i, i + 1, new Vec3(0f, 0f, -1f));
            Skirt(builder, top, normals, colours, cells * side + i, cells * side + i + 1, new Vec3(0f, 0f, 1f));
            Skirt(builder, top, normals, colours, i * side, (i + 1) * side, new Vec3(-1f, 0f, 0f));
            Skirt(builder, top, normals, colours, i * side + cells, (i + 1) * side + cells, new Vec3(1f, 0f, 0f));
        }
        return builder;
    }

    /// <summary>
    /// Lowers the corners of every coarse triangle that would rise above a point, by as much as it would, so the
    /// surface passes under each point; lowering only ever takes a triangle further down, so one pass holds for all.
    /// </summary>
    private static void PassUnder(Vec3[] grid, int side, List<Vec3> points)
    {
        Vec3 origin = grid[0];
        float cell = grid[1].x - grid[0].x;
        foreach (Vec3 p in points)
        {
            float fx = (p.x - origin.x) / cell, fz = (p.z - origin.z) / cell;
            if (fx < 0f || fz < 0f || fx > side - 1 || fz > side - 1) continue;
            // A point on the far edge belongs to the last cell.
            int k = Math.Min((int)fx, side - 2), j = Math.Min((int)fz, side - 2);
            float u = fx - k, w = fz - j;
            int v00 = j * side + k, v10 = v00 + 1, v01 = v00 + side, v11 = v01 + 1;
            // The cell's two triangles, split along the same diagonal as the mesh: (v00, v01, v11) and (v00, v11, v10).
            (int a, int b, int c, float height) = w >= u
                ? (v00, v01, v11, grid[v00].y + (grid[v11].y - grid[v01].y) * u + (grid[v01].y - grid[v00].y) * w)
                : (v00, v11, v10, grid[v00].y + (grid[v10].y - grid[v00].y) * u + (grid[v11].y - grid[v10].y) * w);
            float excess = height - (p.y - Clearance);
            if (excess <= 0f) continue;
            grid[a].y -= excess;
            grid[b].y -= excess;
            grid[c].y -= excess;
        }
    }

    /// <summary>A strip hanging from one edge segment, seen from outside the tile and shaded like the ground above it.</summary>
    private static void Skirt(MeshBuilder builder, Vec3[] top, Vec3[] normals, Rgba[] colours, int a, int b, Vec3 outward)
    {
        Vec3 drop = new(0f, -SkirtDepth, 0f);
        int ta = builder.AddVertex(top[a], normals[a], Vec2.zero, colours[a]);
        int tb = builder.AddVertex(top[b], normals[b], Vec2.zero, colours[b]);
        int ba = builder.AddVertex(top[a] + drop, normals[a], Vec2.zero, colours[a]);
        int bb = builder.AddVertex(top[b] + drop, normals[b], Vec2.zero, colours[b]);
        bool facesOut = Vec3.Dot(Vec3.Cross(top[b] - top[a], drop), outward) > 0f;
        if (facesOut)
        {
            builder.AddTriangle(ta, tb, bb);
            builder.AddTriangle(ta, bb, ba);
        }
        else
        {
            builder.AddTriangle(ta, bb, tb);
            builder.AddTriangle(ta, ba, bb);
        }
    }

    private static Rgba GroundColour(Vec3 position, Vec3 normal, int seed, SurfacePalette palette)
    {
        Rgba ground = Rgba.Lerp(palette.GroundDark, palette.GroundLight, ValueNoise.Fractal(position.x / 40f, position.z / 40f, seed + 3, 2));
        float rockiness = MathUtil.Clamp01((1f - normal.y) * 5f - 0.3f);
        float layer = SurfaceDetail.GroundLayer + (SurfaceDetail.RockLayer - SurfaceDetail.GroundLayer) * rockiness;
        return SurfaceDetail.OnLayer(Rgba.Lerp(ground, palette.GroundSteep, rockiness), layer);
    }
}
