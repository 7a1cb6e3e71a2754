using System.Collections;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Scheduling;
using KwRacer.Engine.Timing;

namespace KwRacer.Engine.Objects;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls its moments in this order within a frame
/// (see <see cref="GameRuntime"/>): first tick, physics step, trigger moments, frame, delayed calls and
/// sequences, after-frame, GUI pass. Creation, activation, deactivation and destruction happen when
/// the object or component changes state. Only the moments a class overrides are called.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private SceneObject? owner;

    internal bool created;
    internal bool activated;
    internal bool started;
    internal bool firstTickQueued;

    /// <summary>The moments this component's class overrides, looked up once when it is made rather than at every call.</summary>
    internal readonly Moments moments;

    protected Component() => moments = MomentTable.Of(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform transform => sceneObject.transform;

    /// <summary>A disabled component keeps its state but receives no moments apart from creation and destruction.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is { ActiveInHierarchy: true }) owner.Runtime!.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && owner is { ActiveInHierarchy: true };

    /// <summary>The runtime of the scene this component lives in.</summary>
    public GameRuntime Runtime => sceneObject.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on {sceneObject.name} is not in a running scene.");

    public GameTime Time => Runtime.Time;

    /// <summary>False while detached from any object (see <see cref="SceneObject.DetachComponent"/>).</summary>
    public bool IsAttached => owner is not null;

    internal void Bind(SceneObject target) => owner = target;
    internal void Unbind() => owner = null;

    /// <summary>A field-by-field copy with fresh lifecycle state, for instantiating templates.</summary>
    internal Component CopyForClone()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.created = copy.activated = copy.started = copy.firstTickQueued = false;
        return copy;
    }

    // Moments. Overriding one is what subscribes the component to it.

    /// <summary>Once, when the component first exists on an active object.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Once, before the component's first physics step, frame or after-frame call.</summary>
    protected internal virtual void OnFirstTick() { }

    protected internal virtual void OnActivate() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerLeave(Collider other) { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDestroyed() { }

    // Helpers that reach the runtime on behalf of the component.

    public SceneObject? Find(string objectName) => Runtime.Find(objectName);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    public SceneObject Instantiate(SceneObject template) => Runtime.Instantiate(template);
    public SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation) => Runtime.Instantiate(template, position, rotation);

    /// <summary>Destroys an object or component after the current frame, or after a delay in scaled seconds.</summary>
    public void Destroy(EngineObject target, float delay = 0f) => Runtime.Destroy(target, delay);

    /// <summary>Runs the parameterless operation of that name on this component after a delay in scaled seconds.</summary>
    public void Invoke(string operation, float delay) => Runtime.Scheduler.Invoke(this, operation, delay);

    /// <summary>Runs the operation after a delay and then every <paramref name="repeatRate"/> scaled seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float repeatRate) => Runtime.Scheduler.InvokeRepeating(this, operation, delay, repeatRate);

    public void CancelInvoke() => Runtime.Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string operation) => Runtime.Scheduler.CancelInvoke(this, operation);
    public bool IsInvoking(string operation) => Runtime.Scheduler.IsInvoking(this, operation);

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Scheduler.StartSequence(this, routine);

    public void StopSequence(Sequence sequence) => Runtime.Scheduler.StopSequence(sequence);
    public void StopAllSequences() => Runtime.Scheduler.StopAllSequences(this);

    public void SendMessage(string operation, object? argument = null, bool requireReceiver = true) =>
        sceneObject.SendMessage(operation, argument, requireReceiver);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
