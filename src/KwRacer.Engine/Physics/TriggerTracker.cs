using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Physics;

/// <summary>
/// Follows which colliders overlap a trigger from step to step and reports enter, stay and leave to the
/// components of both objects (and of each side's rigid body object, when the collider sits below it).
/// </summary>
/// <remarks>
/// Overlaps are recorded by the contact filter while the world steps. A pair whose bodies are all asleep
/// or static is not tested by the world, so it is kept as it was rather than reported as left.
/// </remarks>
internal sealed class TriggerTracker
{
    internal enum Kind { Enter, Stay, Leave }

    internal readonly record struct Event(Collider A, Collider B, Kind Kind);

    /// <summary>Room for a full grid's triggers and what they overlap from the start, so a busy step does not grow the sets.</summary>
    private const int ExpectedPairs = 128;

    private HashSet<ColliderPair> touching = new(ExpectedPairs);
    private HashSet<ColliderPair> found = new(ExpectedPairs);
    private readonly List<Event> events = new(ExpectedPairs);
    private readonly List<ColliderPair> scratch = new();
    private readonly ComponentFaults faults;

    public TriggerTracker(ComponentFaults faults) => this.faults = faults;

    /// <summary>Called from the contact filter for every overlap of a trigger with another collider this step.</summary>
    public void Record(Collider a, Collider b) => found.Add(new ColliderPair(a, b));

    /// <summary>Turns this step's overlaps into moments and calls them.</summary>
    public void Dispatch()
    {
        foreach (ColliderPair pair in touching)
            if (!found.Contains(pair) && !Tested(pair)) found.Add(pair);

        events.Clear();
        foreach (ColliderPair pair in found)
            events.Add(new Event(pair.A, pair.B, touching.Contains(pair) ? Kind.Stay : Kind.Enter));
        foreach (ColliderPair pair in touching)
            if (!found.Contains(pair)) events.Add(new Event(pair.A, pair.B, Kind.Leave));

        (touching, found) = (found, touching);
        found.Clear();

        // The sets' order follows hash codes that change from process to process; moments go out in id order
        // so that the same game reports them the same way every run.
        events.Sort(EventOrder.Comparison);
        foreach (Event e in events)
        {
            if (e.Kind != Kind.Leave && !(e.A.IsInWorld && e.B.IsInWorld)) continue;
            Notify(e.A, e.B, e.Kind);
            Notify(e.B, e.A, e.Kind);
        }
        events.Clear();
    }

    /// <summary>A collider leaves the world: the colliders it touched hear that it left.</summary>
    public void Forget(Collider gone)
    {
        scratch.Clear();
        foreach (ColliderPair pair in touching)
            if (pair.A == gone || pair.B == gone) scratch.Add(pair);
        scratch.Sort(PairOrder.Comparison);
        foreach (ColliderPair pair in scratch)
        {
            touching.Remove(pair);
            found.Remove(pair);
            Collider other = pair.A == gone ? pair.B : pair.A;
            if (other.IsInWorld) Notify(other, gone, Kind.Leave);
        }
        scratch.Clear();
    }

    /// <summary>Whether the world looked at this pair in the last step: at least one side is an awake dynamic body.</summary>
    private static bool Tested(ColliderPair pair) => IsAwake(pair.A) || IsAwake(pair.B);

    private static bool IsAwake(Collider collider) =>
        collider.body is { IsStatic: false } b && b.Body.IsActive;

    private void Notify(Collider self, Collider other, Kind kind)
    {
        SceneObject own = self.sceneObject;
        NotifyObject(own, other, kind);
        if (self.attachedRigidbody is { } rigidbody && rigidbody.sceneObject != own) NotifyObject(rigidbody.sceneObject, other, kind);
    }

    private void NotifyObject(SceneObject target, Collider other, Kind kind)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if ((c.moments & Moments.Triggers) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: c.OnTriggerEnter(other); break;
                    case Kind.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerLeave(other); break;
                }
            }
            catch (Exception e) when (faults.Absorb(e, c)) { }
        }
    }
}

/// <summary>
/// Orders trigger moments by the ids of their colliders, leaving last. A list sorted with a comparer object
/// makes a delegate of it on every sort; this one is made once.
/// </summary>
file static class EventOrder
{
    public static readonly Comparison<TriggerTracker.Event> Comparison = Compare;

    private static int Compare(TriggerTracker.Event x, TriggerTracker.Event y)
    {
        int byPair = PairOrder.Comparison(new ColliderPair(x.A, x.B), new ColliderPair(y.A, y.B));
        return byPair != 0 ? byPair : x.Kind.CompareTo(y.Kind);
    }
}

/// <summary>Orders collider pairs by their ids.</summary>
file static class PairOrder
{
    public static readonly Comparison<ColliderPair> Comparison = Compare;

    private static int Compare(ColliderPair x, ColliderPair y)
    {
        int byA = x.A.id.CompareTo(y.A.id);
        return byA != 0 ? byA : x.B.id.CompareTo(y.B.id);
    }
}

/// <summary>Two colliders in a stable order (by id), so a pair hashes the same whichever side reported it.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider a, Collider b)
    {
        if (a.id <= b.id) { A = a; B = b; }
        else { A = b; B = a; }
    }

    public Collider A { get; }
    public Collider B { get; }

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(A.id, B.id);
}
