/*
 * Drives sliders, toggles, dropdowns and input fields through a UiHarness, by setting their
 * properties and by scripted pointer and key input. Each test builds its own harness and anchors
 * its widget at the top left, so pointer coordinates can be read straight off the widget's
 * position and size. Listeners append to a list, and comparing the whole list shows both what was
 * reported and that nothing was reported twice.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;

namespace KwRacer.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// In the third case 3.6 rounds to 4 and is reported, 4.2 rounds to the same 4 and is not, and
    /// -1 is clamped to 0 and reported. The fourth assigns the starting value 0, so nothing is
    /// seen.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, new[] { 0.5f }, new[] { 0.5f })]
    [InlineData(0f, 1f, false, new[] { 2f, 3f }, new[] { 1f })]
    [InlineData(0f, 10f, true, new[] { 3.6f, 4.2f, -1f }, new[] { 4f, 0f })]
    [InlineData(0f, 1f, false, new[] { 0f }, new float[0])]
    [InlineData(-5f, 5f, false, new[] { 1f, 1f, 1f }, new[] { 1f })]
    public void SlidersClampAndReportOnlyChanges(float min, float max, bool whole, float[] assigned, float[] reported)
    {
        var ui = new UiHarness();
        Slider slider = UiBuilder.Slider(ui.Canvas, "Slider", Anchors.TopLeft, Vec2.zero, new Vec2(400, 40), min, max, 0f, whole);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        foreach (float v in assigned) slider.value = v;
        Assert.Equal(reported, seen);
        Assert.InRange(slider.value, min, max);
    }

    [Fact]
    public void SlidersFollowThePointerAndMoveTheirFillAndHandle()
    {
        var ui = new UiHarness();
        Slider slider = UiBuilder.Slider(ui.Canvas, "Level", Anchors.TopLeft, new Vec2(100, 0), new Vec2(400, 40), 0f, 10f, 0f, wholeNumbers: true);
        ui.Press(400, 20);
        Assert.Equal(8f, slider.value);   // 300 of 400 pixels, rounded
        // (200 - 100) / 400 * 10 is 2.5 and must give 3, so a half rounds up here and not to the
        // nearest even number.
        ui.MoveTo(200, 20);
        Assert.Equal(3f, slider.value);   // dragging keeps following
        ui.Release(200, 20);
        Assert.Equal(0.3f, slider.fillRect!.anchorMax.x, 3);
        // The fill covers 0.3 of the 400 pixels, so it is 120 wide, and the handle's centre sits
        // at its right end, 100 + 120 = 220.
        Assert.Equal(new Rect(100, 0, 120, 40), slider.fillRect.ScreenRect);
        Assert.Equal(220f, slider.handleRect!.ScreenRect.center.x, 3);
    }

    [Fact]
    public void TogglesFlipOnClickAndReportChangesOnly()
    {
        var ui = new UiHarness();
        Toggle toggle = UiBuilder.Toggle(ui.Canvas, "Audio", Anchors.TopLeft, Vec2.zero, new Vec2(300, 50), "Sound", isOn: true);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        ui.Click(200, 25);   // on the label: the whole row takes the click
        // The click has already turned it off, so this assignment changes nothing, and the silent
        // call after it turns it on without a report.
        toggle.isOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false }, seen);
        Assert.True(toggle.graphic!.Enabled);
        ui.Click(20, 25);
        Assert.Equal(new[] { false, false }, seen);
        Assert.False(toggle.graphic.Enabled);
    }

    [Fact]
    public void DropdownsClampTheirValueAndShowItsCaption()
    {
        var ui = new UiHarness();
        Dropdown maps = UiBuilder.Dropdown(ui.Canvas, "Maps", Anchors.TopLeft, Vec2.zero, new Vec2(400, 60), new[] { "Desert", "Snow", "City" });
        var seen = new List<int>();
        maps.onValueChanged.AddListener(seen.Add);
        Assert.Equal("Desert", maps.captionText!.text);

        maps.value = 1;
        // 7 is past the last index, so it is clamped to 2 and reported as 2; the next assignment
        // of 2 is then no change.
        maps.value = 7;
        maps.value = 2;
        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.Equal("City", maps.captionText.text);

        maps.ClearOptions();
        Assert.Equal("", maps.captionText.text);
    }

    [Fact]
    public void ADropdownListOpensOnTopAndChoosesTheClickedOption()
    {
        var ui = new UiHarness();
        var clicks = new List<string>();
        Dropdown maps = UiBuilder.Dropdown(ui.Canvas, "Maps", Anchors.TopLeft, Vec2.zero, new Vec2(400, 60), new[] { "Desert", "Snow", "City" });
        // Created after the dropdown and spanning y 60 to 360, this button lies under the spot
        // clicked in the open list; an empty journal shows that the list took the click.
        ui.Button("Below", 0, 60, 400, 300, clicks);
        var seen = new List<int>();
        maps.onValueChanged.AddListener(seen.Add);

        ui.Click(200, 30);
        Assert.True(maps.IsExpanded);
        ui.Click(200, 150);   // the list's second row (Snow), over the button beneath
        Assert.False(maps.IsExpanded);
        Assert.Equal(new[] { 1 }, seen);
        Assert.Empty(clicks);

        ui.Click(200, 30);
        ui.Click(1500, 900);  // outside the list: closes it, changes nothing
        Assert.False(maps.IsExpanded);
        Assert.Equal(new[] { 1 }, seen);
    }

    [Fact]
    public void InputFieldsTakeTypedTextWhileFocusedAndReportTheEndOfTheEdit()
    {
        var ui = new UiHarness();
        InputField room = UiBuilder.InputField(ui.Canvas, "Room", Anchors.TopLeft, Vec2.zero, new Vec2(400, 60), "Room name");
        room.characterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        room.onValueChanged.AddListener(changes.Add);
        room.onEndEdit.AddListener(ends.Add);

        ui.Type("ignored");
        ui.Click(100, 30);
        Assert.True(room.isFocused);
        Assert.True(room.textComponent!.Enabled);
        // The limit of 6 stops the text at "Kw Rac"; the last three characters add no change
        // event, and Backspace then removes the c.
        ui.Type("Kw Race 1");
        ui.Tap(KeyCode.Backspace);
        Assert.Equal("Kw Ra", room.text);
        Assert.Equal(new[] { "K", "Kw", "Kw ", "Kw R", "Kw Ra", "Kw Rac", "Kw Ra" }, changes);
        Assert.False(room.placeholder!.Enabled);
        Assert.Equal("Kw Ra", room.textComponent.text);

        ui.Tap(KeyCode.Return);
        Assert.False(room.isFocused);
        Assert.Equal(new[] { "Kw Ra" }, ends);
    }

    /// <summary>
    /// The integer case keeps only a leading minus and digits; the decimal case also keeps the
    /// first point, so the second one in -1.2.5x is dropped.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "-1.5a-", "-1.5a-")]
    [InlineData(InputContentType.IntegerNumber, "-12.a-3", "-123")]
    [InlineData(InputContentType.DecimalNumber, "-1.2.5x", "-1.25")]
    public void InputFieldsFilterCharactersByContentType(InputContentType type, string typed, string expected)
    {
        var ui = new UiHarness();
        InputField field = UiBuilder.InputField(ui.Canvas, "Size", Anchors.TopLeft, Vec2.zero, new Vec2(400, 60));
        field.contentType = type;
        field.ActivateInputField();
        ui.Type(typed);
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void APressElsewhereEndsTheEdit()
    {
        var ui = new UiHarness();
        InputField field = UiBuilder.InputField(ui.Canvas, "Address", Anchors.TopLeft, Vec2.zero, new Vec2(400, 60), text: "10.0.0.1");
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        ui.Click(100, 30);
        ui.Click(1000, 500);
        Assert.False(field.isFocused);
        // The end of the edit is reported even though the text was not changed.
        Assert.Equal(new[] { "10.0.0.1" }, ends);
    }
}
