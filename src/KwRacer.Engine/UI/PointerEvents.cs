using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// One pointer as the event system follows it: the mouse (id −1) or a finger (its finger id). Positions
/// are screen pixels from the top-left, y down. The same instance is reused for every event of a pointer.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    public int pointerId { get; internal set; }
    public Vec2 position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vec2 delta { get; internal set; }

    /// <summary>Where the current or last press began.</summary>
    public Vec2 pressPosition { get; internal set; }

    /// <summary>Wheel notches this frame; positive y scrolls up.</summary>
    public Vec2 scrollDelta { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold while pressed.</summary>
    public bool dragging { get; internal set; }

    /// <summary>The object under the pointer, if any.</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The object that received the press, if any.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object that receives the drag, if any.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    public bool IsMouse => pointerId == UiEventSystem.MousePointerId;
}

/// <summary>Receives a press on this object or a child.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a press that this object received.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a click: press and release over this object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Told when a pointer comes over this object or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>Told when a pointer leaves this object and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Told when a drag that this object receives starts.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Receives each movement of a pressed pointer once it has moved past the drag threshold.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Told when a drag that this object received ends.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Receives mouse-wheel movement over this object or a child.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
