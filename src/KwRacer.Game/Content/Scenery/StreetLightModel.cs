/*
 * Builds a lamp post from three boxes measured from the item's origin. PickSize scales only the
 * height, leaving the arm length fixed, and Build and AddVolumes both read the item's y size, so
 * mesh and volume end equally high.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>A lamp post: a square pole, an arm reaching out along local +z over the verge and a bright lamp head under its end.</summary>
public sealed class StreetLightModel : IPropModel
{
    public const float ArmLength = 2.6f;
    private const float PoleHalf = 0.12f;
    private const float PoleReach = 0.2f;

    public Vec3 PickSize(ref SceneryRandom random, float scale) => new(0.4f, 8f * scale, ArmLength);

    public float Reach(Vec3 size) => PoleReach;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        float height = item.Size.y;
        // The centre drops by 0.25 and the half-height grows by 0.25, so a height of 8 spans -0.5
        // to 8: the top stays put while the foot goes below the origin.
        PropShapes.Box(mesh, item, new Vec3(0f, height * 0.5f - 0.25f, 0f), new Vec3(PoleHalf, height * 0.5f + 0.25f, PoleHalf), palette.Metal);
        PropShapes.Box(mesh, item, new Vec3(0f, height - 0.1f, ArmLength * 0.5f), new Vec3(0.07f, 0.07f, ArmLength * 0.5f), palette.Metal, withBottom: true);
        Rgba[] head = { palette.Metal, palette.Metal, palette.Metal, palette.Lamp, palette.Metal, palette.Metal };
        PropShapes.Box(mesh, item, new Vec3(0f, height - 0.25f, ArmLength - 0.35f), new Vec3(0.25f, 0.1f, 0.45f), head, withBottom: true);
    }

    /// <summary>
    /// Covers the pole alone, with the same radius as Reach; the overhanging arm adds no volume.
    /// </summary>
    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Round(item.Kind, item.Position, PoleReach, item.Size.y));
}
