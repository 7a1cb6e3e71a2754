using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.Scenery;

/// <summary>The vertex colours of a setting's scenery, so trees, rocks and buildings match the ground they stand on.</summary>
public sealed class PropPalette
{
    public Rgba Foliage { get; init; } = new(0.16f, 0.36f, 0.16f);
    public Rgba FoliageLight { get; init; } = new(0.3f, 0.5f, 0.2f);
    public Rgba Needles { get; init; } = new(0.1f, 0.27f, 0.15f);
    public Rgba Trunk { get; init; } = new(0.36f, 0.25f, 0.16f);
    public Rgba Snow { get; init; } = new(0.93f, 0.95f, 0.98f);
    public Rgba Cactus { get; init; } = new(0.3f, 0.5f, 0.24f);
    public Rgba Rock { get; init; } = new(0.45f, 0.43f, 0.4f);
    public Rgba RockLight { get; init; } = new(0.58f, 0.55f, 0.5f);
    public Rgba Wall { get; init; } = new(0.62f, 0.6f, 0.56f);
    public Rgba WallAlt { get; init; } = new(0.45f, 0.47f, 0.52f);
    public Rgba Window { get; init; } = new(0.2f, 0.28f, 0.36f);
    public Rgba WindowLit { get; init; } = new(0.95f, 0.82f, 0.48f);
    /// <summary>The share of window bands that are lit; high at night.</summary>
    public float LitWindows { get; init; } = 0.1f;
    public Rgba Roof { get; init; } = new(0.3f, 0.3f, 0.32f);
    public Rgba Metal { get; init; } = new(0.35f, 0.36f, 0.38f);
    public Rgba Lamp { get; init; } = new(1f, 0.93f, 0.7f);
    public Rgba Seats { get; init; } = new(0.15f, 0.35f, 0.75f);
    public Rgba SeatsAlt { get; init; } = new(0.85f, 0.85f, 0.85f);
    public Rgba Banner { get; init; } = new(0.8f, 0.1f, 0.08f);
}
