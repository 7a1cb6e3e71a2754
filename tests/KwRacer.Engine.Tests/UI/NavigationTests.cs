/*
 * Checks how keys and gamepad buttons move the selection, press widgets and raise the back event.
 * Tests place widgets through UiHarness, choose a start with SetSelected or Select, or let the
 * first frame choose one, and then send keys with Tap or Frame. The outcome is read from
 * Events.Selected, the click journal or a count of back events. The later tests cover widgets that
 * claim keys for themselves: a slider, an input field being edited and an open dropdown.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;

namespace KwRacer.Engine.Tests.UI;

public class NavigationTests
{
    /// <summary>A 3 by 3 grid of buttons named r{row}c{column}, 300 pixels apart across and 200 down.</summary>
    private static (UiHarness ui, List<string> clicks) Grid()
    {
        // Buttons are 200 x 100, which leaves gaps of 100 both ways. They report to the shared
        // clicks list by name, in the order they are pressed.
        var ui = new UiHarness();
        var clicks = new List<string>();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                ui.Button($"r{row}c{col}", 300 + 300 * col, 100 + 200 * row, 200, 100, clicks);
        return (ui, clicks);
    }

    /// <summary>
    /// Looks the widget up by its scene object's name; a misspelt name ends in an exception here or
    /// at the caller, not in a failed assertion.
    /// </summary>
    private static Selectable Named(UiHarness ui, string name) => ui.Runtime.Find(name)!.GetComponent<Selectable>()!;

    /// <summary>
    /// Arrow keys, letters and the gamepad's direction pad must all lead to the same moves. The
    /// r0c0 row shows that the selection does not wrap at the edge, unlike Tab.
    /// </summary>
    [Theory]
    [InlineData("r1c1", KeyCode.UpArrow, "r0c1")]
    [InlineData("r1c1", KeyCode.S, "r2c1")]
    [InlineData("r1c1", KeyCode.LeftArrow, "r1c0")]
    [InlineData("r1c1", KeyCode.JoystickDpadRight, "r1c2")]
    [InlineData("r0c0", KeyCode.W, "r0c0")]          // nothing above: the selection stays
    [InlineData("r2c0", KeyCode.JoystickDpadUp, "r1c0")]
    public void DirectionsMoveToTheNeighbourOnScreen(string from, KeyCode key, string expected)
    {
        var (ui, _) = Grid();
        ui.Events.SetSelected(Named(ui, from));
        ui.Tap(key);
        Assert.Equal(expected, ui.Events.Selected!.sceneObject.name);
    }

    /// <summary>
    /// Centre to centre, Ahead is 400 straight down, while Aside is 250 across and 150 down, about
    /// 292 away. Choosing by distance alone would therefore pick Aside.
    /// </summary>
    [Fact]
    public void TheWidgetStraightAheadWinsOverACloserOneOffToTheSide()
    {
        var ui = new UiHarness();
        ui.Button("From", 0, 0, 100, 50);
        ui.Button("Ahead", 0, 400, 100, 50);
        ui.Button("Aside", 250, 150, 100, 50);
        ui.Events.SetSelected(Named(ui, "From"));
        ui.Tap(KeyCode.DownArrow);
        Assert.Equal("Ahead", ui.Events.Selected!.sceneObject.name);
    }

    /// <summary>
    /// Knocks out widgets in three ways: not interactable, not navigable and inactive. With the
    /// first two of the top row gone, r0c2 is the first left in reading order, and focus shows
    /// before any key is pressed.
    /// </summary>
    [Fact]
    public void TheTopLeftUsableWidgetIsSelectedFromTheStartAndNavigationSkipsOnesThatCannotBeUsed()
    {
        var (ui, _) = Grid();
        Named(ui, "r0c0").interactable = false;
        Named(ui, "r0c1").navigable = false;
        Named(ui, "r1c1").sceneObject.SetActive(false);
        ui.Frame();
        Assert.Equal("r0c2", ui.Events.Selected!.sceneObject.name);
        Assert.True(ui.Events.ShowsFocus);
        ui.Tap(KeyCode.DownArrow);
        Assert.Equal("r1c2", ui.Events.Selected!.sceneObject.name);
        ui.Tap(KeyCode.LeftArrow);   // the widget between is hidden
        Assert.Equal("r1c0", ui.Events.Selected!.sceneObject.name);
    }

    [Fact]
    public void TabWalksEveryWidgetInReadingOrderAndShiftTabWalksBack()
    {
        var (ui, _) = Grid();
        ui.Frame();
        var forwards = new List<string>();
        // The name is noted before the tap, so the tenth entry shows the wrap from r2c2 to r0c0.
        // The tenth tap then leaves r0c1 selected.
        for (int i = 0; i < 10; i++)
        {
            forwards.Add(ui.Events.Selected!.sceneObject.name);
            ui.Tap(KeyCode.Tab);
        }
        Assert.Equal(new[] { "r0c0", "r0c1", "r0c2", "r1c0", "r1c1", "r1c2", "r2c0", "r2c1", "r2c2", "r0c0" }, forwards);
        // Shift goes down in its own frame and stays held during both taps. They step back from
        // r0c1 to r0c0 and then wrap to r2c2.
        ui.Frame(s => s.SetKey(KeyCode.LeftShift, true));
        ui.Tap(KeyCode.Tab);
        Assert.Equal("r0c0", ui.Events.Selected!.sceneObject.name);
        ui.Tap(KeyCode.Tab);
        Assert.Equal("r2c2", ui.Events.Selected!.sceneObject.name);
    }

    [Fact]
    public void WhenTheSelectedWidgetIsHiddenTheNearestTakesTheSelection()
    {
        var (ui, _) = Grid();
        ui.Events.SetSelected(Named(ui, "r2c2"));
        // Runs one frame with r2c2 selected and visible, so that the next frame sees it disappear.
        ui.Frame();
        Named(ui, "r2c2").sceneObject.SetActive(false);
        ui.Frame();
        // The neighbours are 200 up and 300 to the left. Either is accepted, so the test does not
        // fix how nearness is weighed.
        Assert.Contains(ui.Events.Selected!.sceneObject.name, new[] { "r2c1", "r1c2" });
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.JoystickButton0)]
    public void ConfirmClicksTheSelectedButton(KeyCode key)
    {
        var (ui, clicks) = Grid();
        ui.Tap(key);
        Assert.Equal(new[] { "r0c0" }, clicks);   // selected, and framed, from the first frame
        // Cleared so that the second check sees only the click from the new selection.
        clicks.Clear();
        ui.Events.SetSelected(Named(ui, "r2c2"));
        ui.Tap(key);
        Assert.Equal(new[] { "r2c2" }, clicks);
    }

    [Theory]
    [InlineData(KeyCode.LeftAlt, KeyCode.Return)]
    [InlineData(KeyCode.RightAlt, KeyCode.KeypadEnter)]
    public void EnterWithAltHeldIsTheWindowsFullScreenChordAndPressesNothing(KeyCode alt, KeyCode enter)
    {
        var (ui, clicks) = Grid();
        // Alt is held from its own frame on, before Enter arrives. The second half sends the same
        // Enter with Alt up and gets a click on r0c0, which shows that the modifier, and not a
        // missing selection, kept the list empty.
        ui.Frame(s => s.SetKey(alt, true));
        ui.Tap(enter);
        Assert.Empty(clicks);
        ui.Frame(s => s.SetKey(alt, false));
        ui.Tap(enter);
        Assert.Equal(new[] { "r0c0" }, clicks);
    }

    /// <summary>
    /// Counts the calls, so one tap must raise the event exactly once and not again on release.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    public void BackRaisesTheEventSystemsBackEvent(KeyCode key)
    {
        var (ui, _) = Grid();
        int backs = 0;
        ui.Events.onBack.AddListener(() => backs++);
        ui.Tap(key);
        Assert.Equal(1, backs);
    }

    /// <summary>
    /// Three taps take the value from 5 to 6, 7 and back to 6, in steps of one. The start lies
    /// mid-range so that the limits of 0 and 10 play no part. The final Up must leave the value to
    /// the slider and move the selection to the button above it.
    /// </summary>
    [Fact]
    public void ASelectedSliderTakesLeftAndRightAndLeavesUpAndDownToNavigation()
    {
        var ui = new UiHarness();
        ui.Button("Above", 0, 0, 400, 50);
        Slider level = UiBuilder.Slider(ui.Canvas, "Level", Anchors.TopLeft, new Vec2(0, 100), new Vec2(400, 40), 0f, 10f, 5f, wholeNumbers: true);
        level.Select();
        ui.Tap(KeyCode.RightArrow);
        ui.Tap(KeyCode.D);
        ui.Tap(KeyCode.LeftArrow);
        Assert.Equal(6f, level.value);
        ui.Tap(KeyCode.UpArrow);
        Assert.Equal("Above", ui.Events.Selected!.sceneObject.name);
    }

    [Fact]
    public void AFocusedInputFieldKeepsLettersAwayFromNavigation()
    {
        var ui = new UiHarness();
        InputField field = UiBuilder.InputField(ui.Canvas, "Name", Anchors.TopLeft, Vec2.zero, new Vec2(400, 60));
        ui.Button("Below", 0, 200, 400, 60);
        var backs = 0;
        ui.Events.onBack.AddListener(() => backs++);
        field.Select();
        // Selecting the field is not enough to type into it; confirming starts the editing.
        ui.Tap(KeyCode.Return);
        Assert.True(field.isFocused);
        // S is also the key for moving down, and Below waits there to catch a leak. The key state
        // and the typed character are fed separately, so both paths are exercised.
        ui.Frame(s =>
        {
            s.SetKey(KeyCode.S, true);
            s.AddTypedCharacter('s');
        });
        ui.Frame(s => s.SetKey(KeyCode.S, false));
        // Escape only ends the editing: the text and the selection stay, and no back event is
        // raised.
        ui.Tap(KeyCode.Escape);
        Assert.Equal("s", field.text);
        Assert.Equal("Name", ui.Events.Selected!.sceneObject.name);
        Assert.False(field.isFocused);
        Assert.Equal(0, backs);
    }

    /// <summary>
    /// From the first option, the three Down taps go to 1, 2 and stay at 2; a list that wrapped
    /// would choose 0. Below stands under the dropdown so that a key escaping the list would move
    /// the selection there.
    /// </summary>
    [Fact]
    public void AnOpenDropdownListKeepsNavigationAndBackToItself()
    {
        var ui = new UiHarness();
        Dropdown steering = UiBuilder.Dropdown(ui.Canvas, "Steering", Anchors.TopLeft, Vec2.zero, new Vec2(400, 60), new[] { "Tilt", "Wheel", "Buttons" });
        ui.Button("Below", 0, 400, 400, 60);
        var backs = 0;
        ui.Events.onBack.AddListener(() => backs++);

        steering.Select();
        ui.Tap(KeyCode.Return);
        Assert.True(steering.IsExpanded);
        ui.Tap(KeyCode.DownArrow);
        ui.Tap(KeyCode.DownArrow);
        ui.Tap(KeyCode.DownArrow);   // past the last option: stays inside the list
        ui.Tap(KeyCode.Return);
        Assert.Equal(2, steering.value);
        Assert.Equal("Steering", ui.Events.Selected!.sceneObject.name);

        // Opens the list again so that Escape has something to close; it must be used up by that
        // and not reach onBack as well.
        ui.Tap(KeyCode.Return);
        ui.Tap(KeyCode.Escape);
        Assert.False(steering.IsExpanded);
        Assert.Equal(0, backs);
    }
}
