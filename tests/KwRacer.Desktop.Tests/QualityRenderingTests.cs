using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Testing.Demo;

namespace KwRacer.Desktop.Tests;

/// <summary>The graphics quality level reaching the renderer: how far it draws.</summary>
[Collection(WindowCollection.Name)]
public class QualityRenderingTests
{
    /// <summary>Draw calls of a frame with a box near the camera and one 700 m away, at a quality level.</summary>
    private static int DrawCallsAt(int level)
    {
        var runtime = new GameRuntime();
        runtime.Faults.Rethrow = true;
        runtime.Rendering.Quality.SetQualityLevel(level);
        foreach (float distance in new[] { 10f, 700f })
        {
            SceneObject box = runtime.CreateObject("Box");
            box.transform.Position = new Vec3(0f, 0f, distance);
            box.AddComponent<MeshFilter>().mesh = new ShapeBuilder().Box(Vec3.zero, new Vec3(40f, 40f, 40f), Rgba.white).ToMesh("Box");
            box.AddComponent<MeshRenderer>().sharedMaterial = new Material("Box");
        }
        Camera camera = runtime.CreateObject("Camera").AddComponent<Camera>();
        camera.farClipPlane = 5000f;
        return DesktopHost.Run(runtime, new DesktopOptions { MaxFrames = 3, Audio = false, VSync = false }).DrawCalls;
    }

    [DisplayFact]
    public void TheDrawDistanceOfTheLevelCutsFarGeometry()
    {
        Assert.True(QualitySettings.StandardLevels[0].drawDistance < 700f && QualitySettings.StandardLevels[1].drawDistance > 700f);
        Assert.Equal(DrawCallsAt(0) + 1, DrawCallsAt(1));
    }
}
