/*
 * Walks through the title screen and the garage in a real window at two sizes and compares each
 * drawn text with its rectangle. The test lists the walk as actions; FitChecker, hooked in as an
 * overlay, rebuilds the interface's draw list each frame, measures it, and runs the next action on
 * every second frame. The actions depend on their order, since each starts from the screen the
 * previous one left. Misfits are only collected during the run and asserted after it.
 */
using System.Numerics;
using KwRacer.Desktop.UI;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;
using KwRacer.Game;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using Raylib_cs;

namespace KwRacer.Desktop.Tests;

/// <summary>Every text of every garage and title-screen window, measured with the game's own fonts, fits the box it is drawn in.</summary>
[Collection(WindowCollection.Name)]
public class MenuTextFitTests : GameFolderFixture
{
    public MenuTextFitTests() : base("fit") { }

    /// <summary>Opens one window after another, two frames apart, and measures every text drawn meanwhile; the host disposes it with the window.</summary>
    private sealed class FitChecker : IScreenOverlay, IDisposable
    {
        private readonly Queue<Action<GameRuntime>> steps;
        private readonly UiDrawList list = new();
        /// <summary>
        /// Keyed by weight and rounded size, so a font is loaded once however many frames measure
        /// with it. The fonts hold textures of the open window and must be unloaded before it
        /// closes.
        /// </summary>
        private readonly Dictionary<(bool, int), Font> fonts = new();
        private int frame;

        public FitChecker(IEnumerable<Action<GameRuntime>> steps) => this.steps = new Queue<Action<GameRuntime>>(steps);

        public List<string> Overflows { get; } = new();
        public int Measured { get; private set; }
        public Vec2 Screen { get; private set; }

        public void Draw(GameRuntime runtime, int width, int height)
        {
            Screen = new Vec2(width, height);
            list.Build(runtime, Screen);
            foreach (UiDrawCommand c in list.Commands)
            {
                string text = c.text.ToString();
                // Empty texts are left out of Measured too, so they cannot help the test reach its
                // minimum count.
                if (c.kind != UiDrawKind.Text || text.Length == 0) continue;
                Font font = FontFor(c.bold, c.fontSize);
                // Measuring at the size the font was loaded with keeps the scale at 1, and the
                // zero adds no space between letters.
                Vector2 size = Raylib.MeasureTextEx(font, text, font.BaseSize, 0f);
                Measured++;
                // One pixel of slack each way absorbs rounding: in a box 100 wide, a text of 101
                // passes and one of 101.5 is reported.
                if (size.X > c.rect.width + 1f || size.Y > c.rect.height + 1f)
                    Overflows.Add($"'{text.Replace("\n", "|")}' {size.X:0}x{size.Y:0} in {c.rect}");
            }
            // Runs after the measuring, so the opening screen is measured in frames 1 and 2 before
            // the first step, and each step's result is seen from the following frame on.
            if (++frame % 2 == 0 && steps.Count > 0) steps.Dequeue()(runtime);
        }

        private Font FontFor(bool bold, float pixels)
        {
            // Rounds to whole pixels within 8 to 200, so 17.6 is measured at 18 and 5 at 8.
            int size = Math.Clamp((int)MathF.Round(pixels), 8, 200);
            if (fonts.TryGetValue((bold, size), out Font font)) return font;
            string file = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
            // Null and 0 ask raylib for its default set of characters.
            font = Raylib.LoadFontEx(file, size, null, 0);
            fonts[(bold, size)] = font;
            return font;
        }

        public void Dispose()
        {
            foreach (Font font in fonts.Values) Raylib.UnloadFont(font);
        }
    }

    /// <summary>
    /// Looked up anew when each step runs, because no garage exists yet when the steps are listed.
    /// It fails if called before the garage scene is loaded.
    /// </summary>
    private static KW_GarageManager Garage(GameRuntime runtime) => runtime.Find(KW_GarageManager.ObjectName)!.GetComponent<KW_GarageManager>()!;

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void NoMenuTextOverflowsItsBox(int width, int height)
    {
        Log.WriteToStandardError = false;
        GameBoot.PrepareProcess(ProfilePath);
        // Ten digits, close to the int ceiling of 2,147,483,647, make any text that shows the
        // balance a long one.
        KWS_ProfileStore.SetCurrency(2_000_000_000);
        GameRuntime runtime = GameBoot.CreateRuntime(seed: 1);
        runtime.Faults.Rethrow = true;
        runtime.Input.Source = new ScriptedInput();
        Assert.True(runtime.Scenes.LoadSceneNow(MainMenuScene.SceneName));
        // The empty third step gives the garage scene two more frames before the first garage step
        // looks for its manager.
        var steps = new List<Action<GameRuntime>>
        {
            r => r.Find("Settings Button")!.GetComponent<Button>()!.Submit(),
            r => r.Scenes.LoadScene(GarageScene.SceneName),
            _ => { },
        };
        // A single path through the windows: adding or dropping one call changes what is open for
        // all the calls after it.
        steps.AddRange(new Action<KW_GarageManager>[]
        {
            g => g.Button_Garage(), g => g.PreviousCar(), g => g.Button_BuyCar(), g => g.DeclinePurchase(), g => g.Button_Garage(),
            g => g.Button_Settings(), g => g.Button_Settings(), g => g.Button_SinglePlayerMenu(), g => g.Button_SinglePlayerMenu(),
            g => g.Button_MultiplayerMenu(), g => g.Button_MultiplayerGame(), g => g.Button_MultiplayerGame(), g => g.Button_MultiplayerMenu(),
            g => g.Button_SinglePlayerMenu(), g => g.Button_RaceSelection(), g => g.LapIncrease(), g => g.NumberOfRacersDecrease(),
            g => g.NextRace(), g => g.UnlockRaceButton(), g => g.DeclinePurchase(), g => g.PreviousRace(), g => g.Button_RaceSelection(),
            g => g.Button_SinglePlayerMenu(), g => g.Button_Upgrades(), g => g.Button_SteerSensitivity(), g => g.DeclinePurchase(), g => g.Button_Upgrades(),
            g => g.Button_PaintShop(), g => g.Button_BodyColor(), g => g.SelectPaint(), g => g.DeclinePurchase(), g => g.Button_BodyColor(),
            g => g.Button_GlassColor(), g => g.SelectGlassColor(), g => g.DeclinePurchase(), g => g.Button_GlassColor(),
            g => g.Button_BrakeColor(), g => g.SelectBrakeColor(), g => g.DeclinePurchase(), g => g.Button_BrakeColor(),
            g => g.Button_RimColor(), g => g.SelectRimColor(), g => g.DeclinePurchase(), g => g.Button_RimColor(),
            g => g.Button_NeonLightColor(), g => g.SelectGlow(), g => g.DeclinePurchase(), g => g.Button_NeonLightColor(), g => g.Button_PaintShop(),
            g => g.Button_Play(), g => g.WatchVideo(), g => g.Button_QuitGame(), g => g.Button_QuitGame(), g => g.DailyReward(),
        }.Select(op => (Action<GameRuntime>)(r => op(Garage(r)))));
        // The checker copies the steps into its own queue, so the list must be complete by now.
        var checker = new FitChecker(steps);
        // With n steps the last one runs in frame 2n, and the four extra frames let its result be
        // drawn and measured.
        DesktopHost.Run(runtime, new DesktopOptions
        {
            Width = width,
            Height = height,
            MaxFrames = steps.Count * 2 + 4,
            Audio = false,
            VSync = false,
            Overlays = new IScreenOverlay[] { new UiOverlay(), checker },
        });
        // Guards against an empty success: without texts to measure, no overflow would be found
        // either.
        Assert.True(checker.Measured > 200, $"only {checker.Measured} texts were measured");
        Assert.Equal(new Vec2(width, height), checker.Screen);
        // A text that stays on screen is reported again in each frame, so repeats are folded
        // together to keep the failure readable.
        Assert.Empty(checker.Overflows.Distinct());
    }
}
