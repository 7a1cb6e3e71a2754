/*
 * Tests the screen effects by timing: fades, the loading screen, slide-ins, delayed hiding and a
 * widget placed by screen width. Screen gives each test a headless host with a chosen frame time
 * and screen size plus a canvas, and the test then runs frames or seconds and checks the state,
 * often on both sides of the moment something should happen. Several effects act as soon as their
 * object is shown, so those tests hide the object first, set the component up and then activate
 * it.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;
using KwRacer.Game.Effects;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Effects;

public sealed class ScreenEffectTests
{
    private static (HeadlessHost host, Canvas canvas) Screen(float frameTime = 1f / 60f, float width = 1920f, float height = 1080f)
    {
        HeadlessHost host = TestHosts.Headless(frameTime: frameTime);
        host.Runtime.Input.SetScreenSize(new Vec2(width, height));
        return (host, UiBuilder.Canvas(host.Runtime, "Canvas"));
    }

    [Fact]
    public void AFadeOutTakesTwentySecondsAtItsDefaultSpeedThenHidesItsObject()
    {
        var (host, canvas) = Screen(frameTime: 0.1f);
        UiRect widget = UiBuilder.Group(canvas, "Notice", Anchors.Center, Vec2.zero, new Vec2(100f, 100f));
        CanvasGroup group = widget.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0.3f;
        widget.sceneObject.AddComponent<UI_FadeOut>();
        // Adding the component is enough to reset the alpha from 0.3 to 1, before a frame has run.
        Assert.Equal(1f, group.alpha);
        // 19.8 s here and 20.2 s in total after the next run bracket the 20 s.
        host.RunFor(19.8f);
        Assert.True(widget.sceneObject.ActiveSelf);
        host.RunFor(0.4f);
        Assert.False(widget.sceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    public void AnAlphaFadeReachesFullAlphaAfterAHundredFramesAtAnyFrameRate(float frameTime)
    {
        var (host, canvas) = Screen(frameTime);
        Image image = UiBuilder.Panel(canvas, "Banner", Anchors.Center, Vec2.zero, new Vec2(100f, 100f), new Rgba(0.2f, 0.4f, 0.6f));
        var fade = image.sceneObject.AddComponent<KW_AlphaFade>();
        fade.alphaImage = image;
        fade.fillRate = 10;
        fade.StartFade();
        // The fade advances per frame and not per second: 100 frames last 3.3 s at 30 frames a
        // second and 0.83 s at 120.
        host.Step(99);
        Assert.True(image.color.a < 1f);
        host.Step(1);
        Assert.True(image.color.a >= 1f);
        Assert.Equal(0.6f, image.color.b);
    }

    [Fact]
    public void AnAlphaFadeCanSkipItsFirstShowing()
    {
        var (host, canvas) = Screen();
        Image image = UiBuilder.Panel(canvas, "Banner", Anchors.Center, Vec2.zero, new Vec2(100f, 100f), Rgba.white);
        image.sceneObject.SetActive(false);
        var fade = image.sceneObject.AddComponent<KW_AlphaFade>();
        fade.alphaImage = image;
        fade.skipFirst = true;
        image.sceneObject.SetActive(true);
        Assert.Equal(1f, image.color.a);
        image.sceneObject.SetActive(false);
        image.sceneObject.SetActive(true);
        // The second showing is not skipped, so the fade restarts from almost transparent.
        Assert.Equal(0.001f, image.color.a);
    }

    [Fact]
    public void ALoadingScreenFillsItsBarCyclesTextsThenFadesAndRemovesItself()
    {
        var (host, canvas) = Screen(frameTime: 0.05f);
        Image background = UiBuilder.Panel(canvas, "Background", Anchors.Stretch, Vec2.zero, Vec2.zero, Rgba.black);
        UiRect barBack = UiBuilder.Group(canvas, "Bar Background", Anchors.Center, Vec2.zero, new Vec2(400f, 20f));
        Image bar = UiBuilder.Panel(barBack, "Bar", Anchors.Stretch, Vec2.zero, Vec2.zero, Rgba.white);
        Text text = UiBuilder.Text(canvas, "Loading Text", Anchors.Center, Vec2.zero, new Vec2(400f, 40f), "one");
        var screen = canvas.sceneObject.AddComponent<KW_FadeTextureOut>();
        screen.loadingTextString = new[] { "one", "two", "three" };
        screen.loadingText = text;
        screen.loadingBar = bar;
        screen.backgroundImage = background;
        screen.loadingBarBackground = barBack.sceneObject;
        screen.fadeSpeed = 0.5f;
        var shown = new HashSet<string>();

        // 30 frames of 0.05 s make 1.5 s, which fills half the bar, so it is full at 3 s.
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step(1);
            shown.Add(text.text);
        }
        Assert.Equal(0.5f, bar.fillAmount, 2);
        Assert.Equal(new HashSet<string> { "one", "two", "three" }, shown);
        Assert.Equal(1f, background.color.a);

        // At 3.1 s the bar and text are gone and the background has just begun to fade. At 0.5 per
        // second the fade takes 2 s, so the canvas is still there at 4.9 s and gone at 5.2 s.
        host.RunFor(1.6f);
        Assert.True(text.IsDestroyed || text.sceneObject.IsDestroyed);
        Assert.True(barBack.sceneObject.IsDestroyed);
        Assert.InRange(background.color.a, 0.85f, 0.99f);

        host.RunFor(1.8f);
        Assert.False(canvas.sceneObject.IsDestroyed);
        host.RunFor(0.3f);
        Assert.True(canvas.sceneObject.IsDestroyed);
    }

    [Fact]
    public void AWindowSlidesInFromTheBottomEachTimeItIsShown()
    {
        var (host, canvas) = Screen();
        UiRect window = UiBuilder.Group(canvas, "Window", Anchors.Center, Vec2.zero, new Vec2(600f, 400f));
        window.sceneObject.SetActive(false);
        var slide = window.sceneObject.AddComponent<UI_SlideIn>();
        slide.slideType = SlideType.FromBottom;
        slide.smooth = 0.3f;
        // The second round proves that the slide restarts from one screen below, as y grows
        // downwards, and does not stay at rest after the first.
        for (int showing = 0; showing < 2; showing++)
        {
            window.sceneObject.SetActive(true);
            Assert.Equal(new Vec2(0f, 1080f), window.anchoredPosition);
            host.Step(3);
            Assert.InRange(window.anchoredPosition.y, 1f, 1079f);
            host.RunFor(0.6f);
            Assert.Equal(Vec2.zero, window.anchoredPosition);
            window.sceneObject.SetActive(false);
        }
    }

    [Theory]
    [InlineData(SlideType.FromTop, 0f, -1080f)]
    [InlineData(SlideType.FromLeft, -1920f, 0f)]
    [InlineData(SlideType.FromRight, 1920f, 0f)]
    public void EachSlideStartsOneScreenBeyondItsEdge(SlideType from, float x, float y)
    {
        // The screen is 1280 by 720, but the offsets are in canvas units, where this screen
        // measures 1920 by 1080.
        var (_, canvas) = Screen(width: 1280f, height: 720f);
        UiRect window = UiBuilder.Group(canvas, "Window", Anchors.Center, Vec2.zero, new Vec2(600f, 400f));
        window.sceneObject.SetActive(false);
        window.sceneObject.AddComponent<UI_SlideIn>().slideType = from;
        window.sceneObject.SetActive(true);
        Assert.Equal(new Vec2(x, y), window.anchoredPosition);
    }

    [Fact]
    public void AnObjectShownTwiceWithinItsWaitIsHiddenByTheFirstCall()
    {
        var (host, canvas) = Screen(frameTime: 0.1f);
        UiRect notice = UiBuilder.Group(canvas, "Notice", Anchors.Center, Vec2.zero, new Vec2(100f, 100f));
        notice.sceneObject.SetActive(false);
        notice.sceneObject.AddComponent<KW_DisableObjectAfter>().waitTime = 1f;
        notice.sceneObject.SetActive(true);
        host.RunFor(0.5f);
        // Hiding does not cancel the first wait, which began at 0 s. The object shown again at 0.5
        // s is still active at 0.9 s and hidden at 1.1 s, well before a wait of its own would end
        // at 1.5 s.
        notice.sceneObject.SetActive(false);
        notice.sceneObject.SetActive(true);
        host.RunFor(0.4f);
        Assert.True(notice.sceneObject.ActiveSelf);
        host.RunFor(0.2f);
        Assert.False(notice.sceneObject.ActiveSelf);
    }

    /// <summary>
    /// At 1280 by 720 a canvas unit is 2/3 pixel, so 6% of the width, 76.8 pixels, is 115.2 units;
    /// at 2560 by 1080 the scale is 1 and 153.6 is both.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 115.2f)]
    [InlineData(2560f, 1080f, 153.6f)]
    public void AContentSizedWidgetSitsAtAFixedShareOfTheScreenWidth(float width, float height, float x)
    {
        var (host, canvas) = Screen(width: width, height: height);
        UiRect board = UiBuilder.Group(canvas, "Board", Anchors.TopLeft, new Vec2(30f, 90f), new Vec2(400f, 300f));
        board.sceneObject.AddComponent<KW_ContentSize>();
        host.Step(1);
        Assert.Equal(x, board.anchoredPosition.x, 3);
        Assert.Equal(90f, board.anchoredPosition.y);
        Assert.Equal(0.06f * width, board.ScreenRect.x, 2);
    }
}
