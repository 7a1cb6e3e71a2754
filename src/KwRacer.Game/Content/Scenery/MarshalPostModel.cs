using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// A marshal's post behind the barrier of a bend: an orange cabin with a dark window band looking onto the
/// road along local +z, a white roof over it and a flag pole beside it flying a yellow flag.
/// </summary>
public sealed class MarshalPostModel : IPropModel
{
    private const float Cabin = 0.9f, CabinHeight = 2.2f, Pole = 3.8f;
    private static readonly Rgba Orange = new(0.95f, 0.46f, 0.08f), Roof = new(0.93f, 0.93f, 0.9f), Window = new(0.08f, 0.1f, 0.14f),
        Flag = new(1f, 0.86f, 0.1f);

    public Vec3 PickSize(ref SceneryRandom random, float scale) => new(2.6f * scale, Pole * scale, 2.2f * scale);

    public float Reach(Vec3 size) => MathF.Sqrt(size.x * size.x + size.z * size.z) * 0.5f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        float scale = item.Size.y / Pole;
        float cabin = Cabin * scale, height = CabinHeight * scale;
        PropShapes.Box(mesh, item, new Vec3(0f, height * 0.5f, 0f), new Vec3(cabin, height * 0.5f, cabin), Orange);
        // The window band stands a hair proud of the front wall so the two never fight over a pixel.
        PropShapes.Box(mesh, item, new Vec3(0f, height * 0.68f, cabin), new Vec3(cabin * 0.8f, height * 0.14f, 0.02f), Window);
        PropShapes.Box(mesh, item, new Vec3(0f, height + 0.06f, 0f), new Vec3(cabin * 1.2f, 0.06f, cabin * 1.2f), Roof, withBottom: true);
        float poleX = item.Size.x * 0.5f - 0.1f;
        PropShapes.Box(mesh, item, new Vec3(poleX, item.Size.y * 0.5f, 0f), new Vec3(0.04f, item.Size.y * 0.5f, 0.04f), palette.Metal);
        PropShapes.Box(mesh, item, new Vec3(poleX, item.Size.y - 0.35f * scale, 0.45f * scale), new Vec3(0.02f, 0.3f * scale, 0.42f * scale), Flag);
    }

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Box(item.Kind, item.ToWorld(new Vec3(0f, item.Size.y * 0.5f, 0f)), item.Size * 0.5f, item.Yaw));
}
