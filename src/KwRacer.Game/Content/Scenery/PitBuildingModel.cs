using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// The pit building facing local +z: a long low block with a row of garage doors along its front, a glazed
/// upper floor under a deep roof, a sponsor band along the top and a control tower at one end.
/// </summary>
public sealed class PitBuildingModel : IPropModel
{
    public const int Garages = 8;
    private const float Storey = 4f, Inset = 0.03f;
    private static readonly Rgba Door = new(0.16f, 0.17f, 0.2f), DoorLit = new(0.62f, 0.6f, 0.55f);

    public Vec3 PickSize(ref SceneryRandom random, float scale) => new(60f * scale, 2f * Storey, 12f);

    public float Reach(Vec3 size) => MathF.Sqrt(size.x * size.x + size.z * size.z) * 0.5f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        Vec3 half = item.Size * 0.5f;
        Vec3 forward = item.Rotation * Vec3.forward;
        Vec3 P(float x, float y, float z) => item.ToWorld(new Vec3(x, y, z));
        PropShapes.Box(mesh, item, new Vec3(0f, Storey, 0f), new Vec3(half.x, Storey, half.z), palette.Wall);
        // The roof overhangs the pit lane in front, over the garage doors.
        PropShapes.Box(mesh, item, new Vec3(0f, item.Size.y + 0.2f, 1f), new Vec3(half.x + 0.6f, 0.2f, half.z + 1f), palette.Roof, withBottom: true);
        PropShapes.Box(mesh, item, new Vec3(-half.x + 4f, item.Size.y + 3f, 0f), new Vec3(3f, 2.8f, 3f), palette.WallAlt);

        float front = half.z + Inset, bay = item.Size.x / Garages;
        for (int g = 0; g < Garages; g++)
        {
            float left = -half.x + g * bay + 0.6f, right = left + bay - 1.2f;
            PropShapes.FacingPanel(mesh, P(left, 0.1f, front), P(right, 0.1f, front), P(right, Storey - 0.6f, front), P(left, Storey - 0.6f, front), forward,
                g % 3 == 1 ? DoorLit : Door);
        }
        PropShapes.FacingPanel(mesh, P(-half.x + 0.4f, Storey + 0.5f, front), P(half.x - 0.4f, Storey + 0.5f, front),
            P(half.x - 0.4f, item.Size.y - 1.2f, front), P(-half.x + 0.4f, item.Size.y - 1.2f, front), forward, palette.Window);
        PropShapes.FacingPanel(mesh, P(-half.x, item.Size.y - 1f, front), P(half.x, item.Size.y - 1f, front),
            P(half.x, item.Size.y - 0.2f, front), P(-half.x, item.Size.y - 0.2f, front), forward, palette.Banner);
        float tower = 3f + Inset;
        PropShapes.FacingPanel(mesh, P(-half.x + 1.5f, item.Size.y + 1.4f, tower), P(-half.x + 6.5f, item.Size.y + 1.4f, tower),
            P(-half.x + 6.5f, item.Size.y + 5f, tower), P(-half.x + 1.5f, item.Size.y + 5f, tower), forward, palette.Window);
    }

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Box(item.Kind, item.ToWorld(new Vec3(0f, item.Size.y * 0.5f, 0f)), item.Size * 0.5f, item.Yaw));
}
