/*
 * Builds the title screen in one pass: the painted car on its turntable, the camera rig, the menu
 * object with its components, then two canvases of widgets. The buttons and windows are joined by
 * callbacks, which switch prepared objects on and off rather than building them on demand. Swap
 * exchanges the title for the settings window, while the quit confirmation appears on a canvas of
 * its own.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Garage;
using KwRacer.Game.Content.Menus;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Scenes;

/// <summary>
/// The title screen the game opens on: the player's car in its saved paint turning slowly in the studio,
/// the game's name, the music playlist, and Play (to the garage), Settings and Quit. Its settings component applies the saved
/// sound, gearbox and graphics choices as soon as the game starts.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = KW_GarageManager.MainMenuSceneName;
    public const string MenuObjectName = "Main Menu";

    public static void Build(GameRuntime runtime)
    {
        // Only the car and colour catalogues are required here; the garage also insists on the
        // race catalogue.
        if (KWS_ProfileStore.playableVehicles is not { } cars || KWS_ProfileStore.profileColorData is null)
        {
            MenuKit.DataErrorScreen(runtime, "The car catalogue");
            return;
        }
        Transform turntable = ShowroomStage.Build(runtime);
        int car = SavedIndex.VehicleNumber(cars);
        var (model, glow) = ShowroomStage.CarModel(runtime, turntable, car);
        Rgba scratch = default;
        // Load comes before Apply so that the saved colours are there to be put on, and the model
        // is switched on only after that. The scratch colour merely satisfies the ref parameter
        // and is not read afterwards.
        SavedPaint.Load(car);
        SavedPaint.Apply(car, 1f, glow, ref scratch);
        model.SetActive(true);
        Camera(runtime, turntable);

        SceneObject menu = runtime.CreateObject(MenuObjectName);
        MainMenuScript script = menu.AddComponent<MainMenuScript>();
        menu.AddComponent<KW_MainMenu>();
        menu.AddComponent<KW_AudioManager>();
        KW_SettingsManager settings = runtime.CreateObject("Settings", menu).AddComponent<KW_SettingsManager>();

        UiBuilder.EventSystem(runtime);
        Canvas canvas = UiBuilder.Canvas(runtime, "Title Screen");
        // The higher sort order puts the quit confirmation in front of the title canvas, which
        // stays visible behind it.
        Canvas dialogs = UiBuilder.Canvas(runtime, "Title Dialogs", sortOrder: 10);
        UiRect heading = UiBuilder.Group(canvas, "Heading", Anchors.TopLeft, new Vec2(110f, 110f), new Vec2(1000f, 250f));
        Text title = UiBuilder.Text(heading, "Game Title", Anchors.TopLeft, Vec2.zero, new Vec2(1000f, 190f), "KW RACER", 170f, TextAlign.MiddleLeft, UiPalette.Accent);
        title.bold = true;
        UiBuilder.Text(heading, "Tagline", Anchors.TopLeft, new Vec2(8f, 182f), new Vec2(900f, 56f),
            "Buy them. Tune them. Paint them. Race them.", 40f, TextAlign.MiddleLeft, MenuKit.Muted);

        SceneObject buttons = UiBuilder.Group(canvas, "Title Buttons", Anchors.TopLeft, new Vec2(110f, 450f), new Vec2(520f, 330f)).sceneObject;
        // Declared ahead of their construction because each window's own callback refers to its
        // variable. The lambdas read the variable when a button is pressed, by which time it has
        // been assigned.
        SceneObject? quitWindow = null, settingsWindow = null;
        quitWindow = MenuKit.Confirmation(dialogs, "Quit Confirm Window", "Leave KW Racer?", "QUIT", runtime.Quit, "STAY", () => quitWindow!.SetActive(false),
            opensOnNo: true).window;
        settingsWindow = SettingsWindow.Build(canvas, settings, () => Swap(buttons, heading.sceneObject, settingsWindow!, showButtons: true));
        var buttonRect = buttons.GetComponent<UiRect>()!;
        Vec2 size = new(520f, 96f);
        Button play = MenuKit.Button(buttonRect, "Play Button", Anchors.TopLeft, Vec2.zero, size, "PLAY", script.Play, primary: true, fontSize: 40f);
        // Each button is 96 high and starts 116 below the last, leaving a gap of 20; the third
        // ends at 232 + 96 = 328, just inside the group's height of 330.
        MenuKit.Button(buttonRect, "Settings Button", Anchors.TopLeft, new Vec2(0f, 116f), size, "SETTINGS", () => Swap(buttons, heading.sceneObject, settingsWindow, showButtons: false), fontSize: 36f);
        Button quit = MenuKit.Button(buttonRect, "Quit Button", Anchors.TopLeft, new Vec2(0f, 232f), size, "QUIT", () => quitWindow.SetActive(true), fontSize: 36f);
        // Play takes the first selection, and going back acts as the Quit button, which opens the
        // confirmation instead of leaving at once.
        var window = buttons.AddComponent<UiWindow>();
        window.firstSelected = play;
        window.backButton = quit;

        // Without debug data or a project version the label is just "v".
        UiBuilder.Text(canvas, "Version", Anchors.BottomLeft, new Vec2(40f, -30f), new Vec2(400f, 36f),
            "v" + (KWS_ProfileStore.debugData?.projectVersion ?? ""), 24f, TextAlign.MiddleLeft, new Rgba(1f, 1f, 1f, 0.45f));
        UiBuilder.Text(canvas, "Controls Hint", Anchors.BottomRight, new Vec2(-40f, -30f), new Vec2(1200f, 36f),
            "Arrows / d-pad: choose     Enter / A: confirm     Esc / B: back", 26f, TextAlign.MiddleRight, new Rgba(1f, 1f, 1f, 0.6f));
    }

    /// <summary>Shows the title and its buttons, or the settings window in their place.</summary>
    private static void Swap(SceneObject buttons, SceneObject heading, SceneObject settingsWindow, bool showButtons)
    {
        buttons.SetActive(showButtons);
        heading.SetActive(showButtons);
        settingsWindow.SetActive(!showButtons);
    }

    private static void Camera(GameRuntime runtime, Transform turntable)
    {
        SceneObject target = runtime.CreateObject("Camera Target");
        target.transform.Position = turntable.Position + new Vec3(0f, 0.55f, 0f);
        SceneObject rig = runtime.CreateObject("Camera Rig");
        rig.transform.Rotation = Quat.Euler(8f, 140f, 0f);
        KW_RotateAround orbit = rig.AddComponent<KW_RotateAround>();
        orbit.target = target.transform;
        orbit.distance = 8.8f;
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 40f;
        orbit.rotationSpeed = 0.6f;
        SceneObject camera = runtime.CreateObject("Main Camera", rig);
        // The qualified name is needed because a plain Camera in this expression would mean the
        // method being declared here, not the engine's type. As a type argument below, the short
        // name still finds the type.
        camera.tag = Engine.Rendering.Camera.MainCameraTag;
        // Shifting the camera to its left moves the car to the right of the picture, clear of the
        // heading and buttons on the left.
        camera.transform.LocalPosition = new Vec3(-2.3f, 0f, 0f);
        var view = camera.AddComponent<Camera>();
        view.fieldOfView = 40f;
        view.clearFlags = CameraClear.SolidColor;
        view.backgroundColor = runtime.Rendering.Settings.fogColor;
        view.farClipPlane = 200f;
        camera.AddComponent<AudioListener>();
    }
}
