/*
 * Checks how a canvas scales its 1920 x 1080 reference to a screen and where anchored widgets land
 * as a result. The first tests ask a bare Canvas for its scale factor; the placement test then
 * lays out a real tree through UiHarness and reads ScreenRect, which is in pixels with y growing
 * downwards. Both scaling modes matter here: with expand off, match chooses between width and
 * height, and with expand on, the smaller factor wins.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A match of 1 scales by height (1000 / 1080 = 0.9259) and 0 by width (1000 / 1920 = 0.5208).
    /// In between, the factors blend geometrically: at 0.5 the result is the square root of 0.9259
    /// x 0.5208 = 0.6944, where a plain average would give 0.7234.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1f)]
    [InlineData(1280, 720, 1f, 0.6667f)]
    [InlineData(1000, 1000, 1f, 0.9259f)]
    [InlineData(1000, 1000, 0f, 0.5208f)]
    [InlineData(1000, 1000, 0.5f, 0.6944f)]
    public void ScaleMatchesTheChosenReferenceSide(float width, float height, float match, float expected)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.expand = false;
        canvas.match = match;
        Assert.Equal(expected, canvas.ScaleFor(new Vec2(width, height)), 3);
    }

    /// <summary>
    /// Takes the smaller factor: for 800 x 600 that is 800 / 1920 = 0.4167 rather than 600 / 1080 =
    /// 0.5556. The reference then grows on the other side, to 1920 x 1440. The test leaves expand
    /// untouched and so relies on it being on by default.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(800, 600, 0.4167f)]
    [InlineData(3440, 1440, 1.3333f)]
    public void AnExpandingCanvasFitsTheWholeReferenceIntoAnyScreen(float width, float height, float expected)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Assert.Equal(expected, canvas.ScaleFor(new Vec2(width, height)), 3);
        Vec2 reference = canvas.ReferenceSizeFor(new Vec2(width, height));
        // The 0.01 leaves room for float rounding when the screen size is divided by the scale.
        Assert.True(reference.x >= 1920f - 0.01f && reference.y >= 1080f - 0.01f, $"the reference does not fit: {reference}");
    }

    /// <summary>
    /// Expected x, y, width and height in pixels. Nested at full size: the window's left edge is
    /// 1920 - 50 - 600 = 1270, so the child starts at 1270 + (600 - 200) / 2 = 1470 and at 50 + 400
    /// - 10 - 50 = 390 down.
    /// </summary>
    public static TheoryData<string, float, float, float[]> Placements => new()
    {
        { "top-left", 1920, 1080, new[] { 10f, 20f, 200f, 100f } },
        { "top-left", 1280, 720, new[] { 6.667f, 13.333f, 133.333f, 66.667f } },
        { "top-left", 1000, 1000, new[] { 9.259f, 18.519f, 185.185f, 92.593f } },
        { "bottom-right", 1920, 1080, new[] { 1710f, 960f, 200f, 100f } },
        { "bottom-right", 1280, 720, new[] { 1140f, 640f, 133.333f, 66.667f } },
        { "bottom-right", 1000, 1000, new[] { 805.556f, 888.889f, 185.185f, 92.593f } },
        { "centre", 1920, 1080, new[] { 760f, 440f, 400f, 200f } },
        { "centre", 1280, 720, new[] { 506.667f, 293.333f, 266.667f, 133.333f } },
        { "centre", 1000, 1000, new[] { 314.815f, 407.407f, 370.370f, 185.185f } },
        { "stretch", 1920, 1080, new[] { 20f, 20f, 1880f, 1040f } },
        { "stretch", 1280, 720, new[] { 13.333f, 13.333f, 1253.333f, 693.333f } },
        { "stretch", 1000, 1000, new[] { 18.519f, 18.519f, 962.963f, 962.963f } },
        { "nested", 1920, 1080, new[] { 1470f, 390f, 200f, 50f } },
        { "nested", 1280, 720, new[] { 980f, 260f, 133.333f, 33.333f } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WidgetsKeepTheirAnchorsAtAnyScreenSize(string widget, float width, float height, float[] expected)
    {
        var ui = new UiHarness(width, height);
        // The 1000 x 1000 rows expect scaling by height, 0.9259; an expanding canvas would use
        // 0.5208 instead.
        ui.Canvas.expand = false;
        UiBuilder.Group(ui.Canvas, "top-left", Anchors.TopLeft, new Vec2(10, 20), new Vec2(200, 100));
        UiBuilder.Group(ui.Canvas, "bottom-right", Anchors.BottomRight, new Vec2(-10, -20), new Vec2(200, 100));
        UiBuilder.Group(ui.Canvas, "centre", Anchors.Center, Vec2.zero, new Vec2(400, 200));
        // On a stretched axis the size is added to the parent's, so -40 leaves a margin of 20 on
        // both sides.
        UiBuilder.Group(ui.Canvas, "stretch", Anchors.Stretch, Vec2.zero, new Vec2(-40, -40));
        UiRect window = UiBuilder.Group(ui.Canvas, "window", Anchors.TopRight, new Vec2(-50, 50), new Vec2(600, 400));
        UiBuilder.Group(window, "nested", Anchors.BottomCenter, new Vec2(0, -10), new Vec2(200, 50));

        Rect r = ui.Runtime.Find(widget)!.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(expected, new[] { r.x, r.y, r.width, r.height }, (a, b) => MathF.Abs(a - b) < 0.01f);
    }

    /// <summary>
    /// The far edges, 10 + 100 = 110 and 20 + 50 = 70, are outside, so a point on the border of two
    /// touching rectangles belongs to just one of them. Each failing point breaks the rule on one
    /// axis only.
    /// </summary>
    [Fact]
    public void RectanglesContainTheirTopLeftEdgeButNotTheirBottomRightEdge()
    {
        var r = new Rect(10, 20, 100, 50);
        Assert.True(r.Contains(new Vec2(10, 20)));
        Assert.True(r.Contains(new Vec2(109.9f, 69.9f)));
        Assert.False(r.Contains(new Vec2(110, 40)));
        Assert.False(r.Contains(new Vec2(50, 70)));
    }
}
