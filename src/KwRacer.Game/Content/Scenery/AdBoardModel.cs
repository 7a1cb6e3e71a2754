using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// An advertising board facing local +z on two legs: a sponsor's colour with a white band and a bold block
/// of a mark on it, one of a few liveries by the item's variant, the back in plain metal.
/// </summary>
public sealed class AdBoardModel : IPropModel
{
    private const float Height = 2.4f, Lift = 0.5f, Thickness = 0.2f;
    private static readonly (Rgba ground, Rgba mark)[] Liveries =
    {
        (new(0.85f, 0.1f, 0.08f), new(0.98f, 0.85f, 0.1f)),
        (new(0.1f, 0.3f, 0.75f), new(0.95f, 0.95f, 0.95f)),
        (new(0.1f, 0.55f, 0.25f), new(0.98f, 0.98f, 0.9f)),
        (new(0.95f, 0.55f, 0.08f), new(0.1f, 0.1f, 0.12f)),
        (new(0.12f, 0.12f, 0.14f), new(0.95f, 0.2f, 0.15f)),
    };

    public Vec3 PickSize(ref SceneryRandom random, float scale) => new(10f * scale, Lift + Height, Thickness);

    public float Reach(Vec3 size) => MathF.Sqrt(size.x * size.x + size.z * size.z) * 0.5f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        Vec3 half = item.Size * 0.5f;
        Quat turn = item.Rotation;
        Vec3 forward = turn * Vec3.forward, right = turn * Vec3.right;
        Vec3 P(float x, float y, float z) => item.ToWorld(new Vec3(x, y, z));
        (Rgba ground, Rgba mark) = Liveries[(item.Variant % Liveries.Length + Liveries.Length) % Liveries.Length];
        foreach (float x in new[] { -half.x * 0.7f, half.x * 0.7f })
            PropShapes.Box(mesh, item, new Vec3(x, Lift * 0.5f, 0f), new Vec3(0.08f, Lift * 0.5f, 0.08f), palette.Metal);

        // The board's shell in metal, all but its face.
        float bottom = Lift, top = item.Size.y, front = half.z, back = -half.z;
        PropShapes.FacingPanel(mesh, P(-half.x, top, front), P(half.x, top, front), P(half.x, top, back), P(-half.x, top, back), Vec3.up, palette.Metal);
        PropShapes.FacingPanel(mesh, P(-half.x, bottom, front), P(half.x, bottom, front), P(half.x, bottom, back), P(-half.x, bottom, back), -Vec3.up, palette.Metal);
        PropShapes.FacingPanel(mesh, P(-half.x, bottom, back), P(half.x, bottom, back), P(half.x, top, back), P(-half.x, top, back), -forward, palette.Metal);
        foreach (float x in new[] { -half.x, half.x })
            PropShapes.FacingPanel(mesh, P(x, bottom, front), P(x, top, front), P(x, top, back), P(x, bottom, back), right * x, palette.Metal);

        // The face: the sponsor's colour with a light band across it and the mark standing over the middle.
        float markHalf = MathF.Min(half.x * 0.35f, 2.2f);
        float[] columns = { -half.x, -markHalf, markHalf, half.x };
        float[] rows = { bottom, bottom + Height * 0.38f, bottom + Height * 0.62f, top };
        Rgba band = Rgba.Lerp(mark, Rgba.white, 0.6f);
        for (int c = 0; c < 3; c++)
            for (int r = 0; r < 3; r++)
            {
                Rgba colour = c == 1 ? mark : r == 1 ? band : ground;
                PropShapes.FacingPanel(mesh, P(columns[c], rows[r], front), P(columns[c + 1], rows[r], front), P(columns[c + 1], rows[r + 1], front),
                    P(columns[c], rows[r + 1], front), forward, colour);
            }
    }

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Box(item.Kind, item.ToWorld(new Vec3(0f, item.Size.y * 0.5f, 0f)), item.Size * 0.5f, item.Yaw));
}
