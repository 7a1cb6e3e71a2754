/*
 * Builds a row of seated figures from pairs of boxes, or a single box for the far version. Build
 * seeds its random stream from the item's variant and position, so rebuilding a row gives the same
 * people while rows elsewhere can differ. The number of seats follows from the row's width, and
 * the volume covers the whole row, empty seats included.
 */
using KwRacer.Engine;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// A row of spectators along local x, facing +z: a shirt and a head for each seat that is taken, in bright
/// colours, each sitting a little differently. Far away the row is one low band in the crowd's mean colour.
/// </summary>
public sealed class CrowdModel : IPropModel
{
    public const float Height = 0.9f, Depth = 0.5f;
    private const float SeatPitch = 0.75f, Taken = 0.8f;
    private static readonly Rgba[] Shirts =
    {
        new(0.85f, 0.15f, 0.1f), new(0.95f, 0.8f, 0.15f), new(0.15f, 0.35f, 0.8f), new(0.92f, 0.92f, 0.9f),
        new(0.1f, 0.6f, 0.3f), new(0.95f, 0.5f, 0.1f), new(0.2f, 0.2f, 0.22f), new(0.6f, 0.2f, 0.6f),
    };
    private static readonly Rgba[] Skins = { new(0.93f, 0.76f, 0.62f), new(0.75f, 0.55f, 0.4f), new(0.45f, 0.3f, 0.22f) };
    private static readonly Rgba Mean = new(0.62f, 0.45f, 0.38f);

    public Vec3 PickSize(ref SceneryRandom random, float scale) => new(9f * scale, Height, Depth);

    public float Reach(Vec3 size) => MathF.Sqrt(size.x * size.x + size.z * size.z) * 0.5f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        // Position is rounded down to quarter metres for the seed: x = 2.6 gives 10.
        var random = new SceneryRandom(item.Variant, (int)MathF.Floor(item.Position.x * 4f), (int)MathF.Floor(item.Position.z * 4f));
        // Whole seats are spread to fill the row: 9 m gives 12 seats at 0.75 m, 10 m gives 13 at
        // about 0.77 m. The minimum of one keeps the pitch from dividing by zero.
        int seats = Math.Max(1, (int)(item.Size.x / SeatPitch));
        float pitch = item.Size.x / seats;
        for (int seat = 0; seat < seats; seat++)
        {
            // An empty seat uses one call on the stream and a taken one five, so adding or
            // reordering calls changes the spectators that follow in the row.
            if (random.Next() > Taken) continue;
            float x = -item.Size.x * 0.5f + (seat + 0.5f) * pitch + random.Range(-0.06f, 0.06f);
            float body = random.Range(0.48f, 0.62f);
            // Min keeps the index inside the array should the scaled draw reach its length.
            Rgba shirt = Shirts[Math.Min((int)(random.Next() * Shirts.Length), Shirts.Length - 1)];
            Rgba skin = Skins[Math.Min((int)(random.Next() * Skins.Length), Skins.Length - 1)];
            PropShapes.Box(mesh, item, new Vec3(x, body * 0.5f, 0f), new Vec3(0.21f, body * 0.5f, 0.14f), shirt);
            // The head rests on the shirt, so its top is body + 0.24: at most about 0.86, just
            // under Height.
            PropShapes.Box(mesh, item, new Vec3(x, body + 0.12f, 0.02f), new Vec3(0.1f, 0.12f, 0.1f), skin);
        }
    }

    public void BuildFar(MeshBuilder mesh, SceneryItem item, PropPalette palette) =>
        PropShapes.Box(mesh, item, new Vec3(0f, 0.3f, 0f), new Vec3(item.Size.x * 0.5f - 0.2f, 0.3f, 0.14f), Mean);

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Box(item.Kind, item.ToWorld(new Vec3(0f, item.Size.y * 0.5f, 0f)), item.Size * 0.5f, item.Yaw));
}
