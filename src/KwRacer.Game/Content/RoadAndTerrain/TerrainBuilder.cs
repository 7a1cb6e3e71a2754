using KwRacer.Engine;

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

    public static List<Mesh> Build(string trackName, TerrainHeightField field, int seed, SurfacePalette palette)
    {
        var meshes = new List<Mesh>(field.TilesX * field.TilesZ);
        for (int tz = 0; tz < field.TilesZ; tz++)
        for (int tx = 0; tx < field.TilesX; tx++)
            meshes.Add(BuildTile(field, tx, tz, seed, palette).ToMesh($"{trackName} Terrain {tx}_{tz}"));
        return meshes;
    }

    /// <summary>
    /// The same tiles, in the same order, with a quarter of the cells along each side, for drawing far away; a
    /// skirt hangs from every edge to close the cracks where a far tile meets a full one. A tile that anything
    /// built on the ground crosses (road, barriers) has none and is drawn in full at every distance: the ground
    /// is carved for the road there, and coarse cells across a cutting would rise through it.
    /// </summary>
    /// <param name="built">Meshes laid on the ground; their vertices mark the tiles that keep their full detail.</param>
    public static List<Mesh?> BuildFar(string trackName, TerrainHeightField field, int seed, SurfacePalette palette, IEnumerable<Mesh> built)
    {
        bool[] keepFull = TilesUnder(field, built);
        var meshes = new List<Mesh?>(field.TilesX * field.TilesZ);
        int stride = FarStride(field.Grid.CellsPerTile);
        for (int tz = 0; tz < field.TilesZ; tz++)
        for (int tx = 0; tx < field.TilesX; tx++)
            meshes.Add(keepFull[tz * field.TilesX + tx] ? null : BuildFarTile(field, tx, tz, stride, seed, palette).ToMesh($"{trackName} Far Terrain {tx}_{tz}"));
        return meshes;
    }

    /// <summary>The tiles within a coarse cell of any vertex of the meshes, so a triangle reaching into a tile between its vertices counts too.</summary>
    private static bool[] TilesUnder(TerrainHeightField field, IEnumerable<Mesh> meshes)
    {
        var under = new bool[field.TilesX * field.TilesZ];
        float tile = field.Grid.TileSize, margin = field.Grid.CellSize * FarStride(field.Grid.CellsPerTile);
        foreach (Mesh mesh in meshes)
        foreach (Vec3 v in mesh.vertices)
        {
            int x0 = Math.Max(0, (int)MathF.Floor((v.x - margin - field.OriginX) / tile)), x1 = Math.Min(field.TilesX - 1, (int)MathF.Floor((v.x + margin - field.OriginX) / tile));
            int z0 = Math.Max(0, (int)MathF.Floor((v.z - margin - field.OriginZ) / tile)), z1 = Math.Min(field.TilesZ - 1, (int)MathF.Floor((v.z + margin - field.OriginZ) / tile));
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                under[z * field.TilesX + x] = true;
        }
        return under;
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

    private static MeshBuilder BuildFarTile(TerrainHeightField field, int tx, int tz, int stride, int seed, SurfacePalette palette)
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
            builder.AddVertex(top[v], normal, new Vec2(fine.x / 16f, fine.z / 16f), colours[v]);
        }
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
        return Rgba.Lerp(ground, palette.GroundSteep, rockiness);
    }
}
