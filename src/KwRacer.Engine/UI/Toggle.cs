namespace KwRacer.Engine.UI;

/// <summary>An on/off switch; its graphic (a check mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on = true;
    private Graphic? mark;

    public UiEvent<bool> onValueChanged = new();

    /// <summary>Setting a different value shows or hides the graphic and raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public Graphic? graphic
    {
        get => mark;
        set
        {
            mark = value;
            ShowState();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public override void Submit() => Flip();

    private void Flip()
    {
        if (IsInteractable()) isOn = !on;
    }

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        ShowState();
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowState()
    {
        if (mark is not null) mark.Enabled = on;
    }
}
