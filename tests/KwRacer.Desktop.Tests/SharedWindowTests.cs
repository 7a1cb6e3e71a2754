using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using Raylib_cs;

namespace KwRacer.Desktop.Tests;

/// <summary>Runs one after another in the one window the tests share: each gets the size it asks for from its first frame, whatever thread starts it.</summary>
[Collection(WindowCollection.Name)]
public class SharedWindowTests : IDisposable
{
    private const int Mark = 8;

    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Paints a square into the top-left and the bottom-right corner of the window as the run sees it.</summary>
    private sealed class CornerMarks : IScreenOverlay
    {
        public (int width, int height) Seen { get; private set; }

        public void Draw(GameRuntime runtime, int width, int height)
        {
            Seen = (width, height);
            Raylib.DrawRectangle(0, 0, Mark, Mark, new Color(255, 0, 255, 255));
            Raylib.DrawRectangle(width - Mark, height - Mark, Mark, Mark, new Color(0, 255, 255, 255));
        }
    }

    private DesktopRunReport RunOnItsOwnThread(int width, int height, CornerMarks marks)
    {
        var runtime = new GameRuntime();
        runtime.Faults.Rethrow = true;
        Camera camera = runtime.CreateObject("Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClear.SolidColor;
        camera.backgroundColor = Rgba.black;
        var options = new DesktopOptions
        {
            Width = width,
            Height = height,
            MaxFrames = 1,
            ScreenshotPath = Path.Combine(folder, $"{width}x{height}.png"),
            Audio = false,
            VSync = false,
            Overlays = new IScreenOverlay[] { marks },
        };
        return Task.Factory.StartNew(() => DesktopHost.Run(runtime, options), TaskCreationOptions.LongRunning).GetAwaiter().GetResult();
    }

    [DisplayFact]
    public void EachRunDrawsItsFirstFrameAtTheSizeItAskedFor()
    {
        // Smaller, larger and as large as the virtual screen, in turn.
        foreach ((int width, int height) in new[] { (640, 360), (1920, 1080), (1280, 720) })
        {
            var marks = new CornerMarks();
            DesktopRunReport report = RunOnItsOwnThread(width, height, marks);

            Assert.Equal(1, report.Frames);
            Assert.Equal((width, height), marks.Seen);
            var shot = new Screenshot(report.Screenshot!);
            Assert.Equal((width, height), (shot.Width, shot.Height));
            Assert.True(Hues.Magenta(shot.At(Mark / 2, Mark / 2)), $"top-left corner at {width}x{height} is {shot.At(Mark / 2, Mark / 2)}");
            Assert.True(Hues.Cyan(shot.At(width - Mark / 2, height - Mark / 2)), $"bottom-right corner at {width}x{height} is {shot.At(width - Mark / 2, height - Mark / 2)}");
            Assert.True(Raylib.IsWindowReady(), "the window stays open for the next run");
        }
    }
}
