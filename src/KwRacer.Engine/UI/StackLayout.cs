using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>Which way a <see cref="StackLayout"/> lines its children up.</summary>
public enum StackAxis { Vertical, Horizontal }

/// <summary>
/// Lays its widget's active children out one after another, in child order: a column from the top or a row
/// from the left, <see cref="padding"/> in from the edge and <see cref="spacing"/> apart. Along the axis each
/// child takes its own size; across it, it keeps its own anchoring. A hidden child leaves no gap. With
/// <see cref="fitContent"/> the widget's own length along the axis becomes its content's. The layout is
/// redone after every frame's updates, so children shown or hidden during the frame are in place when it draws.
/// </summary>
public sealed class StackLayout : Component
{
    public StackAxis axis = StackAxis.Vertical;
    public float spacing;
    public float padding;
    public bool fitContent;

    protected internal override void OnActivate() => Arrange();

    protected internal override void OnAfterFrame() => Arrange();

    /// <summary>Places the children now; returns the content's length along the axis, padding included.</summary>
    public float Arrange()
    {
        bool vertical = axis == StackAxis.Vertical;
        float offset = padding;
        bool any = false;
        IReadOnlyList<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].sceneObject;
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } rect) continue;
            if (any) offset += spacing;
            any = true;
            if (vertical)
            {
                rect.anchorMin.y = rect.anchorMax.y = rect.pivot.y = 0f;
                rect.anchoredPosition.y = offset;
                offset += rect.sizeDelta.y;
            }
            else
            {
                rect.anchorMin.x = rect.anchorMax.x = rect.pivot.x = 0f;
                rect.anchoredPosition.x = offset;
                offset += rect.sizeDelta.x;
            }
        }
        float length = offset + padding;
        if (fitContent && GetComponent<UiRect>() is { } own)
        {
            if (vertical) own.sizeDelta.y = length;
            else own.sizeDelta.x = length;
        }
        return length;
    }
}
