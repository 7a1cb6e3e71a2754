/*
 * Builds a cactus whose parts all scale from the item's size. PickSize makes the width 0.6 of the
 * height, and Build turns that width into the arms' reach; trunk and arms both go through Column,
 * with a box joining each arm to the trunk. The volume encloses the trunk with a small margin and
 * leaves the arms out.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>A tall saguaro: a ribbed column with a rounded top and one or two arms that bend upwards.</summary>
public sealed class CactusModel : IPropModel
{
    private const int Sides = 6;

    public Vec3 PickSize(ref SceneryRandom random, float scale)
    {
        float height = 4.5f * scale * random.Range(0.8f, 1.2f);
        return new Vec3(height * 0.6f, height, height * 0.6f);
    }

    public float Reach(Vec3 size) => size.x * 0.5f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        float height = item.Size.y, radius = height * 0.085f;
        Column(mesh, item, Vec3.zero, radius, height, palette.Cactus);
        int arms = 1 + item.Variant % 2;
        for (int arm = 0; arm < arms; arm++)
        {
            float side = arm == 0 ? 1f : -1f;
            float armHeight = height * (arm == 0 ? 0.42f : 0.55f);
            // Keeps the arm within the item's half width: 0.8 of the trunk radius is taken off,
            // and the arm's own radius is only 0.75 of it.
            float reach = item.Size.x * 0.5f - radius * 0.8f;
            float armRadius = radius * 0.75f;
            var elbow = new Vec3(side * reach, armHeight, 0f);
            PropShapes.Box(mesh, item, new Vec3(side * reach * 0.5f, armHeight, 0f), new Vec3(reach * 0.5f, armRadius, armRadius), palette.Cactus, withBottom: true);
            // Starting one arm radius below the elbow's centre puts the column's base level with
            // the underside of the box.
            Column(mesh, item, elbow - Vec3.up * armRadius, armRadius, height * 0.3f, palette.Cactus);
        }
    }

    private static void Column(MeshBuilder mesh, SceneryItem item, Vec3 localBase, float radius, float height, Rgba colour)
    {
        // The tapered cap is part of the height, not added to it: radius 0.85 and height 10 give a
        // shaft of 8.98 and a cap of 1.02.
        float dome = radius * 1.2f;
        PropShapes.Frustum(mesh, item, localBase, radius, radius, height - dome, Sides, colour, false, false);
        PropShapes.Frustum(mesh, item, localBase + Vec3.up * (height - dome), radius, 0f, dome, Sides, colour, false, false);
    }

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Round(item.Kind, item.Position, item.Size.y * 0.1f, item.Size.y));
}
