namespace KwRacer.Engine.Physics.Wheels;

/// <summary>
/// How a kind of ground, picked by its colliders' layers, changes a tyre: <see cref="grip"/> scales both friction
/// curves (1 as authored), <see cref="rollingResistance"/> replaces the wheel's own as a share of the load.
/// </summary>
public readonly record struct GroundSurface(int layerMask, float grip, float rollingResistance);
