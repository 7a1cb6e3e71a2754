/*
 * Builds an outer canvas, a nested one and a closed one, then checks which font weights and pixel
 * sizes UiTextFonts gathers from them. Text under a hidden panel must count, while text of an
 * inactive canvas must not.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;

namespace KwRacer.Engine.Tests.UI;

public class TextFontTests
{
    [Theory]
    [InlineData(1920f, 1080f, 1f)]
    [InlineData(1280f, 720f, 2f / 3f)]
    public void EveryTextOfTheActiveCanvasesCountsShownOrHiddenAtItsDrawnSize(float width, float height, float scale)
    {
        var ui = new UiHarness(width, height);
        UiBuilder.Text(ui.Canvas, "Shown", Anchors.Center, Vec2.zero, new Vec2(200f, 50f), "12:00", 30f);
        Image hiddenPanel = UiBuilder.Panel(ui.Canvas, "Results", Anchors.Center, Vec2.zero, new Vec2(400f, 300f), Rgba.black);
        UiBuilder.Text(hiddenPanel, "Place", Anchors.Center, Vec2.zero, new Vec2(300f, 200f), "1st", 150f).bold = true;
        hiddenPanel.sceneObject.SetActive(false);
        Canvas inner = UiBuilder.Canvas(ui.Runtime, "Inner");
        inner.transform.SetParent(ui.Canvas.transform, worldPositionStays: false);
        inner.referenceHeight = 540f;
        inner.expand = false;
        // The nested canvas scales by its own reference height: 1080 / 540 = 2 makes 10 units 20
        // pixels, and 720 / 540 makes them 13.333, which is 20 * 2/3.
        UiBuilder.Text(inner, "Hint", Anchors.Center, Vec2.zero, new Vec2(100f, 20f), "hint", 10f);
        Canvas closed = UiBuilder.Canvas(ui.Runtime, "Closed");
        UiBuilder.Text(closed, "Never", Anchors.Center, Vec2.zero, new Vec2(100f, 20f), "never", 77f);
        closed.sceneObject.SetActive(false);

        var fonts = new HashSet<(bool bold, float pixelSize)>();
        UiTextFonts.Collect(ui.Runtime, new Vec2(width, height), fonts);

        var expected = new HashSet<(bool, float)> { (false, 30f * scale), (true, 150f * scale), (false, 20f * scale) };
        // Sets have no order and scaled sizes carry float error, so both sides are rounded and
        // sorted before comparing.
        Assert.Equal(expected.Select(f => (f.Item1, MathF.Round(f.Item2, 3))).Order(), fonts.Select(f => (f.bold, MathF.Round(f.pixelSize, 3))).Order());
        Assert.Equal(2, UiTextFonts.CanvasCount(ui.Runtime));
    }
}
