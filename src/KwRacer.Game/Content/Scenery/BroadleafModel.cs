/*
 * Builds a tree at two levels of detail and gives it a round volume about the trunk. PickSize
 * fixes the proportions; Build and BuildFar then hand the same item to one shared routine,
 * differing only in trunk sides and crown cut, so both versions keep the same dimensions.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>A deciduous tree: a trunk under a lumpy rounded crown, lighter on its upper faces; far away a three-sided trunk under an eight-faced crown.</summary>
public sealed class BroadleafModel : IPropModel
{
    public Vec3 PickSize(ref SceneryRandom random, float scale)
    {
        float height = 8f * scale * random.Range(0.85f, 1.15f);
        float width = height * random.Range(0.65f, 0.85f);
        return new Vec3(width, height, width);
    }

    /// <summary>
    /// Widens the crown's half width by 15%, the same fraction the shared Build passes to the blob
    /// as 0.15; change the two together.
    /// </summary>
    public float Reach(Vec3 size) => size.x * 0.5f * 1.15f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette) => Build(mesh, item, palette, trunkSides: 5, BlobDetail.Full);

    public void BuildFar(MeshBuilder mesh, SceneryItem item, PropPalette palette) => Build(mesh, item, palette, trunkSides: 3, BlobDetail.Far);

    private static void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette, int trunkSides, BlobDetail crown)
    {
        float height = item.Size.y, radius = item.Size.x * 0.5f;
        float crownHalfHeight = height * 0.3f;
        PropShapes.Frustum(mesh, item, Vec3.zero, height * 0.05f, height * 0.035f, height * 0.55f, trunkSides, palette.Trunk, false, false, item.Variant % 360);
        // The crown's centre lies its own half height below the top. At height 8 it nominally
        // spans 3.2 to 8, so the trunk, which ends at 4.4, finishes hidden inside it.
        PropShapes.Blob(mesh, item, new Vec3(0f, height - crownHalfHeight, 0f), new Vec3(radius, crownHalfHeight, radius), 0.15f, palette.Foliage, palette.FoliageLight,
            crown);
    }

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Round(item.Kind, item.Position, MathF.Max(0.3f, item.Size.y * 0.06f), item.Size.y));
}
