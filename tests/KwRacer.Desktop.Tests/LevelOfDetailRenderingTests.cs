using KwRacer.Engine;
using KwRacer.Testing.Demo;

namespace KwRacer.Desktop.Tests;

/// <summary>The renderer's choice between an object's mesh and its far stand-in.</summary>
[Collection(WindowCollection.Name)]
public class LevelOfDetailRenderingTests
{
    private const float FarDistance = 100f;

    /// <summary>Triangles drawn in a frame with one 40 m box, whose far stand-in is a single quad, at a distance ahead of the camera.</summary>
    private static int TrianglesWithTheBoxAt(float distance)
    {
        var runtime = new GameRuntime();
        runtime.Faults.Rethrow = true;
        SceneObject box = runtime.CreateObject("Box");
        box.transform.Position = new Vec3(0f, 0f, distance);
        var filter = box.AddComponent<MeshFilter>();
        filter.mesh = new ShapeBuilder().Box(Vec3.zero, new Vec3(40f, 40f, 40f), Rgba.white).ToMesh("Box");
        filter.farMesh = new ShapeBuilder().Quad(new Vec3(-20f, -20f, -20f), new Vec3(20f, -20f, -20f), new Vec3(20f, 20f, -20f), new Vec3(-20f, 20f, -20f),
            Vec3.back, Rgba.white).ToMesh("Far Box");
        filter.farDistance = FarDistance;
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material("Box");
        runtime.CreateObject("Camera").AddComponent<Camera>().farClipPlane = 5000f;
        return DesktopHost.Run(runtime, new DesktopOptions { MaxFrames = 3, Audio = false, VSync = false }).Triangles;
    }

    [DisplayFact]
    public void TheFarMeshIsDrawnOnlyOnceTheWholeObjectIsBeyondTheFarDistance()
    {
        // The box reaches 35 m from its centre: at 120 m its near corner is still inside the far distance.
        Assert.Equal(12, TrianglesWithTheBoxAt(60f));
        Assert.Equal(12, TrianglesWithTheBoxAt(120f));
        Assert.Equal(2, TrianglesWithTheBoxAt(300f));
    }
}
