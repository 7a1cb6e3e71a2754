using KwRacer.Engine;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Meshes a height field as square tiles that share their edge vertices' positions and normals, coloured
/// in the palette's ground shades, turning to its steep colour on slopes. Each cell is two triangles split along the same diagonal
/// that <see cref="TerrainHeightField.SurfaceHeight"/> assumes, wound to face up.
/// </summary>
public static class TerrainBuilder
{
    public static List<Mesh> Build(string trackName, TerrainHeightField field, int seed, SurfacePalette palette)
    {
        var meshes = new List<Mesh>(field.TilesX * field.TilesZ);
        for (int tz = 0; tz < field.TilesZ; tz++)
        for (int tx = 0; tx < field.TilesX; tx++)
            meshes.Add(BuildTile(field, tx, tz, seed, palette).ToMesh($"{trackName} Terrain {tx}_{tz}"));
        return meshes;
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

    private static Rgba GroundColour(Vec3 position, Vec3 normal, int seed, SurfacePalette palette)
    {
        Rgba ground = Rgba.Lerp(palette.GroundDark, palette.GroundLight, ValueNoise.Fractal(position.x / 40f, position.z / 40f, seed + 3, 2));
        float rockiness = MathUtil.Clamp01((1f - normal.y) * 5f - 0.3f);
        return Rgba.Lerp(ground, palette.GroundSteep, rockiness);
    }
}
