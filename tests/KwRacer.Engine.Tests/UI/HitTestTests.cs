using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;

namespace KwRacer.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// A high canvas made first, then the harness canvas holding, in order: Floor, Back (with a label that
    /// lets the pointer through), Front overlapping Back, and a non-blocking Ghost group over Floor.
    /// </summary>
    private static UiHarness Scene()
    {
        var ui = new UiHarness();
        Canvas high = UiBuilder.Canvas(ui.Runtime, "High", sortOrder: 5);
        UiBuilder.Panel(high, "Popup", Anchors.TopLeft, new Vec2(300, 300), new Vec2(100, 100), Rgba.red);

        UiBuilder.Panel(ui.Canvas, "Floor", Anchors.TopLeft, new Vec2(600, 0), new Vec2(400, 400), Rgba.grey);
        Image back = UiBuilder.Panel(ui.Canvas, "Back", Anchors.TopLeft, Vec2.zero, new Vec2(400, 400), Rgba.blue);
        UiBuilder.Text(back, "Label", Anchors.TopLeft, Vec2.zero, new Vec2(100, 100), "label");
        UiBuilder.Panel(ui.Canvas, "Front", Anchors.TopLeft, new Vec2(200, 200), new Vec2(400, 400), Rgba.green);
        UiBuilder.Panel(ui.Canvas, "Ghost", Anchors.TopLeft, new Vec2(700, 0), new Vec2(200, 200), Rgba.white)
            .sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        return ui;
    }

    [Theory]
    [InlineData(50, 50, "Back")]      // the label is no raycast target
    [InlineData(250, 250, "Front")]   // a later sibling lies on top
    [InlineData(350, 350, "Popup")]   // a higher sort order beats the tree order
    [InlineData(750, 100, "Floor")]   // a group that does not block raycasts is passed through
    [InlineData(1500, 900, null)]
    public void ThePointerHitsTheTopMostTarget(float x, float y, string? expected)
    {
        UiHarness ui = Scene();
        ui.MoveTo(x, y);
        Assert.Equal(expected, ui.Events.HoveredObject()?.name);
        Assert.Equal(expected is not null, ui.Events.IsPointerOverUi());
    }

    [Fact]
    public void HiddenWidgetsAreNotHit()
    {
        UiHarness ui = Scene();
        ui.Runtime.Find("Popup")!.SetActive(false);
        ui.MoveTo(350, 350);
        Assert.Equal("Front", ui.Events.HoveredObject()?.name);
    }

    [Fact]
    public void ScrollPanelsClipTheirContentForThePointer()
    {
        var ui = new UiHarness();
        UiBuilder.Panel(ui.Canvas, "Backdrop", Anchors.Stretch, Vec2.zero, Vec2.zero, Rgba.black);
        ScrollPanel list = UiBuilder.ScrollPanel(ui.Canvas, "List", Anchors.TopLeft, Vec2.zero, new Vec2(300, 300), new Vec2(0, 500));
        UiBuilder.Panel(list.content!, "Row", Anchors.StretchTop, new Vec2(0, 350), new Vec2(0, 100), Rgba.white);

        ui.MoveTo(100, 400);
        Assert.Equal("Backdrop", ui.Events.HoveredObject()?.name);

        list.verticalNormalizedPosition = 1f;
        ui.MoveTo(100, 200);
        Assert.Equal("Row", ui.Events.HoveredObject()?.name);
        Assert.Equal(150f, ui.Runtime.Find("Row")!.GetComponent<UiRect>()!.ScreenRect.y, 2);
    }
}
