namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// Holds a road level at a given height for some way either side of the point on it nearest to (x, z),
/// seen from above; where two roads cross, both pin the same height there so they meet on one level.
/// </summary>
public readonly record struct HeightPin(float X, float Z, float Height);
