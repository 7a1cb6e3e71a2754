using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Content.Scenery;

/// <summary>The scenery around a road: every object placed, the simple volumes that stand in for them, and the merged meshes that draw them.</summary>
public sealed class SceneryLayout
{
    public SceneryLayout(IReadOnlyList<SceneryItem> items, IReadOnlyList<SceneryVolume> volumes, IReadOnlyList<Mesh> meshes, IReadOnlyList<Mesh> farMeshes,
        Mesh? lightPools = null)
    {
        LightPools = lightPools;
        Items = items;
        Volumes = volumes;
        Meshes = meshes;
        FarMeshes = farMeshes;
    }

    public IReadOnlyList<SceneryItem> Items { get; }
    /// <summary>Collision volumes in world coordinates, one or more per object.</summary>
    public IReadOnlyList<SceneryVolume> Volumes { get; }
    /// <summary>One mesh per scenery tile holding objects, in world coordinates, coloured by vertex.</summary>
    public IReadOnlyList<Mesh> Meshes { get; }
    /// <summary>The same tiles in the same order, each object in its coarse far model, for drawing far away.</summary>
    public IReadOnlyList<Mesh> FarMeshes { get; }
    /// <summary>The glow the street lights throw on the ground, in world coordinates; null where there are none.</summary>
    public Mesh? LightPools { get; }
}
