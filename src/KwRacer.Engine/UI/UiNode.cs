/*
 * Takes a fresh snapshot of one object's components each time `UiLayout.RectOf` or
 * `UiRaycaster.Walk` visits it, so a component that is added, disabled or destroyed counts from
 * the next visit. Where several of a kind qualify, the first in component order wins.
 */
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>The user-interface components of one scene object, gathered in a single pass over its components.</summary>
internal readonly struct UiNode
{
    public readonly UiRect? rect;
    public readonly Canvas? canvas;
    public readonly CanvasGroup? group;
    public readonly ScrollPanel? scroll;
    public readonly bool raycastTarget;

    private UiNode(UiRect? rect, Canvas? canvas, CanvasGroup? group, ScrollPanel? scroll, bool raycastTarget)
    {
        this.rect = rect;
        this.canvas = canvas;
        this.group = group;
        this.scroll = scroll;
        this.raycastTarget = raycastTarget;
    }

    public static UiNode Of(SceneObject obj)
    {
        UiRect? rect = null;
        Canvas? canvas = null;
        CanvasGroup? group = null;
        ScrollPanel? scroll = null;
        bool raycastTarget = false;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                // Has no Enabled test, unlike the cases below, so a disabled rectangle still
                // places its object and the children laid out inside it.
                case UiRect r: rect ??= r; break;
                // A disabled canvas reads as null, so `UiLayout.RectOf` carries on up to the
                // parent instead of stopping here.
                case Canvas k when k.Enabled: canvas ??= k; break;
                case CanvasGroup g when g.Enabled: group ??= g; break;
                case ScrollPanel s when s.Enabled: scroll ??= s; break;
                // One enabled target graphic is enough; later graphics cannot turn the flag off
                // again.
                case Graphic { Enabled: true, raycastTarget: true }: raycastTarget = true; break;
            }
        }
        return new UiNode(rect, canvas, group, scroll, raycastTarget);
    }
}
