using KwRacer.Engine.Objects;

namespace KwRacer.Game.Track;

/// <summary>
/// How far the road reaches either side of the route, on the object that carries the circuit: the AI
/// drivers keep their lines, their passes and their resets within it.
/// </summary>
public sealed class TrackWidth : Component
{
    /// <summary>Used where a circuit says nothing: a two-lane road.</summary>
    public const float DefaultHalfWidth = 4f;

    public float halfWidth = DefaultHalfWidth;
}
