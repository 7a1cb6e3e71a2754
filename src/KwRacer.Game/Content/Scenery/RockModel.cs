/*
 * Sizes a boulder, then turns the placed item into near and far meshes and a collision cylinder;
 * ScatterPlacer needs the size and its reach before the item exists.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>A boulder: a squat lumpy blob, a quarter of it below the ground so it sits in the slope; eight-faced far away.</summary>
public sealed class RockModel : IPropModel
{
    /// <summary>
    /// Makes three draws through the ref, so the caller's later yaw and variant draws follow on;
    /// changing their number or order changes the scenery a seed gives.
    /// </summary>
    public Vec3 PickSize(ref SceneryRandom random, float scale)
    {
        float width = 2.4f * scale * random.Range(0.7f, 1.3f);
        return new Vec3(width, width * random.Range(0.45f, 0.75f), width * random.Range(0.7f, 1f));
    }

    public float Reach(Vec3 size) => MathF.Max(size.x, size.z) * 0.5f * 1.2f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette) => Build(mesh, item, palette, BlobDetail.Full);

    public void BuildFar(MeshBuilder mesh, SceneryItem item, PropPalette palette) => Build(mesh, item, palette, BlobDetail.Far);

    private static void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette, BlobDetail detail)
    {
        Vec3 radii = item.Size * 0.5f;
        // Centred 0.6 of the half-height above the base: a rock 2 high spans about -0.4 to 1.6,
        // lumps aside.
        PropShapes.Blob(mesh, item, new Vec3(0f, radii.y * 0.6f, 0f), radii, 0.2f, palette.Rock, palette.RockLight, detail);
    }

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Round(item.Kind, item.Position, MathF.Max(item.Size.x, item.Size.z) * 0.5f, item.Size.y * 1.1f));
}
