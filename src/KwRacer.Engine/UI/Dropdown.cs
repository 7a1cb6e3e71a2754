using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.UI;

/// <summary>One choice of a drop-down: its text and an optional picture.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string text;
    public Texture? image;

    public DropdownOption(string text, Texture? image = null)
    {
        this.text = text;
        this.image = image;
    }
}

/// <summary>
/// A choice among options. Its caption shows the chosen option; a click or the confirm key opens a list
/// of the options on top of every canvas, where a click (or navigation and confirm) chooses one, and a
/// click outside the list or the back key closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private const int ListSortOffset = 1000;

    private int current;
    private SceneObject? list;

    public List<DropdownOption> options = new();
    public Text? captionText;
    public Image? captionImage;
    public UiEvent<int> onValueChanged = new();

    /// <summary>Height of one row of the open list, in reference pixels.</summary>
    public float itemHeight = 64f;

    public Rgba listColor = new(0.1f, 0.11f, 0.14f, 0.98f);
    public Rgba itemColor = new(0.18f, 0.2f, 0.25f, 1f);
    public Rgba chosenItemColor = new(0.95f, 0.55f, 0.1f, 1f);
    public Rgba itemTextColor = Rgba.white;

    /// <summary>The chosen option's index, kept within the options when there are any; a change refreshes the caption and raises <see cref="onValueChanged"/>.</summary>
    public int value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => list is not null;

    /// <summary>The open list's root object, while open.</summary>
    public SceneObject? ListObject => list;

    public void SetValueWithoutNotify(int newValue) => Set(newValue, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string text in texts) options.Add(new DropdownOption(text));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> added)
    {
        options.AddRange(added);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption; nothing when the value names no option.</summary>
    public void RefreshShownValue()
    {
        DropdownOption? chosen = current >= 0 && current < options.Count ? options[current] : null;
        if (captionText is not null) captionText.text = chosen?.text ?? "";
        if (captionImage is null) return;
        captionImage.texture = chosen?.image;
        captionImage.Enabled = chosen?.image is not null;
    }

    public void OnPointerClick(PointerEventData eventData) => Submit();

    public override void Submit()
    {
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the option list below the drop-down, or above it when there is no room below.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable()) return;
        Canvas? own = GetComponentInParent<Canvas>();
        var root = new SceneObject("Dropdown List");
        Canvas canvas = root.AddComponent<Canvas>();
        if (own is not null)
        {
            canvas.referenceWidth = own.referenceWidth;
            canvas.referenceHeight = own.referenceHeight;
            canvas.match = own.match;
        }
        canvas.sortOrder = (own?.sortOrder ?? 0) + ListSortOffset;

        UiBuilder.Panel(canvas, "Blocker", Anchors.Stretch, Vec2.zero, Vec2.zero, Rgba.clear)
            .sceneObject.AddComponent<DropdownBlocker>().owner = this;
        Image panel = UiBuilder.Panel(canvas, "List", Anchors.TopLeft, Vec2.zero, Vec2.zero, listColor);
        PlaceList(panel.GetComponent<UiRect>()!, canvas);
        Button? chosen = null;
        for (int i = 0; i < options.Count; i++)
        {
            Button item = AddItem(panel, i);
            if (i == current) chosen = item;
        }

        list = root;
        Runtime.Add(root);
        Registry?.EventSystem?.BeginModal(this, root, chosen);
    }

    /// <summary>Closes the option list, if open, and gives the selection back to the drop-down.</summary>
    public void Hide()
    {
        if (list is null) return;
        SceneObject closing = list;
        list = null;
        closing.SetActive(false);
        closing.Runtime?.Destroy(closing);
        Registry?.EventSystem?.EndModal(this);
    }

    protected internal override void OnDeactivate()
    {
        Hide();
        base.OnDeactivate();
    }

    private void PlaceList(UiRect panel, Canvas canvas)
    {
        Vec2 screen = Runtime.Input.ScreenSize;
        float scale = canvas.ScaleFor(screen);
        Rect own = GetComponent<UiRect>()?.ScreenRect ?? new Rect(0f, 0f, 0f, 0f);
        float height = options.Count * itemHeight;
        float top = own.yMax / scale;
        if (top + height > canvas.ReferenceSizeFor(screen).y && own.y / scale >= height) top = own.y / scale - height;
        panel.anchoredPosition = new Vec2(own.x / scale, top);
        panel.sizeDelta = new Vec2(own.width / scale, height);
    }

    private Button AddItem(Image panel, int index)
    {
        float fontSize = captionText?.fontSize ?? 32f;
        Button item = UiBuilder.Button(panel, "Item " + index, Anchors.StretchTop, new Vec2(0f, index * itemHeight),
            new Vec2(0f, itemHeight), options[index].text, () => Choose(index), fontSize);
        item.targetGraphic!.color = index == current ? chosenItemColor : itemColor;
        item.GetComponentInChildren<Text>(includeInactive: true)!.color = itemTextColor;
        return item;
    }

    private void Choose(int index)
    {
        Hide();
        value = index;
    }

    private void Set(int newValue, bool notify)
    {
        if (options.Count > 0) newValue = Math.Clamp(newValue, 0, options.Count - 1);
        if (newValue == current) return;
        current = newValue;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(current);
    }
}

/// <summary>The invisible full-screen layer behind an open drop-down list; a click on it closes the list.</summary>
internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? owner;

    public void OnPointerClick(PointerEventData eventData) => owner?.Hide();
}
