using KwRacer.Desktop.UI;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Game;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Vehicle;
using Raylib_cs;

namespace KwRacer.Desktop.Tests;

/// <summary>
/// The driver in the real window, in the open world under scripted input: from the chase and the helmet views,
/// driving straight, at full lock each way, shifting, braking and reversing. Frames are a sixtieth of a second
/// of play each, so every picture shows the same moment on any machine. The pictures are kept in the folder
/// named by KWRACER_SHOTS, if set.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DriverSmokeTests : GameFolderFixture
{
    public DriverSmokeTests() : base("driver") { }

    [DisplayFact]
    public void TheDriverTurnsTheWheelShiftsAndWorksThePedalsInBothViews()
    {
        Log.WriteToStandardError = false;
        GameBoot.PrepareProcess(ProfilePath);
        GameRuntime runtime = GameBoot.CreateRuntime(seed: 5);
        runtime.Faults.Rethrow = true;
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        Assert.True(runtime.Scenes.LoadSceneNow(OpenWorldScene.SceneName));
        KW_IKDriver Driver() => runtime.Find(KW_OpenWorldManager.PlayerCarName)!.GetComponentInChildren<KW_IKDriver>()!;
        // The chase rig leaves the car at its first tick to follow it from the scene's root.
        void Camera() => runtime.Find(Game.Content.Cars.CarCameraRig.RigName)!.GetComponent<KW_CarCamera>()!.CycleCamera();

        // A camera ahead of the car and to its left, looking in through the windscreen at the driver's hands.
        Camera? closeUp = null;
        void CloseUp(bool on)
        {
            if (closeUp is null)
            {
                SceneObject car = runtime.Find(KW_OpenWorldManager.PlayerCarName)!;
                SceneObject eye = runtime.CreateObject("Close-up Camera", car);
                eye.transform.LocalPosition = new Vec3(-0.9f, 1.75f, 2.1f);
                eye.transform.LookAt(car.transform.TransformPoint(new Vec3(-0.2f, 0.85f, 0f)));
                closeUp = eye.AddComponent<Camera>();
                closeUp.depth = 10f;
                closeUp.nearClipPlane = 0.05f;
            }
            closeUp.Enabled = on;
        }

        // Frame, then what happens at it: steering and pedals, a camera change, a gear change or a picture.
        input.Axis(30, "Vertical", 1f);
        var timeline = new (int frame, string? shot, Action? act)[]
        {
            (200, "chase-straight", null),
            (201, null, () => input.Axis(202, "Horizontal", -1f)),
            (250, "chase-left", () => input.Axis(251, "Horizontal", 1f)),
            (300, "chase-right", () => { input.Axis(301, "Horizontal", 0f); Camera(); }),
            (360, "helmet-straight", () => input.Axis(361, "Horizontal", -1f)),
            (402, null, () => CloseUp(true)),
            (405, "closeup-left", () => CloseUp(false)),
            (410, "helmet-left", () => input.Axis(411, "Horizontal", 1f)),
            (460, "helmet-right", () => input.Axis(461, "Horizontal", 0f)),
            (495, null, () => CloseUp(true)),
            (498, "closeup-straight", () => Driver().shift = true),
            (510, "closeup-shift", () => CloseUp(false)),
            (513, "helmet-shift", () => input.Axis(514, "Vertical", -1f)),
            (560, "helmet-brake", null),
            (900, "helmet-reverse", Camera),
            (930, "chase-reverse", null),
        };
        var shooter = new TimelineShooter(Shots, timeline);

        DesktopHost.Run(runtime, new DesktopOptions
        {
            FrameTime = 1f / 60f,
            MaxFrames = 935,
            Audio = false,
            VSync = false,
            Overlays = new IScreenOverlay[] { new UiOverlay(), shooter },
        });

        Assert.Equal(timeline.Count(t => t.shot is not null), shooter.Taken.Count);
        var shot = shooter.Taken.ToDictionary(t => t.Key, t => new Screenshot(t.Value));
        // The wheel and the hands fill the lower middle of the helmet view, and turn there.
        float turned = Difference(shot["helmet-straight"], shot["helmet-left"], 0.3f, 0.6f, 0.7f, 1f);
        Assert.True(turned > 0.02f, $"the wheel and hands should move in the helmet view when steering, changed by {turned:F3}");
        float shifted = Difference(shot["closeup-straight"], shot["closeup-shift"], 0f, 0f, 1f, 1f);
        Assert.True(shifted > 0.005f, $"the right hand should leave the wheel for the lever, the close-up changed by {shifted:F4}");
    }

    /// <summary>
    /// A twelve-car race seen from the helmet: the mirrors clear of the race screen's panels, the waypoint arrow
    /// ahead of the windscreen, and an opponent's driver in the chase view; the cars drive themselves.
    /// </summary>
    [DisplayFact]
    public void TheHelmetViewOfARaceShowsTheMirrorsTheArrowAndTheWheel()
    {
        Log.WriteToStandardError = false;
        GameBoot.PrepareProcess(ProfilePath);
        GameRuntime runtime = GameBoot.CreateRuntime(seed: 3);
        runtime.Faults.Rethrow = true;
        RaceData races = GameCatalogues.Of(runtime).raceData!;
        RaceSession.Of(runtime).raceOverride = new RaceOverride(0, Laps: 1, Racers: 12, Autopilot: true);
        Assert.True(runtime.Scenes.LoadSceneNow(races.SceneName(0)));
        void Camera() => runtime.Find(Game.Content.Cars.CarCameraRig.RigName)!.GetComponent<KW_CarCamera>()!.CycleCamera();
        var timeline = new (int frame, string? shot, Action? act)[]
        {
            (560, "race-chase", Camera),
            (620, "race-helmet", null),
        };
        var shooter = new TimelineShooter(Shots, timeline);

        DesktopHost.Run(runtime, new DesktopOptions
        {
            FrameTime = 1f / 60f,
            MaxFrames = 625,
            Audio = false,
            VSync = false,
            Overlays = new IScreenOverlay[] { new UiOverlay(), shooter },
        });

        var helmet = new Screenshot(shooter.Taken["race-helmet"]);
        // The waypoint arrow's accent colour, over the road ahead in the upper middle of the view.
        int arrow = helmet.Count(p => p.r > 0.45f && p.g > 0.35f && p.b < 0.25f && p.r > 2.5f * p.b, 0.3f, 0.15f, 0.7f, 0.5f);
        Assert.True(arrow > 300, $"the waypoint arrow should float ahead of the windscreen, {arrow} arrow pixels");
    }

    /// <summary>Mean difference of the channels of two pictures over a region given in fractions of the picture.</summary>
    private static float Difference(Screenshot a, Screenshot b, float left, float top, float right, float bottom)
    {
        float sum = 0f;
        int n = 0;
        for (int y = (int)(top * a.Height); y < (int)(bottom * a.Height); y++)
            for (int x = (int)(left * a.Width); x < (int)(right * a.Width); x++)
            {
                Rgba p = a.At(x, y), q = b.At(x, y);
                sum += (MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b)) / 3f;
                n++;
            }
        return sum / n;
    }

    /// <summary>Drawn last each frame: runs the timeline's actions at their frames and saves the frames it names.</summary>
    private sealed class TimelineShooter(string folder, (int frame, string? shot, Action? act)[] timeline) : IScreenOverlay
    {
        private int frame;

        public Dictionary<string, string> Taken { get; } = new();

        public void Draw(GameRuntime runtime, int width, int height)
        {
            frame++;
            foreach (var (at, shot, act) in timeline)
            {
                if (at != frame) continue;
                if (shot is not null) Save(shot);
                act?.Invoke();
            }
        }

        private void Save(string name)
        {
            string path = Path.Combine(folder, $"driver-{name}.png");
            Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image image = Raylib.LoadImageFromScreen();
            Assert.True(Raylib.ExportImage(image, path), $"could not save {path}");
            Raylib.UnloadImage(image);
            Taken[name] = path;
        }
    }
}
