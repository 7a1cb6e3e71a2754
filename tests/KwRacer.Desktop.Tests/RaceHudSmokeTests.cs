using KwRacer.Desktop.UI;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Game;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Track;
using Raylib_cs;

namespace KwRacer.Desktop.Tests;

/// <summary>
/// A twelve-car race in the real window on a bright and a dark circuit: the loading screen, the countdown,
/// the race with its board and mini-map, the wrong-way warning, the pause panel and the results, each drawn
/// after the race has been run headless to that moment. The pictures are kept in the folder named by KWRACER_SHOTS, if set.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaceHudSmokeTests : GameFolderFixture
{
    public RaceHudSmokeTests() : base("hud") { }

    private static bool Accent(Rgba p) => p.r > 0.8f && p.g > 0.4f && p.g < 0.78f && p.b < 0.35f;
    private static bool Warning(Rgba p) => p.r > 0.5f && p.g < 0.2f && p.b < 0.2f;
    private static bool PanelDark(Rgba p) => p.r < 0.16f && p.g < 0.16f && p.b < 0.2f;

    [DisplayTheory]
    [InlineData(4)]
    [InlineData(3)]
    public void TheRaceScreenShowsEachMomentOfATwelveCarRace(int race)
    {
        Log.WriteToStandardError = false;
        GameBoot.PrepareProcess(ProfilePath);
        GameRuntime runtime = GameBoot.CreateRuntime(seed: 3);
        runtime.Faults.Rethrow = true;
        RaceData races = GameCatalogues.Of(runtime).raceData!;
        RaceSession.Of(runtime).raceOverride = new RaceOverride(race, Laps: 1, Racers: 12, Autopilot: true);
        Assert.True(runtime.Scenes.LoadSceneNow(races.SceneName(race)));
        var headless = new HeadlessHost(runtime, runtime.Time.FixedDeltaTime);
        KW_SceneManager Manager() => KW_SceneManager.instance!;
        void RunUntil(Func<bool> done, float seconds)
        {
            float end = runtime.Time.Time + seconds;
            while (!done() && runtime.Time.Time < end) headless.Step(1);
            Assert.True(done(), $"not reached within {seconds} s of game time");
        }
        KW_PauseGame Pause() => runtime.Find(Game.Content.Hud.RaceHud.CanvasName)!.GetComponent<KW_PauseGame>()!;
        RacerInfo Player() => Manager().racerInfo[0];
        string name = races.raceNames[race].Replace(' ', '-').ToLowerInvariant();

        var moments = new (string name, Action reach)[]
        {
            ("0-loading", () => headless.RunFor(0.6f)),
            ("1-countdown", () => RunUntil(() => KW_SceneManager.instance is { gameStarted: true, gameTime: <= 1.5f }, 10f)),
            ("2-racing", () => RunUntil(() => Manager().startedRace && Manager().gameTime > 8f, 20f)),
            ("3-wrong-way", () =>
            {
                // Stopped and turned to face straight away from the next waypoint, and held there so that the
                // field arriving behind cannot knock it round.
                RacerInfo player = Player();
                player.aIHelper_Default!.Enabled = false;
                player.rbody!.isKinematic = true;
                Vec3 away = player.racer!.transform.Position - player.currentWaypoint!.Position;
                player.rbody!.rotation = Quat.LookRotation(new Vec3(away.x, 0f, away.z).Normalised);
                player.rbody.velocity = Vec3.zero;
                player.rbody.angularVelocity = Vec3.zero;
                headless.RunFor(races.wrongWayDelay + 0.5f);
            }),
            ("4-pause", () =>
            {
                Player().rbody!.isKinematic = false;
                Player().aIHelper_Default!.Enabled = true;
                Pause().PauseButton();
            }),
            ("5-results", () =>
            {
                Pause().PauseButton();
                RunUntil(() => Player().finishedRace, 400f);
                headless.RunFor(1.5f);
            }),
        };
        Dictionary<string, Screenshot> shot = Shoot(runtime, name, moments);

        Assert.True(shot["0-loading"].Count(Accent, 0.24f, 0.82f, 0.5f, 0.85f) > 3000, "the loading bar should be filling");
        Assert.True(shot["0-loading"].Count(Accent, 0.55f, 0.82f, 0.76f, 0.85f) < 100, "the loading bar should not be full yet");
        Assert.True(shot["1-countdown"].Count(Accent, 0.4f, 0.3f, 0.6f, 0.62f) > 2000, "the countdown figure should show in the middle");
        Assert.True(shot["2-racing"].Count(Accent, 0.06f, 0.08f, 0.27f, 0.38f) > 1500, "the player's row of the board should be lit");
        Assert.True(shot["2-racing"].Count(p => !NearMapBackground(p), 0.81f, 0.23f, 0.98f, 0.53f) > 5000, "the mini-map should show the circuit");
        Assert.True(shot["3-wrong-way"].Count(Warning, 0.32f, 0.23f, 0.68f, 0.35f) > 20000, "the wrong-way warning should show");
        Assert.True(shot["4-pause"].Count(PanelDark, 0.36f, 0.29f, 0.64f, 0.71f) > 60000, "the pause panel should show");
        Assert.True(shot["5-results"].Count(Accent, 0.17f, 0.13f, 0.83f, 0.24f) > 60000, "the results banner should show");
    }

    private static bool NearMapBackground(Rgba p) => MathF.Abs(p.r - 0.08f) < 0.03f && MathF.Abs(p.g - 0.1f) < 0.03f && MathF.Abs(p.b - 0.12f) < 0.03f;

    /// <summary>
    /// Opens the window once and, frame by frame, runs the race headless to each moment and saves the next
    /// frame drawn. Real frames advance the game by at most one physics step, so each picture shows its moment.
    /// </summary>
    private Dictionary<string, Screenshot> Shoot(GameRuntime runtime, string prefix, (string name, Action reach)[] moments)
    {
        var shooter = new MomentShooter(Shots, prefix, moments);
        runtime.Time.MaximumDeltaTime = runtime.Time.FixedDeltaTime;
        DesktopHost.Run(runtime, new DesktopOptions
        {
            Audio = false,
            VSync = false,
            Overlays = new IScreenOverlay[] { new UiOverlay(), shooter },
        });
        Assert.Equal(moments.Length, shooter.Taken.Count);
        return shooter.Taken.ToDictionary(t => t.Key, t => new Screenshot(t.Value));
    }

    /// <summary>Drawn last each frame: saves the frame when a moment was reached, then reaches the next one, and quits after the last.</summary>
    private sealed class MomentShooter(string folder, string prefix, (string name, Action reach)[] moments) : IScreenOverlay
    {
        private int next;
        private string? pending;

        public Dictionary<string, string> Taken { get; } = new();

        public void Draw(GameRuntime runtime, int width, int height)
        {
            if (pending is not null)
            {
                string path = Path.Combine(folder, $"{prefix}-{pending}.png");
                Directory.CreateDirectory(folder);
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Image image = Raylib.LoadImageFromScreen();
                Assert.True(Raylib.ExportImage(image, path), $"could not save {path}");
                Raylib.UnloadImage(image);
                Taken[pending] = path;
                pending = null;
            }
            if (next == moments.Length)
            {
                runtime.Quit();
                return;
            }
            (string name, Action reach) = moments[next++];
            reach();
            pending = name;
        }
    }
}
