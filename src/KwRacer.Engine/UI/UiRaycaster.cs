using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// Finds the top-most widget under a screen point: canvases from the highest sort order down, and within
/// a canvas the reverse of drawing order (later children first, children before their parent). Only
/// graphics that are raycast targets count; groups that do not block raycasts and scroll viewports'
/// clipping hide their subtrees from the pointer.
/// </summary>
internal static class UiRaycaster
{
    public static SceneObject? Hit(UiRegistry registry, Vec2 screenSize, Vec2 point)
    {
        Rect screen = UiLayout.ScreenRect(screenSize);
        for (int i = registry.canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = registry.canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            SceneObject root = canvas.sceneObject;
            if (!UiGroups.BlocksRaycasts(root.Parent)) continue;
            SceneObject? hit = Walk(root, screen, canvas.ScaleFor(screenSize), point, screen, clipped: false, isRoot: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? Walk(SceneObject obj, Rect parentRect, float scale, Vec2 point, Rect clip, bool clipped, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return null;
        UiNode node = UiNode.Of(obj);
        if (node.canvas is not null && !isRoot) return null;
        if (node.group is { blocksRaycasts: false }) return null;
        Rect rect = isRoot || node.rect is null ? parentRect : node.rect.Place(parentRect, scale);

        Rect childClip = clip;
        bool childClipped = clipped;
        if (node.scroll is not null)
        {
            childClip = clipped ? Rect.Intersect(clip, rect) : rect;
            childClipped = true;
        }
        IReadOnlyList<Transform> children = obj.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            SceneObject? hit = Walk(children[i].sceneObject, rect, scale, point, childClip, childClipped, isRoot: false);
            if (hit is not null) return hit;
        }
        bool inside = rect.Contains(point) && (!clipped || clip.Contains(point));
        return node.raycastTarget && inside ? obj : null;
    }
}
