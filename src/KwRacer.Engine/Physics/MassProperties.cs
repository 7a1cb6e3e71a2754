using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Physics;

/// <summary>Mass, centre of mass and inertia of a compound body, from its solid convex shapes at uniform density.</summary>
internal readonly struct MassProperties
{
    private readonly Inertia atOrigin;

    private MassProperties(Vec3 centroid, Inertia atOrigin, float volume)
    {
        Centroid = centroid;
        this.atOrigin = atOrigin;
        Volume = volume;
    }

    /// <summary>Centre of the solid shapes, in the frame the shapes were built in.</summary>
    public Vec3 Centroid { get; }

    public float Volume { get; }

    /// <summary>Sums the shapes that take part in mass: convex, not triggers.</summary>
    public static MassProperties Of(List<RigidBodyShape> shapes)
    {
        float volume = 0f;
        Vec3 weighted = Vec3.zero;
        Inertia inertia = default;
        foreach (RigidBodyShape shape in shapes)
        {
            if (shape is not ColliderShape { Owner.isTrigger: false } solid) continue;
            solid.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out JVector com, out float shapeVolume);
            if (!(shapeVolume > 0f)) continue;
            volume += shapeVolume;
            weighted += com.ToVec3() * shapeVolume;
            inertia += Inertia.From(shapeInertia);
        }
        return new MassProperties(volume > 0f ? weighted / volume : Vec3.zero, inertia, volume);
    }

    /// <summary>The inertia of a body of <paramref name="mass"/> about <paramref name="point"/>, with the shapes' mass distribution.</summary>
    public JSymmetricMatrix InertiaAbout(Vec3 point, float mass)
    {
        if (!(Volume > 0f)) return Inertia.Diagonal(0.1f * mass).ToJ();
        Inertia atCentroid = atOrigin - Inertia.PointMass(Centroid, Volume);
        Inertia atPoint = atCentroid + Inertia.PointMass(point - Centroid, Volume);
        return (atPoint * (mass / Volume)).ToJ();
    }

    /// <summary>A symmetric 3×3 inertia tensor.</summary>
    private readonly record struct Inertia(float Xx, float Xy, float Xz, float Yy, float Yz, float Zz)
    {
        public static Inertia From(in JSymmetricMatrix m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);
        public static Inertia Diagonal(float value) => new(value, 0f, 0f, value, 0f, value);

        /// <summary>m (|d|² E − d dᵀ): what a point mass <paramref name="d"/> away adds.</summary>
        public static Inertia PointMass(Vec3 d, float m) => new(
            m * (d.y * d.y + d.z * d.z), -m * d.x * d.y, -m * d.x * d.z,
            m * (d.x * d.x + d.z * d.z), -m * d.y * d.z,
            m * (d.x * d.x + d.y * d.y));

        public JSymmetricMatrix ToJ() => new(Xx, Xy, Xz, Yy, Yz, Zz);

        public static Inertia operator +(Inertia a, Inertia b) => new(a.Xx + b.Xx, a.Xy + b.Xy, a.Xz + b.Xz, a.Yy + b.Yy, a.Yz + b.Yz, a.Zz + b.Zz);
        public static Inertia operator -(Inertia a, Inertia b) => new(a.Xx - b.Xx, a.Xy - b.Xy, a.Xz - b.Xz, a.Yy - b.Yy, a.Yz - b.Yz, a.Zz - b.Zz);
        public static Inertia operator *(Inertia a, float s) => new(a.Xx * s, a.Xy * s, a.Xz * s, a.Yy * s, a.Yz * s, a.Zz * s);
    }
}
