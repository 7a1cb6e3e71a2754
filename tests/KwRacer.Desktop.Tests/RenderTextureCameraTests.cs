/*
 * Checks that a camera can draw into a texture, plain or mirrored, and that another camera then
 * shows it the right way round. Build places two coloured boxes before the texture camera, and a
 * quad carrying the texture right in front of a main camera far behind. The test runs this in a
 * real window, then counts each colour in the left and right halves of the screenshot to see which
 * side each box landed on.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Testing.Demo;

namespace KwRacer.Desktop.Tests;

/// <summary>A camera drawing into a texture that a screen-filling quad shows to the main camera, as the car's mirrors do.</summary>
[Collection(WindowCollection.Name)]
public class RenderTextureCameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the plain and the mirrored run have
    /// separate folders.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-mirror-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The mesh is white and the material unlit, so the box keeps the hue of its material colour,
    /// which the pixel counts rely on.
    /// </summary>
    private static void AddBox(GameRuntime runtime, Vec3 at, Rgba color)
    {
        SceneObject box = runtime.CreateObject("Box");
        box.transform.Position = at;
        box.AddComponent<MeshFilter>().mesh = new ShapeBuilder().Box(Vec3.zero, new Vec3(1.5f, 1.5f, 1.5f), Rgba.white).ToMesh("Box");
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material("Box") { color = color, surface = SurfaceKind.Unlit };
    }

    private static void Build(GameRuntime runtime, bool mirrored)
    {
        runtime.Rendering.Settings.fog = false;
        // The boxes differ in colour and lie on opposite sides of x = 0, so a swap of left and
        // right shows in the picture.
        AddBox(runtime, new Vec3(2f, 0f, 6f), DemoScene.RightMarker);
        AddBox(runtime, new Vec3(-2f, 0f, 6f), DemoScene.LeftMarker);

        var picture = new RenderTexture("Picture", 320, 180);
        Camera eye = runtime.CreateObject("Texture Camera").AddComponent<Camera>();
        eye.targetTexture = picture;
        eye.flipHorizontal = mirrored;
        eye.clearFlags = CameraClear.SolidColor;
        eye.backgroundColor = Rgba.black;

        // Far behind the texture camera, a quad fills the main view with the picture, left edge at u = 0.
        SceneObject screen = runtime.CreateObject("Screen");
        // The quad stands 2 units before the main camera at z = -100 and hides the boxes beyond
        // it, so they can reach the screenshot only through the texture. It is also behind the
        // texture camera, which therefore does not film its own picture.
        screen.AddComponent<MeshFilter>().mesh = new ShapeBuilder().Quad(new Vec3(-3f, -2f, -98f), new Vec3(3f, -2f, -98f),
            new Vec3(3f, 2f, -98f), new Vec3(-3f, 2f, -98f), Vec3.back, Rgba.white).ToMesh("Screen");
        // Unlit again, so that light does not alter the picture's colours a second time.
        screen.AddComponent<MeshRenderer>().sharedMaterial = new Material("Screen") { surface = SurfaceKind.Unlit, renderTexture = picture };
        SceneObject main = runtime.CreateObject("Main Camera");
        main.transform.Position = new Vec3(0f, 0f, -100f);
        main.AddComponent<Camera>().depth = 1f;
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheScreenShowsTheTextureCamerasViewMirroredWhenAsked(bool mirrored)
    {
        var runtime = new GameRuntime();
        runtime.Faults.Rethrow = true;
        Build(runtime, mirrored);
        DesktopRunReport report = DesktopHost.Run(runtime, new DesktopOptions
        {
            MaxFrames = 20,
            ScreenshotPath = Path.Combine(folder, mirrored ? "mirrored.png" : "plain.png"),
            Audio = false,
            VSync = false,
        });
        var shot = new Screenshot(report.Screenshot!);

        // Giving only the right bound of 0.5 counts the left half, and giving only the left bound
        // counts the right half.
        int magentaLeft = shot.Count(Hues.Magenta, right: 0.5f), magentaRight = shot.Count(Hues.Magenta, left: 0.5f);
        int cyanLeft = shot.Count(Hues.Cyan, right: 0.5f), cyanRight = shot.Count(Hues.Cyan, left: 0.5f);
        (int sideOfPlusX, int otherSide) = mirrored ? (magentaLeft, magentaRight) : (magentaRight, magentaLeft);
        (int sideOfMinusX, int cyanOther) = mirrored ? (cyanRight, cyanLeft) : (cyanLeft, cyanRight);
        // Mirrored, the box at x = 2 must lie wholly in the left half: a single magenta pixel on
        // the other side fails. The floor of 5000 rules out a picture where the box is missing or
        // tiny.
        Assert.True(sideOfPlusX > 5000 && otherSide == 0, $"magenta left {magentaLeft}, right {magentaRight}");
        Assert.True(sideOfMinusX > 5000 && cyanOther == 0, $"cyan left {cyanLeft}, right {cyanRight}");
        // The texture camera's black background fills the rest of the quad, out to the corners of the main view.
        foreach ((float left, float top) in new[] { (0f, 0f), (0.95f, 0f), (0f, 0.95f), (0.95f, 0.95f) })
        {
            // Averages a patch of 5% by 5% at each corner. The main camera is given no background
            // here, so a quad that fell short would let that camera's own background show instead
            // of the texture's black.
            Rgba corner = shot.Average(left, top, left + 0.05f, top + 0.05f);
            Assert.True(corner.r + corner.g + corner.b < 0.05f, $"corner at ({left}, {top}) is {corner}");
        }
    }
}
