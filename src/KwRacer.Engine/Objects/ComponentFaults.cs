using KwRacer.Engine.Diagnostics;

namespace KwRacer.Engine.Objects;

/// <summary>
/// What happens when a component's moment throws. A player's game logs the fault and carries on with the
/// next component, as a broken gadget must not stop the race; tests ask for the exception to surface.
/// </summary>
public sealed class ComponentFaults
{
    public bool Rethrow { get; set; }

    /// <summary>Logs the fault; true when it is absorbed, false when the caller should let it propagate.</summary>
    internal bool Absorb(Exception error, Component source)
    {
        if (Rethrow) return false;
        Log.Error($"{source}: {error.GetType().Name}: {error.Message}");
        Log.Detail(error.ToString());
        return true;
    }
}
