using System.Collections.Concurrent;
using System.Reflection;

namespace KwRacer.Engine;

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
}

internal static class MomentTable
{
    private static readonly ConcurrentDictionary<Type, Moments> cache = new();

    public static Moments Of(Type type) => cache.GetOrAdd(type, Scan);

    private static Moments Scan(Type type)
    {
        Moments moments = Moments.None;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) moments |= Moments.PhysicsStep;
        if (Overrides(type, nameof(Component.OnFrame))) moments |= Moments.Frame;
        if (Overrides(type, nameof(Component.OnAfterFrame))) moments |= Moments.AfterFrame;
        if (Overrides(type, nameof(Component.OnGui))) moments |= Moments.Gui;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay))
            || Overrides(type, nameof(Component.OnTriggerLeave))) moments |= Moments.Triggers;
        return moments;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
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
            items[index] = null;
            hasHoles = true;
            if (iterating == 0) Compact();
            return;
        }
        joining.Remove(component);
    }

    public void Call(Action<Component> moment, ComponentFaults faults)
    {
        iterating++;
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
            iterating--;
            if (iterating == 0) Settle();
        }
    }

    private void Settle()
    {
        if (hasHoles) Compact();
        if (joining.Count == 0) return;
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
