using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// Marks a menu window for keyboard and gamepad use. The window activated last is on top: when it opens,
/// the selection moves to its <see cref="firstSelected"/> (or its top-left widget), and when it closes the
/// window below (or the one it replaced) gets back the widget it had selected. The back key presses the top window's
/// <see cref="backButton"/>. A modal window also keeps navigation inside itself; give it a full-screen
/// image so the pointer cannot reach what lies behind.
/// </summary>
public sealed class UiWindow : Component
{
    private UiRegistry? registry;

    public bool modal;
    public Selectable? firstSelected;
    public Button? backButton;

    /// <summary>The widget selected in this window when another window opened over it.</summary>
    internal Selectable? lastSelected;

    protected internal override void OnActivate()
    {
        registry = Runtime.Ui;
        registry.windows.Remove(this);
        registry.windows.Add(this);
    }

    protected internal override void OnDeactivate() => registry?.windows.Remove(this);
}
