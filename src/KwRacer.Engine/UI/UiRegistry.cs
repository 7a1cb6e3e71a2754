namespace KwRacer.Engine.UI;

/// <summary>One runtime's active canvases (kept in draw order), selectables, menu windows and event system.</summary>
internal sealed class UiRegistry
{
    public readonly List<Canvas> canvases = new();
    public readonly List<Selectable> selectables = new();

    /// <summary>Active menu windows in the order they opened; the last is on top.</summary>
    public readonly List<UiWindow> windows = new();

    public UiEventSystem? EventSystem { get; set; }

    public void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    public void Remove(Canvas canvas) => canvases.Remove(canvas);

    public void Add(Selectable selectable)
    {
        if (!selectables.Contains(selectable)) selectables.Add(selectable);
    }

    public void Remove(Selectable selectable) => selectables.Remove(selectable);

    /// <summary>The window on top, or null when no menu window is open.</summary>
    public UiWindow? TopWindow => windows.Count > 0 ? windows[^1] : null;

    /// <summary>Stable insertion sort by sort order: equal orders keep the order they became active in, and a sorted list costs one pass.</summary>
    public void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas item = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortOrder > item.sortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }
}
