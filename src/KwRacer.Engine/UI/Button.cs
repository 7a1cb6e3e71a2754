namespace KwRacer.Engine.UI;

/// <summary>A push button: a click (press and release over it) or the confirm key raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    public override void Submit() => Press();

    private void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
