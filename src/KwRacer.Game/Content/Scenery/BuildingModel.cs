using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// A block of a building: walls banded floor by floor with a strip of windows, some lit and some dark, a
/// parapet and a flat roof with a plant room on top. Far away each wall is one panel with the window strips
/// standing just proud of it, and the plant room is left off.
/// </summary>
public sealed class BuildingModel : IPropModel
{
    public const float FloorHeight = 3.5f;
    private const float WindowBand = 2.1f;
    /// <summary>How far the walls reach below the base point, so sloping ground never shows a gap.</summary>
    private const float Footing = 1f;
    /// <summary>How far a far model's window strips stand off its wall: enough to stay in front of it in the depth buffer at any drawn distance.</summary>
    private const float FarWindowStandOff = 0.3f;

    public Vec3 PickSize(ref SceneryRandom random, float scale)
    {
        int floors = 3 + (int)(random.Next() * 9f * scale);
        return new Vec3(random.Range(12f, 24f), floors * FloorHeight + 1f, random.Range(12f, 24f));
    }

    public float Reach(Vec3 size) => MathF.Sqrt(size.x * size.x + size.z * size.z) * 0.5f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        var random = new SceneryRandom(item.Variant, 13);
        var (wall, half, floors, inside) = Outline(item, palette, ref random);

        for (int face = 0; face < 4; face++)
        {
            (Vec3 left, Vec3 right) = FaceEdge(face, half);
            Band(mesh, item, left, right, -Footing, 0.9f, wall, inside);
            for (int floor = 0; floor < floors; floor++)
            {
                float bottom = 0.9f + floor * FloorHeight;
                Band(mesh, item, left, right, bottom, bottom + WindowBand, WindowColour(ref random, palette), inside);
                float top = floor == floors - 1 ? item.Size.y : bottom + FloorHeight;
                Band(mesh, item, left, right, bottom + WindowBand, top, wall, inside);
            }
        }
        Roof(mesh, item, half, inside, palette);
        var plant = new Vec3(half.x * 0.3f, 1.2f, half.z * 0.3f);
        PropShapes.Box(mesh, item, new Vec3(-half.x * 0.2f, item.Size.y + plant.y - 0.1f, half.z * 0.15f), plant, palette.Metal);
    }

    /// <remarks>The windows draw from the same stream in the same order as the full model, so each floor keeps its lit or dark strip.</remarks>
    public void BuildFar(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        var random = new SceneryRandom(item.Variant, 13);
        var (wall, half, floors, inside) = Outline(item, palette, ref random);

        for (int face = 0; face < 4; face++)
        {
            (Vec3 left, Vec3 right) = FaceEdge(face, half);
            Band(mesh, item, left, right, -Footing, item.Size.y, wall, inside);
            Vec3 proud = Vec3.Cross(Vec3.up, right - left).Normalised * -FarWindowStandOff;
            for (int floor = 0; floor < floors; floor++)
            {
                float bottom = 0.9f + floor * FloorHeight;
                Band(mesh, item, left + proud, right + proud, bottom, bottom + WindowBand, WindowColour(ref random, palette), inside);
            }
        }
        Roof(mesh, item, half, inside, palette);
    }

    /// <summary>What both models share: the wall colour (the stream's first draw), the half size, the floors and a point inside.</summary>
    private static (Rgba wall, Vec3 half, int floors, Vec3 inside) Outline(SceneryItem item, PropPalette palette, ref SceneryRandom random) =>
        (random.Next() < 0.5f ? palette.Wall : palette.WallAlt, item.Size * 0.5f, (int)((item.Size.y - 1f) / FloorHeight),
            item.ToWorld(new Vec3(0f, item.Size.y * 0.5f, 0f)));

    private static Rgba WindowColour(ref SceneryRandom random, PropPalette palette) => random.Next() < palette.LitWindows ? palette.WindowLit : palette.Window;

    private static void Roof(MeshBuilder mesh, SceneryItem item, Vec3 half, Vec3 inside, PropPalette palette)
    {
        Vec3 Corner(float x, float z) => item.ToWorld(new Vec3(x, item.Size.y, z));
        PropShapes.Panel(mesh, Corner(-half.x, -half.z), Corner(half.x, -half.z), Corner(half.x, half.z), Corner(-half.x, half.z), inside, palette.Roof);
    }

    /// <summary>The bottom corners of one wall, seen from outside left to right.</summary>
    private static (Vec3, Vec3) FaceEdge(int face, Vec3 half) => face switch
    {
        0 => (new Vec3(-half.x, 0f, half.z), new Vec3(half.x, 0f, half.z)),
        1 => (new Vec3(half.x, 0f, half.z), new Vec3(half.x, 0f, -half.z)),
        2 => (new Vec3(half.x, 0f, -half.z), new Vec3(-half.x, 0f, -half.z)),
        _ => (new Vec3(-half.x, 0f, -half.z), new Vec3(-half.x, 0f, half.z)),
    };

    private static void Band(MeshBuilder mesh, SceneryItem item, Vec3 left, Vec3 right, float bottom, float top, Rgba colour, Vec3 inside) =>
        PropShapes.Panel(mesh,
            item.ToWorld(left + Vec3.up * bottom), item.ToWorld(right + Vec3.up * bottom),
            item.ToWorld(right + Vec3.up * top), item.ToWorld(left + Vec3.up * top), inside, colour);

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Box(item.Kind, item.ToWorld(new Vec3(0f, item.Size.y * 0.5f, 0f)), item.Size * 0.5f, item.Yaw));
}
