namespace KwRacer.Engine.Objects;

/// <summary>
/// Tracks each component's creation, activation, first tick and destruction, and keeps the lists of
/// components that receive each repeating moment.
/// </summary>
/// <remarks>
/// Rules, in the order they apply:
/// <list type="number">
/// <item>A component is created (<c>OnCreate</c>) the first time its object is active in a running scene,
/// even if the component is disabled. When a whole tree becomes active, every new component of the tree
/// is created before any of them is activated.</item>
/// <item>An enabled component on an active object is activated (<c>OnActivate</c>) and joins the lists
/// of the moments it overrides; it leaves them, with <c>OnDeactivate</c>, when it is disabled, its object
/// becomes inactive or it is destroyed.</item>
/// <item>A component's first tick (<c>OnFirstTick</c>) runs once, at the start of the next phase
/// (physics step, frame or after-frame) after its first activation, before any repeating moment of it.
/// A component that joins during a phase is called in that moment from the next phase on.</item>
/// <item>Destruction deactivates the component, then calls <c>OnDestroyed</c> if it was created.</item>
/// </list>
/// </remarks>
internal sealed class Lifecycle
{
    private static readonly Action<Component> callPhysicsStep = static c => c.OnPhysicsStep();
    private static readonly Action<Component> callFrame = static c => c.OnFrame();
    private static readonly Action<Component> callAfterFrame = static c => c.OnAfterFrame();
    private static readonly Action<Component> callGui = static c => c.OnGui();

    private readonly RepeatingMoment physicsStep = new();
    private readonly RepeatingMoment frame = new();
    private readonly RepeatingMoment afterFrame = new();
    private readonly MomentList gui = new();
    private readonly List<Component> firstTicks = new();
    private readonly List<Component> batch = new();
    private int batchDepth;

    public Lifecycle(ComponentFaults faults) => Faults = faults;

    public ComponentFaults Faults { get; }

    public void BeginActivationBatch() => batchDepth++;

    public void EndActivationBatch()
    {
        if (--batchDepth > 0) return;
        FlushBatch();
    }

    public void ObjectActivated(Component component)
    {
        if (component.IsDestroyed) return;
        batch.Add(component);
    }

    public void ObjectDeactivated(Component component) => Deactivate(component);

    public void ComponentAdded(Component component)
    {
        BeginActivationBatch();
        batch.Add(component);
        EndActivationBatch();
    }

    public void EnabledChanged(Component component)
    {
        if (component.Enabled) ComponentAdded(component);
        else Deactivate(component);
    }

    private void FlushBatch()
    {
        batchDepth++;
        try
        {
            int created = 0, activated = 0;
            while (activated < batch.Count)
            {
                for (; created < batch.Count; created++) Create(batch[created]);
                for (; activated < batch.Count && created == batch.Count; activated++) Activate(batch[activated]);
            }
        }
        finally
        {
            batch.Clear();
            batchDepth--;
        }
    }

    private void Create(Component c)
    {
        if (c.created || c.IsDestroyed || !c.sceneObject.ActiveInHierarchy) return;
        c.created = true;
        Guard(c, static x => x.OnCreate());
    }

    private void Activate(Component c)
    {
        if (c.activated || !c.created || c.IsDestroyed || !c.IsActiveAndEnabled) return;
        c.activated = true;
        Guard(c, static x => x.OnActivate());
        if (!c.activated) return;
        Moments moments = c.moments;
        if ((moments & Moments.PhysicsStep) != 0) physicsStep.Add(c, (moments & Moments.PhysicsStepShownOnly) != 0);
        if ((moments & Moments.Frame) != 0) frame.Add(c, (moments & Moments.FrameShownOnly) != 0);
        if ((moments & Moments.AfterFrame) != 0) afterFrame.Add(c, (moments & Moments.AfterFrameShownOnly) != 0);
        if ((moments & Moments.Gui) != 0) gui.Add(c);
        if (!c.started && !c.firstTickQueued)
        {
            c.firstTickQueued = true;
            firstTicks.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.activated) return;
        c.activated = false;
        Moments moments = c.moments;
        if ((moments & Moments.PhysicsStep) != 0) physicsStep.Remove(c, (moments & Moments.PhysicsStepShownOnly) != 0);
        if ((moments & Moments.Frame) != 0) frame.Remove(c, (moments & Moments.FrameShownOnly) != 0);
        if ((moments & Moments.AfterFrame) != 0) afterFrame.Remove(c, (moments & Moments.AfterFrameShownOnly) != 0);
        if ((moments & Moments.Gui) != 0) gui.Remove(c);
        Guard(c, static x => x.OnDeactivate());
    }

    /// <summary>Deactivates and finishes a component that is being destroyed.</summary>
    public void Finish(Component c)
    {
        Deactivate(c);
        if (c.created) Guard(c, static x => x.OnDestroyed());
        c.created = false;
    }

    /// <summary>Runs the first ticks that are owed, including those of components created by other first ticks.</summary>
    public void RunFirstTicks()
    {
        for (int i = 0; i < firstTicks.Count; i++)
        {
            Component c = firstTicks[i];
            c.firstTickQueued = false;
            if (c.started || !c.activated) continue;
            c.started = true;
            Guard(c, static x => x.OnFirstTick());
        }
        firstTicks.Clear();
    }

    public void CallPhysicsStep(bool headless) { RunFirstTicks(); physicsStep.Call(callPhysicsStep, Faults, headless); }
    public void CallFrame(bool headless) { RunFirstTicks(); frame.Call(callFrame, Faults, headless); }
    public void CallAfterFrame(bool headless) { RunFirstTicks(); afterFrame.Call(callAfterFrame, Faults, headless); }
    public void CallGui() => gui.Call(callGui, Faults);

    public void Guard(Component c, Action<Component> moment)
    {
        try { moment(c); }
        catch (Exception e) when (Faults.Absorb(e, c)) { }
    }
}
