using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// Delivers input to the user interface, one per scene. Each frame it reads the runtime's input state:
/// the mouse (pointer id −1, primary button) and every touch (by finger id) become pointer events on the
/// top-most widget under them; then the keyboard and gamepad move the selection (arrows, WASD, d-pad,
/// Tab and Shift+Tab), confirm it (Return, Space, gamepad button 0) or go back (Escape, gamepad button 1:
/// the top menu window's back button, else <see cref="onBack"/>). While menus navigate, some widget is
/// always selected, so the player always sees what the confirm key will press. A focused input field takes
/// the keyboard instead. Input back ends report the mouse only as the pointer, never also as a touch.
/// </summary>
public sealed class UiEventSystem : Component
{
    public const int MousePointerId = -1;

    private UiRegistry? registry;
    private PointerRouter? pointers;
    private SceneObject? modalRoot;
    private UiWindow? shownWindow;
    private Vec2? lastFocusCentre;

    /// <summary>Screen pixels a pressed pointer must move before it counts as dragging.</summary>
    public float dragThreshold = 5f;

    /// <summary>When false, direction and confirm keys leave the selection alone and no focus shows (while driving, say); back still works.</summary>
    public bool navigationEnabled = true;

    /// <summary>Selected whenever nothing usable is selected and no menu window offers its own; otherwise the top-left widget is.</summary>
    public Selectable? firstSelected;

    public UiEvent onBack = new();

    /// <summary>The colour of the frame round the selected widget.</summary>
    public Rgba focusColor = Rgba.white;

    public Selectable? Selected { get; private set; }
    public InputField? FocusedInput { get; private set; }
    public Dropdown? OpenDropdown { get; private set; }

    public void SetSelected(Selectable? selectable) => Selected = selectable;

    /// <summary>The selected widget is going away; a window it was in remembers it, for when that window shows again.</summary>
    internal void Lose(Selectable selectable)
    {
        if (Selected != selectable) return;
        if (shownWindow is { IsDestroyed: false } window && UiHandlers.IsSelfOrAncestor(window.sceneObject, selectable.sceneObject))
            window.lastSelected = selectable;
        Selected = null;
    }

    /// <summary>True when the pointer (the mouse by default, or a finger id) is over a widget that takes the pointer.</summary>
    public bool IsPointerOverUi(int pointerId = MousePointerId) => pointers?.Hovered(pointerId) is not null;

    public SceneObject? HoveredObject(int pointerId = MousePointerId) => pointers?.Hovered(pointerId);

    protected internal override void OnCreate() => pointers = new PointerRouter(this);

    protected internal override void OnActivate()
    {
        registry = Runtime.Ui;
        registry.EventSystem = this;
    }

    protected internal override void OnDeactivate()
    {
        pointers?.Reset();
        if (registry?.EventSystem == this) registry.EventSystem = null;
    }

    protected internal override void OnFrame()
    {
        if (registry is null || pointers is null) return;
        InputState input = Runtime.Input;
        registry.SortCanvases();
        pointers.Process(input, registry, Runtime.Faults);
        ProcessKeys(input, registry);
    }

    internal void Focus(InputField field)
    {
        if (FocusedInput == field) return;
        InputField? previous = FocusedInput;
        FocusedInput = field;
        previous?.DeactivateInputField();
        if (field.navigable) Selected = field;
    }

    internal void Unfocus(InputField field)
    {
        if (FocusedInput == field) FocusedInput = null;
    }

    /// <summary>A press outside the focused input field ends its edit.</summary>
    internal void EndEditUnlessWithin(SceneObject? pressed)
    {
        if (FocusedInput is { } field && !UiHandlers.IsSelfOrAncestor(field.sceneObject, pressed)) field.DeactivateInputField();
    }

    /// <summary>While a drop-down list is open, navigation stays inside it and back closes it.</summary>
    internal void BeginModal(Dropdown owner, SceneObject root, Selectable? first)
    {
        if (OpenDropdown is { } other && other != owner) other.Hide();
        OpenDropdown = owner;
        modalRoot = root;
        if (first is not null) Selected = first;
    }

    internal void EndModal(Dropdown owner)
    {
        if (OpenDropdown != owner) return;
        OpenDropdown = null;
        modalRoot = null;
        if (owner.navigable && owner.IsActiveAndEnabled) Selected = owner;
    }

    private void ProcessKeys(InputState input, UiRegistry ui)
    {
        if (FocusedInput is { } field)
        {
            if (field.isFocused && field.IsActiveAndEnabled)
            {
                field.HandleKeys(input);
                return;
            }
            FocusedInput = null;
        }
        FollowTopWindow(ui);
        if (UiKeys.Back(input)) GoBack(ui);
        if (!navigationEnabled) return;
        Vec2 screen = input.ScreenSize;
        SceneObject? scope = NavigationScope(ui);
        if (Selected is null || !UiNavigator.IsUsable(Selected, scope)) Selected = Replacement(ui, scope, screen);
        if (Selected is null) return;
        lastFocusCentre = UiNavigator.CentreOf(Selected, screen);
        if (UiKeys.Direction(input) is { } direction)
        {
            if (!Selected.Move(direction) && UiNavigator.Neighbour(ui, Selected, direction, screen, scope) is { } next) Selected = next;
        }
        else if (input.GetKeyDown(KeyCode.Tab))
        {
            bool backwards = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            Selected = UiNavigator.Next(ui, Selected, backwards, screen, scope) ?? Selected;
        }
        if (UiKeys.Confirm(input) && UiNavigator.IsUsable(Selected, scope)) Selected.Submit();
    }

    /// <summary>True while the selection is shown: menus navigate and a usable widget is selected.</summary>
    public bool ShowsFocus => navigationEnabled && Selected is { } s && FocusedInput is null && UiNavigator.IsUsable(s, NavigationScope(registry));

    /// <summary>
    /// When a window opens over another, or takes its place, the one it covers remembers its selection and the
    /// new one takes the selection; when that window closes, the one it covered gets its remembered widget back.
    /// </summary>
    private void FollowTopWindow(UiRegistry ui)
    {
        UiWindow? top = ui.TopWindow;
        if (top == shownWindow) return;
        if (shownWindow is { IsDestroyed: false, IsActiveAndEnabled: true } below) below.lastSelected = Selected;
        shownWindow = top;
        lastFocusCentre = null;
        if (top is null) return;
        Selected = top.lastSelected is { } remembered && UiNavigator.IsUsable(remembered, top.sceneObject)
            ? remembered
            : UiNavigator.First(ui, top.firstSelected, Runtime.Input.ScreenSize, top.sceneObject);
    }

    private void GoBack(UiRegistry ui)
    {
        if (OpenDropdown is { } open) open.Hide();
        else if (ui.TopWindow?.backButton is { } back && UiNavigator.IsUsable(back, null)) back.Submit();
        else onBack.Invoke();
    }

    /// <summary>An open drop-down list, else a modal window, bounds where navigation may go.</summary>
    private SceneObject? NavigationScope(UiRegistry? ui) =>
        modalRoot ?? (ui?.TopWindow is { modal: true } window ? window.sceneObject : null);

    /// <summary>
    /// When the selected widget goes away (hidden, or swapped for another in its place), the widget nearest
    /// where it was; when nothing was selected, the first widget.
    /// </summary>
    private Selectable? Replacement(UiRegistry ui, SceneObject? scope, Vec2 screen) =>
        lastFocusCentre is { } centre && UiNavigator.Nearest(ui, centre, screen, scope ?? ui.TopWindow?.sceneObject) is { } nearest
            ? nearest
            : FirstIn(ui, scope, screen);

    /// <summary>The first widget of the top window when it has one, else of the whole interface.</summary>
    private Selectable? FirstIn(UiRegistry ui, SceneObject? scope, Vec2 screen)
    {
        if (scope is null && ui.TopWindow is { } top && UiNavigator.First(ui, top.firstSelected, screen, top.sceneObject) is { } inTop) return inTop;
        return UiNavigator.First(ui, firstSelected, screen, scope);
    }
}

/// <summary>The keys that navigate menus.</summary>
internal static class UiKeys
{
    public static MoveDirection? Direction(InputState input)
    {
        if (AnyDown(input, KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickDpadUp)) return MoveDirection.Up;
        if (AnyDown(input, KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickDpadDown)) return MoveDirection.Down;
        if (AnyDown(input, KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickDpadLeft)) return MoveDirection.Left;
        if (AnyDown(input, KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickDpadRight)) return MoveDirection.Right;
        return null;
    }

    /// <remarks>Enter with Alt held is the desktop's full-screen chord, which the window takes, so it confirms nothing.</remarks>
    public static bool Confirm(InputState input) =>
        input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.JoystickButton0)
        || !AltHeld(input) && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter));

    private static bool AltHeld(InputState input) => input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);

    public static bool Back(InputState input) => input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.JoystickButton1);

    private static bool AnyDown(InputState input, KeyCode a, KeyCode b, KeyCode c) =>
        input.GetKeyDown(a) || input.GetKeyDown(b) || input.GetKeyDown(c);
}
