/*
 * Builds a pine from stacked cones that scale with the item's height and width. The near and far
 * models share one private Build and differ only in side counts and closed undersides, so heights,
 * radii and twist agree between them. The snowy flag, fixed at construction, splits each tier into
 * a needle band and a snow tip.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// A conifer: a short trunk under three stacked seven-sided cones, each closed underneath so the tree
/// looks solid from below a slope. The snowy kind carries a white cap on the upper part of every tier. Far
/// away the tiers have five sides and no undersides, and the trunk three.
/// </summary>
public sealed class PineModel : IPropModel
{
    private const int Sides = 7, FarSides = 5, TrunkSides = 5, FarTrunkSides = 3;
    private const int Tiers = 3;
    /// <summary>
    /// Share of each tier's height below the snow; the radius at the split uses it too, which keeps
    /// the slope straight.
    /// </summary>
    private const float SnowLine = 0.5f;

    private readonly bool snowy;

    public PineModel(bool snowy) => this.snowy = snowy;

    public Vec3 PickSize(ref SceneryRandom random, float scale)
    {
        // Height is drawn before width, and swapping the draws would change the trees a given
        // stream yields.
        float height = 9f * scale * random.Range(0.85f, 1.15f);
        float width = height * random.Range(0.4f, 0.5f);
        return new Vec3(width, height, width);
    }

    public float Reach(Vec3 size) => size.x * 0.5f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette) => Build(mesh, item, palette, Sides, TrunkSides, closed: true);

    public void BuildFar(MeshBuilder mesh, SceneryItem item, PropPalette palette) => Build(mesh, item, palette, FarSides, FarTrunkSides, closed: false);

    private void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette, int sides, int trunkSides, bool closed)
    {
        float height = item.Size.y, radius = item.Size.x * 0.5f;
        float twist = item.Variant % 360;
        // The trunk ends at 0.3 of the height, inside the lowest cone that starts at 0.2, so it
        // needs no top cap.
        PropShapes.Frustum(mesh, item, Vec3.zero, height * 0.035f, height * 0.022f, height * 0.3f, trunkSides, palette.Trunk, false, false, twist);
        for (int tier = 0; tier < Tiers; tier++)
        {
            // Tiers overlap: they span 0.2 to 0.64, 0.44 to 0.82 and 0.68 to 1 of the height. The
            // last tip lands on the full height only with three tiers.
            float baseHeight = height * (0.2f + 0.24f * tier);
            float coneHeight = height * (0.44f - 0.06f * tier);
            float coneRadius = radius * (1f - 0.24f * tier);
            Rgba needles = Rgba.Lerp(palette.Needles, palette.Foliage, tier * 0.2f);
            var localBase = new Vec3(0f, baseHeight, 0f);
            float tierTwist = twist + tier * 25f;
            if (!snowy)
            {
                PropShapes.Frustum(mesh, item, localBase, coneRadius, 0f, coneHeight, sides, needles, closed, false, tierTwist);
                continue;
            }
            float bandHeight = coneHeight * SnowLine;
            PropShapes.Frustum(mesh, item, localBase, coneRadius, coneRadius * (1f - SnowLine), bandHeight, sides, needles, closed, false, tierTwist);
            PropShapes.Frustum(mesh, item, localBase + Vec3.up * bandHeight, coneRadius * (1f - SnowLine), 0f, coneHeight - bandHeight, sides, palette.Snow, false, false, tierTwist);
        }
    }

    /// <summary>
    /// Only a slim column collides, not the branches: radius 0.45 for a height of 9, and never
    /// below 0.3.
    /// </summary>
    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Round(item.Kind, item.Position, MathF.Max(0.3f, item.Size.y * 0.05f), item.Size.y));
}
