using System.Collections;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Scheduling;

/// <summary>A timed sequence: a C# iterator owned by a component, resumed by the scheduler between frames.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal double ResumeAt { get; set; }
    internal int ResumeFrame { get; set; }
    internal Sequence? WaitingFor { get; set; }

    /// <summary>True while the sequence has steps left and has not been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Yield this from a sequence to wait for a number of scaled seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield helpers for sequences; yielding null waits for the next frame.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume on the next frame.</summary>
    public static object? NextFrame => null;
}
