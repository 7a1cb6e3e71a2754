/*
 * Keeps two lists, delayed calls and running sequences, and works through them in Run, calls
 * first. Other methods append entries or set flags on them; removal happens in one sweep after
 * each loop, so an action or routine may start, cancel or stop work while the loops walk the lists
 * by index. Due times are compared with the scaled clock in GameTime, which moves only when a
 * frame begins. Exceptions from an owner's code are offered to ComponentFaults and travel on when
 * it does not absorb them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Timing;

namespace KwRacer.Engine.Scheduling;

/// <summary>
/// Delayed calls by operation name, repeating calls, delayed destruction and timed sequences, all on
/// scaled time. Work that is due runs once per frame, after the components' frame moment. Entries added
/// while the scheduler runs wait for the next frame.
/// </summary>
public sealed class Scheduler
{
    private sealed class DelayedCall
    {
        public required Component? Owner;
        public required string Operation;
        public required Action Action;
        public double Due;
        /// <summary>
        /// Negative means run once, 0 means at most once per pass, and a positive value is the
        /// interval in scaled seconds.
        /// </summary>
        public double RepeatRate = -1;
        public bool Cancelled;
    }

    /// <summary>
    /// Calls still due after this many runs stay due and continue next frame: at a rate of 0.01 a
    /// 0.1 second frame owes about ten runs, so eight happen now and the rest later.
    /// </summary>
    private const int MaxCatchUpCalls = 8;
    // Shared by every runtime in the process; tests run several at once on their own threads.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> operations = new();

    private readonly GameTime time;
    private readonly ComponentFaults faults;
    private readonly List<DelayedCall> calls = new();
    private readonly List<Sequence> sequences = new();

    internal Scheduler(GameTime time, ComponentFaults faults)
    {
        this.time = time;
        this.faults = faults;
    }

    public int PendingCallCount => calls.Count(c => !c.Cancelled);
    public int RunningSequenceCount => sequences.Count(s => s.IsRunning);

    public void Invoke(Component target, string operation, float delay) => AddCall(target, operation, delay, -1);

    /// <summary>
    /// A negative rate is raised to 0, because AddCall would otherwise store it as a call that runs
    /// once.
    /// </summary>
    public void InvokeRepeating(Component target, string operation, float delay, float repeatRate) =>
        AddCall(target, operation, delay, Math.Max(0f, repeatRate));

    private void AddCall(Component target, string operation, float delay, double repeatRate)
    {
        MethodInfo? method = FindOperation(target.GetType(), operation);
        if (method is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{operation} couldn't be called.");
            return;
        }
        // A negative delay counts as 0, and even then the action waits for RunCalls instead of
        // running here.
        calls.Add(new DelayedCall
        {
            Owner = target,
            Operation = operation,
            Action = method.CreateDelegate<Action>(target),
            Due = time.PreciseTime + Math.Max(0f, delay),
            RepeatRate = repeatRate,
        });
    }

    /// <summary>Runs an action after a delay in scaled seconds, unless its owner is destroyed first.</summary>
    internal void After(float delay, Action action, Component? owner = null, string label = "") =>
        calls.Add(new DelayedCall { Owner = owner, Operation = label, Action = action, Due = time.PreciseTime + Math.Max(0f, delay) });

    /// <summary>Cancels the target's delayed calls of one operation, or all of them when the operation is null.</summary>
    public void CancelInvoke(Component target, string? operation)
    {
        foreach (DelayedCall call in calls)
            if (call.Owner == target && call.Operation.Length > 0 && (operation is null || call.Operation == operation))
                call.Cancelled = true;
    }

    public bool IsInvoking(Component target, string operation)
    {
        foreach (DelayedCall call in calls)
            if (!call.Cancelled && call.Owner == target && call.Operation == operation) return true;
        return false;
    }

    public Sequence StartSequence(Component owner, IEnumerator routine)
    {
        // The routine runs up to its first yield before this returns, so the returned sequence may
        // already have ended.
        var sequence = new Sequence(owner, routine);
        sequences.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null) sequence.IsRunning = false;
    }

    public void StopAllSequences(Component owner)
    {
        foreach (Sequence s in sequences)
            if (s.Owner == owner) s.IsRunning = false;
    }

    /// <summary>Drops every call and sequence that belongs to a component.</summary>
    internal void Forget(Component owner)
    {
        // Also catches calls made through After without a label, which CancelInvoke passes over.
        foreach (DelayedCall call in calls)
            if (call.Owner == owner) call.Cancelled = true;
        StopAllSequences(owner);
    }

    /// <summary>Stops the sequences of components whose objects are no longer active.</summary>
    internal void StopSequencesOfInactive()
    {
        foreach (Sequence s in sequences)
            if (s.IsRunning && (s.Owner.IsDestroyed || !s.Owner.sceneObject.ActiveInHierarchy)) s.IsRunning = false;
    }

    internal void Run()
    {
        RunCalls();
        RunSequences();
    }

    private void RunCalls()
    {
        // The count is taken once, so calls added by an action wait for the next pass.
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            DelayedCall call = calls[i];
            for (int n = 0; n < MaxCatchUpCalls && !call.Cancelled && call.Due <= time.PreciseTime; n++)
            {
                // Checked before each run, since an earlier action, or this call's previous run,
                // may have destroyed the owner.
                if (call.Owner is { IsDestroyed: true })
                {
                    call.Cancelled = true;
                    break;
                }
                // The call is settled before its action runs, so an action that throws is not
                // repeated for the same due time and a repeating one can cancel itself.
                if (call.RepeatRate < 0) call.Cancelled = true;
                else call.Due += Math.Max(call.RepeatRate, 1e-4);
                Execute(call);
                // Due has moved only by the 1e-4 floor here, so without this break a rate of 0
                // would run up to eight times in one pass.
                if (call.RepeatRate == 0) break;
            }
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    private void Execute(DelayedCall call)
    {
        try { call.Action(); }
        catch (Exception e) when (call.Owner is not null && faults.Absorb(e, call.Owner)) { }
    }

    private void RunSequences()
    {
        int count = sequences.Count;
        for (int i = 0; i < count; i++)
        {
            Sequence s = sequences[i];
            if (!s.IsRunning) continue;
            // An inactive owner ends the sequence for good; activating the object again does not
            // resume it.
            if (s.Owner.IsDestroyed || !s.Owner.sceneObject.ActiveInHierarchy)
            {
                s.IsRunning = false;
                continue;
            }
            if (time.FrameCount < s.ResumeFrame || time.PreciseTime < s.ResumeAt) continue;
            // A sequence that was stopped releases its waiter just as one that finished does.
            if (s.WaitingFor is { IsRunning: true }) continue;
            Advance(s);
        }
        sequences.RemoveAll(static s => !s.IsRunning);
    }

    private void Advance(Sequence s)
    {
        s.WaitingFor = null;
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception e) when (faults.Absorb(e, s.Owner)) { more = false; }
        // The routine may have stopped its own sequence during the step, so the flag is checked
        // even when more steps remain.
        if (!more || !s.IsRunning)
        {
            s.IsRunning = false;
            return;
        }
        // Every yield waits at least one frame, even a wait of 0 seconds. A 0.5 second wait
        // yielded at 10.0 resumes on the first frame at or after 10.5. Null and unrecognised
        // values match no case and keep just this one-frame wait.
        s.ResumeFrame = time.FrameCount + 1;
        s.ResumeAt = 0;
        switch (s.Routine.Current)
        {
            case WaitForSeconds wait:
                s.ResumeAt = time.PreciseTime + wait.Seconds;
                break;
            case Sequence other:
                s.WaitingFor = other;
                break;
            case IEnumerator nested:
                s.WaitingFor = StartSequence(s.Owner, nested);
                break;
        }
    }

    private static MethodInfo? FindOperation(Type type, string operation)
    {
        if (operations.TryGetValue((type, operation), out MethodInfo? cached)) return cached;
        MethodInfo? found = null;
        // Climbs one type at a time because reflection on a derived type does not return private
        // methods of its bases; the nearest parameterless match wins.
        for (Type? t = type; t is not null && found is null; t = t.BaseType)
            found = t.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: Type.EmptyTypes, modifiers: null);
        // An Action delegate needs a void method. A match returning a value gives null, which is
        // cached too, and the search does not go on to base types.
        if (found is not null && found.ReturnType != typeof(void)) found = null;
        return operations.GetOrAdd((type, operation), found);
    }
}
