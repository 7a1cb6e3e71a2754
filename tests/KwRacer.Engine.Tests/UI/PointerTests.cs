/*
 * Checks how mouse and finger input becomes hover, press, click, drag and scroll events. UiHarness
 * feeds one pointer change per call, and results are read from a list of button names, from widget
 * states, or from the journal of Pad, a component that records the calls it gets. Positions are in
 * screen pixels and the order of the calls is part of each gesture, because a click or a drag
 * depends on where the press began.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>Writes every pointer event it receives as "kind x,y".</summary>
    private sealed class Pad : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Entries stand in the order the calls arrive, so comparing the whole list also catches
        /// extra, missing or swapped events. The pointer id is part of an entry to show which
        /// finger it came from.
        /// </summary>
        public readonly List<string> journal = new();
        private void Note(string kind, PointerEventData e) => journal.Add($"{kind} {e.position.x},{e.position.y} #{e.pointerId}");
        public void OnPointerEnter(PointerEventData e) => Note("enter", e);
        public void OnPointerExit(PointerEventData e) => Note("exit", e);
        public void OnPointerDown(PointerEventData e) => Note("down", e);
        public void OnPointerUp(PointerEventData e) => Note("up", e);
        public void OnBeginDrag(PointerEventData e) => Note($"begin-drag from {e.pressPosition.x}", e);
        public void OnDrag(PointerEventData e) => Note($"drag by {e.delta.x}", e);
        public void OnEndDrag(PointerEventData e) => Note("end-drag", e);
    }

    // Buttons A at x 0..200 and B at x 300..500, both y 0..100.
    [Theory]
    [InlineData("press A, release A", "A")]
    [InlineData("press A, release B", "")]
    [InlineData("press A, move B, move A, release A", "A")]
    [InlineData("press empty, release A", "")]
    [InlineData("press B, release empty", "")]
    public void AClickNeedsPressAndReleaseOverTheSameButton(string gesture, string expected)
    {
        var ui = new UiHarness();
        var clicks = new List<string>();
        ui.Button("A", 0, 0, 200, 100, clicks);
        ui.Button("B", 300, 0, 200, 100, clicks);
        // Only x differs between the targets; y stays at 50, inside both buttons. At x 1000 there
        // is no widget.
        var at = new Dictionary<string, float> { ["A"] = 100, ["B"] = 400, ["empty"] = 1000 };
        // A step is a verb and a target. Leaving A and coming back before the release still counts
        // as a click, whereas a press that began elsewhere never does.
        foreach (string step in gesture.Split(", "))
        {
            string[] words = step.Split(' ');
            float x = at[words[1]];
            if (words[0] == "press") ui.Press(x, 50);
            else if (words[0] == "release") ui.Release(x, 50);
            else ui.MoveTo(x, 50);
        }
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void MouseClicksShorterThanAFrameEachClickOnce()
    {
        var ui = new UiHarness();
        var clicks = new List<string>();
        ui.Button("A", 0, 0, 200, 100, clicks);
        for (int click = 0; click < 3; click++)
        {
            // The key is up at the frame but was pressed since the last one, so both press and
            // release fell between two frames. Looking only at the held state would miss the
            // click.
            ui.Frame(s =>
            {
                s.SetPointer(new Vec2(100, 50));
                s.SetKey(KeyCode.Mouse0, false, pressedSinceLastFrame: true);
            });
            ui.Frame();
        }
        Assert.Equal(new[] { "A", "A", "A" }, clicks);

        // Let go and pressed again within one frame, then released: two clicks.
        ui.Press(100, 50);
        // The button is down in both frames, and only the flag tells of the release and new press
        // in between. That gives one click here and one at the final release: 3 + 2 = 5.
        ui.Frame(s => s.SetKey(KeyCode.Mouse0, true, pressedSinceLastFrame: true));
        ui.Release(100, 50);
        Assert.Equal(5, clicks.Count);
    }

    [Fact]
    public void AFingerTapClicksLikeTheMouse()
    {
        var ui = new UiHarness();
        var clicks = new List<string>();
        ui.Button("Nitro", 0, 0, 200, 100, clicks);
        ui.Touch(4, 50, 50, TouchPhase.Began);
        // A move of 10 pixels inside the button does not cancel the tap, and nothing is clicked
        // until the finger lifts.
        ui.Touch(4, 60, 50, TouchPhase.Moved);
        Assert.Empty(clicks);
        ui.Touch(4, 60, 50, TouchPhase.Ended);
        Assert.Equal(new[] { "Nitro" }, clicks);
        // A lifted finger no longer hovers, even though its last position is still over the
        // button.
        Assert.False(ui.Events.IsPointerOverUi(4));
    }

    [Fact]
    public void PressDragAndReleaseReachThePressedObjectPastTheThreshold()
    {
        var ui = new UiHarness();
        Pad pad = UiBuilder.Panel(ui.Canvas, "Pad", Anchors.TopLeft, Vec2.zero, new Vec2(300, 300), Rgba.white)
            .sceneObject.AddComponent<Pad>();
        ui.Touch(2, 100, 100, TouchPhase.Began);
        ui.Touch(2, 102, 100, TouchPhase.Moved);   // within the drag threshold
        ui.Touch(2, 130, 100, TouchPhase.Moved);
        ui.Touch(2, 400, 100, TouchPhase.Moved);   // drags keep going outside the object
        ui.Touch(2, 400, 100, TouchPhase.Ended);
        // The move to 102 leaves no entry. The first drag reports 130 - 102 = 28, measured from
        // the previous position and not from the press at 100, which is available separately. Exit
        // comes before the drag of the same frame, and up before end-drag. After the exit at x
        // 400, the release brings no second one.
        Assert.Equal(new[]
        {
            "enter 100,100 #2", "down 100,100 #2",
            "begin-drag from 100 130,100 #2", "drag by 28 130,100 #2",
            "exit 400,100 #2", "drag by 270 400,100 #2",
            "up 400,100 #2", "end-drag 400,100 #2",
        }, pad.journal);
    }

    [Fact]
    public void ButtonsTintByStateAndAGroupThatIsNotInteractableDisablesThemButStillBlocks()
    {
        var ui = new UiHarness();
        var clicks = new List<string>();
        // Both buttons fill the same rectangle, and Cover lies on top because it is added later.
        Button under = ui.Button("Under", 0, 0, 200, 100, clicks);
        Button cover = ui.Button("Cover", 0, 0, 200, 100, clicks);

        var states = new List<SelectionState>();
        ui.MoveTo(50, 50);
        states.Add(cover.State);
        ui.Press(50, 50);
        states.Add(cover.State);
        Assert.Equal(cover.targetGraphic!.color * cover.pressedColor, cover.targetGraphic.DisplayColor);
        // Moving off while still holding ends the pressed look, but the press has already selected
        // the button, so Selected remains. Releasing out here must not click.
        ui.MoveTo(500, 500);
        states.Add(cover.State);
        ui.Release(500, 500);
        Assert.Equal(new[] { SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Selected }, states);

        // The group switches off interaction only and still blocks the pointer, so the click
        // reaches neither Cover nor the button beneath it.
        cover.sceneObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Click(50, 50);
        Assert.Equal(SelectionState.Disabled, cover.State);
        Assert.Equal(cover.disabledColor * cover.targetGraphic!.color, cover.targetGraphic.DisplayColor);
        Assert.Empty(clicks);
        // The pointer never reached the widget underneath; it holds the menu's selection only because the
        // disabled cover can no longer have it.
        Assert.Equal(SelectionState.Selected, under.State);
    }

    [Fact]
    public void DraggingAListFromOneOfItsButtonsScrollsWithoutClicking()
    {
        var ui = new UiHarness();
        var clicks = new List<string>();
        // The content is 600 high in a view of 300, which leaves 300 pixels to scroll; position 0
        // is the top and 1 the bottom.
        ScrollPanel list = UiBuilder.ScrollPanel(ui.Canvas, "List", Anchors.TopLeft, Vec2.zero, new Vec2(300, 300), new Vec2(0, 600));
        ui.Button("Row", 0, 0, 300, 100, clicks, list.content);

        ui.Press(100, 250);
        ui.MoveTo(100, 200);
        ui.MoveTo(100, 100);
        ui.Release(100, 100);
        Assert.Empty(clicks);
        // The pointer moved from y 250 to 100, so 150 of the 300 pixels: 0.5. The first move
        // counts in full, with nothing taken off for the drag threshold.
        Assert.Equal(0.5f, list.verticalNormalizedPosition, 3);

        ui.Frame(s => s.AddScroll(new Vec2(0, 1)));
        // One wheel step up goes back by 0.2 of the range, 60 pixels, towards the top.
        Assert.Equal(0.3f, list.verticalNormalizedPosition, 3);
    }
}
