namespace KwRacer.Engine;

/// <summary>Emits billboard particles; new particles take the start colour.</summary>
public sealed class ParticleEmitter : Component
{
    public Rgba startColor = Rgba.white;
}
