using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// Follows the mouse and each finger from frame to frame and turns their movement into pointer events:
/// enter and exit along the hierarchy, press, release, click (press and release over the same click
/// handler), and drag once a pressed pointer has moved past the threshold. A drag taken by another
/// object than the press (a list scrolled from one of its buttons) cancels the press and its click.
/// </summary>
internal sealed class PointerRouter
{
    private sealed class Pointer
    {
        public Pointer(int id) => data = new PointerEventData(id);

        public readonly PointerEventData data;
        public SceneObject? hovered, pressTarget, clickTarget, dragTarget;
        public bool down, inUse, seen, fresh = true;
    }

    private readonly UiEventSystem events;
    private readonly Pointer mouse = new(UiEventSystem.MousePointerId);
    private readonly List<Pointer> fingers = new();
    private bool mouseInUse;

    public PointerRouter(UiEventSystem events) => this.events = events;

    /// <summary>The object under a pointer as of its last update, or null.</summary>
    public SceneObject? Hovered(int pointerId)
    {
        if (pointerId == UiEventSystem.MousePointerId) return mouseInUse ? mouse.hovered : null;
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].inUse && fingers[i].data.pointerId == pointerId) return fingers[i].hovered;
        return null;
    }

    public void Process(InputState input, UiRegistry registry, ComponentFaults faults)
    {
        Vec2 screen = input.ScreenSize;
        // The mouse joins once it moves or clicks, so a touch-only device's idle pointer at (0, 0) hovers nothing.
        if (!mouseInUse && (input.PointerDelta != Vec2.zero || input.GetKeyDown(KeyCode.Mouse0))) mouseInUse = true;
        if (mouseInUse)
        {
            bool pressed = input.GetKeyDown(KeyCode.Mouse0), released = input.GetKeyUp(KeyCode.Mouse0);
            // Both edges in one frame: a button that was down was let go and pressed again, one that was up was
            // clicked in less than a frame. Either way both reach the UI, in the order they happened.
            if (pressed && released && mouse.down)
            {
                Update(mouse, input.PointerPosition, pressed: false, released: true, lifted: false, registry, screen, faults);
                released = false;
            }
            pressed &= !mouse.down;
            Update(mouse, input.PointerPosition, pressed, released && (mouse.down || pressed), lifted: false, registry, screen, faults);
            if (input.ScrollDelta != Vec2.zero) Scroll(mouse, input.ScrollDelta, faults);
        }

        for (int i = 0; i < fingers.Count; i++) fingers[i].seen = false;
        IReadOnlyList<Touch> touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch touch = touches[i];
            Pointer finger = Claim(touch.fingerId);
            finger.seen = true;
            bool ended = touch.phase == TouchPhase.Ended;
            Update(finger, touch.position, pressed: !finger.down && !ended, released: finger.down && ended, lifted: ended, registry, screen, faults);
            if (ended) finger.inUse = false;
        }
        // A finger that vanished without an end phase is lifted where it was last seen.
        for (int i = 0; i < fingers.Count; i++)
        {
            Pointer finger = fingers[i];
            if (!finger.inUse || finger.seen) continue;
            Update(finger, finger.data.position, pressed: false, released: finger.down, lifted: true, registry, screen, faults);
            finger.inUse = false;
        }
    }

    /// <summary>Forgets every pointer without sending events, when the event system stops.</summary>
    public void Reset()
    {
        Clear(mouse);
        mouseInUse = false;
        for (int i = 0; i < fingers.Count; i++)
        {
            Clear(fingers[i]);
            fingers[i].inUse = false;
        }
    }

    private Pointer Claim(int fingerId)
    {
        Pointer? free = null;
        for (int i = 0; i < fingers.Count; i++)
        {
            Pointer p = fingers[i];
            if (p.inUse && p.data.pointerId == fingerId) return p;
            if (!p.inUse) free ??= p;
        }
        if (free is null)
        {
            free = new Pointer(fingerId);
            fingers.Add(free);
        }
        Clear(free);
        free.data.pointerId = fingerId;
        free.inUse = true;
        return free;
    }

    private static void Clear(Pointer p)
    {
        p.hovered = p.pressTarget = p.clickTarget = p.dragTarget = null;
        p.down = false;
        p.fresh = true;
        p.data.dragging = false;
        p.data.pointerEnter = p.data.pointerPress = p.data.pointerDrag = null;
        p.data.delta = p.data.scrollDelta = Vec2.zero;
    }

    private void Update(Pointer p, Vec2 position, bool pressed, bool released, bool lifted, UiRegistry registry, Vec2 screen, ComponentFaults faults)
    {
        PointerEventData data = p.data;
        data.delta = p.fresh ? Vec2.zero : position - data.position;
        data.position = position;
        p.fresh = false;
        SceneObject? hit = UiRaycaster.Hit(registry, screen, position);
        Hover(p, hit, faults);
        if (pressed) Press(p, hit, faults);
        else if (p.down && data.delta != Vec2.zero) Drag(p, faults);
        if (released) Release(p, hit, faults);
        if (lifted) Hover(p, null, faults);
    }

    private static void Hover(Pointer p, SceneObject? hit, ComponentFaults faults)
    {
        SceneObject? old = p.hovered;
        if (old == hit) return;
        SceneObject? common = UiHandlers.CommonAncestor(old, hit);
        for (SceneObject? o = old; o is not null && o != common; o = o.Parent) UiHandlers.Send(o, p.data, UiHandlers.Exit, faults);
        p.hovered = hit;
        p.data.pointerEnter = hit;
        for (SceneObject? o = hit; o is not null && o != common; o = o.Parent) UiHandlers.Send(o, p.data, UiHandlers.Enter, faults);
    }

    private void Press(Pointer p, SceneObject? hit, ComponentFaults faults)
    {
        PointerEventData data = p.data;
        p.down = true;
        data.pressPosition = data.position;
        data.dragging = false;
        events.EndEditUnlessWithin(hit);
        p.pressTarget = UiHandlers.Find<IPointerDownHandler>(hit);
        p.clickTarget = UiHandlers.Find<IPointerClickHandler>(hit);
        p.dragTarget = UiHandlers.Find<IDragHandler>(hit);
        data.pointerPress = p.pressTarget ?? p.clickTarget;
        data.pointerDrag = p.dragTarget;
        if (UiHandlers.FindSelectable(hit) is { navigable: true } selectable && selectable.IsInteractable()) events.SetSelected(selectable);
        UiHandlers.Send(p.pressTarget, data, UiHandlers.Down, faults);
    }

    private void Drag(Pointer p, ComponentFaults faults)
    {
        PointerEventData data = p.data;
        if (p.dragTarget is null) return;
        if (!data.dragging)
        {
            if (Vec2.Distance(data.position, data.pressPosition) < events.dragThreshold) return;
            data.dragging = true;
            if (p.pressTarget is not null && p.pressTarget != p.dragTarget)
            {
                UiHandlers.Send(p.pressTarget, data, UiHandlers.Up, faults);
                p.pressTarget = null;
            }
            if (p.clickTarget != p.dragTarget) p.clickTarget = null;
            UiHandlers.Send(p.dragTarget, data, UiHandlers.BeginDrag, faults);
        }
        UiHandlers.Send(p.dragTarget, data, UiHandlers.Drag, faults);
    }

    private static void Release(Pointer p, SceneObject? hit, ComponentFaults faults)
    {
        PointerEventData data = p.data;
        p.down = false;
        UiHandlers.Send(p.pressTarget, data, UiHandlers.Up, faults);
        if (p.clickTarget is not null && p.clickTarget == UiHandlers.Find<IPointerClickHandler>(hit))
            UiHandlers.Send(p.clickTarget, data, UiHandlers.Click, faults);
        if (data.dragging) UiHandlers.Send(p.dragTarget, data, UiHandlers.EndDrag, faults);
        p.pressTarget = p.clickTarget = p.dragTarget = null;
        data.dragging = false;
        data.pointerPress = data.pointerDrag = null;
    }

    private static void Scroll(Pointer p, Vec2 notches, ComponentFaults faults)
    {
        p.data.scrollDelta = notches;
        UiHandlers.Send(UiHandlers.Find<IScrollHandler>(p.hovered), p.data, UiHandlers.Scroll, faults);
        p.data.scrollDelta = Vec2.zero;
    }
}
