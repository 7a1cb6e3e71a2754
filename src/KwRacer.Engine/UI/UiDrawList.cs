using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.UI;

/// <summary>
/// The user interface as an ordered list of draw commands for one screen size: canvases in rising sort
/// order, and within a canvas each widget before its children, children in order; the selected widget of
/// a navigating menu gets a wash and a bold frame in the event system's focus colour. Rebuilding reuses
/// the same buffer, so a steady interface allocates nothing per frame.
/// </summary>
public sealed class UiDrawList
{
    /// <summary>Width of the focus frame in reference pixels, and how far it stands outside the widget.</summary>
    private const float FocusFrameWidth = 5f, FocusFrameOutset = 3f;

    private UiDrawCommand[] commands = new UiDrawCommand[128];
    private int count;
    private SceneObject? focused;
    private Rgba focusColor;

    public int Count => count;
    public ReadOnlySpan<UiDrawCommand> Commands => commands.AsSpan(0, count);
    public ref readonly UiDrawCommand this[int index] => ref commands[index];

    /// <summary>Replaces the list with the runtime's active canvases laid out on a screen of this size in pixels.</summary>
    public void Build(GameRuntime runtime, Vec2 screenSize)
    {
        count = 0;
        UiRegistry registry = runtime.Ui;
        registry.SortCanvases();
        Rect screen = UiLayout.ScreenRect(screenSize);
        UiEventSystem? events = registry.EventSystem;
        focused = events is { ShowsFocus: true } ? events.Selected!.sceneObject : null;
        focusColor = events?.focusColor ?? default;
        for (int i = 0; i < registry.canvases.Count; i++)
        {
            Canvas canvas = registry.canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            SceneObject root = canvas.sceneObject;
            float alpha = UiGroups.Alpha(root.Parent);
            Walk(root, screen, canvas.ScaleFor(screenSize), alpha, screen, clipped: false, isRoot: true, UiTurn.None);
        }
    }

    /// <summary>
    /// Adds a widget and its children. Rectangles are laid out unturned; <paramref name="turn"/> is how the
    /// ancestors' rotations move them on screen, and a widget's own rotation about its pivot adds to it for
    /// itself and its children, so a turned widget carries its children round with it.
    /// </summary>
    private void Walk(SceneObject obj, Rect parentRect, float scale, float alpha, Rect clip, bool clipped, bool isRoot, UiTurn turn)
    {
        if (!obj.ActiveInHierarchy) return;
        UiNode node = UiNode.Of(obj);
        if (node.canvas is not null && !isRoot) return;
        Rect rect = isRoot || node.rect is null ? parentRect : node.rect.Place(parentRect, scale);
        if (node.group is not null) alpha *= node.group.alpha;
        if (alpha <= 0f) return;

        if (node.rect is { rotation: not 0f } turned && !isRoot) turn = turn.Then(turned.rotation, turned.PivotPoint(rect));
        bool visible = !clipped || rect.Overlaps(clip);
        if (visible) AddGraphics(obj, node, rect, scale, alpha, turn);
        bool showFocus = visible && obj == focused;
        if (showFocus) AddFocusGlow(rect, alpha);

        Rect childClip = clip;
        bool childClipped = clipped;
        if (node.scroll is not null)
        {
            childClip = clipped ? Rect.Intersect(clip, rect) : rect;
            childClipped = true;
            Add(new UiDrawCommand { kind = UiDrawKind.Clip, rect = childClip });
        }
        IReadOnlyList<Transform> children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].sceneObject, rect, scale, alpha, childClip, childClipped, isRoot: false, turn);
        if (showFocus) AddFocusFrame(rect, scale, alpha);
        if (node.scroll is null) return;
        if (clipped) Add(new UiDrawCommand { kind = UiDrawKind.Clip, rect = clip });
        else Add(new UiDrawCommand { kind = UiDrawKind.Unclip });
    }

    private void AddGraphics(SceneObject obj, in UiNode node, Rect rect, float scale, float alpha, UiTurn turn)
    {
        // Drawn as the laid-out rectangle moved so its pivot lands where the turn takes it, then turned about that point.
        Vec2 pivot = node.rect?.PivotPoint(rect) ?? rect.center;
        Vec2 moved = turn.Apply(pivot);
        var placement = new UiPlacement(new Rect(rect.x + moved.x - pivot.x, rect.y + moved.y - pivot.y, rect.width, rect.height), scale, turn.angle, moved);
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic) graphic.AddTo(this, placement, alpha);
    }

    /// <summary>A light wash over the selected widget, under its label, so even a small widget reads as chosen.</summary>
    private void AddFocusGlow(Rect rect, float alpha) =>
        Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = rect, color = focusColor with { a = focusColor.a * 0.22f * alpha } });

    /// <summary>A bold frame round the selected widget, drawn after its children so nothing covers it.</summary>
    private void AddFocusFrame(Rect rect, float scale, float alpha)
    {
        float width = MathF.Max(2f, FocusFrameWidth * scale), outset = FocusFrameOutset * scale;
        Rect outer = new(rect.x - outset - width, rect.y - outset - width, rect.width + 2f * (outset + width), rect.height + 2f * (outset + width));
        Rgba colour = focusColor with { a = focusColor.a * alpha };
        Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = new Rect(outer.x, outer.y, outer.width, width), color = colour });
        Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = new Rect(outer.x, outer.yMax - width, outer.width, width), color = colour });
        Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = new Rect(outer.x, outer.y + width, width, outer.height - 2f * width), color = colour });
        Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = new Rect(outer.xMax - width, outer.y + width, width, outer.height - 2f * width), color = colour });
    }

    internal void AddRect(in UiPlacement placement, Rect rect, Rgba color) => Add(new UiDrawCommand
    {
        kind = UiDrawKind.Rect, rect = rect, color = color, rotation = placement.rotation, pivot = placement.pivot,
    });

    internal void AddTexture(in UiPlacement placement, Rect rect, Rgba color, Texture texture, Rect source) => Add(new UiDrawCommand
    {
        kind = UiDrawKind.Texture, rect = rect, color = color, texture = texture, source = source,
        rotation = placement.rotation, pivot = placement.pivot,
    });

    internal void AddRadialFill(in UiPlacement placement, Rgba color, Texture? texture, float fillAmount) => Add(new UiDrawCommand
    {
        kind = UiDrawKind.RadialFill, rect = placement.rect, color = color, texture = texture, source = new Rect(0f, 0f, 1f, 1f),
        fillAmount = fillAmount, rotation = placement.rotation, pivot = placement.pivot,
    });

    internal void AddText(in UiPlacement placement, ReadOnlyMemory<char> text, float fontSize, Rgba color, TextAlign alignment, bool bold, bool caret) => Add(new UiDrawCommand
    {
        kind = UiDrawKind.Text, rect = placement.rect, color = color, text = text, fontSize = fontSize,
        alignment = alignment, bold = bold, caret = caret, rotation = placement.rotation, pivot = placement.pivot,
    });

    private void Add(in UiDrawCommand command)
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[count++] = command;
    }
}

/// <summary>A rigid turn of the screen: points rotate by <see cref="angle"/> degrees clockwise about <see cref="from"/>, which then moves to <see cref="to"/>.</summary>
internal readonly record struct UiTurn(float angle, Vec2 from, Vec2 to)
{
    public static readonly UiTurn None = new(0f, Vec2.zero, Vec2.zero);

    public Vec2 Apply(Vec2 point)
    {
        if (angle == 0f) return point - from + to;
        float radians = angle * MathUtil.Deg2Rad, cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        Vec2 d = point - from;
        return new Vec2(d.x * cos - d.y * sin, d.x * sin + d.y * cos) + to;
    }

    /// <summary>This turn after a further turn of <paramref name="degrees"/> about <paramref name="pivot"/>, a point laid out unturned.</summary>
    public UiTurn Then(float degrees, Vec2 pivot) => new(angle + degrees, pivot, Apply(pivot));
}
