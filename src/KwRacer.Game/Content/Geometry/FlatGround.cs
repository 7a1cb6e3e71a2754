/*
 * Lays out a centred square of tiles and builds each as its own mesh, with vertices already in
 * ground coordinates, so the tiles need no offset when placed. Tiles fixes the count and the
 * corner of each tile; Tile then cuts one into cells and fills the vertex, colour and index lists
 * in step.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.Geometry;

/// <summary>Square tiles of flat ground at height 0, faces up, with a light checker of vertex colours so motion shows.</summary>
public static class FlatGround
{
    /// <summary>Tiles covering size × size metres centred on the origin, each tile cut into cells of <paramref name="cellSize"/>.</summary>
    public static List<Mesh> Tiles(float size, float tileSize, float cellSize, Rgba light, Rgba dark)
    {
        var tiles = new List<Mesh>();
        // Rounds up, so the ground may exceed the requested size: size 100 with tiles of 30 gives
        // 4 a side, from −60 to 60. At least one tile is made.
        int tilesPerSide = Math.Max(1, (int)MathF.Ceiling(size / tileSize));
        float start = -tilesPerSide * tileSize * 0.5f;
        for (int tz = 0; tz < tilesPerSide; tz++)
            for (int tx = 0; tx < tilesPerSide; tx++)
                tiles.Add(Tile($"Ground {tx},{tz}", new Vec2(start + tx * tileSize, start + tz * tileSize), tileSize, cellSize, light, dark));
        return tiles;
    }

    private static Mesh Tile(string name, Vec2 origin, float tileSize, float cellSize, Rgba light, Rgba dark)
    {
        // The cell size is only a target: a tile of 10 with cells of 3 gets 3 cells of about 3.33,
        // which fill it exactly.
        int cells = Math.Max(1, (int)MathF.Round(tileSize / cellSize));
        float step = tileSize / cells;
        var vertices = new List<Vec3>();
        var colours = new List<Rgba>();
        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                float x0 = origin.x + x * step, z0 = origin.y + z * step;
                int first = vertices.Count;
                vertices.Add(new Vec3(x0, 0f, z0));
                vertices.Add(new Vec3(x0, 0f, z0 + step));
                vertices.Add(new Vec3(x0 + step, 0f, z0 + step));
                vertices.Add(new Vec3(x0 + step, 0f, z0));
                // Parity comes from the position, not the index within the tile, so the checker
                // can run on across tile borders. Comparing with 0 matters because a negative odd
                // sum leaves −1, not 1.
                bool odd = (MathF.Floor(x0 / step) + MathF.Floor(z0 / step)) % 2 != 0;
                for (int k = 0; k < 4; k++) colours.Add(odd ? dark : light);
                // Both triangles run clockwise seen from above, matching the upward normals; each
                // cell has its own four vertices, so colours don't blend between cells.
                triangles.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
            }
        }
        var mesh = new Mesh(name)
        {
            vertices = vertices.ToArray(),
            normals = Enumerable.Repeat(Vec3.up, vertices.Count).ToArray(),
            uv = vertices.Select(v => new Vec2(v.x, v.z)).ToArray(),
            colors = colours.ToArray(),
            triangles = triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
