using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// The spectators of one grandstand, seated row by row along its width and facing the way it faces: a shirt
/// and a head for each seat that is taken, in bright colours, each sitting a little differently. The same
/// stand always seats the same crowd.
/// </summary>
public sealed class StandCrowd
{
    public const float SeatPitch = 0.75f, Aisle = 1f;
    private const float Taken = 0.8f;
    private static readonly Rgba[] Shirts =
    {
        new(0.85f, 0.15f, 0.1f), new(0.95f, 0.8f, 0.15f), new(0.15f, 0.35f, 0.8f), new(0.92f, 0.92f, 0.9f),
        new(0.1f, 0.6f, 0.3f), new(0.95f, 0.5f, 0.1f), new(0.2f, 0.2f, 0.22f), new(0.6f, 0.2f, 0.6f),
    };
    private static readonly Rgba[] Skins = { new(0.93f, 0.76f, 0.62f), new(0.75f, 0.55f, 0.4f), new(0.45f, 0.3f, 0.22f) };

    private readonly SceneryItem stand;
    private SceneryRandom random;

    public StandCrowd(SceneryItem stand)
    {
        this.stand = stand;
        random = new SceneryRandom(stand.Variant, (int)MathF.Floor(stand.Position.x), (int)MathF.Floor(stand.Position.z));
    }

    /// <summary>Seats one row on a step whose tread lies at this height and depth in the stand's frame.</summary>
    public void SeatRow(MeshBuilder mesh, float seat, float z)
    {
        float half = stand.Size.x * 0.5f - Aisle;
        for (float x = -half + SeatPitch * 0.5f; x < half; x += SeatPitch)
        {
            if (random.Next() > Taken) continue;
            float at = x + random.Range(-0.06f, 0.06f), body = random.Range(0.48f, 0.62f);
            Rgba shirt = Shirts[Math.Min((int)(random.Next() * Shirts.Length), Shirts.Length - 1)];
            Rgba skin = Skins[Math.Min((int)(random.Next() * Skins.Length), Skins.Length - 1)];
            PropShapes.Box(mesh, stand, new Vec3(at, seat + body * 0.5f, z), new Vec3(0.21f, body * 0.5f, 0.14f), shirt);
            PropShapes.Box(mesh, stand, new Vec3(at, seat + body + 0.12f, z + 0.02f), new Vec3(0.1f, 0.12f, 0.1f), skin);
        }
    }
}
