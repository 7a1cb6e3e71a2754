using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Effects;

/// <summary>
/// Makes a countdown number land: each time it is shown it drops into place from above with an easing
/// that overshoots a little, and the whole number fades out over its last moments on screen. It moves
/// rather than grows, so the text keeps one font size.
/// </summary>
public sealed class CountdownPop : Component
{
    public float dropHeight = 140f;
    public float landTime = 0.3f;
    public float fadeFrom = 0.6f;
    public float fadeTime = 0.35f;
    public float timer;

    private UiRect? rect;
    private CanvasGroup? group;
    private Vec2 resting;

    protected override void OnCreate()
    {
        rect = GetComponent<UiRect>();
        group = GetComponent<CanvasGroup>();
        if (rect is not null) resting = rect.anchoredPosition;
    }

    protected override void OnActivate()
    {
        timer = 0f;
        Apply();
    }

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float t = MathUtil.Clamp01(timer / landTime);
        // An ease-out-back curve: past the resting place by about a tenth, then back onto it.
        const float overshoot = 1.7f;
        float u = t - 1f;
        float eased = 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
        if (rect is not null) rect.anchoredPosition = new Vec2(resting.x, resting.y - dropHeight * (1f - eased));
        if (group is not null) group.alpha = MathUtil.Clamp01(timer / 0.08f) * (1f - MathUtil.Clamp01((timer - fadeFrom) / fadeTime));
    }
}
