using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// Merges scenery into one mesh per tile of <see cref="SceneryTiling.TileSize"/>, by where each object
/// stands, each with its close-up dressing, and a far mesh per tile with every object in its coarse far model.
/// </summary>
public static class SceneryMeshBuilder
{
    public static (List<Mesh> meshes, List<Mesh> farMeshes) Build(string name, IReadOnlyList<SceneryItem> items, PropPalette palette)
    {
        var tiles = new SortedDictionary<(int z, int x), (MeshBuilder near, MeshBuilder far)>();
        foreach (SceneryItem item in items)
        {
            var key = ((int)MathF.Floor(item.Position.z / SceneryTiling.TileSize), (int)MathF.Floor(item.Position.x / SceneryTiling.TileSize));
            if (!tiles.TryGetValue(key, out var builders)) tiles[key] = builders = (new MeshBuilder(), new MeshBuilder());
            IPropModel model = PropModels.For(item.Kind);
            model.Build(builders.near, item, palette);
            model.BuildDressing(builders.near, item);
            model.BuildFar(builders.far, item, palette);
        }
        var meshes = tiles.Select(tile => tile.Value.near.ToMesh($"{name} Scenery {tile.Key.x}_{tile.Key.z}")).ToList();
        var farMeshes = tiles.Select(tile => tile.Value.far.ToMesh($"{name} Far Scenery {tile.Key.x}_{tile.Key.z}")).ToList();
        return (meshes, farMeshes);
    }
}
