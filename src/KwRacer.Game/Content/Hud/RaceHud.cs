using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Content.Geometry;
using KwRacer.Game.Effects;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;

namespace KwRacer.Game.Content.Hud;

/// <summary>
/// The race screen around the driving view, laid out at 1920×1080 and scaled to the window: the position,
/// lap and clock panel and the mini-map on the right, the standings board on the left, the countdown and
/// the wrong-way warning in the middle, the pause panel and the results panel, the loading screen the race
/// opens with, and the arrow over the player's car. Every text sits on a dark panel, so it reads over snow
/// and over night alike. The widgets are handed to the race manager's references.
/// </summary>
public static class RaceHud
{
    public const string CanvasName = "Race HUD";
    private const int HudOrder = 10, ResultsOrder = 20, CountdownOrder = LoadingScreen.SortOrder + 10, PauseOrder = CountdownOrder + 10;
    /// <summary>
    /// Sets the length of both the standings board and the results table, whose arrays are filled
    /// completely with this many rows.
    /// </summary>
    private const int BoardRows = 12;
    private const float MapSize = 340f, MapBorder = 5f;
    /// <summary>The map's land is a darker shade of the land's own colour, so the light road reads on snow and sand alike.</summary>
    private const float MapGroundShade = 0.55f;

    private static readonly Rgba Label = new(0.7f, 0.72f, 0.78f);
    private static readonly Rgba Warning = new(0.78f, 0.07f, 0.07f, 0.9f);
    private static readonly Rgba Shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Rgba Go = new(0.35f, 1f, 0.45f);

    /// <param name="mapGround">The mini-map's colour where there is no road: the land's own.</param>
    public static void Build(GameRuntime runtime, KW_SceneManager manager, Rgba mapGround)
    {
        RaceData? races = KWS_ProfileStore.raceData;
        ManagerReference widgets = manager.managerReference;
        Canvas canvas = UiBuilder.Canvas(runtime, CanvasName, HudOrder);

        StackLayout column = UiBuilder.Stack(canvas, "Race Column", Anchors.TopRight, new Vec2(-30f, 24f), new Vec2(MapSize + 200f, 0f),
            StackAxis.Vertical, spacing: 16f);
        column.fitContent = true;
        RacePanel(column, widgets);
        MiniMap(runtime, column, widgets, mapGround);
        StandingsBoard(canvas, widgets);
        var arrow = canvas.sceneObject.AddComponent<KW_WaypointArrow>();
        arrow.wrongWayWarning = WrongWayWarning(canvas);
        Countdown(runtime, arrow);
        WaypointArrow(runtime);

        var pause = canvas.sceneObject.AddComponent<KW_PauseGame>();
        Canvas pauseCanvas = UiBuilder.Canvas(runtime, "Pause", PauseOrder);
        pause.pauseWindow = DrivingHud.PausePanel(pauseCanvas, pause.PauseButton, manager.RestartButton, manager.LoadGarageButton, () =>
        {
            pause.PauseButton();
            manager.ResetLostPlayer(manager.playerRacer);
        });
        DrivingHud.TouchPauseButton(canvas);
        Results(runtime, manager, widgets);
        if (races is not null)
        {
            int race = races.raceNumber;
            widgets.loadingScreen = LoadingScreen.Build(runtime, races.raceNames[race], race < races.raceImages.Length ? races.raceImages[race] : null).sceneObject;
        }
    }

    /// <summary>Position, clock and lap, top right, over the mini-map.</summary>
    private static void RacePanel(StackLayout column, ManagerReference widgets)
    {
        Image panel = UiBuilder.Panel(column, "Race Panel", Anchors.TopRight, Vec2.zero, new Vec2(MapSize + 200f, 200f), DrivingHud.Panel);
        UiBuilder.Text(panel, "Position Label", Anchors.TopLeft, new Vec2(26f, 14f), new Vec2(160f, 30f), "POSITION", 24f, TextAlign.MiddleLeft, Label);
        widgets.playerPositionText = UiBuilder.Text(panel, "Player Position Text", Anchors.TopLeft, new Vec2(22f, 42f), new Vec2(230f, 96f),
            "1/1", 88f, TextAlign.MiddleLeft);
        widgets.playerPositionText.bold = true;
        UiBuilder.Text(panel, "Time Label", Anchors.TopRight, new Vec2(-26f, 14f), new Vec2(200f, 30f), "TIME", 24f, TextAlign.MiddleRight, Label);
        widgets.timerText = UiBuilder.Text(panel, "Timer Text", Anchors.TopRight, new Vec2(-26f, 52f), new Vec2(260f, 70f), "00:00.000", 46f,
            TextAlign.MiddleRight);
        widgets.timerText.bold = true;
        widgets.playerLapText = UiBuilder.Text(panel, "Player Lap Text", Anchors.TopLeft, new Vec2(26f, 140f), new Vec2(440f, 46f), "Lap     1 / 1",
            36f, TextAlign.MiddleLeft, UiPalette.Accent);
    }

    /// <summary>The standings board, top left: eight slots, twelve rows stacked as they show, the player's row lit.</summary>
    private static void StandingsBoard(Canvas canvas, ManagerReference widgets)
    {
        const float rowGap = 4f;
        StackLayout stack = UiBuilder.Stack(canvas, "Standings Board", Anchors.TopLeft, new Vec2(30f, 90f),
            new Vec2(400f, Race.StandingsBoard.Slots * Race.StandingsBoard.RowHeight), StackAxis.Vertical, rowGap);
        UiRect board = stack.GetComponent<UiRect>()!;
        board.sceneObject.AddComponent<KW_ContentSize>();
        var highlight = board.sceneObject.AddComponent<BoardHighlight>();
        widgets.positionText = new Text?[BoardRows];
        widgets.positionObject = new UiRect?[BoardRows];
        highlight.rows = new Image?[BoardRows];
        highlight.texts = widgets.positionText;
        for (int k = 0; k < BoardRows; k++)
        {
            Image row = UiBuilder.Panel(board, $"Position Row {k + 1}", Anchors.TopLeft, Vec2.zero,
                new Vec2(400f, Race.StandingsBoard.RowHeight - rowGap), DrivingHud.Panel);
            widgets.positionText[k] = UiBuilder.Text(row, $"Position Text {k + 1}", Anchors.Stretch, new Vec2(8f, 0f), new Vec2(-32f, 0f), "",
                27f, TextAlign.MiddleLeft);
            widgets.positionObject[k] = row.GetComponent<UiRect>();
            highlight.rows[k] = row;
        }
    }

    /// <summary>
    /// The overhead map under the race panel: a camera drawn into the frame's square, and a frame of four bars
    /// round it. The camera draws only the map's own simplified road over the land's colour; the cars are
    /// markers on the HUD.
    /// </summary>
    private static void MiniMap(GameRuntime runtime, StackLayout column, ManagerReference widgets, Rgba ground)
    {
        UiRect border = UiBuilder.Group(column, "MiniMap Border", Anchors.TopRight, Vec2.zero, new Vec2(MapSize, MapSize));
        Rgba edge = new(1f, 1f, 1f, 0.85f);
        UiBuilder.Panel(border, "Top", Anchors.StretchTop, Vec2.zero, new Vec2(0f, MapBorder), edge);
        UiBuilder.Panel(border, "Bottom", Anchors.StretchBottom, Vec2.zero, new Vec2(0f, MapBorder), edge);
        UiBuilder.Panel(border, "Left", Anchors.StretchLeft, Vec2.zero, new Vec2(MapBorder, 0f), edge);
        UiBuilder.Panel(border, "Right", Anchors.StretchRight, Vec2.zero, new Vec2(MapBorder, 0f), edge);
        UiRect frame = UiBuilder.Group(border, "MiniMap Frame", Anchors.Center, Vec2.zero, new Vec2(MapSize - 2f * MapBorder, MapSize - 2f * MapBorder));

        SceneObject eye = runtime.CreateObject("MiniMap Camera");
        Camera camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 90f;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 400f;
        camera.depth = 50f;
        camera.clearFlags = CameraClear.SolidColor;
        camera.backgroundColor = ground * MapGroundShade;
        camera.cullingMask = 1 << GameLayers.MiniMap;
        var map = eye.AddComponent<KW_MiniMap>();
        map.offset = new Vec3(0f, 120f, 0f);
        var display = frame.sceneObject.AddComponent<MiniMapDisplay>();
        display.mapCamera = camera;
        display.miniMap = map;
        widgets.miniMap = eye;
        widgets.miniMapBorder = border.sceneObject;
    }

    private static SceneObject WrongWayWarning(Canvas canvas)
    {
        Image banner = UiBuilder.Panel(canvas, "Wrong Way Warning", Anchors.TopCenter, new Vec2(0f, 250f), new Vec2(700f, 130f), Warning);
        UiBuilder.Text(banner, "Text", Anchors.TopCenter, new Vec2(0f, 8f), new Vec2(700f, 84f), "WRONG WAY", 80f).bold = true;
        UiBuilder.Text(banner, "Hint", Anchors.BottomCenter, new Vec2(0f, -8f), new Vec2(700f, 34f), "turn round and follow the arrow", 26f);
        // Starts hidden and is returned so that the waypoint component can switch it.
        banner.sceneObject.SetActive(false);
        return banner.sceneObject;
    }

    /// <summary>3, 2, 1 and GO in the middle of the screen, above everything but the pause panel.</summary>
    private static void Countdown(GameRuntime runtime, KW_WaypointArrow arrow)
    {
        Canvas canvas = UiBuilder.Canvas(runtime, "Countdown", CountdownOrder);
        arrow.Three = Number(canvas, "Three", "3", UiPalette.Accent);
        arrow.Two = Number(canvas, "Two", "2", UiPalette.Accent);
        arrow.One = Number(canvas, "One", "1", UiPalette.Accent);
        SceneObject go = NumberFace(canvas, "Go", "GO!", Go);
        go.AddComponent<UI_FadeOut>().fadeSpeed = 1.4f;
        arrow.Go = go;
    }

    /// <summary>
    /// Adds the pop and the timed switch-off to a face that is already inactive; the wait of 0.95
    /// is just short of a second.
    /// </summary>
    private static SceneObject Number(Canvas canvas, string name, string digits, Rgba colour)
    {
        SceneObject number = NumberFace(canvas, name, digits, colour);
        number.AddComponent<CountdownPop>();
        number.AddComponent<KW_DisableObjectAfter>().waitTime = 0.95f;
        return number;
    }

    /// <summary>A large figure with a soft drop shadow, hidden until the countdown shows it.</summary>
    private static SceneObject NumberFace(Canvas canvas, string name, string digits, Rgba colour)
    {
        UiRect face = UiBuilder.Group(canvas, name, Anchors.Center, new Vec2(0f, -60f), new Vec2(700f, 360f));
        // Placed on the parent of both texts, so that the shadow and figure can be treated as one.
        // The shadow is created first to lie behind the figure.
        face.sceneObject.AddComponent<CanvasGroup>();
        UiBuilder.Text(face, "Shadow", Anchors.Stretch, new Vec2(8f, 10f), Vec2.zero, digits, 300f, TextAlign.MiddleCenter, new Rgba(0f, 0f, 0f, 0.6f)).bold = true;
        UiBuilder.Text(face, "Figure", Anchors.Stretch, Vec2.zero, Vec2.zero, digits, 300f, TextAlign.MiddleCenter, colour).bold = true;
        face.sceneObject.SetActive(false);
        return face.sceneObject;
    }

    /// <summary>The arrow over the player's car that points at the next waypoint: a glowing chevron.</summary>
    private static void WaypointArrow(GameRuntime runtime)
    {
        SceneObject arrow = runtime.CreateObject(KW_WaypointArrow.ArrowName);
        var pointer = new SceneObject("Pointer");
        pointer.AddComponent<MeshFilter>().mesh = ArrowMesh();
        var renderer = pointer.AddComponent<MeshRenderer>();
        var glow = new Material("Waypoint Arrow") { color = UiPalette.Accent, emissionColor = UiPalette.Accent * 0.7f, specular = 0.5f };
        glow.EnableKeyword(Material.EmissionKeyword);
        renderer.sharedMaterial = glow;
        renderer.castShadows = false;
        renderer.castsSunShadow = false;
        // Tilted nose-up towards the chase camera, which sits at the arrow's height and would see it edge-on.
        pointer.transform.LocalRotation = Quat.Euler(-55f, 0f, 0f);
        runtime.Add(pointer, arrow);
        arrow.AddComponent<ArrowMount>().cameraRigName = CarCameraRig.RigName;
    }

    /// <summary>
    /// Extrudes a flat seven-point arrow to a thickness of 0.14. The points run clockwise seen from
    /// above, with the tip at index 0 towards +z, the head's corners at 1 and 6 and the shaft at 2
    /// to 5. The caps give 3 triangles above and 3 below, and the walls 14, making 20.
    /// </summary>
    private static Mesh ArrowMesh()
    {
        var builder = new FacetedMeshBuilder();
        const float h = 0.14f;
        Vec3[] outline = { new(0f, 0f, 0.75f), new(0.5f, 0f, 0.1f), new(0.18f, 0f, 0.1f), new(0.18f, 0f, -0.5f), new(-0.18f, 0f, -0.5f), new(-0.18f, 0f, 0.1f), new(-0.5f, 0f, 0.1f) };
        Vec3 up = new(0f, h, 0f);
        // Head and shaft as two convex caps, top and bottom, then the walls round the outline.
        int[][] caps = { new[] { 0, 1, 6 }, new[] { 2, 3, 4, 5 } };
        // Fans each cap from its first point, which works because each is convex; the whole
        // outline is not. The shaft's { 2, 3, 4, 5 } becomes triangles 2-3-4 and 2-4-5. The lower
        // copy swaps its last two corners so that it faces down.
        foreach (int[] cap in caps)
            for (int i = 1; i + 1 < cap.Length; i++)
            {
                builder.Triangle(0, outline[cap[0]] + up, outline[cap[i]] + up, outline[cap[i + 1]] + up);
                builder.Triangle(0, outline[cap[0]], outline[cap[i + 1]], outline[cap[i]]);
            }
        // The remainder closes the loop, joining point 6 back to point 0. Going round clockwise
        // makes the walls face outward.
        for (int i = 0; i < outline.Length; i++)
        {
            Vec3 a = outline[i], b = outline[(i + 1) % outline.Length];
            builder.Quad(0, a, b, b + up, a + up);
        }
        return builder.Build("Waypoint Arrow", 1);
    }

    /// <summary>The results panel: the title, standing, time and prize on the left, every racer on the right, and the ways on.</summary>
    private static void Results(GameRuntime runtime, KW_SceneManager manager, ManagerReference widgets)
    {
        Canvas canvas = UiBuilder.Canvas(runtime, "Results", ResultsOrder);
        Image shade = UiBuilder.Panel(canvas, "Results Window", Anchors.Stretch, Vec2.zero, Vec2.zero, Shade);
        Image box = UiBuilder.Panel(shade, "Results Box", Anchors.Center, Vec2.zero, new Vec2(1280f, 800f), DrivingHud.Panel with { a = 1f });
        var slide = box.sceneObject.AddComponent<UI_SlideIn>();
        slide.slideType = SlideType.FromBottom;
        slide.smooth = 0.3f;
        slide.activeFor = 0.6f;

        Image banner = UiBuilder.Panel(box, "Title Banner", Anchors.StretchTop, Vec2.zero, new Vec2(0f, 120f), UiPalette.Accent);
        var fade = banner.sceneObject.AddComponent<KW_AlphaFade>();
        fade.alphaImage = banner;
        fade.fillRate = 30;
        Text title = UiBuilder.Text(banner, "Title", Anchors.Stretch, Vec2.zero, Vec2.zero, "RACE COMPLETE", 68f, TextAlign.MiddleCenter,
            new Rgba(0.05f, 0.05f, 0.07f));
        title.bold = true;

        StackLayout summary = UiBuilder.Stack(box, "Summary", Anchors.TopLeft, new Vec2(50f, 170f), new Vec2(560f, 0f), StackAxis.Vertical, spacing: 20f);
        summary.fitContent = true;
        widgets.finalStanding = UiBuilder.Text(summary, "Final Standing", Anchors.TopLeft, Vec2.zero, new Vec2(560f, 70f), "Final Standing: -", 50f,
            TextAlign.MiddleLeft);
        widgets.finalStanding.bold = true;
        widgets.completeTime = UiBuilder.Text(summary, "Complete Time", Anchors.TopLeft, Vec2.zero, new Vec2(560f, 60f), "Finish Time: --:--.---", 40f,
            TextAlign.MiddleLeft);
        widgets.rewardText = UiBuilder.Text(summary, "Reward Text", Anchors.TopLeft, Vec2.zero, new Vec2(560f, 60f), "Reward: $0", 40f,
            TextAlign.MiddleLeft, UiPalette.Accent);
        Text best = UiBuilder.Text(summary, "Best Time", Anchors.TopLeft, Vec2.zero, new Vec2(560f, 50f), "", 30f, TextAlign.MiddleLeft, Label);

        var table = ResultsTable(box);

        // The ways on, in a row that closes up and stays centred when there is no next race.
        StackLayout ways = UiBuilder.Stack(box, "Results Buttons", Anchors.BottomCenter, new Vec2(0f, -36f), new Vec2(0f, 84f), StackAxis.Horizontal,
            spacing: 45f);
        ways.fitContent = true;
        Button next = UiBuilder.Button(ways, "Next Level Button", Anchors.TopLeft, Vec2.zero, new Vec2(370f, 84f), "Next Race",
            manager.LoadNextLevelButton, 38f);
        Button again = UiBuilder.Button(ways, "Restart Button", Anchors.TopLeft, Vec2.zero, new Vec2(370f, 84f), "Race Again",
            manager.RestartButton, 38f);
        Button lobby = UiBuilder.Button(ways, "Lobby Button", Anchors.TopLeft, Vec2.zero, new Vec2(370f, 84f), "Lobby", manager.LobbyButton, 38f);
        Button garage = UiBuilder.Button(ways, "Garage Button", Anchors.TopLeft, Vec2.zero, new Vec2(370f, 84f), "Garage", manager.LoadGarageButton, 38f);
        next.sceneObject.SetActive(false);
        lobby.sceneObject.SetActive(false);
        widgets.nextLevelButton = next.sceneObject;
        shade.sceneObject.SetActive(false);

        manager.onRaceFinished.AddListener(() =>
        {
            int place = manager.PlayerRacer.finalStanding;
            title.text = manager.Practice ? "PRACTICE COMPLETE" : place switch { 1 => "VICTORY", 2 or 3 => "PODIUM FINISH", _ => "RACE COMPLETE" };
            // A network race keeps no times, and its field is not the one a saved best was set against.
            best.sceneObject.SetActive(manager.raceField is null);
            if (manager.raceField is null && KWS_ProfileStore.raceData is { } races)
            {
                // A practice saves no time, so the best stays the saved one.
                float finish = manager.PlayerRacer.finishTime;
                bool newBest = manager.SavesResults && RaceRecord.Beats(finish, races.bestRaceTime);
                float shown = newBest ? finish : races.bestRaceTime;
                best.text = "Best Time: " + (shown < KW_SceneManager.NotYetKnown ? RaceClock.Format(shown) : "--:--.---");
            }
            // In a network race only the host runs the race again, or takes everyone back to the lobby.
            again.sceneObject.SetActive(manager.Decides);
            lobby.sceneObject.SetActive(manager.raceField is { Decides: true });
            shade.sceneObject.SetActive(true);
            table.Refresh();
            if (runtime.FindFirst<UiEventSystem>() is { } events)
                events.SetSelected(next.sceneObject.ActiveSelf ? next : again.sceneObject.ActiveSelf ? again : garage);
        });
    }

    private static ResultsTable ResultsTable(Image box)
    {
        const float left = 660f, top = 150f, rowHeight = 36f;
        UiBuilder.Text(box, "Place Heading", Anchors.TopLeft, new Vec2(left, top), new Vec2(70f, 36f), "POS", 24f, TextAlign.MiddleLeft, Label);
        UiBuilder.Text(box, "Name Heading", Anchors.TopLeft, new Vec2(left + 80f, top), new Vec2(300f, 36f), "RACER", 24f, TextAlign.MiddleLeft, Label);
        UiBuilder.Text(box, "Time Heading", Anchors.TopLeft, new Vec2(left + 380f, top), new Vec2(190f, 36f), "TIME", 24f, TextAlign.MiddleRight, Label);
        var table = box.sceneObject.AddComponent<ResultsTable>();
        table.rows = new Image?[BoardRows];
        table.places = new Text?[BoardRows];
        table.names = new Text?[BoardRows];
        table.times = new Text?[BoardRows];
        StackLayout column = UiBuilder.Stack(box, "Result Rows", Anchors.TopLeft, new Vec2(left - 10f, top + 42f), new Vec2(590f, BoardRows * rowHeight),
            StackAxis.Vertical, spacing: 4f);
        for (int k = 0; k < BoardRows; k++)
        {
            Image row = UiBuilder.Panel(column, $"Result Row {k + 1}", Anchors.TopLeft, Vec2.zero, new Vec2(590f, rowHeight - 4f), new Rgba(1f, 1f, 1f, 0.05f));
            table.rows[k] = row;
            table.places[k] = UiBuilder.Text(row, "Place", Anchors.TopLeft, new Vec2(10f, 0f), new Vec2(70f, rowHeight - 4f), "", 26f, TextAlign.MiddleLeft);
            table.names[k] = UiBuilder.Text(row, "Name", Anchors.TopLeft, new Vec2(90f, 0f), new Vec2(300f, rowHeight - 4f), "", 26f, TextAlign.MiddleLeft);
            table.times[k] = UiBuilder.Text(row, "Time", Anchors.TopLeft, new Vec2(390f, 0f), new Vec2(190f, rowHeight - 4f), "", 26f, TextAlign.MiddleRight);
        }
        return table;
    }
}
