using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Platform;
using KwRacer.Engine.Rendering;
using KwRacer.Testing.Demo;

namespace KwRacer.Desktop.Tests;

/// <summary>Where pictures land on screen: texture rows and camera viewports.</summary>
[Collection(WindowCollection.Name)]
public class ScreenLayoutTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-layout-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Screenshot Run(GameRuntime runtime, string name)
    {
        runtime.Faults.Rethrow = true;
        DesktopRunReport report = DesktopHost.Run(runtime, new DesktopOptions
        {
            MaxFrames = 10,
            ScreenshotPath = Path.Combine(folder, name),
            Audio = false,
            VSync = false,
        });
        return new Screenshot(report.Screenshot!);
    }

    [DisplayFact]
    public void ATexturesTopRowShowsAtTheTopOfAQuadAndItsLeftColumnAtTheLeft()
    {
        var runtime = new GameRuntime();
        // Top half magenta; bottom half cyan on the left and black on the right (rows listed top first).
        var picture = new Texture("Quarters", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                picture.SetPixel(x, y, y < 32 ? DemoScene.RightMarker : x < 32 ? DemoScene.LeftMarker : Rgba.black);
        picture.MarkChanged();
        // Just wider than a 60° view 2 m away, so the quad's corners sit a little outside the picture.
        SceneObject quad = runtime.CreateObject("Quad");
        quad.AddComponent<MeshFilter>().mesh = new ShapeBuilder().Quad(new Vec3(-2.2f, -1.25f, 2f), new Vec3(2.2f, -1.25f, 2f),
            new Vec3(2.2f, 1.25f, 2f), new Vec3(-2.2f, 1.25f, 2f), Vec3.back, Rgba.white).ToMesh("Quad");
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material("Quarters") { surface = SurfaceKind.Unlit, mainTexture = picture };
        runtime.CreateObject("Camera").AddComponent<Camera>();

        Screenshot shot = Run(runtime, "texture.png");

        Assert.True(Hues.Magenta(shot.Average(0.1f, 0.1f, 0.4f, 0.3f)), "top left");
        Assert.True(Hues.Magenta(shot.Average(0.6f, 0.1f, 0.9f, 0.3f)), "top right");
        Assert.True(Hues.Cyan(shot.Average(0.1f, 0.7f, 0.3f, 0.9f)), "bottom left");
        Rgba bottomRight = shot.Average(0.75f, 0.75f, 0.9f, 0.9f);
        Assert.True(bottomRight.r + bottomRight.g + bottomRight.b < 0.3f, $"bottom right is {bottomRight}");
    }

    /// <summary>Asks for another window size on its third frame, as the settings do.</summary>
    private sealed class ResizeOnThirdFrame : Component
    {
        protected override void OnFrame()
        {
            if (Time.FrameCount == 3) Runtime.Display.Set(1024, 768, WindowMode.Windowed, vsync: false);
        }
    }

    [DisplayFact]
    public void AWindowSizeTheGameAsksForMidRunIsApplied()
    {
        var runtime = new GameRuntime();
        runtime.CreateObject("Camera").AddComponent<Camera>();
        runtime.CreateObject("Settings").AddComponent<ResizeOnThirdFrame>();
        Screenshot shot = Run(runtime, "resized.png");
        Assert.Equal((1024, 768), (shot.Width, shot.Height));
        Assert.Equal(1, runtime.Display.Version);
    }

    [DisplayFact]
    public void CamerasDrawOnlyIntoTheirViewportsInDepthOrder()
    {
        var runtime = new GameRuntime();
        Camera Add(string name, float depth, ViewportRect rect, Rgba background)
        {
            Camera c = runtime.CreateObject(name).AddComponent<Camera>();
            c.depth = depth;
            c.rect = rect;
            c.clearFlags = CameraClear.SolidColor;
            c.backgroundColor = background;
            return c;
        }
        // Added out of order: the full-screen camera must still draw first and the inset on top of it.
        Add("Inset", 5f, new ViewportRect(0.75f, 0.75f, 0.25f, 0.25f), Rgba.black);
        Add("Left", 0f, new ViewportRect(0f, 0f, 0.5f, 1f), DemoScene.RightMarker);
        Add("Right", 1f, new ViewportRect(0.5f, 0f, 0.5f, 1f), DemoScene.LeftMarker);

        Screenshot shot = Run(runtime, "viewports.png");

        Assert.True(Hues.Magenta(shot.Average(0.05f, 0.3f, 0.45f, 0.95f)), "left half");
        Assert.True(Hues.Cyan(shot.Average(0.55f, 0.3f, 0.7f, 0.95f)), "right half below the inset");
        // Viewports count from the bottom-left corner, so the inset sits at the top right of the picture.
        Rgba inset = shot.Average(0.8f, 0.02f, 0.98f, 0.2f);
        Assert.True(inset.r + inset.g + inset.b < 0.05f, $"inset is {inset}");
        Assert.True(Hues.Cyan(shot.Average(0.8f, 0.3f, 0.98f, 0.95f)), "below the inset");
    }
}
