using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Testing.Demo;

/// <summary>Circles its object round a target at a steady rate, keeping it in view (the demo's slow fly-round).</summary>
public sealed class OrbitAround : Component
{
    public Transform? target;
    public float degreesPerSecond = 12f;

    protected override void OnAfterFrame()
    {
        if (target is null) return;
        Vec3 centre = target.Position;
        Vec3 offset = transform.Position - centre;
        transform.Position = centre + Quat.Euler(0f, degreesPerSecond * Time.DeltaTime, 0f) * offset;
        transform.LookAt(centre + new Vec3(0f, 0.9f, 0f));
    }
}
