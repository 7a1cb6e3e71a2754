/*
 * Builds the garage's whole user interface in code and hands the pieces to the garage manager
 * through its reference object. Build runs once per scene from top to bottom: it makes two
 * canvases, then the windows, then lets the race list, upgrade shop and paint shop fill their
 * empty shells. Each helper returns its window's root object, which Build stores so the manager
 * can show and hide it. Buttons call the manager's methods directly, and the same method often
 * serves both the button that opens a window and that window's way back. Most windows start
 * hidden, while the status display and the hub are left active.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Menus;
using KwRacer.Game.Garage;

namespace KwRacer.Game.Content.Garage;

/// <summary>
/// The garage's windows, laid out on the 1920×1080 reference screen: the status bar (balance, car name,
/// top speed and the performance panel), the hub of the garage menu, the car selection, the settings, the
/// main menu window with its promotion buttons, the single-player and multiplayer menus, the shells of
/// the shops and the race list, and the questions on a canvas above the rest. Every reference the garage
/// controller uses is filled in <see cref="KW_GarageManager.uI"/>.
/// </summary>
public static class GarageWindows
{
    /// <summary>
    /// Row k of the performance panel takes its caption from here, so this order has to match the
    /// sliders assigned by index in StatusWindow.
    /// </summary>
    private static readonly string[] StatNames = ShowroomStats.StatNames;

    /// <summary>Where the lists (races, network games) and the shops sit: clear of the car name above and the performance panel at the right; the shops also leave the left third to the car, which the camera slides there.</summary>
    private static readonly (Anchors anchors, Vec2 position, Vec2 size) WideShell = (Anchors.MiddleLeft, new Vec2(80f, 50f), new Vec2(1300f, 760f));
    /// <summary>
    /// On the 1920 wide reference screen this shell's right edge is at 1920 - 510 = 1410 and its
    /// left edge at 1410 - 760 = 650, just past a third of the width. The performance panel begins
    /// at 1920 - 40 - 440 = 1440, which leaves 30 between them; the wide shell ends at 80 + 1300 =
    /// 1380.
    /// </summary>
    private static readonly (Anchors anchors, Vec2 position, Vec2 size) ShopShell = (Anchors.MiddleRight, new Vec2(-510f, 50f), new Vec2(760f, 760f));

    /// <summary>
    /// Needs the manager's reference object to exist already, since the results are written into
    /// it. The manager's methods are only bound to buttons here, not called.
    /// </summary>
    public static void Build(GameRuntime runtime, KW_GarageManager m, ShowroomStats stats, KW_SettingsManager settings)
    {
        GarageSceneReference ui = m.uI;
        Canvas canvas = UiBuilder.Canvas(runtime, "Garage Menu");
        // The higher sort order puts questions, notices, the toast and the loading shade above any
        // window of the menu canvas.
        Canvas dialogs = UiBuilder.Canvas(runtime, "Garage Dialogs", sortOrder: 10);

        ui.currencyAndCarTextWindow = StatusWindow(canvas, ui, stats);
        ui.garageUI = Hub(canvas, m);
        ui.garageCarSelectionWindow = CarSelection(canvas, m, stats);
        ui.settingsMenuWindow = SettingsWindow.Build(canvas, settings, m.Button_Settings);
        // Whether promotions exist is read once, here; the menu is not rebuilt if the answer
        // changes later.
        ui.mainMenuWindow = MainMenuWindow(canvas, m, runtime.Promotion.Available);
        ui.singlePlayerModeWindow = MenuWindow(canvas, "Single Player Window", "SINGLE PLAYER", m.Button_SinglePlayerMenu,
            ("Races Button", "RACES", m.Button_RaceSelection), ("Open World Button", "OPEN WORLD", m.LoadOpenWorldButton));
        ui.multiplayerModeWindow = MenuWindow(canvas, "Multiplayer Mode Window", "MULTIPLAYER", m.Button_MultiplayerMenu,
            ("Network Game Button", "NETWORK GAME", m.Button_MultiplayerGame));
        // The three shells have to exist before the Fill calls below, which look up and extend
        // what MenuKit put into them.
        ui.racesWindow = Shell(canvas, "Races Window", "RACES", m.Button_RaceSelection, WideShell);
        ui.upgradesWindow = Shell(canvas, "Upgrades Window", "UPGRADES", m.Button_Upgrades, ShopShell);
        ui.paintShopWindow = Shell(canvas, "Paint Shop Window", "PAINT SHOP", m.Button_PaintShop, ShopShell);
        RaceListWindow.Fill(ui.racesWindow, dialogs, m);
        UpgradeShopWindow.Fill(ui.upgradesWindow, dialogs, m);
        // The paint shop also gets the menu canvas and the shop position, because its colour
        // windows are separate windows laid over the same place as the shop's list.
        PaintShopWindows.Fill(ui.paintShopWindow, canvas, dialogs, ShopShell, m);

        var car = MenuKit.Confirmation(dialogs, "Car Confirm Window", "", "BUY", m.AcceptPurchase, "NO", m.DeclinePurchase);
        // Two reference fields share one window, so hiding or showing either affects both. The
        // question is created empty and its text is exposed for the manager to fill in before it
        // asks.
        ui.carConfirmWindow = ui.buyCarConfirmWindow = car.window;
        ui.buyCarText = car.question;
        // STAY calls the same method as the main menu's quit button, so that method has to both
        // open and close this question. The question opens on STAY, so a hasty confirmation does
        // not end the game.
        var quit = MenuKit.Confirmation(dialogs, "Quit Confirm Window", "Leave KW Racer?", "QUIT", m.Button_QuitConfirm, "STAY", m.Button_QuitGame,
            opensOnNo: true);
        ui.quitConfirmWindow = quit.window;
        ui.DailyReward = Notice(dialogs, "Daily Reward Window", "DAILY REWARD", "There are no daily rewards on this platform.\nYour garage stays open every day.");
        // This notice passes its own close handler, so closing it is the manager's job; the daily
        // reward notice above passes none and simply hides itself.
        ui.hostCancelWindow = Notice(dialogs, "Host Cancel Window", "GAME ENDED", "The host has left the game, or could not be reached.\nYou are back in your garage.",
            m.Button_HostCancelClose);
        ui.msg = Toast(dialogs);
        ui.loadingWindow = Loading(dialogs);
    }

    /// <summary>
    /// Builds what stays on screen around the other windows: balance, title, car name, speed and
    /// the performance panel. Texts the game updates are stored in the references or in the
    /// showroom stats; the fixed captions are not kept.
    /// </summary>
    private static SceneObject StatusWindow(Canvas canvas, GarageSceneReference ui, ShowroomStats stats)
    {
        UiRect status = UiBuilder.Group(canvas, "Status Window", Anchors.Stretch, Vec2.zero, Vec2.zero);
        Image balance = MenuKit.Box(status, "Balance", Anchors.TopRight, new Vec2(-40f, 36f), new Vec2(400f, 110f));
        UiBuilder.Text(balance, "Balance Label", Anchors.TopLeft, new Vec2(24f, 12f), new Vec2(352f, 30f), "BALANCE", 24f, TextAlign.MiddleLeft, MenuKit.Muted);
        UiBuilder.Text(balance, "Dollar", Anchors.TopLeft, new Vec2(24f, 44f), new Vec2(40f, 56f), "$", 46f, TextAlign.MiddleLeft, UiPalette.Accent).bold = true;
        ui.currencyText = UiBuilder.Text(balance, "Currency Text", Anchors.TopLeft, new Vec2(64f, 44f), new Vec2(312f, 56f), "0", 42f, TextAlign.MiddleRight);
        ui.currencyText.bold = true;

        Text logo = UiBuilder.Text(status, "Garage Title", Anchors.TopLeft, new Vec2(44f, 40f), new Vec2(500f, 60f), "KW RACER  GARAGE", 40f, TextAlign.MiddleLeft, UiPalette.Accent);
        logo.bold = true;
        ui.carNameText = UiBuilder.Text(status, "Car Name Text", Anchors.TopCenter, new Vec2(0f, 40f), new Vec2(760f, 84f), "", 68f);
        ui.carNameText.bold = true;
        ui.carSpeedText = UiBuilder.Text(status, "Car Speed Text", Anchors.TopCenter, new Vec2(0f, 124f), new Vec2(600f, 44f), "", 34f, TextAlign.MiddleCenter, UiPalette.Accent);

        Image panel = MenuKit.Box(status, "Performance", Anchors.MiddleRight, new Vec2(-40f, -10f), new Vec2(440f, 520f));
        UiBuilder.Text(panel, "Performance Title", Anchors.TopLeft, new Vec2(24f, 18f), new Vec2(392f, 40f), "PERFORMANCE", 30f, TextAlign.MiddleLeft, UiPalette.Accent).bold = true;
        Slider?[] levels = new Slider?[ShowroomStats.StatCount];
        for (int k = 0; k < ShowroomStats.StatCount; k++)
        {
            // Rows are 84 apart starting at 76, so the fifth starts at 76 + 4 × 84 = 412 and its
            // bar ends at 412 + 42 + 18 = 472, inside the panel's height of 520. A sixth row would
            // start at 496 and run out of it.
            float y = 76f + k * 84f;
            UiBuilder.Text(panel, StatNames[k] + " Label", Anchors.TopLeft, new Vec2(24f, y), new Vec2(220f, 34f), StatNames[k], 27f, TextAlign.MiddleLeft);
            stats.levelTexts[k] = UiBuilder.Text(panel, StatNames[k] + " Level Label", Anchors.TopLeft, new Vec2(214f, y), new Vec2(80f, 34f), "LV 0", 20f, TextAlign.MiddleRight, MenuKit.Muted);
            levels[k] = MenuKit.LevelBar(panel, StatNames[k] + " Level", Anchors.TopLeft, new Vec2(304f, y + 11f), new Vec2(112f, 12f), 9f, MenuKit.Good);
            UiBuilder.Panel(panel, StatNames[k] + " Bar", Anchors.TopLeft, new Vec2(24f, y + 42f), new Vec2(392f, 18f), new Rgba(0.1f, 0.11f, 0.14f, 1f));
            // The fill has the same place and size as the dark bar and is added after it, so it
            // covers the bar. It is made at full width, and the stats object receives it to show
            // the value.
            Image fill = UiBuilder.Panel(panel, StatNames[k] + " Fill", Anchors.TopLeft, new Vec2(24f, y + 42f), new Vec2(392f, 18f), UiPalette.Accent);
            fill.raycastTarget = false;
            stats.bars[k] = fill;
        }
        // The sliders are picked by position, so the stat order must stay top speed, acceleration,
        // brakes, traction, steering. Fewer than five stats would make the last of these lines
        // throw.
        ui.topSpeedSlider = levels[0];
        ui.accelerationSlider = levels[1];
        ui.brakePowerSlider = levels[2];
        ui.tireTractionSlider = levels[3];
        ui.steerSensitivitySlidetr = levels[4];
        UiBuilder.Text(status, "Orbit Hint", Anchors.TopLeft, new Vec2(46f, 100f), new Vec2(520f, 34f),
            "Drag, right stick, Q / E or R / F to turn the car", 24f, TextAlign.MiddleLeft, new Rgba(1f, 1f, 1f, 0.55f));
        return status.sceneObject;
    }

    /// <summary>
    /// The row of buttons along the bottom edge that leads to the other parts of the garage. Each
    /// entry's position follows from its index, so adding one to the array recentres the row.
    /// </summary>
    private static SceneObject Hub(Canvas canvas, KW_GarageManager m)
    {
        UiRect hub = UiBuilder.Group(canvas, "Garage Window", Anchors.Stretch, Vec2.zero, Vec2.zero);
        (string name, string label, Action action)[] buttons =
        {
            ("Race Button", "RACE", m.Button_SinglePlayerMenu),
            ("Multiplayer Button", "MULTIPLAYER", m.Button_MultiplayerMenu),
            ("Showroom Button", "SHOWROOM", m.Button_Garage),
            ("Upgrades Button", "UPGRADES", m.Button_Upgrades),
            ("Paint Shop Button", "PAINT SHOP", m.Button_PaintShop),
            ("Settings Button", "SETTINGS", m.Button_Settings),
            ("Menu Button", "MENU", m.Button_Play),
        };
        const float width = 236f, gap = 16f;
        // Left margin that centres the row: seven buttons of 236 and six gaps of 16 take 1748,
        // leaving (1920 - 1748) / 2 = 86. An eighth button would need 2000 and make the margin
        // negative.
        float left = (1920f - buttons.Length * width - (buttons.Length - 1) * gap) * 0.5f;
        var window = hub.sceneObject.AddComponent<UiWindow>();
        for (int i = 0; i < buttons.Length; i++)
        {
            // The anchor is the middle of the bottom edge, so the button's centre is measured from
            // 960. The first comes to 86 + 118 - 960 = -756 and the last to +756.
            Button button = MenuKit.Button(hub, buttons[i].name, Anchors.At(0.5f, 1f), new Vec2(left + i * (width + gap) + width * 0.5f - 960f, -50f),
                new Vec2(width, MenuKit.ButtonHeight), buttons[i].label, buttons[i].action, primary: i == 0, fontSize: 28f);
            if (i == 0) window.firstSelected = button;
            // The last entry doubles as the hub's back button, so MENU has to stay at the end of
            // the array, as RACE has to stay first to get the primary style and the first
            // selection.
            if (i == buttons.Length - 1) window.backButton = button;
        }
        return hub.sceneObject;
    }

    /// <summary>
    /// Builds the row for browsing cars, with the buy and the select button in one place in the
    /// middle. The manager gets both objects and decides which of them is shown for the current
    /// car.
    /// </summary>
    private static SceneObject CarSelection(Canvas canvas, KW_GarageManager m, ShowroomStats stats)
    {
        GarageSceneReference ui = m.uI;
        UiRect selection = UiBuilder.Group(canvas, "Car Selection Window", Anchors.Stretch, Vec2.zero, Vec2.zero);
        var window = selection.sceneObject.AddComponent<UiWindow>();
        Vec2 size = new(300f, MenuKit.ButtonHeight);
        // Centred 430 to the left with a width of 300, this button ends 280 from the middle, 30
        // clear of the central button, which reaches 250 to either side.
        MenuKit.Button(selection, "Previous Car Button", Anchors.At(0.5f, 1f), new Vec2(-430f, -50f), size, "‹  PREVIOUS", m.PreviousCar);
        Button next = MenuKit.Button(selection, "Next Car Button", Anchors.At(0.5f, 1f), new Vec2(430f, -50f), size, "NEXT  ›", m.NextCar);
        window.backButton = MenuKit.Button(selection, "Back Button", Anchors.BottomLeft, new Vec2(40f, -50f), new Vec2(240f, MenuKit.ButtonHeight), "BACK", m.Button_Garage);

        Button buy = MenuKit.Button(selection, "Buy Car Button", Anchors.At(0.5f, 1f), new Vec2(0f, -50f), new Vec2(500f, MenuKit.ButtonHeight), "", m.Button_BuyCar, primary: true);
        UiBuilder.Text(buy, "Buy Label", Anchors.Stretch, new Vec2(30f, 0f), new Vec2(-60f, 0f), "BUY", 34f, TextAlign.MiddleLeft).bold = true;
        ui.selectCarText = UiBuilder.Text(buy, "Price Text", Anchors.Stretch, new Vec2(-30f, 0f), new Vec2(-60f, 0f), "", 34f, TextAlign.MiddleRight);
        ui.selectCarText.bold = true;
        Badge(buy, "Locked Badge", "LOCKED", MenuKit.Warning);
        // Offsets count downwards from the button's top edge, so this line runs from 124 to 88
        // above it and just clears the badge, whose top is 78 above.
        stats.shortfallText = UiBuilder.Text(buy, "Shortfall Text", Anchors.TopCenter, new Vec2(0f, -124f), new Vec2(500f, 36f), "", 24f, TextAlign.MiddleCenter, MenuKit.Warning);
        ui.buyCarButton = buy.sceneObject;

        // Occupies exactly the same spot as the buy button, so the two must not be visible
        // together. Choosing the car calls the method that also serves as the way back to the hub.
        Button select = MenuKit.Button(selection, "Select Car Button", Anchors.At(0.5f, 1f), new Vec2(0f, -50f), new Vec2(500f, MenuKit.ButtonHeight), "DRIVE THIS CAR", m.Button_Garage, primary: true);
        Badge(select, "Owned Badge", "OWNED", MenuKit.Good);
        ui.selectCarButton = select.sceneObject;
        window.firstSelected = next;
        selection.sceneObject.SetActive(false);
        return selection.sceneObject;
    }

    /// <summary>
    /// Hangs a label above a button as its child, so it appears and disappears with that button and
    /// needs no handling of its own. It ignores the pointer and cannot catch clicks.
    /// </summary>
    private static void Badge(Component button, string name, string label, Rgba colour)
    {
        Image badge = UiBuilder.Panel(button, name, Anchors.TopCenter, new Vec2(0f, -78f), new Vec2(220f, 52f), colour with { a = 0.9f });
        badge.raycastTarget = false;
        UiBuilder.Text(badge, "Text", Anchors.Stretch, Vec2.zero, Vec2.zero, label, 30f, TextAlign.MiddleCenter, new Rgba(0.05f, 0.05f, 0.07f)).bold = true;
    }

    /// <remarks>
    /// The promotion buttons (rating, more games, the policy, the daily reward, the video reward, a review)
    /// hand off to the platform's promotion service; on a platform without one they are left out, and the
    /// window closes up round the buttons that remain.
    /// </remarks>
    private static SceneObject MainMenuWindow(Canvas canvas, KW_GarageManager m, bool promotions)
    {
        // Without promotions the box is 490 high instead of 900, since only the title screen and
        // quit buttons remain.
        var (window, box) = MenuKit.Window(canvas, "Main Menu Window", "MENU", new Vec2(920f, promotions ? 900f : 490f), m.Button_Play, "BACK TO GARAGE");
        Vec2 wide = new(560f, MenuKit.ButtonHeight);
        Button title = MenuKit.Button(box, "Title Screen Button", Anchors.TopCenter, new Vec2(0f, 130f), wide, "TITLE SCREEN", m.BackMainMenu);
        MenuKit.Button(box, "Quit Button", Anchors.TopCenter, new Vec2(0f, 230f), wide, "QUIT GAME", m.Button_QuitGame);
        window.GetComponent<UiWindow>()!.firstSelected = title;
        window.SetActive(false);
        // Returning here leaves MyButton1 as it was, so code that uses that array must not count
        // on it when the platform offers no promotions.
        if (!promotions) return window;
        UiRect links = UiBuilder.Group(box, "Promotions", Anchors.TopCenter, new Vec2(0f, 350f), new Vec2(820f, 300f));
        (string name, string label, Action action)[] buttons =
        {
            ("Rate Button", "RATE THE GAME", m.Rate), ("More Button", "MORE GAMES", m.more),
            ("Policy Button", "PRIVACY POLICY", m.Policy), ("Daily Reward Button", "DAILY REWARD", m.DailyReward),
            ("Watch Video Button", "VIDEO: +$1,000", m.WatchVideo), ("Review Button", "WRITE A REVIEW", m.Button_Review),
        };
        var widgets = new SceneObject[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Fills two columns row by row: entry 3 gets column 1 and row 1, which places it at
            // (420, 100). Three rows of 80 at steps of 100 end at 280, inside the group's height
            // of 300.
            int column = i % 2, row = i / 2;
            widgets[i] = MenuKit.Button(links, buttons[i].name, Anchors.TopLeft, new Vec2(column * 420f, row * 100f), new Vec2(400f, 80f),
                buttons[i].label, buttons[i].action, fontSize: 28f).sceneObject;
        }
        m.uI.MyButton1 = widgets;
        return window;
    }

    /// <summary>
    /// Makes a hidden menu whose box grows by 110 per button, the same step at which the buttons
    /// are placed: 440 for one button, 550 for two. The first button is primary and selected first;
    /// an empty list would leave no first selection.
    /// </summary>
    private static SceneObject MenuWindow(Canvas canvas, string name, string title, Action back, params (string name, string label, Action action)[] buttons)
    {
        var (window, box) = MenuKit.Window(canvas, name, title, new Vec2(800f, 330f + buttons.Length * 110f), back);
        for (int i = 0; i < buttons.Length; i++)
        {
            Button button = MenuKit.Button(box, buttons[i].name, Anchors.TopCenter, new Vec2(0f, 140f + i * 110f), new Vec2(560f, MenuKit.ButtonHeight),
                buttons[i].label, buttons[i].action, primary: i == 0);
            if (i == 0) window.GetComponent<UiWindow>()!.firstSelected = button;
        }
        window.SetActive(false);
        return window;
    }

    /// <summary>A window whose contents its shop or menu fills; here only its frame, title and way back.</summary>
    private static SceneObject Shell(Canvas canvas, string name, string title, Action back, (Anchors anchors, Vec2 position, Vec2 size) place)
    {
        var (window, _) = MenuKit.Window(canvas, name, title, place.size, back, anchors: place.anchors, position: place.position);
        window.SetActive(false);
        return window;
    }

    /// <summary>
    /// Builds a hidden message with a single button over a shade that fills the screen. With no
    /// close handler the button only hides the notice.
    /// </summary>
    private static SceneObject Notice(Canvas dialogs, string name, string title, string message, Action? close = null)
    {
        Image shade = UiBuilder.Panel(dialogs, name, Anchors.Stretch, Vec2.zero, Vec2.zero, MenuKit.Shade);
        Image box = MenuKit.Box(shade, "Notice Box", Anchors.Center, Vec2.zero, new Vec2(900f, 460f), modal: true);
        MenuKit.Title(box, title, 900f);
        UiBuilder.Text(box, "Notice Text", Anchors.TopCenter, new Vec2(0f, 130f), new Vec2(820f, 160f), message, 36f);
        // The root object is kept in a local because the default close handler captures it and
        // hides this whole panel, shade included, not just the box.
        SceneObject panel = shade.sceneObject;
        Button closeButton = MenuKit.Button(box, "Close Button", Anchors.BottomCenter, new Vec2(0f, -40f), new Vec2(320f, MenuKit.ButtonHeight), "CLOSE",
            close ?? (() => panel.SetActive(false)), primary: true);
        var window = panel.AddComponent<UiWindow>();
        window.modal = true;
        // One button serves as both first selection and way back, so confirming and going back
        // dismiss the notice alike.
        window.backButton = closeButton;
        window.firstSelected = closeButton;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A short message near the bottom edge. It has no UiWindow and no button and ignores the
    /// pointer, so it takes no focus from the window below; whoever shows it must also hide it.
    /// </summary>
    private static SceneObject Toast(Canvas dialogs)
    {
        Image toast = MenuKit.Box(dialogs, "Message", Anchors.At(0.5f, 1f), new Vec2(0f, -170f), new Vec2(960f, 80f));
        toast.raycastTarget = false;
        UiBuilder.Text(toast, "Message Text", Anchors.Stretch, Vec2.zero, Vec2.zero, "No video is ready right now. Please try again later.", 32f);
        toast.sceneObject.SetActive(false);
        return toast.sceneObject;
    }

    /// <summary>
    /// A nearly opaque shade over the whole screen. It offers no button or way back, so only the
    /// code that showed it can take it away.
    /// </summary>
    private static SceneObject Loading(Canvas dialogs)
    {
        Image shade = UiBuilder.Panel(dialogs, "Loading Window", Anchors.Stretch, Vec2.zero, Vec2.zero, new Rgba(0.02f, 0.02f, 0.04f, 0.92f));
        UiBuilder.Text(shade, "Loading Text", Anchors.Center, Vec2.zero, new Vec2(900f, 120f), "LOADING…", 80f, TextAlign.MiddleCenter, UiPalette.Accent).bold = true;
        shade.sceneObject.SetActive(false);
        return shade.sceneObject;
    }
}
