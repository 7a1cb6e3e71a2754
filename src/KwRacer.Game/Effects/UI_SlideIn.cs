using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Effects;

/// <summary>
/// Slides a window in from one screen edge each time it is shown: it starts one screen beyond that edge
/// and each frame covers the same share of the way left, for <see cref="activeFor"/> seconds.
/// </summary>
public sealed class UI_SlideIn : Component
{
    public SlideType slideType;
    public UiRect? rectObject;
    public Vec2 anchoredPosition;
    public Vec2 startingPosition;
    public float smooth = 0.3f;
    public float timer;
    public float activeFor = 0.5f;

    protected override void OnCreate()
    {
        rectObject = GetComponent<UiRect>();
        if (rectObject is null) return;
        startingPosition = anchoredPosition = rectObject.anchoredPosition;
    }

    protected override void OnActivate() => OpenWindow();

    /// <remarks>
    /// Widgets are placed in the canvas's reference pixels with y running down, so a screen is the canvas's
    /// size in those units and the bottom edge lies at +height. The start is measured from the resting
    /// position, so a window that rests off centre still starts exactly one screen away.
    /// </remarks>
    public void OpenWindow()
    {
        timer = 0f;
        if (rectObject is null) return;
        Vec2 screen = ScreenSize();
        startingPosition = slideType switch
        {
            SlideType.FromBottom => new Vec2(anchoredPosition.x, anchoredPosition.y + screen.y),
            SlideType.FromTop => new Vec2(anchoredPosition.x, anchoredPosition.y - screen.y),
            SlideType.FromLeft => new Vec2(anchoredPosition.x - screen.x, anchoredPosition.y),
            _ => new Vec2(anchoredPosition.x + screen.x, anchoredPosition.y),
        };
        rectObject.anchoredPosition = startingPosition;
    }

    /// <remarks>The last frame of the slide lands on the resting position, so a slow frame rate cannot leave the window short of it.</remarks>
    protected override void OnFrame()
    {
        if (rectObject is null || timer >= activeFor) return;
        timer += Time.DeltaTime;
        if (timer >= activeFor) startingPosition = anchoredPosition;
        else if (slideType is SlideType.FromLeft or SlideType.FromRight)
            startingPosition.x = MathUtil.SmoothStep(startingPosition.x, anchoredPosition.x, smooth);
        else
            startingPosition.y = MathUtil.SmoothStep(startingPosition.y, anchoredPosition.y, smooth);
        rectObject.anchoredPosition = startingPosition;
    }

    /// <summary>Moves the resting position above the screen, where the next opening starts from.</summary>
    public void CloseWindow() => anchoredPosition.y = -1.25f * ScreenSize().y;

    private Vec2 ScreenSize()
    {
        Vec2 pixels = Runtime.Input.ScreenSize;
        return rectObject?.Canvas is { } canvas ? canvas.ReferenceSizeFor(pixels) : pixels;
    }
}
