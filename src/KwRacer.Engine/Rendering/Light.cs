using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>A directional light (the sun): it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Rgba color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;

    /// <summary>The direction the light travels, in the world.</summary>
    public Vec3 Direction => transform.Forward;

    protected internal override void OnActivate() => Runtime.Rendering.Register(this);
    protected internal override void OnDeactivate() => Runtime.Rendering.Unregister(this);
}
