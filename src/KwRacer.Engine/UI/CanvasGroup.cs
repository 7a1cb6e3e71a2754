using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// Settings shared by a widget and everything under it: alpha multiplies down the tree, a group that is
/// not interactable turns off every selectable inside, and one that does not block raycasts lets the
/// pointer pass through its whole subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float opacity = 1f;

    public float alpha
    {
        get => opacity;
        set => opacity = MathUtil.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>The combined effect of the canvas groups on an object and its ancestors.</summary>
internal static class UiGroups
{
    public static float Alpha(SceneObject? obj)
    {
        float alpha = 1f;
        for (SceneObject? o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.alpha;
        return alpha;
    }

    public static bool Interactable(SceneObject? obj)
    {
        for (SceneObject? o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true, interactable: false }) return false;
        return true;
    }

    public static bool BlocksRaycasts(SceneObject? obj)
    {
        for (SceneObject? o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true, blocksRaycasts: false }) return false;
        return true;
    }
}
