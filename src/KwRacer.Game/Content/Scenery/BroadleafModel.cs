using KwRacer.Engine;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>A deciduous tree: a trunk under a lumpy rounded crown, lighter on its upper faces.</summary>
public sealed class BroadleafModel : IPropModel
{
    public Vec3 PickSize(ref SceneryRandom random, float scale)
    {
        float height = 8f * scale * random.Range(0.85f, 1.15f);
        float width = height * random.Range(0.65f, 0.85f);
        return new Vec3(width, height, width);
    }

    public float Reach(Vec3 size) => size.x * 0.5f * 1.15f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        float height = item.Size.y, radius = item.Size.x * 0.5f;
        float crownHalfHeight = height * 0.3f;
        PropShapes.Frustum(mesh, item, Vec3.zero, height * 0.05f, height * 0.035f, height * 0.55f, 5, palette.Trunk, false, false, item.Variant % 360);
        PropShapes.Blob(mesh, item, new Vec3(0f, height - crownHalfHeight, 0f), new Vec3(radius, crownHalfHeight, radius), 0.15f, palette.Foliage, palette.FoliageLight);
    }

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Round(item.Kind, item.Position, MathF.Max(0.3f, item.Size.y * 0.06f), item.Size.y));
}
