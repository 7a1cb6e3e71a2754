using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Content.Menus;

/// <summary>
/// The look of the game's menus, shared by the title screen and the garage: dark translucent panels with
/// an amber accent, large readable buttons, windows with a title and a back button, and confirmation
/// questions that cover what lies behind them.
/// </summary>
public static class MenuKit
{
    public static readonly Rgba Panel = new(0.05f, 0.06f, 0.09f, 0.86f);
    /// <summary>The panel colour of a question or notice: opaque, so nothing behind it shows through its words.</summary>
    public static readonly Rgba ModalPanel = Panel with { a = 1f };
    public static readonly Rgba PanelEdge = UiPalette.Accent with { a = 0.9f };
    public static readonly Rgba Muted = new(0.72f, 0.75f, 0.82f);
    public static readonly Rgba Good = new(0.35f, 0.85f, 0.45f);
    public static readonly Rgba Warning = new(1f, 0.35f, 0.3f);
    public static readonly Rgba ButtonFace = new(0.14f, 0.16f, 0.21f, 0.95f);
    public static readonly Rgba PrimaryFace = new(0.85f, 0.45f, 0.05f, 1f);
    public static readonly Rgba Shade = new(0f, 0f, 0f, 0.6f);

    public const float ButtonHeight = 84f;
    public const float ButtonFont = 32f;

    /// <summary>A menu button; primary buttons (the way forward) are amber.</summary>
    public static Button Button(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, string label, Action onClick,
        bool primary = false, float fontSize = ButtonFont)
    {
        Button button = UiBuilder.Button(parent, name, anchors, position, size, label, onClick, fontSize);
        button.targetGraphic!.color = primary ? PrimaryFace : ButtonFace;
        button.highlightedColor = new Rgba(1.15f, 1.15f, 1.15f, 1f);
        button.pressedColor = new Rgba(0.7f, 0.7f, 0.7f, 1f);
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.bold = true;
        return button;
    }

    /// <summary>A panel with a thin accent line along its top edge; a modal box is opaque.</summary>
    public static Image Box(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, bool modal = false)
    {
        Image box = UiBuilder.Panel(parent, name, anchors, position, size, modal ? ModalPanel : Panel);
        UiBuilder.Panel(box, "Edge", Anchors.StretchTop, Vec2.zero, new Vec2(0f, 4f), PanelEdge).raycastTarget = false;
        return box;
    }

    public static Text Title(Component parent, string text, float width, float y = 26f, float fontSize = 52f)
    {
        Text title = UiBuilder.Text(parent, "Title", Anchors.TopCenter, new Vec2(0f, y), new Vec2(width - 40f, fontSize * 1.4f), text, fontSize, TextAlign.MiddleCenter, UiPalette.Accent);
        title.bold = true;
        return title;
    }

    /// <summary>
    /// A centred menu window: a box with a title, made a <see cref="UiWindow"/> whose back button sits at the
    /// bottom. Returns the window's scene object; the caller adds the content.
    /// </summary>
    public static (SceneObject window, Image box) Window(Component parent, string name, string title, Vec2 size, Action back,
        string backLabel = "BACK", Anchors? anchors = null, Vec2? position = null)
    {
        Image box = Box(parent, name, anchors ?? Anchors.Center, position ?? Vec2.zero, size);
        Title(box, title, size.x);
        Button backButton = Button(box, "Back Button", Anchors.BottomCenter, new Vec2(0f, -30f), new Vec2(320f, ButtonHeight), backLabel, back);
        var window = box.sceneObject.AddComponent<UiWindow>();
        window.backButton = backButton;
        return (box.sceneObject, box);
    }

    /// <summary>
    /// A modal question: a shade over the whole screen (so the pointer cannot reach what lies behind) with
    /// an opaque box holding the question text and two buttons; the back key answers no. A question whose yes
    /// cannot be undone (leaving the game) opens on no.
    /// </summary>
    public static (SceneObject window, Text question, Button yes, Button no) Confirmation(Component parent, string name, string question,
        string yesLabel, Action yes, string noLabel, Action no, bool opensOnNo = false)
    {
        Image shade = UiBuilder.Panel(parent, name, Anchors.Stretch, Vec2.zero, Vec2.zero, Shade);
        Image box = Box(shade, "Question Box", Anchors.Center, Vec2.zero, new Vec2(820f, 460f), modal: true);
        Text text = UiBuilder.Text(box, "Question Text", Anchors.TopCenter, new Vec2(0f, 40f), new Vec2(740f, 250f), question, 46f, TextAlign.MiddleCenter);
        text.bold = true;
        Button yesButton = Button(box, "Yes Button", Anchors.BottomCenter, new Vec2(-190f, -40f), new Vec2(340f, ButtonHeight), yesLabel, yes, primary: true);
        Button noButton = Button(box, "No Button", Anchors.BottomCenter, new Vec2(190f, -40f), new Vec2(340f, ButtonHeight), noLabel, no);
        var window = shade.sceneObject.AddComponent<UiWindow>();
        window.modal = true;
        window.firstSelected = opensOnNo ? noButton : yesButton;
        window.backButton = noButton;
        shade.sceneObject.SetActive(false);
        return (shade.sceneObject, text, yesButton, noButton);
    }

    /// <summary>
    /// A screen that says the game's data could not be read, instead of a menu that would need it, with a
    /// way out; the log holds the file and the field at fault.
    /// </summary>
    public static void DataErrorScreen(GameRuntime runtime, string what)
    {
        SceneObject cameraObject = runtime.CreateObject("Error Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClear.SolidColor;
        camera.backgroundColor = new Rgba(0.05f, 0.06f, 0.09f);
        UiBuilder.EventSystem(runtime);
        Canvas canvas = UiBuilder.Canvas(runtime, "Error Screen");
        Image box = Box(canvas, "Error Box", Anchors.Center, Vec2.zero, new Vec2(1200f, 520f));
        Title(box, "KW RACER CANNOT START", 1200f);
        UiBuilder.Text(box, "Error Text", Anchors.TopCenter, new Vec2(0f, 130f), new Vec2(1120f, 220f),
            what + " could not be read.\nThe log file kwracer.log, beside the profile, names the file and the field at fault.", 34f);
        Button quit = Button(box, "Quit Button", Anchors.BottomCenter, new Vec2(0f, -40f), new Vec2(320f, ButtonHeight), "QUIT", runtime.Quit, primary: true);
        var window = box.sceneObject.AddComponent<UiWindow>();
        window.firstSelected = quit;
        window.backButton = quit;
    }

    /// <summary>A read-out bar the player sees but does not operate.</summary>
    public static Slider LevelBar(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, float max, Rgba colour)
    {
        Slider slider = UiBuilder.Slider(parent, name, anchors, position, size, 0f, max, 0f, wholeNumbers: true);
        slider.interactable = false;
        slider.navigable = false;
        slider.disabledColor = Rgba.white;
        if (slider.handleRect is { } handle) handle.sceneObject.SetActive(false);
        if (slider.fillRect?.GetComponent<Image>() is { } fill) fill.color = colour;
        return slider;
    }
}
