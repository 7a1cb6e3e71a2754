using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Multiplayer;

/// <summary>Stacks list rows by code: each row as tall as a share of the screen's height, at its place in the list; the list grows to hold them.</summary>
public static class RowStack
{
    public static void Place(SceneObject row, int index, float screenHeightsPerRow)
    {
        if (row.GetComponent<UiRect>() is not { } rect || row.transform.Parent is not { } parent) return;
        Vec2 screen = row.Runtime!.Input.ScreenSize;
        float scale = row.GetComponentInParent<Canvas>()?.ScaleFor(screen) ?? 1f;
        float height = screen.y / screenHeightsPerRow / scale;
        rect.sizeDelta = new Vec2(rect.sizeDelta.x, height);
        rect.anchoredPosition = new Vec2(rect.anchoredPosition.x, index * height);
        if (parent.sceneObject.GetComponent<UiRect>() is { } list) list.sizeDelta = new Vec2(list.sizeDelta.x, MathF.Max(list.sizeDelta.y, (index + 1) * height));
    }
}
