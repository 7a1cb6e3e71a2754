namespace KwRacer.Engine;

/// <summary>One runtime's active canvases (kept in draw order), selectables and event system.</summary>
internal sealed class UiRegistry
{
    public readonly List<Canvas> canvases = new();
    public readonly List<Selectable> selectables = new();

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
