using System.Collections.Concurrent;
using System.Reflection;

namespace KwRacer.Engine.Objects;

/// <summary>The moments a component class overrides, found once per class.</summary>
[Flags]
internal enum Moments
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    AfterFrame = 4,
    Gui = 8,
    Triggers = 16,
    /// <summary>The override of that moment is marked <see cref="PresentationOnlyAttribute"/>.</summary>
    PhysicsStepShownOnly = 32,
    FrameShownOnly = 64,
    AfterFrameShownOnly = 128,
}

internal static class MomentTable
{
    private static readonly ConcurrentDictionary<Type, Moments> cache = new();

    public static Moments Of(Type type) => cache.GetOrAdd(type, Scan);

    private static Moments Scan(Type type)
    {
        Moments moments = Moments.None;
        moments |= Repeating(type, nameof(Component.OnPhysicsStep), Moments.PhysicsStep, Moments.PhysicsStepShownOnly);
        moments |= Repeating(type, nameof(Component.OnFrame), Moments.Frame, Moments.FrameShownOnly);
        moments |= Repeating(type, nameof(Component.OnAfterFrame), Moments.AfterFrame, Moments.AfterFrameShownOnly);
        if (Overrides(type, nameof(Component.OnGui))) moments |= Moments.Gui;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay))
            || Overrides(type, nameof(Component.OnTriggerLeave))) moments |= Moments.Triggers;
        return moments;
    }

    /// <summary>
    /// A shown-only flag is set only together with its moment: a marked OnPhysicsStep gives 1 | 32
    /// = 33, an unmarked one 1, and no override 0. The attribute search follows the override chain,
    /// so overriding a marked method keeps the mark.
    /// </summary>
    private static Moments Repeating(Type type, string method, Moments moment, Moments shownOnly)
    {
        if (!Overrides(type, method)) return Moments.None;
        return Method(type, method)!.IsDefined(typeof(PresentationOnlyAttribute), inherit: true) ? moment | shownOnly : moment;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? info = Method(type, method);
        // The base definition is where the virtual method was first declared, so a method that
        // hides a moment with new does not count, nor does the empty body inherited from
        // Component.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }

    private static MethodInfo? Method(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
}

/// <summary>
/// One repeating moment's components: those that take part in the game, and after them those whose moment only
/// draws or sounds, which a headless runtime leaves out.
/// </summary>
internal sealed class RepeatingMoment
{
    private readonly MomentList played = new();
    private readonly MomentList shown = new();

    public void Add(Component component, bool shownOnly) => (shownOnly ? shown : played).Add(component);

    /// <summary>
    /// The flag must be the one given to Add, or the wrong list is searched and the component stays
    /// listed.
    /// </summary>
    public void Remove(Component component, bool shownOnly) => (shownOnly ? shown : played).Remove(component);

    /// <summary>
    /// Calls the game's components, then those that only draw or sound. A component that joins either list
    /// meanwhile (one made by the game's work, as a car spawned by a network message) waits for the next phase,
    /// so its first tick comes before its first call.
    /// </summary>
    public void Call(Action<Component> moment, ComponentFaults faults, bool headless)
    {
        shown.Hold();
        try
        {
            played.Call(moment, faults);
            if (!headless) shown.Call(moment, faults);
        }
        finally
        {
            shown.Release();
        }
    }
}

/// <summary>
/// The components that receive one moment, in activation order. Components that join while the list
/// is being called wait until the call is over; components that leave are skipped at once.
/// </summary>
internal sealed class MomentList
{
    private readonly List<Component?> items = new();
    private readonly List<Component> joining = new();
    /// <summary>
    /// A depth rather than a flag, so that nested calls leave the reshaping to the outermost one.
    /// </summary>
    private int iterating;
    private bool hasHoles;

    public int Count => items.Count - (hasHoles ? CountHoles() : 0);

    public void Add(Component component)
    {
        if (iterating > 0) joining.Add(component);
        else items.Add(component);
    }

    public void Remove(Component component)
    {
        int index = items.IndexOf(component);
        if (index >= 0)
        {
            // A hole keeps the indexes of a running call steady: removing B from A, B, C leaves A,
            // null, C, and C is still reached at index 2.
            items[index] = null;
            hasHoles = true;
            if (iterating == 0) Compact();
            return;
        }
        joining.Remove(component);
    }

    /// <summary>Holds components that join back until <see cref="Release"/>, as while the list is being called.</summary>
    public void Hold() => iterating++;

    public void Release()
    {
        iterating--;
        if (iterating == 0) Settle();
    }

    public void Call(Action<Component> moment, ComponentFaults faults)
    {
        Hold();
        try
        {
            int count = items.Count;
            for (int i = 0; i < count; i++)
            {
                Component? c = items[i];
                if (c is null || !c.activated) continue;
                try { moment(c); }
                catch (Exception e) when (faults.Absorb(e, c)) { }
            }
        }
        finally
        {
            Release();
        }
    }

    private void Settle()
    {
        if (hasHoles) Compact();
        if (joining.Count == 0) return;
        // A component removed and added again during a call comes back through this list, so it
        // moves to the end.
        items.AddRange(joining);
        joining.Clear();
    }

    private void Compact()
    {
        items.RemoveAll(static c => c is null);
        hasHoles = false;
    }

    private int CountHoles()
    {
        int holes = 0;
        foreach (Component? c in items) if (c is null) holes++;
        return holes;
    }
}
