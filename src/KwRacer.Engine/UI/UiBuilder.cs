using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.UI;

/// <summary>
/// Builds user-interface trees in code. Every widget is a scene object named as given, with a
/// <see cref="UiRect"/> placed by anchors, position and size in reference pixels; composite widgets get
/// named children ("Text", "Background", "Fill", "Handle", "Checkmark", "Label", "Placeholder", "Content")
/// so the game can find them by name. A widget is built whole and then attached, so its moments start
/// together; a parent outside any scene (a spawn template) works the same way.
/// </summary>
public static class UiBuilder
{
    private const float TextInset = 16f;

    /// <summary>A canvas at the root of the scene, covering the screen.</summary>
    public static Canvas Canvas(GameRuntime runtime, string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        Place(obj, Anchors.Stretch, Vec2.zero, Vec2.zero);
        runtime.Add(obj);
        return canvas;
    }

    public static UiEventSystem EventSystem(GameRuntime runtime, string name = "Event System") =>
        runtime.CreateObject(name).AddComponent<UiEventSystem>();

    /// <summary>An empty widget that holds others: a window, a row, a group to show and hide together.</summary>
    public static UiRect Group(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size)
    {
        var obj = new SceneObject(name);
        UiRect rect = Place(obj, anchors, position, size);
        Attach(obj, parent);
        return rect;
    }

    /// <summary>A group whose children line up in a column or a row (<see cref="StackLayout"/>).</summary>
    public static StackLayout Stack(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, StackAxis axis,
        float spacing, float padding = 0f)
    {
        UiRect rect = Group(parent, name, anchors, position, size);
        StackLayout stack = rect.sceneObject.AddComponent<StackLayout>();
        stack.axis = axis;
        stack.spacing = spacing;
        stack.padding = padding;
        return stack;
    }

    /// <summary>A plain coloured rectangle.</summary>
    public static Image Panel(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, Rgba color)
    {
        var obj = new SceneObject(name);
        Place(obj, anchors, position, size);
        Image image = obj.AddComponent<Image>();
        image.color = color;
        Attach(obj, parent);
        return image;
    }

    public static Image Image(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, Texture? texture, Rgba? color = null)
    {
        Image image = Panel(parent, name, anchors, position, size, color ?? Rgba.white);
        image.texture = texture;
        return image;
    }

    public static Text Text(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, string text,
        float fontSize = 32f, TextAlign alignment = TextAlign.MiddleCenter, Rgba? color = null)
    {
        var obj = new SceneObject(name);
        Place(obj, anchors, position, size);
        Text label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? Rgba.white;
        Attach(obj, parent);
        return label;
    }

    /// <summary>A button with a centred label child named "Text".</summary>
    public static Button Button(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, string label,
        Action? onClick = null, float fontSize = 32f)
    {
        var obj = new SceneObject(name);
        Place(obj, anchors, position, size);
        Image background = obj.AddComponent<Image>();
        background.color = UiPalette.Button;
        Button button = obj.AddComponent<Button>();
        button.targetGraphic = background;
        if (onClick is not null) button.onClick.AddListener(onClick);
        Text(background, "Text", Anchors.Stretch, Vec2.zero, Vec2.zero, label, fontSize);
        Attach(obj, parent);
        return button;
    }

    /// <summary>A horizontal slider with "Background", "Fill" and "Handle" children; the handle takes the tints.</summary>
    public static Slider Slider(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size,
        float minValue = 0f, float maxValue = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var obj = new SceneObject(name);
        Place(obj, anchors, position, size);
        Slider slider = obj.AddComponent<Slider>();
        Panel(slider, "Background", Anchors.Stretch, Vec2.zero, Vec2.zero, UiPalette.Field);
        Image fill = Panel(slider, "Fill", new Anchors(Vec2.zero, new Vec2(0f, 1f), new Vec2(0f, 0.5f)), Vec2.zero, Vec2.zero, UiPalette.Accent);
        fill.raycastTarget = false;
        Image handle = Panel(slider, "Handle", new Anchors(Vec2.zero, new Vec2(0f, 1f), new Vec2(0.5f, 0.5f)), Vec2.zero,
            new Vec2(size.y, size.y * 0.5f), Rgba.white);
        slider.targetGraphic = handle;
        slider.fillRect = fill.GetComponent<UiRect>();
        slider.handleRect = handle.GetComponent<UiRect>();
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.wholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        Attach(obj, parent);
        return slider;
    }

    /// <summary>A switch: a "Background" box with a "Checkmark" inside at the left, and a "Label" beside it; the whole row takes clicks.</summary>
    public static Toggle Toggle(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, string label, bool isOn = true,
        float fontSize = 32f)
    {
        var obj = new SceneObject(name);
        Place(obj, anchors, position, size);
        obj.AddComponent<Image>().color = Rgba.clear;
        Toggle toggle = obj.AddComponent<Toggle>();
        float box = size.y;
        Image background = Panel(toggle, "Background", Anchors.MiddleLeft, Vec2.zero, new Vec2(box, box), UiPalette.Field);
        Image check = Panel(background, "Checkmark", Anchors.Stretch, Vec2.zero, new Vec2(-box * 0.4f, -box * 0.4f), UiPalette.Accent);
        Text(toggle, "Label", Anchors.Stretch, new Vec2((box + TextInset) * 0.5f, 0f), new Vec2(-(box + TextInset), 0f), label,
            fontSize, TextAlign.MiddleLeft);
        toggle.targetGraphic = background;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.graphic = check;
        Attach(obj, parent);
        return toggle;
    }

    /// <summary>A drop-down with a caption child named "Label" and an "Arrow" mark.</summary>
    public static Dropdown Dropdown(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, IEnumerable<string> options,
        float fontSize = 32f)
    {
        var obj = new SceneObject(name);
        Place(obj, anchors, position, size);
        Image background = obj.AddComponent<Image>();
        background.color = UiPalette.Field;
        Dropdown dropdown = obj.AddComponent<Dropdown>();
        dropdown.targetGraphic = background;
        dropdown.itemHeight = size.y;
        float arrow = size.y;
        dropdown.captionText = Text(dropdown, "Label", Anchors.Stretch, new Vec2(-arrow * 0.5f, 0f), new Vec2(-(arrow + TextInset * 2f), 0f), "",
            fontSize, TextAlign.MiddleLeft);
        Text(dropdown, "Arrow", Anchors.MiddleRight, Vec2.zero, new Vec2(arrow, arrow), "▼", fontSize * 0.7f, TextAlign.MiddleCenter, UiPalette.Accent);
        dropdown.AddOptions(options);
        Attach(obj, parent);
        return dropdown;
    }

    /// <summary>A one-line text entry with "Placeholder" and "Text" children.</summary>
    public static InputField InputField(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size,
        string placeholder = "", string text = "", float fontSize = 32f)
    {
        var obj = new SceneObject(name);
        Place(obj, anchors, position, size);
        Image background = obj.AddComponent<Image>();
        background.color = UiPalette.Field;
        InputField field = obj.AddComponent<InputField>();
        field.targetGraphic = background;
        Vec2 inset = new(-TextInset * 2f, 0f);
        field.placeholder = Text(field, "Placeholder", Anchors.Stretch, Vec2.zero, inset, placeholder, fontSize, TextAlign.MiddleLeft, UiPalette.Hint);
        field.textComponent = Text(field, "Text", Anchors.Stretch, Vec2.zero, inset, "", fontSize, TextAlign.MiddleLeft);
        field.SetTextWithoutNotify(text);
        Attach(obj, parent);
        return field;
    }

    /// <summary>
    /// A scroll panel whose child "Content" is what scrolls: as wide as the panel and <paramref name="contentSize"/>.y
    /// high when only vertical, or exactly <paramref name="contentSize"/> when horizontal scrolling is on.
    /// </summary>
    public static ScrollPanel ScrollPanel(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, Vec2 contentSize,
        Rgba? color = null, bool vertical = true, bool horizontal = false)
    {
        var obj = new SceneObject(name);
        Place(obj, anchors, position, size);
        obj.AddComponent<Image>().color = color ?? Rgba.clear;
        ScrollPanel panel = obj.AddComponent<ScrollPanel>();
        panel.vertical = vertical;
        panel.horizontal = horizontal;
        panel.content = horizontal
            ? Group(panel, "Content", Anchors.TopLeft, Vec2.zero, contentSize)
            : Group(panel, "Content", Anchors.StretchTop, Vec2.zero, new Vec2(0f, contentSize.y));
        Attach(obj, parent);
        return panel;
    }

    /// <summary>Gives an object a rectangle (or updates its own) with these anchors, anchored position and size delta.</summary>
    public static UiRect Place(SceneObject obj, Anchors anchors, Vec2 position, Vec2 size)
    {
        UiRect rect = obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();
        rect.SetAnchors(anchors);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    private static void Attach(SceneObject obj, Component parent) => obj.transform.SetParent(parent.transform, worldPositionStays: false);
}
