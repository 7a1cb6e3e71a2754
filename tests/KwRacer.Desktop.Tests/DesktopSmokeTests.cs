using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Testing.Demo;

namespace KwRacer.Desktop.Tests;

/// <summary>Runs the real window, renderer and input on the demo scene and checks what the saved frame shows.</summary>
[Collection(WindowCollection.Name)]
public class DesktopSmokeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-smoke-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private DesktopRunReport RunDemo(string name, int frames, Action<GameRuntime>? addToScene = null)
    {
        var runtime = new GameRuntime(seed: 3);
        runtime.Faults.Rethrow = true;
        DemoScene.Build(runtime);
        addToScene?.Invoke(runtime);
        // Each frame is a sixtieth of a second of game time however long it takes to draw, so the scene is the same on a busy machine.
        return DesktopHost.Run(runtime, new DesktopOptions
        {
            FrameTime = 1f / 60f,
            MaxFrames = frames,
            ScreenshotPath = Path.Combine(folder, name),
            Audio = false,
            VSync = false,
        });
    }

    [DisplayFact]
    public void DemoSceneDrawsALitFoggedWorldWithTheCarInTheMiddleAndRightOnTheRight()
    {
        DesktopRunReport report = RunDemo("demo.png", 120);

        Assert.Equal(120, report.Frames);
        Assert.Equal(120 - DesktopHost.WarmUpFrames - 1, report.FrameTimes.Frames);
        Assert.True(report.FrameTimes.MedianMs > 0);
        // About fifty renderers and a mirror camera: one call per material run, plus sky, shadows, trails and particles.
        Assert.InRange(report.DrawCalls, 20, 120);
        var shot = new Screenshot(report.Screenshot!);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        Assert.True(shot.DistinctColours() > 300, $"only {shot.DistinctColours()} colours: a flat or blank picture");
        int carInMiddle = shot.Count(Hues.CarOrange, 0.3f, 0.35f, 0.7f, 0.8f);
        Assert.True(carInMiddle > 3000, $"{carInMiddle} car-coloured pixels in the centre");

        // The magenta marker stands at +x and the cyan one at −x: a camera looking along +z shows +x on the right.
        int magentaRight = shot.Count(Hues.Magenta, left: 0.5f), magentaLeft = shot.Count(Hues.Magenta, right: 0.5f);
        int cyanRight = shot.Count(Hues.Cyan, left: 0.5f), cyanLeft = shot.Count(Hues.Cyan, right: 0.5f);
        Assert.True(magentaRight > 2000 && magentaLeft < magentaRight / 20, $"magenta left {magentaLeft}, right {magentaRight}");
        Assert.True(cyanLeft > 2000 && cyanRight < cyanLeft / 20, $"cyan left {cyanLeft}, right {cyanRight}");

        // Sky above; green field below, paling into fog towards the horizon.
        Assert.True(shot.Count(Hues.SkyBlue, bottom: 0.15f) > shot.Width * shot.Height * 0.1f);
        Rgba nearField = shot.Average(0.92f, 0.9f, 1f, 1f), farField = shot.Average(0.88f, 0.355f, 1f, 0.37f);
        Assert.True(nearField.g > nearField.r + 0.1f && nearField.g > nearField.b + 0.1f, $"the field at the bottom right is {nearField}");
        Assert.True(farField.b > nearField.b + 0.25f, $"the field near the horizon ({farField}) fades into the pale fog");
    }

    [DisplayFact]
    public void ATimeLimitCountsGameTimeNotTheWallClock()
    {
        var runtime = new GameRuntime(seed: 3);
        runtime.Faults.Rethrow = true;
        DemoScene.Build(runtime);
        DesktopRunReport report = DesktopHost.Run(runtime, new DesktopOptions { FrameTime = 0.1f, MaxSeconds = 1.0, Audio = false, VSync = false });
        Assert.Equal(10, report.Frames);
        Assert.Equal(1f, runtime.Time.UnscaledTime, 4);
    }

    /// <summary>Notes the bytes this thread has allocated at each frame into a buffer made up front.</summary>
    private sealed class AllocationProbe : Component
    {
        public readonly long[] allocated = new long[200];
        public int frames;

        protected override void OnFrame()
        {
            if (frames < allocated.Length) allocated[frames++] = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    [DisplayFact]
    public void WarmFramesAllocateNothing()
    {
        AllocationProbe? probe = null;
        RunDemo("allocation.png", 120, runtime => probe = runtime.CreateObject("Probe").AddComponent<AllocationProbe>());

        // Past start-up, whole frames (input, game, renderer, particles, trails, shadows) leave the heap alone. The
        // runtime may allocate once on its own account (a method compiled again), so of three runs of 25 frames
        // the quietest must allocate nothing: work that allocates does so in each of them.
        long Run(int first) => probe!.allocated[first + 25] - probe.allocated[first];
        long[] runs = { Run(30), Run(55), Run(80) };
        Assert.True(runs.Min() == 0, $"bytes allocated in three runs of 25 warm frames: {string.Join(", ", runs)}");
    }
}
