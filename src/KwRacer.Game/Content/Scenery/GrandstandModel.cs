/*
 * Builds a grandstand from its item's size: a low front walkway, seven rising rows, a back wall
 * and a roof on four posts. Build works in local coordinates with the front at +z and turns each
 * point into the world through the item. BuildDressing works out the same row heights and depths
 * again to seat the crowd, so a change to the steps in one must be made in the other. The
 * collision volume is a single box of the item's full size.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// A grandstand facing local +z: a stepped bank of seats in alternating colours rising away from the
/// front rail, a back wall, and a roof on posts over the seats. Close up its steps are dressed with a crowd.
/// </summary>
public sealed class GrandstandModel : IPropModel
{
    private const int Steps = 7;
    /// <summary>
    /// Outer walls start this far below the item's base, so ground that dips under the stand shows
    /// no gap.
    /// </summary>
    private const float Footing = 1f;

    /// <summary>
    /// Only the length follows the scale, and nothing is drawn from the stream.
    /// </summary>
    public Vec3 PickSize(ref SceneryRandom random, float scale) => new(40f * scale, 11f, 13f);

    /// <summary>
    /// Half the diagonal of the base, so the circle covers the stand at any yaw: 40 by 13 gives
    /// about 21.
    /// </summary>
    public float Reach(Vec3 size) => MathF.Sqrt(size.x * size.x + size.z * size.z) * 0.5f;

    public void Build(MeshBuilder mesh, SceneryItem item, PropPalette palette)
    {
        Vec3 half = item.Size * 0.5f;
        float front = half.z, back = -half.z;
        float tread = (front - back - 1f) / Steps;
        float seatTop = item.Size.y * 0.6f;
        // The stepped bank is not convex, so each face is told which way it looks.
        Quat turn = item.Rotation;
        Vec3 forward = turn * Vec3.forward, right = turn * Vec3.right;
        Vec3 P(float x, float y, float z) => item.ToWorld(new Vec3(x, y, z));

        float previousTop = -Footing;
        // Step 0 is the walkway, 1 deep and 1 high, so the loop runs Steps + 1 times. With a size
        // of 11 high and 13 deep, tread is about 1.71, and step 7 ends at z = -6.5 with its top at
        // 6.6, meeting the back wall exactly.
        for (int step = 0; step <= Steps; step++)
        {
            float zFront = step == 0 ? front : front - 1f - (step - 1) * tread;
            float zBack = step == 0 ? front - 1f : zFront - tread;
            float top = step == 0 ? 1f : 1f + step * (seatTop - 1f) / Steps;
            Rgba seats = step == 0 ? TrackPalette.Concrete : step % 2 == 0 ? palette.Seats : palette.SeatsAlt;
            PropShapes.FacingPanel(mesh, P(-half.x, previousTop, zFront), P(half.x, previousTop, zFront), P(half.x, top, zFront), P(-half.x, top, zFront), forward, TrackPalette.ConcreteShade);
            PropShapes.FacingPanel(mesh, P(-half.x, top, zFront), P(half.x, top, zFront), P(half.x, top, zBack), P(-half.x, top, zBack), Vec3.up, seats);
            // The sign of x turns the facing outwards at either end.
            foreach (float x in new[] { -half.x, half.x })
                PropShapes.FacingPanel(mesh, P(x, -Footing, zFront), P(x, top, zFront), P(x, top, zBack), P(x, -Footing, zBack), right * x, TrackPalette.Concrete);
            // The next riser starts at this tread, leaving no hole between rows.
            previousTop = top;
        }
        PropShapes.FacingPanel(mesh, P(-half.x, -Footing, back), P(half.x, -Footing, back), P(half.x, seatTop, back), P(-half.x, seatTop, back), -forward, TrackPalette.ConcreteShade);

        float roofBottom = item.Size.y - 0.5f;
        PropShapes.Box(mesh, item, new Vec3(0f, roofBottom + 0.25f, -0.5f), new Vec3(half.x + 0.5f, 0.25f, half.z - 0.5f), palette.Roof, withBottom: true);
        foreach (float x in new[] { -half.x + 0.5f, half.x - 0.5f })
        {
            // Back posts stand on the top row, front posts on the base.
            PropShapes.Box(mesh, item, new Vec3(x, (seatTop + roofBottom) * 0.5f, back + 0.5f), new Vec3(0.2f, (roofBottom - seatTop) * 0.5f, 0.2f), palette.Metal);
            PropShapes.Box(mesh, item, new Vec3(x, roofBottom * 0.5f, front - 0.6f), new Vec3(0.15f, roofBottom * 0.5f, 0.15f), palette.Metal);
        }
    }

    public void BuildDressing(MeshBuilder mesh, SceneryItem item)
    {
        float tread = (item.Size.z - 1f) / Steps, seatTop = item.Size.y * 0.6f;
        var crowd = new StandCrowd(item);
        for (int step = 1; step <= Steps; step++)
            crowd.SeatRow(mesh, 1f + step * (seatTop - 1f) / Steps, item.Size.z * 0.5f - 1f - (step - 0.5f) * tread);
    }

    public void AddVolumes(SceneryItem item, List<SceneryVolume> volumes) =>
        volumes.Add(SceneryVolume.Box(item.Kind, item.ToWorld(new Vec3(0f, item.Size.y * 0.5f, 0f)), item.Size * 0.5f, item.Yaw));
}
