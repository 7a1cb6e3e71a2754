using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Physics.Wheels;

/// <summary>A wheel's contact with the ground in the last physics step; all zero while the wheel is in the air.</summary>
public struct WheelHit
{
    public Vec3 point;

    /// <summary>Ground normal at the contact; the zero vector when the wheel does not touch the ground.</summary>
    public Vec3 normal;

    /// <summary>Suspension force pressing the tyre onto the ground, in newtons (the tyre's load).</summary>
    public float force;

    /// <summary>The wheel's rolling direction in the ground plane.</summary>
    public Vec3 forwardDir;

    /// <summary>The wheel's right-hand direction in the ground plane.</summary>
    public Vec3 sidewaysDir;

    /// <summary>(rim speed − ground speed) ÷ ground speed: positive when the wheel spins, negative when it locks.</summary>
    public float forwardSlip;

    /// <summary>Sideways speed of the contact ÷ forward speed; positive when the tyre slides to its right.</summary>
    public float sidewaysSlip;

    public Collider? collider;
}
