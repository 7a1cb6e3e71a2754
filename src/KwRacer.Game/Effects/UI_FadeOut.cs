using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Effects;

/// <summary>Fades a widget group out from full opacity each time it is shown, then hides its own object.</summary>
public sealed class UI_FadeOut : Component
{
    /// <summary>Below this alpha the group counts as gone.</summary>
    private const float Invisible = 0.001f;

    public CanvasGroup? canvasGroup;
    public float fadeSpeed = 0.05f;

    protected override void OnActivate()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
    }

    protected override void OnFrame()
    {
        if (canvasGroup is null) return;
        if (canvasGroup.alpha >= Invisible) canvasGroup.alpha -= fadeSpeed * Time.DeltaTime;
        else sceneObject.SetActive(false);
    }
}
