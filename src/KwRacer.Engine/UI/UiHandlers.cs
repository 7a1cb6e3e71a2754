using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>Finds the objects that handle a pointer event and calls their handlers, guarding each call like a component moment.</summary>
internal static class UiHandlers
{
    public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);

    /// <summary>The object itself or its nearest ancestor with an active handler of that kind.</summary>
    public static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
            if (Has<T>(o)) return o;
        return null;
    }

    public static bool Has<T>(SceneObject obj) where T : class
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The nearest active selectable on the object or its ancestors.</summary>
    public static Selectable? FindSelectable(SceneObject? start)
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
            if (o.GetComponent<Selectable>() is { IsActiveAndEnabled: true } selectable) return selectable;
        return null;
    }

    /// <summary>Calls every active handler of that kind on the object, in component order.</summary>
    public static void Send<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call, ComponentFaults faults) where T : class
    {
        if (target is null) return;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception e) when (faults.Absorb(e, c)) { }
        }
    }

    public static bool IsSelfOrAncestor(SceneObject candidate, SceneObject? obj)
    {
        for (SceneObject? o = obj; o is not null; o = o.Parent)
            if (o == candidate) return true;
        return false;
    }

    /// <summary>The deepest object that is an ancestor of (or equal to) both, or null.</summary>
    public static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (SceneObject? o = a; o is not null; o = o.Parent)
            if (IsSelfOrAncestor(o, b)) return o;
        return null;
    }
}
