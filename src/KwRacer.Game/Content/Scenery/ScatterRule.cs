namespace KwRacer.Game.Content.Scenery;

/// <summary>
/// How thickly one kind of object is strewn over the land near the road, per hectare, and how its sizes
/// vary. Lattice kinds (city blocks) stand on a regular grid square to the world axes instead of at random.
/// </summary>
public readonly struct ScatterRule
{
    public ScatterRule(SceneryKind kind, float perHectare, float minScale = 0.8f, float maxScale = 1.25f, bool onLattice = false)
    {
        if (!(perHectare > 0f)) throw new ArgumentOutOfRangeException(nameof(perHectare), perHectare, "A scattered kind needs a density.");
        if (!(minScale > 0f) || maxScale < minScale) throw new ArgumentOutOfRangeException(nameof(minScale), minScale, "Scales run from a positive least to a greatest.");
        Kind = kind;
        PerHectare = perHectare;
        MinScale = minScale;
        MaxScale = maxScale;
        OnLattice = onLattice;
    }

    public SceneryKind Kind { get; }
    public float PerHectare { get; }
    public float MinScale { get; }
    public float MaxScale { get; }
    public bool OnLattice { get; }
}
