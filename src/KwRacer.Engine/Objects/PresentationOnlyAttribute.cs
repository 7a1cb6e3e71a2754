using KwRacer.Engine.Hosting;

namespace KwRacer.Engine.Objects;

/// <summary>
/// Marks a repeating moment override (physics step, frame or after-frame) that only draws or sounds: a headless
/// runtime (see <see cref="GameRuntime.Headless"/>) never calls it, so simulations, servers and tests pay
/// nothing for the look and sound of the game. When the game is shown, such moments of a phase run after the
/// other components' moments of the phase, so they show the state the rest of the game has just reached.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class PresentationOnlyAttribute : Attribute;
