using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>The low-poly model of one kind of scenery: how big one comes, how far it reaches, its triangles and its collision volumes.</summary>
public interface IPropModel
{
    /// <summary>The size of a new item at a scale, with a little variety drawn from the stream.</summary>
    Vec3 PickSize(ref SceneryRandom random, float scale);

    /// <summary>How far the model reaches sideways from the middle of its base, for spacing and road clearance.</summary>
    float Reach(Vec3 size);

    /// <summary>Adds the item's triangles, in world coordinates, every face wound to face outwards.</summary>
    void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette);

    /// <summary>
    /// Adds the item's far model: the same outline in fewer triangles, for where it stands a few pixels tall.
    /// Models with little to spare draw their full triangles far away too.
    /// </summary>
    void BuildFar(MeshBuilder mesh, SceneryItem item, PropPalette palette) => Build(mesh, item, palette);

    /// <summary>
    /// Adds what dresses the model close up and is no part of its outline (a stand's crowd): drawn only near,
    /// never collided with. Most models have none.
    /// </summary>
    void BuildDressing(MeshBuilder mesh, SceneryItem item) { }

    void AddVolumes(SceneryItem item, List<SceneryVolume> volumes);
}
