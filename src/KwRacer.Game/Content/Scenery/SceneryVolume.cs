using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Scenery;

/// <summary>The shape of a collision volume: an upright cylinder or a box turned about the vertical.</summary>
public enum VolumeShape
{
    Round,
    Box,
}

/// <summary>
/// A simple solid standing in for a piece of scenery, for whoever adds colliders: its centre, its half
/// extents (for a round volume x is the radius and y half the height) and its turn about the vertical in
/// degrees.
/// </summary>
public readonly record struct SceneryVolume(SceneryKind Kind, VolumeShape Shape, Vec3 Centre, Vec3 HalfSize, float Yaw)
{
    public static SceneryVolume Round(SceneryKind kind, Vec3 baseCentre, float radius, float height) =>
        new(kind, VolumeShape.Round, baseCentre + Vec3.up * (height * 0.5f), new Vec3(radius, height * 0.5f, radius), 0f);

    public static SceneryVolume Box(SceneryKind kind, Vec3 centre, Vec3 halfSize, float yaw) => new(kind, VolumeShape.Box, centre, halfSize, yaw);

    /// <summary>The radius of the smallest upright cylinder about the centre that holds the volume.</summary>
    public float Reach => Shape == VolumeShape.Round ? HalfSize.x : MathF.Sqrt(HalfSize.x * HalfSize.x + HalfSize.z * HalfSize.z);
}
