/*
 * Checks how UiWindow and the event system share the selection, the back key and the focus frame.
 * Menu builds the scene several tests use, a full-screen menu with a modal question that opens and
 * closes through button listeners, and runs one frame so that the menu has its selection before a
 * test starts. The tests then send keys or clicks through the harness and read the journal of
 * clicked names, the selected object's name or the draw list.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;

namespace KwRacer.Engine.Tests.UI;

public class WindowTests
{
    /// <summary>A menu with two buttons and a modal question over it with Yes and No.</summary>
    private static (UiHarness ui, UiWindow menu, UiWindow question, List<string> clicks) Menu()
    {
        var ui = new UiHarness();
        var clicks = new List<string>();
        Image menuBox = UiBuilder.Panel(ui.Canvas, "Menu", Anchors.TopLeft, Vec2.zero, new Vec2(1920, 1080), Rgba.clear);
        Button open = ui.Button("Open", 100, 100, 300, 80, clicks, menuBox);
        Button leave = ui.Button("Leave", 100, 300, 300, 80, clicks, menuBox);
        var menu = menuBox.sceneObject.AddComponent<UiWindow>();
        menu.backButton = leave;
        Image shade = UiBuilder.Panel(ui.Canvas, "Question", Anchors.Stretch, Vec2.zero, Vec2.zero, new Rgba(0, 0, 0, 0.5f));
        Button yes = ui.Button("Yes", 700, 500, 200, 80, clicks, shade);
        Button no = ui.Button("No", 1000, 500, 200, 80, clicks, shade);
        var question = shade.sceneObject.AddComponent<UiWindow>();
        question.modal = true;
        question.firstSelected = yes;
        question.backButton = no;
        // Hidden before the first frame, so the menu and not the question gets the selection at
        // the start.
        shade.sceneObject.SetActive(false);
        open.onClick.AddListener(() => shade.sceneObject.SetActive(true));
        no.onClick.AddListener(() => shade.sceneObject.SetActive(false));
        ui.Frame();
        return (ui, menu, question, clicks);
    }

    /// <summary>
    /// Throws when nothing is selected, so a lost selection fails the calling test.
    /// </summary>
    private static string SelectedName(UiHarness ui) => ui.Events.Selected!.sceneObject.name;

    [Fact]
    public void AModalQuestionTakesTheSelectionKeepsNavigationInsideAndGivesItBackWhenItCloses()
    {
        var (ui, _, _, clicks) = Menu();
        Assert.Equal("Open", SelectedName(ui));
        ui.Tap(KeyCode.Return);
        Assert.Equal(new[] { "Open" }, clicks);   // one press opens the question and does not answer it
        ui.Frame();
        Assert.Equal("Yes", SelectedName(ui));
        // Nothing in the question lies left of Yes, though the menu's buttons do, so the selection
        // stays; two Tabs then go to No and round to Yes.
        ui.Tap(KeyCode.LeftArrow);
        ui.Tap(KeyCode.Tab);
        ui.Tap(KeyCode.Tab);
        Assert.Equal("Yes", SelectedName(ui));   // Open and Leave lie outside the question
        // Escape clicks No, the question's back button, whose listener hides the question.
        ui.Tap(KeyCode.Escape);
        Assert.Equal(new[] { "Open", "No" }, clicks);
        ui.Frame();
        Assert.Equal("Open", SelectedName(ui));
    }

    [Fact]
    public void AWindowHiddenForAnotherGetsItsSelectionBackWhenItReturns()
    {
        var ui = new UiHarness();
        Image hubBox = UiBuilder.Panel(ui.Canvas, "Hub", Anchors.TopLeft, Vec2.zero, new Vec2(1920, 1080), Rgba.clear);
        Button first = ui.Button("First", 100, 100, 300, 80, parent: hubBox);
        Button shop = ui.Button("Shop", 100, 300, 300, 80, parent: hubBox);
        var hub = hubBox.sceneObject.AddComponent<UiWindow>();
        hub.firstSelected = first;
        Image shopBox = UiBuilder.Panel(ui.Canvas, "Shop Window", Anchors.TopLeft, Vec2.zero, new Vec2(1920, 1080), Rgba.clear);
        Button back = ui.Button("Back", 700, 500, 200, 80, parent: shopBox);
        shopBox.sceneObject.AddComponent<UiWindow>().backButton = back;
        shopBox.sceneObject.SetActive(false);
        // The shop takes the hub's place, as the garage's windows do, rather than opening over it.
        shop.onClick.AddListener(() => { hubBox.sceneObject.SetActive(false); shopBox.sceneObject.SetActive(true); });
        back.onClick.AddListener(() => { shopBox.sceneObject.SetActive(false); hubBox.sceneObject.SetActive(true); });
        ui.Frame();

        ui.Tap(KeyCode.DownArrow);
        Assert.Equal("Shop", SelectedName(ui));
        // Return clicks Shop, which hides the hub while Shop is still selected; that is the
        // selection the hub must get back, not its firstSelected.
        ui.Tap(KeyCode.Return);
        ui.Frame();
        Assert.Equal("Back", SelectedName(ui));
        ui.Tap(KeyCode.Escape);
        ui.Frame();
        Assert.Equal("Shop", SelectedName(ui));
    }

    [Fact]
    public void BackPressesTheTopWindowsBackButtonAndOnlyThen()
    {
        var (ui, _, _, clicks) = Menu();
        int backs = 0;
        // onBack must stay silent here, because the open window has a back button that takes the
        // key press.
        ui.Events.onBack.AddListener(() => backs++);
        ui.Tap(KeyCode.JoystickButton1);
        Assert.Equal(new[] { "Leave" }, clicks);
        Assert.Equal(0, backs);
    }

    [Fact]
    public void AClickOnTheQuestionsButtonRightAfterItOpensIsNotLost()
    {
        var (ui, _, _, clicks) = Menu();
        // (250, 140) is inside Open and (800, 540) inside Yes. No idle frame passes between the
        // two clicks, so the question must accept a press on the very next frame.
        ui.Click(250, 140);
        ui.Click(800, 540);
        Assert.Equal(new[] { "Open", "Yes" }, clicks);
    }

    [Fact]
    public void TheSelectedWidgetIsFramedInTheFocusColourAfterItsLabel()
    {
        var (ui, _, _, _) = Menu();
        var list = new UiDrawList();
        list.Build(ui.Runtime, new Vec2(1920, 1080));
        var focus = new List<UiDrawCommand>();
        int label = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].kind == UiDrawKind.Text && list[i].text.Span.SequenceEqual("Open")) label = i;
            if (IsFrame(list[i], ui)) focus.Add(list[i]);
        }
        Assert.Equal(4, focus.Count);
        Rect open = new(100, 100, 300, 80);
        foreach (UiDrawCommand side in focus) Assert.False(open.Overlaps(side.rect), $"the frame {side.rect} covers the button");
        // Skipping to the label's index and still counting four proves that all four sides come
        // after it in drawing order.
        Assert.True(label >= 0 && list.Commands.ToArray().Skip(label).Count(c => IsFrame(c, ui)) == 4, "the frame is drawn after the label");

        ui.Events.navigationEnabled = false;
        list.Build(ui.Runtime, new Vec2(1920, 1080));
        Assert.DoesNotContain(list.Commands.ToArray(), c => IsFrame(c, ui));
    }

    /// <summary>
    /// Frame sides are recognised by colour alone, so any other plain rectangle drawn in the focus
    /// colour would be counted too.
    /// </summary>
    private static bool IsFrame(in UiDrawCommand c, UiHarness ui) => c.kind == UiDrawKind.Rect && c.color == ui.Events.focusColor;
}
