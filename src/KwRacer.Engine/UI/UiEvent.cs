namespace KwRacer.Engine.UI;

/// <summary>
/// The listeners of one event. Invoking walks a cached array that is rebuilt only after the listeners
/// change, so raising an event allocates nothing and a listener may add or remove listeners safely.
/// </summary>
[Serializable]
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private List<TDelegate> listeners = new();
    private TDelegate[] snapshot = Array.Empty<TDelegate>();
    private bool changed;

    public int Count => listeners.Count;

    public void Add(TDelegate listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void Remove(TDelegate listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void Clear()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        changed = true;
    }

    public TDelegate[] Snapshot()
    {
        if (!changed) return snapshot;
        snapshot = listeners.ToArray();
        changed = false;
        return snapshot;
    }
}

/// <summary>A widget event without an argument, such as a button click.</summary>
[Serializable]
public sealed class UiEvent
{
    private ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        Action[] current = listeners.Snapshot();
        for (int i = 0; i < current.Length; i++) current[i]();
    }
}

/// <summary>A widget event that carries a value, such as a slider's new value.</summary>
[Serializable]
public sealed class UiEvent<T>
{
    private ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        Action<T>[] current = listeners.Snapshot();
        for (int i = 0; i < current.Length; i++) current[i](value);
    }
}
