/*
 * Builds the paint shop's list and one colour window for each of its five groups, then hands every
 * slider, swatch, price and question to the garage manager's reference object. Fill drives it: a
 * table of groups supplies the names and the manager's methods, List makes the buttons that open
 * the windows, and ColourWindow runs once per group and returns its widgets together. Fill then
 * spreads each result over that group's own fields. Control leaves this code at the buttons, which
 * call the manager to preview a preset, ask for the purchase and accept it.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Menus;
using KwRacer.Game.Garage;

namespace KwRacer.Game.Content.Garage;

/// <summary>
/// The paint shop: its list of the five colour groups, and a colour window per group with red, green and
/// blue sliders (glass also opacity), a row of preset swatches the garage tints, and the buy button with the
/// group's price. Each window's question sits on the question canvas.
/// </summary>
public static class PaintShopWindows
{
    /// <summary>Swatches per colour window: as many as the smallest preset list of the catalogue holds.</summary>
    public const int PresetCount = 6;

    /// <summary>
    /// These only tint the sliders' fills so the channels can be told apart; they are not paint
    /// colours the player can buy.
    /// </summary>
    private static readonly Rgba Red = new(0.9f, 0.2f, 0.2f), Green = new(0.25f, 0.8f, 0.3f), Blue = new(0.25f, 0.45f, 0.95f), Opacity = new(0.8f, 0.85f, 0.9f);

    /// <summary>Everything one colour window is wired to.</summary>
    private sealed record Group(string Name, string Title, string Hint, Action Toggle, Action<int> Preset, Action Ask, Action Accept);

    /// <summary>
    /// Expects a shop window that already has its frame, and a manager whose reference object
    /// exists. The colour windows go on the menu canvas, their questions on the dialog canvas.
    /// </summary>
    public static void Fill(SceneObject paintShop, Canvas menu, Canvas dialogs, (Anchors anchors, Vec2 position, Vec2 size) place, KW_GarageManager m)
    {
        GarageSceneReference ui = m.uI;
        // The calls below pick groups by index, so reordering this table would connect one group's
        // buttons to another group's fields without any error. The list shows its buttons in the
        // same order.
        Group[] groups =
        {
            new("Body", "BODY PAINT", "The colour of the bodywork", m.Button_BodyColor, m.Button_BodyColorChange, m.SelectPaint, m.AcceptPurchasePaint),
            new("Glass", "GLASS TINT", "Window tint and how dark it is", m.Button_GlassColor, m.Button_GlassColorChange, m.SelectGlassColor, m.AcceptPurchaseGlassColor),
            new("Brake", "BRAKE CALLIPERS", "The callipers behind the wheels", m.Button_BrakeColor, m.Button_BrakeColorChange, m.SelectBrakeColor, m.AcceptPurchaseBrakeColor),
            new("Rim", "RIMS", "The wheel rims", m.Button_RimColor, m.Button_RimColorChange, m.SelectRimColor, m.AcceptPurchaseRimColor),
            new("Neon", "NEON GLOW", "The under-glow on the road", m.Button_NeonLightColor, m.Button_NeonColorChange, m.SelectGlow, m.AcceptPurchaseGlow),
        };
        List(paintShop, groups);

        // The tuple assignments spread one result over separately named fields. Presets keep their
        // order, so the number a swatch passes to the manager is also its position in the button
        // array.
        var body = ColourWindow(menu, dialogs, place, groups[0], m, glass: false);
        (ui.paintWindow, ui.paintConfirmWindow, ui.buyPaintText, ui.selectPaintText, ui.carBodyColorButtons) = (body.Window, body.Confirm, body.Question, body.Price, body.Presets);
        (ui.redSlider, ui.greenSlider, ui.blueSlider) = (body.Sliders[0], body.Sliders[1], body.Sliders[2]);
        // Glass alone asks for the opacity channel, so only its result has a fourth slider;
        // reading index 3 of another group's sliders would throw.
        var glass = ColourWindow(menu, dialogs, place, groups[1], m, glass: true);
        (ui.glassColorWindow, ui.glassColorConfirmWindow, ui.buyGlassTintText, ui.selectGlassTintText, ui.carGlassColorButtons) = (glass.Window, glass.Confirm, glass.Question, glass.Price, glass.Presets);
        (ui.redGlassSlider, ui.greenGlassSlider, ui.blueGlassSlider, ui.alphaGlassSlider) = (glass.Sliders[0], glass.Sliders[1], glass.Sliders[2], glass.Sliders[3]);
        var brake = ColourWindow(menu, dialogs, place, groups[2], m, glass: false);
        (ui.brakeColorWindow, ui.brakeColorConfirmWindow, ui.buyBrakeColorText, ui.selectBrakeColorText, ui.carBrakeColorButtons) = (brake.Window, brake.Confirm, brake.Question, brake.Price, brake.Presets);
        (ui.redBrakeSlider, ui.greenBrakeSlider, ui.blueBrakeSlider) = (brake.Sliders[0], brake.Sliders[1], brake.Sliders[2]);
        var rim = ColourWindow(menu, dialogs, place, groups[3], m, glass: false);
        (ui.rimColorWindow, ui.rimColorConfirmWindow, ui.buyRimColorText, ui.selectRimColorText, ui.carRimColorButtons) = (rim.Window, rim.Confirm, rim.Question, rim.Price, rim.Presets);
        (ui.redRimSlider, ui.greenRimSlider, ui.blueRimSlider) = (rim.Sliders[0], rim.Sliders[1], rim.Sliders[2]);
        var neon = ColourWindow(menu, dialogs, place, groups[4], m, glass: false);
        (ui.glowWindow, ui.glowConfirmWindow, ui.buyGlowText, ui.selectGlowText, ui.carNeonColorButtons) = (neon.Window, neon.Confirm, neon.Question, neon.Price, neon.Presets);
        (ui.redGlowSlider, ui.greenGlowSlider, ui.blueGlowSlider) = (neon.Sliders[0], neon.Sliders[1], neon.Sliders[2]);
    }

    /// <summary>The paint shop's own window: one wide button per colour group.</summary>
    private static void List(SceneObject paintShop, Group[] groups)
    {
        // The shop's root object must carry both an Image, used here as parent, and a UiWindow,
        // used at the end. The null checks are waived, so a shell without them fails.
        Image box = paintShop.GetComponent<Image>()!;
        Button? first = null;
        for (int k = 0; k < groups.Length; k++)
        {
            // The button gets an empty caption because its title and hint are two texts of their
            // own. Buttons are 104 apart, so the fifth starts at 120 + 4 × 104 = 536 and ends at
            // 628, inside the shop's height of 760.
            Button button = MenuKit.Button(box, groups[k].Name + " Color Button", Anchors.TopCenter, new Vec2(0f, 120f + k * 104f), new Vec2(680f, 92f), "", groups[k].Toggle);
            UiBuilder.Text(button, "Group", Anchors.Stretch, new Vec2(0f, -14f), new Vec2(-60f, -40f), groups[k].Title, 32f, TextAlign.MiddleLeft).bold = true;
            UiBuilder.Text(button, "Hint", Anchors.Stretch, new Vec2(0f, 22f), new Vec2(-60f, -50f), groups[k].Hint, 22f, TextAlign.MiddleLeft, MenuKit.Muted);
            first ??= button;
        }
        paintShop.GetComponent<UiWindow>()!.firstSelected = first;
    }

    /// <summary>
    /// Carries one colour window's widgets back to Fill, which needs them under different field
    /// names for each group. Sliders are in the order red, green, blue and, for glass, opacity.
    /// </summary>
    private readonly record struct Built(SceneObject Window, SceneObject Confirm, Text Question, Text Price, Slider[] Sliders, Button[] Presets);

    /// <summary>
    /// Builds one group's hidden window and its question. Everything that differs between groups
    /// comes from the group record, apart from the glass flag, which adds a channel and tightens
    /// the rows.
    /// </summary>
    private static Built ColourWindow(Canvas menu, Canvas dialogs, (Anchors anchors, Vec2 position, Vec2 size) place, Group group, KW_GarageManager m, bool glass)
    {
        // The group's toggle is the way back here and also the action of its button in the list,
        // so the manager's method has to work in both directions.
        var (window, box) = MenuKit.Window(menu, group.Name + " Color Window", group.Title, place.size, group.Toggle, anchors: place.anchors, position: place.position);
        (string label, Rgba colour)[] channels = glass
            ? new[] { ("Red", Red), ("Green", Green), ("Blue", Blue), ("Opacity", Opacity) }
            : new[] { ("Red", Red), ("Green", Green), ("Blue", Blue) };
        // Four rows of 66 take 264 and three rows of 90 take 270, so both kinds of window need
        // nearly the same height for their sliders.
        float rowStep = glass ? 66f : 90f;
        var sliders = new Slider[channels.Length];
        for (int k = 0; k < channels.Length; k++)
        {
            float y = 120f + k * rowStep;
            UiBuilder.Text(box, channels[k].label + " Label", Anchors.TopLeft, new Vec2(50f, y), new Vec2(160f, 56f), channels[k].label.ToUpperInvariant(), 28f, TextAlign.MiddleLeft).bold = true;
            Slider slider = UiBuilder.Slider(box, group.Name + " " + channels[k].label + " Slider", Anchors.TopLeft, new Vec2(220f, y + 12f), new Vec2(490f, 32f));
            // A slider without a fill image is left untinted instead of failing.
            if (slider.fillRect?.GetComponent<Image>() is { } fill) fill.color = channels[k].colour;
            sliders[k] = slider;
        }

        // The presets start below the last slider row: at 120 + 4 × 66 + 10 = 394 for glass and at
        // 120 + 3 × 90 + 10 = 400 for the others.
        float presetY = 120f + channels.Length * rowStep + 10f;
        UiBuilder.Text(box, "Presets Label", Anchors.TopLeft, new Vec2(50f, presetY), new Vec2(660f, 36f), "PRESETS", 24f, TextAlign.MiddleLeft, MenuKit.Muted);
        var presets = new Button[PresetCount];
        const float swatch = 92f, gap = 22f;
        for (int i = 0; i < PresetCount; i++)
        {
            // Each handler needs its own copy of the index. Capturing the loop variable would make
            // every swatch report 6, the value after the loop, which is not a valid preset.
            int index = i;
            var at = new Vec2(50f + i * (swatch + gap), presetY + 44f);
            // A light card behind each swatch, so a see-through glass tint reads as a tint.
            UiBuilder.Panel(box, group.Name + " Swatch Card " + i, Anchors.TopLeft, at, new Vec2(swatch, swatch), new Rgba(0.82f, 0.84f, 0.88f, 1f)).raycastTarget = false;
            // Placed at the same spot after the card, so it lies on top, and the card ignores the
            // pointer. Six swatches of 92 with gaps of 22 span 662, from 50 to 712 in a window 760
            // wide.
            Button preset = UiBuilder.Button(box, group.Name + " Preset " + i, Anchors.TopLeft, at, new Vec2(swatch, swatch), "", () => group.Preset(index));
            preset.targetGraphic!.color = Rgba.white;
            presets[i] = preset;
        }

        // Buying takes two steps: this button only calls the group's Ask, and the group's Accept
        // is bound to PAY in the question below.
        Button buy = MenuKit.Button(box, group.Name + " Buy Button", Anchors.BottomCenter, new Vec2(0f, -130f), new Vec2(480f, MenuKit.ButtonHeight), "", group.Ask, primary: true);
        UiBuilder.Text(buy, "Buy Label", Anchors.Stretch, Vec2.zero, new Vec2(-60f, 0f), "BUY", 34f, TextAlign.MiddleLeft).bold = true;
        Text price = UiBuilder.Text(buy, "Price Text", Anchors.Stretch, Vec2.zero, new Vec2(-60f, 0f), "", 34f, TextAlign.MiddleRight);
        price.bold = true;
        window.GetComponent<UiWindow>()!.firstSelected = sliders[0];
        window.SetActive(false);

        // The question starts empty and its text goes back in the result for the manager to fill
        // in. All groups share one decline method, so it cannot tell from the call which question
        // was refused.
        var confirm = MenuKit.Confirmation(dialogs, group.Name + " Color Confirm Window", "", "PAY", group.Accept, "NO", m.DeclinePurchase);
        return new Built(window, confirm.window, confirm.question, price, sliders, presets);
    }
}
