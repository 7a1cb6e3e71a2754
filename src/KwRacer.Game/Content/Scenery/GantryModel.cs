using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// The start/finish gantry: two legs standing beyond the barriers either side of the road (local x runs
/// across it) and a chequered beam high over the road between them.
/// </summary>
public sealed class GantryModel : IPropModel
{
    public const float LegHalf = 0.45f;
    public const float BeamDepth = 1.4f;
    public const float BeamHeight = 1.8f;
    /// <summary>Clear height under the beam above the road: low enough that the whole gantry shows from the grid.</summary>
    public const float Clearance = 5.6f;
    private const float Checker = 0.9f;

    /// <summary>The size of a gantry whose legs stand this far apart, centre to centre, over a road this far above its base.</summary>
    public static Vec3 Spanning(float legSpan, float roadAboveBase = 0f) => new(legSpan, roadAboveBase + Clearance + BeamHeight, BeamDepth);

    public Vec3 PickSize(ref SceneryRandom random, float scale) => Spanning(30f * scale);

    public float Reach(Vec3 size) => size.x * 0.5f + LegHalf * MathF.Sqrt(2f);

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        float halfSpan = item.Size.x * 0.5f;
        const float footing = 1.5f;
        foreach (float x in new[] { -halfSpan, halfSpan })
            PropShapes.Box(mesh, item, new Vec3(x, (item.Size.y - footing) * 0.5f, 0f), new Vec3(LegHalf, (item.Size.y + footing) * 0.5f, LegHalf), palette.Metal);

        float beamHalfLength = halfSpan + LegHalf, beamHalfDepth = BeamDepth * 0.5f;
        float top = item.Size.y, bottom = top - BeamHeight, middle = top - BeamHeight * 0.5f;
        Vec3 inside = item.ToWorld(new Vec3(0f, middle, 0f));
        Vec3 P(float x, float y, float z) => item.ToWorld(new Vec3(x, y, z));
        foreach (float y in new[] { bottom, top })
            PropShapes.Panel(mesh, P(-beamHalfLength, y, -beamHalfDepth), P(beamHalfLength, y, -beamHalfDepth), P(beamHalfLength, y, beamHalfDepth), P(-beamHalfLength, y, beamHalfDepth), inside, palette.Banner);
        foreach (float x in new[] { -beamHalfLength, beamHalfLength })
            PropShapes.Panel(mesh, P(x, bottom, -beamHalfDepth), P(x, top, -beamHalfDepth), P(x, top, beamHalfDepth), P(x, bottom, beamHalfDepth), inside, palette.Banner);

        // Both long faces carry two rows of chequers, the flag of the finish line.
        int columns = Math.Max(2, (int)MathF.Round(beamHalfLength * 2f / Checker));
        float cell = beamHalfLength * 2f / columns;
        foreach (float z in new[] { -beamHalfDepth, beamHalfDepth })
        for (int column = 0; column < columns; column++)
        for (int row = 0; row < 2; row++)
        {
            float left = -beamHalfLength + column * cell, lower = row == 0 ? bottom : middle, upper = row == 0 ? middle : top;
            Rgba colour = (column + row) % 2 == 0 ? TrackPalette.Paint : TrackPalette.CheckerDark;
            PropShapes.Panel(mesh, P(left, lower, z), P(left + cell, lower, z), P(left + cell, upper, z), P(left, upper, z), inside, colour);
        }
    }

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes)
    {
        float halfSpan = item.Size.x * 0.5f;
        foreach (float x in new[] { -halfSpan, halfSpan })
            volumes.Add(SceneryVolume.Box(item.Kind, item.ToWorld(new Vec3(x, item.Size.y * 0.5f, 0f)), new Vec3(LegHalf, item.Size.y * 0.5f, LegHalf), item.Yaw));
    }
}
