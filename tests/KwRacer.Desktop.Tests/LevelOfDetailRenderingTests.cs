using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Testing.Demo;

namespace KwRacer.Desktop.Tests;

/// <summary>The renderer's choice between an object's mesh and its far stand-in.</summary>
[Collection(WindowCollection.Name)]
public class LevelOfDetailRenderingTests
{
    private const float FarDistance = 100f;

    [DisplayFact]
    public void TheFarMeshIsDrawnOnlyOnceTheWholeBoxIsBeyondTheFarDistance()
    {
        var runtime = new GameRuntime();
        runtime.Faults.Rethrow = true;
        // 40 m boxes of 12 triangles, each with a one-quad stand-in. A box's near face is 20 m in front of its
        // centre: at 115 m it is still within the far distance, at 130 m beyond it.
        foreach (float distance in new[] { 60f, 115f, 130f, 300f })
        {
            SceneObject box = runtime.CreateObject($"Box at {distance}");
            box.transform.Position = new Vec3(0f, 0f, distance);
            var filter = box.AddComponent<MeshFilter>();
            filter.mesh = new ShapeBuilder().Box(Vec3.zero, new Vec3(40f, 40f, 40f), Rgba.white).ToMesh("Box");
            filter.farMesh = new ShapeBuilder().Quad(new Vec3(-20f, -20f, -20f), new Vec3(20f, -20f, -20f), new Vec3(20f, 20f, -20f),
                new Vec3(-20f, 20f, -20f), Vec3.back, Rgba.white).ToMesh("Far Box");
            filter.farDistance = FarDistance;
            box.AddComponent<MeshRenderer>().sharedMaterial = new Material("Box");
        }
        runtime.CreateObject("Camera").AddComponent<Camera>().farClipPlane = 5000f;

        int triangles = DesktopHost.Run(runtime, new DesktopOptions { MaxFrames = 3, Audio = false, VSync = false }).Triangles;

        Assert.Equal(12 + 12 + 2 + 2, triangles);
    }
}
