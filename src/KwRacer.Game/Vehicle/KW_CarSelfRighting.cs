using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Game.Vehicle;

/// <summary>Puts a car back on its wheels when it has lain upside down and nearly still for <see cref="m_WaitTime"/> seconds.</summary>
public sealed class KW_CarSelfRighting : Component
{
    public float m_WaitTime = 3f;
    public float m_VelocityThreshold = 1f;
    public float m_LastOkTime;
    public Rigidbody? m_Rigidbody;

    protected override void OnFirstTick() => m_Rigidbody = GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        float speed = m_Rigidbody?.velocity.Length ?? 0f;
        if (transform.Up.y > 0f || speed > m_VelocityThreshold) m_LastOkTime = Time.Time;
        if (Time.Time > m_LastOkTime + m_WaitTime) RightCar();
    }

    /// <summary>Lifts the car a metre and stands it upright, facing the way it faced.</summary>
    public void RightCar()
    {
        Vec3 facing = Vec3.ProjectOnPlane(transform.Forward, Vec3.up);
        if (facing.LengthSquared < 1e-6f) facing = Vec3.ProjectOnPlane(transform.Up, Vec3.up);
        Vec3 position = transform.Position + Vec3.up;
        Quat upright = Quat.LookRotation(facing);
        if (m_Rigidbody is not null)
        {
            m_Rigidbody.position = position;
            m_Rigidbody.rotation = upright;
            m_Rigidbody.velocity = Vec3.zero;
            m_Rigidbody.angularVelocity = Vec3.zero;
        }
        transform.SetPositionAndRotation(position, upright);
    }
}
