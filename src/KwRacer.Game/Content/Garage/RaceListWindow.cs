using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Menus;
using KwRacer.Game.Garage;

namespace KwRacer.Game.Content.Garage;

/// <summary>
/// The race list inside its window: the circuit's picture with the race's name and the arrows between races
/// on the left, the lap and racer options and the prizes on the right, the start button below them, and over
/// the picture of a locked race its lock and unlock button. The unlock question sits on the question canvas.
/// </summary>
public static class RaceListWindow
{
    private static readonly Vec2 PictureAt = new(40f, 110f), PictureSize = new(640f, 360f);

    public static void Fill(SceneObject window, Canvas dialogs, KW_GarageManager m)
    {
        GarageSceneReference ui = m.uI;
        Image box = window.GetComponent<Image>()!;

        m.raceImage = UiBuilder.Image(box, "Race Image", Anchors.TopLeft, PictureAt, PictureSize, null);
        m.raceImage.raycastTarget = false;
        ui.raceLockedIcon = LockedOverlay(m.raceImage, m);
        float nameY = PictureAt.y + PictureSize.y + 24f;
        MenuKit.Button(box, "Previous Race Button", Anchors.TopLeft, new Vec2(PictureAt.x, nameY), new Vec2(84f, 84f), "‹", m.PreviousRace, fontSize: 52f);
        Button next = MenuKit.Button(box, "Next Race Button", Anchors.TopLeft, new Vec2(PictureAt.x + PictureSize.x - 84f, nameY), new Vec2(84f, 84f), "›", m.NextRace, fontSize: 52f);
        ui.raceNameText = UiBuilder.Text(box, "Race Name Text", Anchors.TopLeft, new Vec2(PictureAt.x + 96f, nameY), new Vec2(PictureSize.x - 192f, 84f), "", 46f);
        ui.raceNameText.bold = true;

        UiRect detailsWindow = UiBuilder.Group(box, "Race Details Window", Anchors.TopLeft, new Vec2(720f, 110f), new Vec2(540f, 430f));
        ui.raceDetailsWindow = detailsWindow.sceneObject;
        UiRect details = UiBuilder.Group(detailsWindow, "Race Details", Anchors.Stretch, Vec2.zero, Vec2.zero);
        ui.raceDetails = details.sceneObject;
        ui.lapText = OptionRow(details, "Laps", 0f, m.LapDecrease, m.LapIncrease);
        ui.numberOfRacersText = OptionRow(details, "Racers", 112f, m.NumberOfRacersDecrease, m.NumberOfRacersIncrease);
        Prizes(details, ui);

        Button start = MenuKit.Button(box, "Select Race Button", Anchors.TopLeft, new Vec2(720f, 550f), new Vec2(540f, 84f), "", m.SelectRace, primary: true);
        ui.selectRaceText = start.GetComponentInChildren<Text>(includeInactive: true);

        var unlock = MenuKit.Confirmation(dialogs, "Unlock Race Confirm Window", "", "UNLOCK", m.AcceptPurchaseUnlockRace, "NO", m.DeclinePurchase);
        ui.unlockRaceConfirmWindow = unlock.window;
        ui.unlockLevelText = unlock.question;
        window.GetComponent<UiWindow>()!.firstSelected = next;
    }

    /// <summary>The lock over a locked race's picture, with the unlock button and its price.</summary>
    private static SceneObject LockedOverlay(Image picture, KW_GarageManager m)
    {
        Image shade = UiBuilder.Panel(picture, "Race Locked Icon", Anchors.Stretch, Vec2.zero, Vec2.zero, new Rgba(0f, 0f, 0f, 0.35f));
        shade.raycastTarget = false;
        Image badge = UiBuilder.Panel(shade, "Locked Badge", Anchors.TopLeft, new Vec2(16f, 16f), new Vec2(220f, 56f), MenuKit.Warning with { a = 0.9f });
        badge.raycastTarget = false;
        UiBuilder.Text(badge, "Text", Anchors.Stretch, Vec2.zero, Vec2.zero, "LOCKED", 32f, TextAlign.MiddleCenter, new Rgba(0.05f, 0.05f, 0.07f)).bold = true;
        Button unlock = MenuKit.Button(shade, "Unlock Race Button", Anchors.BottomRight, new Vec2(-16f, -16f), new Vec2(300f, 110f), "", m.UnlockRaceButton, primary: true, fontSize: 32f);
        m.uI.unlockLevelButtonText = unlock.GetComponentInChildren<Text>(includeInactive: true);
        m.uI.unlockRaceButton = unlock.sceneObject;
        // Beside the picture, where a race's options stand once it is open, say how a locked race opens.
        UiBuilder.Text(shade, "Locked Hint", Anchors.TopLeft, new Vec2(680f, 40f), new Vec2(540f, 300f),
            "A podium place in the race\nbefore it opens this race,\nor unlock it now.", 34f, TextAlign.MiddleCenter, MenuKit.Muted);
        return shade.sceneObject;
    }

    /// <summary>A row of one option: down, the value, up. Returns the value's text.</summary>
    private static Text OptionRow(UiRect parent, string name, float y, Action down, Action up)
    {
        MenuKit.Button(parent, name + " Decrease Button", Anchors.TopLeft, new Vec2(0f, y + 8f), new Vec2(84f, 84f), "‹", down, fontSize: 52f);
        Image field = UiBuilder.Panel(parent, name + " Box", Anchors.TopLeft, new Vec2(96f, y), new Vec2(348f, 100f), UiPalette.Field);
        field.raycastTarget = false;
        Text value = UiBuilder.Text(field, name + " Text", Anchors.Stretch, Vec2.zero, Vec2.zero, "", 34f, TextAlign.MiddleCenter, UiPalette.Accent);
        value.bold = true;
        MenuKit.Button(parent, name + " Increase Button", Anchors.TopLeft, new Vec2(456f, y + 8f), new Vec2(84f, 84f), "›", up, fontSize: 52f);
        return value;
    }

    /// <summary>The three prizes, right-aligned beside their places; the prize text begins with a line break, as the heading's does.</summary>
    private static void Prizes(UiRect parent, GarageSceneReference ui)
    {
        Image panel = UiBuilder.Panel(parent, "Prizes", Anchors.TopLeft, new Vec2(0f, 230f), new Vec2(540f, 200f), UiPalette.Field);
        panel.raycastTarget = false;
        UiBuilder.Text(panel, "Places", Anchors.Stretch, Vec2.zero, new Vec2(-56f, -20f), "PRIZES\n1st\n2nd\n3rd", 36f, TextAlign.MiddleLeft, MenuKit.Muted);
        ui.rewardText = UiBuilder.Text(panel, "Reward Text", Anchors.Stretch, Vec2.zero, new Vec2(-56f, -20f), "", 36f, TextAlign.MiddleRight);
        ui.rewardText.bold = true;
    }
}
