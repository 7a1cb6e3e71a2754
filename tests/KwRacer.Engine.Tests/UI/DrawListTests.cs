/*
 * Checks the draw commands that UiDrawList.Build makes from a widget tree, without rendering
 * anything. Most tests build widgets on a UiHarness, call Build with a screen size, and compare
 * the commands with literal expectations, as text through Describe or field by field. Expected
 * rectangles are in screen pixels, so they already include the canvas scale against a 1920 x 1080
 * reference. Two tests also measure allocations: they run a warm-up first, because buffers kept by
 * the reused list and the widgets may grow on first use.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Two thirds of the 1920 x 1080 reference on both sides, so sizes shrink by 2/3 whichever side
    /// the canvas scales by: 300 becomes 200 and a 48 font becomes 32.
    /// </summary>
    private static readonly Vec2 Screen720 = new(1280, 720);

    /// <summary>
    /// Turns a command into one comparable line. Alpha and font size are rounded to two decimals,
    /// which hides float error in products such as 0.8 x 0.5, and the invariant culture keeps the
    /// decimal point on any machine. The last arm prints the kind's own name, so Rect, Texture and
    /// RadialFill share it.
    /// </summary>
    private static string Describe(in UiDrawCommand c) => c.kind switch
    {
        UiDrawKind.Text => FormattableString.Invariant($"Text '{c.text}' {c.rect} size {c.fontSize:0.##} alpha {c.color.a:0.##}"),
        UiDrawKind.Unclip => "Unclip",
        UiDrawKind.Clip => $"Clip {c.rect}",
        _ => FormattableString.Invariant($"{c.kind} {c.rect} alpha {c.color.a:0.##}"),
    };

    /// <summary>
    /// Builds into a fresh list and keeps the command order, so a comparison of the result checks
    /// order and count as well as content.
    /// </summary>
    private static List<string> Draw(UiHarness ui, Vec2 screen)
    {
        var list = new UiDrawList();
        list.Build(ui.Runtime, screen);
        var lines = new List<string>();
        foreach (UiDrawCommand c in list.Commands) lines.Add(Describe(c));
        return lines;
    }

    /// <summary>
    /// Window is 600 x 300 units, so 400 x 200 pixels, centred at ((1280 - 400) / 2, (720 - 200) /
    /// 2) = (440, 260). Its group alpha 0.5 turns the panel's 0.8 into 0.4 and reaches the child
    /// title as 0.5. The panel on the canvas with sort order 1 comes last. The inactive panel
    /// yields no command, and a group alpha of 0 drops both its own panel and the text below it.
    /// </summary>
    [Fact]
    public void CanvasesDrawInSortOrderParentsBeforeChildrenWithGroupAlphaApplied()
    {
        var ui = new UiHarness();
        Canvas top = UiBuilder.Canvas(ui.Runtime, "Top", sortOrder: 1);
        UiBuilder.Panel(top, "T", Anchors.TopLeft, Vec2.zero, new Vec2(300, 300), Rgba.red);
        Image window = UiBuilder.Panel(ui.Canvas, "Window", Anchors.Center, Vec2.zero, new Vec2(600, 300), new Rgba(0, 0, 1, 0.8f));
        window.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        UiBuilder.Text(window, "Title", Anchors.StretchTop, Vec2.zero, new Vec2(0, 60), "Settings", 48f);
        UiBuilder.Panel(ui.Canvas, "Hidden", Anchors.Stretch, Vec2.zero, Vec2.zero, Rgba.white).sceneObject.SetActive(false);
        Image faded = UiBuilder.Panel(ui.Canvas, "Faded", Anchors.Stretch, Vec2.zero, Vec2.zero, Rgba.white);
        faded.sceneObject.AddComponent<CanvasGroup>().alpha = 0f;
        UiBuilder.Text(faded, "Under Faded", Anchors.Stretch, Vec2.zero, Vec2.zero, "gone");

        Assert.Equal(new[]
        {
            "Rect Rect(440, 260, 400 x 200) alpha 0.4",
            "Text 'Settings' Rect(440, 260, 400 x 40) size 32 alpha 0.5",
            "Rect Rect(0, 0, 200 x 200) alpha 1",
        }, Draw(ui, Screen720));
    }

    /// <summary>
    /// The bar covers (100, 100, 200 x 100) at scale 1. Horizontal 0.25 keeps the left 50 pixels.
    /// Vertical 0.5 keeps the bottom half, so y moves to 150, and the source rectangle is cut in
    /// the same proportion so the texture is cropped and not squeezed. A radial fill keeps the full
    /// rectangle and passes the amount on in the command. At amount 0 there is no command at all,
    /// which the null expectation stands for.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, false, "Rect Rect(100, 100, 50 x 100) alpha 1", null)]
    [InlineData(FillMethod.Vertical, 0.5f, true, "Texture Rect(100, 150, 200 x 50) alpha 1", "0,0.5,1,0.5")]
    [InlineData(FillMethod.Horizontal, 1f, true, "Texture Rect(100, 100, 200 x 100) alpha 1", "0,0,1,1")]
    [InlineData(FillMethod.Radial360, 0.3f, false, "RadialFill Rect(100, 100, 200 x 100) alpha 1", null)]
    [InlineData(FillMethod.Radial360, 0f, false, null, null)]
    public void FillAmountsDrawThePartShown(FillMethod method, float amount, bool textured, string? expected, string? source)
    {
        var ui = new UiHarness();
        Image bar = UiBuilder.Image(ui.Canvas, "Bar", Anchors.TopLeft, new Vec2(100, 100), new Vec2(200, 100), textured ? new Texture("bar", 4, 4) : null);
        bar.fillMethod = method;
        bar.fillAmount = amount;
        var list = new UiDrawList();
        list.Build(ui.Runtime, new Vec2(1920, 1080));
        Assert.Equal(expected is null ? 0 : 1, list.Count);
        // With nothing drawn there is no list[0] to inspect, so the empty case ends here.
        if (expected is null) return;
        Assert.Equal(expected, Describe(list[0]));
        Rect s = list[0].source;
        if (textured) Assert.Equal(source, FormattableString.Invariant($"{s.x},{s.y},{s.width},{s.height}"));
        if (method == FillMethod.Radial360) Assert.Equal(amount, list[0].fillAmount);
    }

    /// <summary>
    /// The outer view shows y 0 to 400, so the row at 600 gives no command. The inner panel spans x
    /// 200 to 600 and y 300 to 500; cut by the outer view this leaves 200 x 100. Cell keeps its
    /// full width of 400, since the clip and not the rectangle trims it. After the inner content
    /// the outer clip is set again, and Unclip must come before the text that follows, or that text
    /// at x 500 would fall outside the clip.
    /// </summary>
    [Fact]
    public void ScrollPanelsClipTheirContentAndSkipRowsOutOfView()
    {
        var ui = new UiHarness();
        ScrollPanel outer = UiBuilder.ScrollPanel(ui.Canvas, "Outer", Anchors.TopLeft, Vec2.zero, new Vec2(400, 400), new Vec2(0, 1000));
        UiBuilder.Panel(outer.content!, "Visible", Anchors.StretchTop, Vec2.zero, new Vec2(0, 100), Rgba.white);
        UiBuilder.Panel(outer.content!, "Out Of View", Anchors.StretchTop, new Vec2(0, 600), new Vec2(0, 100), Rgba.white);
        ScrollPanel inner = UiBuilder.ScrollPanel(outer.content!, "Inner", Anchors.TopLeft, new Vec2(200, 300), new Vec2(400, 200), new Vec2(0, 400));
        UiBuilder.Panel(inner.content!, "Cell", Anchors.StretchTop, Vec2.zero, new Vec2(0, 50), Rgba.white);
        UiBuilder.Text(ui.Canvas, "After", Anchors.TopLeft, new Vec2(500, 0), new Vec2(100, 50), "after");

        Assert.Equal(new[]
        {
            "Clip Rect(0, 0, 400 x 400)",
            "Rect Rect(0, 0, 400 x 100) alpha 1",
            "Clip Rect(200, 300, 200 x 100)",
            "Rect Rect(200, 300, 400 x 50) alpha 1",
            "Clip Rect(0, 0, 400 x 400)",
            "Unclip",
            "Text 'after' Rect(500, 0, 100 x 50) size 32 alpha 1",
        }, Draw(ui, new Vec2(1920, 1080)));
    }

    [Fact]
    public void AFocusedInputFieldAsksForACaretAndRotationReachesTheCommand()
    {
        var ui = new UiHarness();
        InputField field = UiBuilder.InputField(ui.Canvas, "Name", Anchors.TopLeft, Vec2.zero, new Vec2(400, 60));
        Image wheel = UiBuilder.Panel(ui.Canvas, "Wheel", Anchors.Center, new Vec2(100, 0), new Vec2(200, 200), Rgba.white);
        wheel.GetComponent<UiRect>()!.rotation = 90f;
        // Focus is given directly, with no frame run in between, so Build has to read the caret
        // from the field's current state.
        field.ActivateInputField();
        var list = new UiDrawList();
        list.Build(ui.Runtime, new Vec2(1920, 1080));
        // Single also checks that the empty field yields exactly one text command: an empty text
        // is still needed as the place to draw the caret.
        UiDrawCommand text = list.Commands.ToArray().Single(c => c.kind == UiDrawKind.Text);
        Assert.True(text.caret);
        Assert.Equal("", text.text.ToString());
        // Wheel was added after the field, so its command is the last. Its pivot is its centre in
        // screen pixels: half of 1920 plus the offset 100 gives 1060, and half of 1080 gives 540.
        UiDrawCommand last = list[list.Count - 1];
        Assert.Equal(90f, last.rotation);
        Assert.Equal(new Vec2(1060, 540), last.pivot);
    }

    [Fact]
    public void AMenuInUseAllocatesNothingPerFrame()
    {
        var host = TestHosts.Headless();
        var script = new ScriptedInput();
        host.UseScript(script);
        GameRuntime runtime = host.Runtime;
        UiBuilder.EventSystem(runtime);
        Canvas canvas = UiBuilder.Canvas(runtime, "Menu");
        // Counts presses of the six menu buttons only; the row buttons in the list get no
        // callback.
        int clicks = 0;
        for (int i = 0; i < 6; i++)
            UiBuilder.Button(canvas, $"Button {i}", Anchors.TopLeft, new Vec2(100, 100 + 120 * i), new Vec2(300, 100), $"Item {i}", () => clicks++);
        Slider slider = UiBuilder.Slider(canvas, "Slider", Anchors.TopLeft, new Vec2(600, 100), new Vec2(400, 40));
        UiBuilder.Toggle(canvas, "Toggle", Anchors.TopLeft, new Vec2(600, 200), new Vec2(300, 50), "Sound");
        UiBuilder.Dropdown(canvas, "Dropdown", Anchors.TopLeft, new Vec2(600, 300), new Vec2(300, 60), new[] { "A", "B" });
        UiBuilder.InputField(canvas, "Field", Anchors.TopLeft, new Vec2(600, 400), new Vec2(300, 60), "name");
        ScrollPanel list = UiBuilder.ScrollPanel(canvas, "List", Anchors.TopLeft, new Vec2(1100, 100), new Vec2(400, 400), new Vec2(0, 2000));
        for (int i = 0; i < 20; i++)
            UiBuilder.Button(list.content!, $"Row {i}", Anchors.StretchTop, new Vec2(0, 100 * i), new Vec2(0, 90), $"Row {i}");

        // Each 20-frame round hovers, clicks and drags across the menu and navigates with keys.
        for (int round = 0; round < 3; round++)
        {
            // First frame of the round. The script is written in full before the first step, so
            // that scripting input adds nothing to the measured frames.
            int f = round * 20;
            script.Pointer(f + 1, new Vec2(200, 150)).Pointer(f + 2, new Vec2(200, 270)).Click(f + 3, new Vec2(200, 270))
                .KeyDown(f + 5, KeyCode.Mouse0).Pointer(f + 5, new Vec2(700, 120)).Pointer(f + 6, new Vec2(900, 120)).KeyUp(f + 7, KeyCode.Mouse0)
                .KeyDown(f + 8, KeyCode.Mouse0).Pointer(f + 8, new Vec2(1200, 400)).Pointer(f + 9, new Vec2(1200, 300)).KeyUp(f + 10, KeyCode.Mouse0)
                .Scroll(f + 11, new Vec2(0, 1)).Tap(f + 12, KeyCode.DownArrow).Tap(f + 14, KeyCode.UpArrow).Tap(f + 16, KeyCode.Return)
                .Pointer(f + 18, new Vec2(1700, 900));
        }
        // One list serves all frames, because a new list per frame would itself count as an
        // allocation.
        var draw = new UiDrawList();
        Vec2 screen = runtime.Input.ScreenSize;
        // Plays round 0 unmeasured, so that hovering, dragging, scrolling and navigating have all
        // happened once before counting starts. The 40 frames of the measured block then cover
        // rounds 1 and 2.
        for (int i = 0; i < 20; i++)
        {
            host.Step(1);
            draw.Build(runtime, screen);
        }

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                host.Step(1);
                draw.Build(runtime, screen);
            }
        }));
        // These checks prove the measured menu was really in use: one scripted click per round
        // reached a counted button, the drag moved the slider, and the list held a full menu.
        // Without them, input that missed everything would also pass as free of allocations.
        Assert.Equal(3, clicks);
        Assert.True(slider.value > 0f);
        Assert.True(draw.Count > 30);
    }

    [Fact]
    public void ATextSetFromCharactersIsDrawnFromThemWithoutAllocatingAndReadsBackAsAString()
    {
        var ui = new UiHarness();
        Text clock = UiBuilder.Text(ui.Canvas, "Clock", Anchors.TopLeft, Vec2.zero, new Vec2(300, 60), "", 48f);
        var list = new UiDrawList();
        // Sets and builds once before measuring, with a text as long as the later ones, so the
        // character storage already fits.
        clock.SetCharacters("00:00.000");
        list.Build(ui.Runtime, Screen720);

        // One buffer is changed in place, since making a string per frame would allocate inside
        // the measured block.
        char[] digits = new char[9];
        "00:00.000".CopyTo(digits);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int frame = 0; frame < 100; frame++)
            {
                // Index 8 is the last digit. Frame 99 writes 99 % 10 = 9, which is why the text
                // ends as 00:00.009.
                digits[8] = (char)('0' + frame % 10);
                clock.SetCharacters(digits);
                list.Build(ui.Runtime, Screen720);
            }
        }));

        Assert.Equal("00:00.009", list.Commands.ToArray().Single(c => c.kind == UiDrawKind.Text).text.ToString());
        // Reading text back as a string is kept outside the measured block. The lines after it
        // switch between both setters to check that the latest one decides what text and
        // Characters return.
        Assert.Equal("00:00.009", clock.text);
        clock.text = "Lap 2";
        Assert.Equal("Lap 2", clock.Characters.ToString());
        clock.SetCharacters("3/8");
        Assert.Equal("3/8", clock.text);
    }
}
