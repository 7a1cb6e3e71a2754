namespace KwRacer.Game.Content.Scenery;

/// <summary>What stands around a road and how much of it: scattered kinds, street lights along the verges and the race furniture at the start.</summary>
public sealed class SceneryMix
{
    /// <summary>Scattered kinds, placed in this order, so list the large ones first.</summary>
    public IReadOnlyList<ScatterRule> Scatter { get; init; } = Array.Empty<ScatterRule>();
    /// <summary>Distance between street lights along each side of the road; 0 for none.</summary>
    public float LampSpacing { get; init; }
    /// <summary>Grandstands beside the start straight, on its outer side.</summary>
    public int Grandstands { get; init; }
    /// <summary>A gantry over the start/finish line.</summary>
    public bool Gantry { get; init; }
    /// <summary>Scattered objects far from any road are this fraction as dense as those near it, to spend triangles where they are seen.</summary>
    public float FarDensity { get; init; } = 0.35f;
    /// <summary>0 strews scattered kinds evenly; towards 1 they gather in groves with clearings between.</summary>
    public float Patchiness { get; init; } = 0.4f;
}
