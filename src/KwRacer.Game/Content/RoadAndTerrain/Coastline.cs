using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// A straight shore beyond which the land falls away in a cliff to a seabed under the sea. The line passes
/// through <see cref="Point"/>; the sea lies on the side <see cref="Seaward"/> points to.
/// </summary>
public sealed class Coastline
{
    public Coastline(Vec3 point, Vec3 seaward, float seaLevel, float cliffWidth = 30f, float seabedDepth = 12f)
    {
        Vec3 flat = new Vec3(seaward.x, 0f, seaward.z).Normalised;
        if (flat == Vec3.zero) throw new ArgumentException("The seaward direction must be horizontal.", nameof(seaward));
        if (!(cliffWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(cliffWidth), cliffWidth, "The cliff needs a width.");
        Point = point;
        Seaward = flat;
        SeaLevel = seaLevel;
        CliffWidth = cliffWidth;
        SeabedHeight = seaLevel - seabedDepth;
    }

    public Vec3 Point { get; }
    public Vec3 Seaward { get; }
    public float SeaLevel { get; }
    /// <summary>How far out to sea the cliff reaches the seabed.</summary>
    public float CliffWidth { get; }
    public float SeabedHeight { get; }

    /// <summary>How far a point lies out to sea from the shore line; negative inland.</summary>
    public float Offshore(float x, float z) => (x - Point.x) * Seaward.x + (z - Point.z) * Seaward.z;

    /// <summary>The land's height at a point, given its height were there no sea.</summary>
    public float Shape(float x, float z, float inland)
    {
        float fall = MathUtil.SmoothStep(0f, 1f, Offshore(x, z) / CliffWidth);
        return MathUtil.LerpUnclamped(inland, MathF.Min(inland, SeabedHeight), fall);
    }
}
