/*
 * Lays out three children of different sizes in a stack, once per axis, and checks their screen
 * positions and the stack's fitted size, then hides the middle child and checks that the rest
 * closes up.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;

namespace KwRacer.Engine.Tests.UI;

public class StackLayoutTests
{
    [Theory]
    [InlineData(StackAxis.Vertical)]
    [InlineData(StackAxis.Horizontal)]
    public void ShownChildrenLineUpInOrderAndAHiddenOneLeavesNoGap(StackAxis axis)
    {
        var ui = new UiHarness();
        StackLayout stack = UiBuilder.Stack(ui.Canvas, "Stack", Anchors.TopLeft, new Vec2(100f, 50f), new Vec2(0f, 0f), axis, spacing: 10f, padding: 5f);
        stack.fitContent = true;
        Vec2[] sizes = { new(200f, 40f), new(300f, 60f), new(100f, 20f) };
        // The 7 by 7 position given to each child counts only across the axis; along it the stack
        // sets the place itself.
        UiRect[] children = sizes.Select((size, i) => UiBuilder.Group(stack, $"Child {i}", Anchors.TopLeft, new Vec2(7f, 7f), size)).ToArray();
        ui.Frame();

        // Along the axis: padding, then each child and the spacing; across it, each child keeps its own place.
        float Along(UiRect rect) => axis == StackAxis.Vertical ? rect.ScreenRect.y - 50f : rect.ScreenRect.x - 100f;
        float Across(UiRect rect) => axis == StackAxis.Vertical ? rect.ScreenRect.x - 100f : rect.ScreenRect.y - 50f;
        float Length(Vec2 size) => axis == StackAxis.Vertical ? size.y : size.x;
        // In the vertical case the lengths are 40, 60 and 20, so the children start at 5, 55 and
        // 125 and the fitted height is 10 + 120 + 20 = 150.
        Assert.Equal(new[] { 5f, 5f + Length(sizes[0]) + 10f, 5f + Length(sizes[0]) + Length(sizes[1]) + 20f }, children.Select(Along));
        Assert.All(children, child => Assert.Equal(7f, Across(child)));
        UiRect own = stack.GetComponent<UiRect>()!;
        Assert.Equal(10f + sizes.Sum(Length) + 20f, axis == StackAxis.Vertical ? own.sizeDelta.y : own.sizeDelta.x);

        children[1].sceneObject.SetActive(false);
        ui.Frame();
        Assert.Equal(5f + Length(sizes[0]) + 10f, Along(children[2]));
        Assert.Equal(10f + Length(sizes[0]) + Length(sizes[2]) + 10f, axis == StackAxis.Vertical ? own.sizeDelta.y : own.sizeDelta.x);
    }
}
