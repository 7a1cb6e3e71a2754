using KwRacer.Engine;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>Merges scenery into one mesh per tile of <see cref="SceneryTiling.TileSize"/>, by where each object stands.</summary>
public static class SceneryMeshBuilder
{
    public static List<Mesh> Build(string name, IReadOnlyList<SceneryItem> items, PropPalette palette)
    {
        var tiles = new SortedDictionary<(int z, int x), MeshBuilder>();
        foreach (SceneryItem item in items)
        {
            var key = ((int)MathF.Floor(item.Position.z / SceneryTiling.TileSize), (int)MathF.Floor(item.Position.x / SceneryTiling.TileSize));
            if (!tiles.TryGetValue(key, out MeshBuilder? builder)) tiles[key] = builder = new MeshBuilder();
            PropModels.For(item.Kind).Build(builder, item, palette);
        }
        return tiles.Select(tile => tile.Value.ToMesh($"{name} Scenery {tile.Key.x}_{tile.Key.z}")).ToList();
    }
}
