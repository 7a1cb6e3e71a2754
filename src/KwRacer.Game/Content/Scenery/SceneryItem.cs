using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// One object of scenery: its kind, the point at the middle of its base (already sunk into the ground as
/// far as it needs), its turn about the vertical in degrees (its local +z faces that way), its size (width
/// across x, height, depth along z) and a number that picks its small variations.
/// </summary>
public readonly record struct SceneryItem(SceneryKind Kind, Vec3 Position, float Yaw, Vec3 Size, int Variant)
{
    /// <summary>The yaw in degrees that turns local +z to face a horizontal direction.</summary>
    public static float YawTowards(Vec3 direction) => MathF.Atan2(direction.x, direction.z) * MathUtil.Rad2Deg;

    /// <summary>The rotation that turns the item's local axes into the world's.</summary>
    public Quat Rotation => Quat.AngleAxis(Yaw, Vec3.up);

    /// <summary>A point given in the item's local frame (origin at the base centre) in world coordinates.</summary>
    public Vec3 ToWorld(Vec3 local) => Position + Rotation * local;
}
