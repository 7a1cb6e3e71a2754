using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>The look a selectable is in, which picks its tint.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>A keyboard or gamepad direction, on screen.</summary>
public enum MoveDirection { Left, Up, Right, Down }

/// <summary>
/// The base of every widget the player operates (button, slider, toggle, drop-down, input field): it can
/// be switched off, be selected for keyboard and gamepad navigation, and tints its target image by state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private UiRegistry? registry;
    private Image? target;
    private int pointersInside;
    private bool pointerDown;

    public bool interactable = true;

    /// <summary>When false, keyboard and gamepad navigation skip this widget and pressing it does not select it (on-screen driving controls).</summary>
    public bool navigable = true;

    public Rgba normalColor = Rgba.white;
    public Rgba highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Rgba pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Rgba disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The image whose colour is multiplied by the state's tint.</summary>
    public Image? targetGraphic
    {
        get => target;
        set
        {
            if (target is not null && target.tintSource == this) target.tintSource = null;
            target = value;
            if (value is not null) value.tintSource = this;
        }
    }

    /// <summary>The registry this widget joined when it became active.</summary>
    internal UiRegistry? Registry => registry;

    /// <summary>Interactable itself, enabled, and not inside a canvas group that turns interaction off.</summary>
    public bool IsInteractable() => interactable && Enabled && UiGroups.Interactable(sceneObject);

    public bool IsSelected => registry?.EventSystem is { } events && events.Selected == this;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointersInside > 0) return SelectionState.Pressed;
            if (pointersInside > 0) return SelectionState.Highlighted;
            return IsSelected ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>The tint of the current state; selection shows the highlighted tint.</summary>
    public Rgba CurrentTint => State switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Highlighted or SelectionState.Selected => highlightedColor,
        _ => normalColor,
    };

    /// <summary>Makes this the event system's selected widget.</summary>
    public void Select() => registry?.EventSystem?.SetSelected(this);

    /// <summary>What the confirm key (Return, Space, gamepad button 0) does while this widget is selected.</summary>
    public virtual void Submit() { }

    /// <summary>Lets a selected widget use a direction itself (a slider's left and right); true when it did.</summary>
    internal virtual bool Move(MoveDirection direction) => false;

    /// <summary>The pointer also takes the selection, so the confirm key presses what the pointer last showed.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointersInside++;
        if (navigable && IsInteractable()) Select();
    }

    public virtual void OnPointerExit(PointerEventData eventData) => pointersInside = Math.Max(0, pointersInside - 1);

    public virtual void OnPointerDown(PointerEventData eventData) => pointerDown = true;

    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    protected internal override void OnActivate()
    {
        registry = Runtime.Ui;
        registry.Add(this);
    }

    protected internal override void OnDeactivate()
    {
        pointersInside = 0;
        pointerDown = false;
        if (registry is null) return;
        registry.Remove(this);
        if (IsSelected) registry.EventSystem!.Lose(this);
    }
}
