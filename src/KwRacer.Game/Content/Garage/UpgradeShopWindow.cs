/*
 * Builds the shop's rows and its purchase question, and stores the created texts, buttons and
 * question window in the manager's uI reference so that their contents can be set later. Fill goes
 * through a table of stats, has Row build each line, then hands the results to the named fields by
 * position. A row's button calls the manager's method for that stat, while the question's two
 * buttons call Button_AcceptUpgrade and DeclinePurchase. The manager's uI must be set before Fill
 * runs, and the window must already carry an Image and a UiWindow.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Menus;
using KwRacer.Game.Garage;

namespace KwRacer.Game.Content.Garage;

/// <summary>
/// The upgrade shop inside its window: a row per stat with its name, its price per level and its buy button,
/// which the garage hides at the top level to uncover "MAX"; the level bars are the performance panel's
/// beside it. The upgrade question sits on the question canvas.
/// </summary>
public static class UpgradeShopWindow
{
    /// <summary>
    /// Row k sits at RowTop + k * RowStep: 110, 206, 302, 398 and 494. A row is 86 high, so a gap
    /// of 10 is left between neighbours.
    /// </summary>
    private const float RowTop = 110f, RowStep = 96f;

    public static void Fill(SceneObject window, Canvas dialogs, KW_GarageManager m)
    {
        GarageSceneReference ui = m.uI;
        Image box = window.GetComponent<Image>()!;
        (string stat, Action buy)[] rows =
        {
            ("Top Speed", m.Button_TopSpeed), ("Acceleration", m.Button_Acceleration), ("Brake Power", m.Button_BrakePower),
            ("Tire Traction", m.Button_TireTraction), ("Steer Sensitivity", m.Button_SteerSensitivity),
        };
        // Filled in table order and read back below by fixed index, so a stat moved or inserted in
        // the table must move in both assignments too, or its price and button land in another
        // stat's fields.
        var prices = new Text[rows.Length];
        var buttons = new Button[rows.Length];
        for (int k = 0; k < rows.Length; k++)
            (prices[k], buttons[k]) = Row(box, rows[k].stat, RowTop + k * RowStep, rows[k].buy);
        (ui.topSpeedPriceText, ui.accelerationPriceText, ui.brakePowerPriceText, ui.tireTractionPriceText, ui.steerSensetivityPriceText) =
            (prices[0], prices[1], prices[2], prices[3], prices[4]);
        (ui.upgradeTopSpeedButton, ui.upgradeAccelerationButton, ui.upgradeBrakePowerButton, ui.upgradeTireTractionButton, ui.upgradeSteerSensitivityButton) =
            (buttons[0].sceneObject, buttons[1].sceneObject, buttons[2].sceneObject, buttons[3].sceneObject, buttons[4].sceneObject);
        // Follows the row count: one step below the last row, here 110 + 5 × 96 = 590.
        UiBuilder.Text(box, "Price Note", Anchors.TopCenter, new Vec2(0f, RowTop + rows.Length * RowStep), new Vec2(680f, 40f),
            "One level a purchase, nine levels a stat", 24f, TextAlign.MiddleCenter, MenuKit.Muted);

        var confirm = MenuKit.Confirmation(dialogs, "Upgrades Confirm Window", "", "BUY", m.Button_AcceptUpgrade, "NO", m.DeclinePurchase);
        ui.upgradesConfirmWindow = confirm.window;
        ui.upgradeConfirmText = confirm.question;
        window.GetComponent<UiWindow>()!.firstSelected = buttons[0];
    }

    private static (Text price, Button buy) Row(Image box, string stat, float y, Action buy)
    {
        Image row = UiBuilder.Panel(box, stat + " Row", Anchors.TopCenter, new Vec2(0f, y), new Vec2(680f, 86f), new Rgba(0.1f, 0.11f, 0.14f, 1f));
        row.raycastTarget = false;
        UiBuilder.Text(row, "Stat", Anchors.MiddleLeft, new Vec2(24f, 0f), new Vec2(300f, 60f), stat, 32f, TextAlign.MiddleLeft).bold = true;
        Text price = UiBuilder.Text(row, "Price", Anchors.MiddleLeft, new Vec2(320f, 0f), new Vec2(150f, 60f), "", 32f, TextAlign.MiddleRight, UiPalette.Accent);
        price.bold = true;
        // Has the same anchor, offset and size as the button created after it, so the button
        // covers the word until its object is hidden.
        UiBuilder.Text(row, "Max", Anchors.MiddleRight, new Vec2(-12f, 0f), new Vec2(170f, 72f), "MAX", 32f, TextAlign.MiddleCenter, MenuKit.Good).bold = true;
        Button button = MenuKit.Button(row, stat + " Upgrade Button", Anchors.MiddleRight, new Vec2(-12f, 0f), new Vec2(170f, 72f), "BUY", buy, primary: true);
        return (price, button);
    }
}
