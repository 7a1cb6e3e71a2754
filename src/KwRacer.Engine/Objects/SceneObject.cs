using KwRacer.Engine.Hosting;
using KwRacer.Engine.Scheduling;

namespace KwRacer.Engine.Objects;

/// <summary>
/// An entity with a transform, components, a name, a tag, a layer and an active flag. A scene object
/// built outside a runtime is a detached tree, used as a spawn template; it receives no moments until
/// a copy of it (or the tree itself) is added to a runtime.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool destroying;

    public string tag = "Untagged";
    public int layer = Layers.Default;

    public SceneObject(string name = "New Object")
    {
        this.name = name;
        transform = new Transform(this);
    }

    public Transform transform { get; }

    /// <summary>The runtime whose scene holds this object; null for a detached tree.</summary>
    public GameRuntime? Runtime { get; private set; }

    /// <summary>True when this object survives scene loads (only root objects can).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active and it lives in a runtime.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public SceneObject? Parent => transform.Parent?.sceneObject;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Makes room for this many components, so an object that is handed components during play grows its list beforehand.</summary>
    public void EnsureComponentCapacity(int count) => components.EnsureCapacity(count);

    internal int RootIndex => Runtime?.RootIndexOf(this) ?? 0;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Attaches a component that is on no object: one made with <c>new</c>, or one <see cref="DetachComponent"/>
    /// took off an object, so an owner that keeps switching a part of itself on and off can make it ahead of need
    /// and reuse it instead of making a new one each time. One that had been created is activated again but not
    /// created again (its first tick, too, happens only once), and it keeps every field it had.
    /// </summary>
    public T AddComponent<T>(T detached) where T : Component
    {
        if (detached.IsDestroyed) throw new InvalidOperationException($"The {detached.GetType().Name} was destroyed and cannot be added again.");
        if (detached.IsAttached) throw new InvalidOperationException($"{detached} is still attached; detach it first.");
        return (T)AttachComponent(detached);
    }

    /// <summary>
    /// Takes a component off this object without destroying it: it is deactivated, its delayed calls and
    /// sequences are dropped, and it keeps its fields until <see cref="AddComponent{T}(T)"/> puts it back,
    /// here or on another object. It does not go with this object when the object is destroyed.
    /// </summary>
    public void DetachComponent(Component component)
    {
        if (!components.Contains(component)) throw new ArgumentException($"{component} is not on {name}.", nameof(component));
        Runtime?.Detach(component);
        components.Remove(component);
        component.Unbind();
    }

    private Component AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {name}.");
        component.Bind(this);
        components.Add(component);
        if (ActiveInHierarchy) Runtime!.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Attaches a component copied from a template; the copy is detached, so no moments fire yet.</summary>
    internal void AdoptClonedComponent(Component component)
    {
        component.Bind(this);
        components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in components)
            if (c is T match && !c.IsDestroyed) results.Add(match);
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>The first component of that kind on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Runtime is not null) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in transform.Children)
        {
            T? found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Runtime is not null) return;
        GetComponents(results);
        foreach (Transform child in transform.Children)
            child.sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            T? found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string otherTag) => tag == otherTag;

    /// <summary>Calls the operation of that name on every component of this object.</summary>
    public void SendMessage(string operation, object? argument = null, bool requireReceiver = true) =>
        Messages.Send(this, operation, argument, requireReceiver, MessageReach.Self);

    /// <summary>Calls the operation on this object and then on each ancestor in turn.</summary>
    public void SendMessageUpwards(string operation, object? argument = null, bool requireReceiver = true) =>
        Messages.Send(this, operation, argument, requireReceiver, MessageReach.Upwards);

    /// <summary>Calls the operation on this object and every descendant.</summary>
    public void BroadcastMessage(string operation, object? argument = null, bool requireReceiver = true) =>
        Messages.Send(this, operation, argument, requireReceiver, MessageReach.Downwards);

    internal void ChangeParent(SceneObject? newParent, bool worldPositionStays)
    {
        if (newParent == Parent) return;
        if (newParent is not null && newParent.transform.IsChildOf(transform))
            throw new InvalidOperationException($"Cannot make {name} a child of its own descendant {newParent.name}.");
        GameRuntime? oldRuntime = Runtime;
        GameRuntime? newRuntime = newParent is null ? oldRuntime : newParent.Runtime;
        if (Parent is null) oldRuntime?.RemoveRoot(this);
        transform.AttachTo(newParent?.transform, worldPositionStays);
        if (newParent is null) SurvivesSceneLoad = false;
        if (newRuntime != oldRuntime) SetRuntimeRecursive(newRuntime);
        if (newParent is null) newRuntime?.AddRoot(this);
        else SurvivesSceneLoad = false;
        RefreshActivation();
    }

    /// <summary>Adds a detached root tree to a runtime's scene; its components start their moments.</summary>
    internal void JoinRuntime(GameRuntime runtime)
    {
        if (Parent is not null) throw new InvalidOperationException("Only a root object can join a scene.");
        SetRuntimeRecursive(runtime);
        runtime.AddRoot(this);
        RefreshActivation();
    }

    private void SetRuntimeRecursive(GameRuntime? runtime)
    {
        Runtime = runtime;
        foreach (Transform child in transform.Children) child.sceneObject.SetRuntimeRecursive(runtime);
    }

    /// <summary>Brings the cached active-in-hierarchy flags of this subtree up to date and fires the moments that follow.</summary>
    internal void RefreshActivation()
    {
        var lifecycle = Runtime?.Lifecycle;
        if (lifecycle is null)
        {
            ClearActiveRecursive();
            return;
        }
        lifecycle.BeginActivationBatch();
        UpdateActiveRecursive(lifecycle);
        lifecycle.EndActivationBatch();
    }

    private void UpdateActiveRecursive(Lifecycle lifecycle)
    {
        bool shouldBeActive = !IsDestroyed && !destroying && activeSelf && (Parent?.ActiveInHierarchy ?? true) && Runtime is not null;
        if (shouldBeActive != ActiveInHierarchy)
        {
            ActiveInHierarchy = shouldBeActive;
            int count = components.Count;
            for (int i = 0; i < count && i < components.Count; i++)
            {
                if (shouldBeActive) lifecycle.ObjectActivated(components[i]);
                else lifecycle.ObjectDeactivated(components[i]);
            }
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.UpdateActiveRecursive(lifecycle);
    }

    private void ClearActiveRecursive()
    {
        ActiveInHierarchy = false;
        foreach (Transform child in transform.Children) child.sceneObject.ClearActiveRecursive();
    }

    internal void MarkTreeDestroying()
    {
        destroying = true;
        foreach (Transform child in transform.Children) child.sceneObject.MarkTreeDestroying();
    }

    internal void MarkTreeDestroyed()
    {
        foreach (Transform child in transform.Children) child.sceneObject.MarkTreeDestroyed();
        foreach (Component c in components) c.MarkDestroyed();
        MarkDestroyed();
        ActiveInHierarchy = false;
        Runtime = null;
    }
}
