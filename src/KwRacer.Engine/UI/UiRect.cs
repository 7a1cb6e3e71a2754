using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// A widget's rectangle, placed inside its parent's rectangle (or the canvas, which is the whole screen).
/// All values are reference pixels with y running down: anchor and pivot (0, 0) are the top-left corner
/// and (1, 1) the bottom-right; a positive anchored y moves the widget down. The anchor box spans
/// anchorMin..anchorMax of the parent, sizeDelta is added to its size, and anchoredPosition places the
/// pivot relative to the anchor box's point at the pivot. The scene object's transform plays no part.
/// </summary>
public sealed class UiRect : Component
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 anchoredPosition;
    public Vec2 sizeDelta = new(100f, 100f);

    /// <summary>Degrees clockwise on screen about the pivot; turns this widget's drawing and its children's with it, not the hit area.</summary>
    public float rotation;

    public void SetAnchors(Anchors anchors)
    {
        anchorMin = anchors.min;
        anchorMax = anchors.max;
        pivot = anchors.pivot;
    }

    /// <summary>The rectangle in screen pixels at the current screen size.</summary>
    public Rect ScreenRect => GetScreenRect(Runtime.Input.ScreenSize);

    public Rect GetScreenRect(Vec2 screenSize) => UiLayout.RectOf(sceneObject, screenSize, out _);

    /// <summary>The canvas this widget belongs to, if any.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Places this rectangle inside a parent rectangle in screen pixels, with the canvas scale.</summary>
    public Rect Place(Rect parent, float scale)
    {
        float left = parent.x + parent.width * anchorMin.x, right = parent.x + parent.width * anchorMax.x;
        float top = parent.y + parent.height * anchorMin.y, bottom = parent.y + parent.height * anchorMax.y;
        float width = right - left + sizeDelta.x * scale;
        float height = bottom - top + sizeDelta.y * scale;
        float pivotX = left + (right - left) * pivot.x + anchoredPosition.x * scale;
        float pivotY = top + (bottom - top) * pivot.y + anchoredPosition.y * scale;
        return new Rect(pivotX - width * pivot.x, pivotY - height * pivot.y, width, height);
    }

    /// <summary>The pivot's point in a rectangle this widget was placed at.</summary>
    public Vec2 PivotPoint(Rect placed) => new(placed.x + placed.width * pivot.x, placed.y + placed.height * pivot.y);
}

/// <summary>Finds a scene object's screen rectangle by walking up to its canvas.</summary>
internal static class UiLayout
{
    public static Rect ScreenRect(Vec2 screenSize) => new(0f, 0f, MathF.Max(1f, screenSize.x), MathF.Max(1f, screenSize.y));

    /// <summary>The object's rectangle and its canvas scale; an object outside any canvas sees the whole screen at scale 1.</summary>
    public static Rect RectOf(SceneObject obj, Vec2 screenSize, out float scale)
    {
        UiNode node = UiNode.Of(obj);
        if (node.canvas is not null)
        {
            scale = node.canvas.ScaleFor(screenSize);
            return ScreenRect(screenSize);
        }
        SceneObject? parent = obj.Parent;
        if (parent is null)
        {
            scale = 1f;
            return ScreenRect(screenSize);
        }
        Rect parentRect = RectOf(parent, screenSize, out scale);
        return node.rect is null ? parentRect : node.rect.Place(parentRect, scale);
    }
}
