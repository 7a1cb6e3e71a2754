/*
 * Draws one tilted white square in a real window and judges the result by the pixels of a saved
 * screenshot. TurnedSquareAt builds a new runtime for each picture, runs it for four frames and
 * loads the file, and each test compares two pictures that differ only in quality level or only in
 * glow. The pictures sit in a temporary folder that Dispose deletes, so a screenshot has to be
 * read before its test ends.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Testing.Demo;

namespace KwRacer.Desktop.Tests;

/// <summary>The pass that smooths the picture's edges, at the levels that have it; and the glow of bright lights where the level blooms.</summary>
[Collection(WindowCollection.Name)]
public class EdgeSmoothingRenderingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-edges-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A white unlit square turned 30 degrees, seen straight on against black, with a glow as strong as given.</summary>
    private Screenshot TurnedSquareAt(int level, float glow = 0f)
    {
        var runtime = new GameRuntime();
        runtime.Faults.Rethrow = true;
        runtime.Rendering.Quality.SetQualityLevel(level);
        // Both tests read brightness, and fog would tint the white and the black they start from.
        runtime.Rendering.Settings.fog = false;
        runtime.Rendering.Settings.bloomStrength = glow;
        SceneObject square = runtime.CreateObject("Square");
        // At 30 degrees all four edges cross the pixel grid at a slant; an upright square could
        // have edges lying along pixel rows, with little to blend.
        square.transform.SetPositionAndRotation(new Vec3(0f, 0f, 10f), Quat.Euler(0f, 0f, 30f));
        square.AddComponent<MeshFilter>().mesh = new ShapeBuilder().Box(Vec3.zero, new Vec3(4f, 4f, 0.1f), Rgba.white).ToMesh("Square");
        square.AddComponent<MeshRenderer>().sharedMaterial = new Material("Square") { surface = SurfaceKind.Unlit };
        Camera camera = runtime.CreateObject("Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClear.SolidColor;
        camera.backgroundColor = Rgba.black;
        DesktopRunReport report = DesktopHost.Run(runtime, new DesktopOptions
        {
            MaxFrames = 4,
            ScreenshotPath = Path.Combine(folder, $"level-{level}-{glow}.png"),
            Audio = false,
            VSync = false,
        });
        return new Screenshot(report.Screenshot!);
    }

    /// <summary>
    /// The scene holds only white on black, so red alone tells the brightness; a value between the
    /// limits is an edge pixel mixed from both.
    /// </summary>
    private static bool InBetween(Rgba p) => p.r is > 0.15f and < 0.85f;

    [DisplayFact]
    public void TheLevelsThatSmoothEdgesBlendTheSquaresEdgeWithTheBackground()
    {
        int top = QualitySettings.StandardLevels.Length - 1;
        Assert.False(QualitySettings.StandardLevels[0].edgeSmoothing);
        Assert.True(QualitySettings.StandardLevels[top].edgeSmoothing);
        int hard = TurnedSquareAt(0).Count(InBetween), smooth = TurnedSquareAt(top).Count(InBetween);
        // The added 200 keeps the test meaningful when the hard picture has hardly any mixed
        // pixels: with 0 of them, doubling alone would be met by a single pixel.
        Assert.True(smooth > 2 * hard + 200, $"{smooth} blended edge pixels with smoothing against {hard} without");
    }

    [DisplayFact]
    public void AtTheLevelThatBloomsTheSquareGlowsIntoTheDarkAroundIt()
    {
        Assert.True(QualitySettings.StandardLevels[^1].bloom);
        // A ring just outside the square: dark without the glow, lit with it.
        static float Around(Screenshot shot)
        {
            Rgba a = shot.Average(0.365f, 0.47f, 0.382f, 0.53f);
            return a.r + a.g + a.b;
        }
        float plain = Around(TurnedSquareAt(QualitySettings.StandardLevels.Length - 1, 0f));
        float glowing = Around(TurnedSquareAt(QualitySettings.StandardLevels.Length - 1, 1f));
        // The compared figure is a sum of three channels, so it runs from 0 to 3 and the margin is
        // a small part of that.
        Assert.True(glowing > plain + 0.05f, $"beside the square: {glowing} with the glow against {plain} without");
    }
}
