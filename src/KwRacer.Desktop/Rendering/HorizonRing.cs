using System.Numerics;
using KwRacer.Engine.Mathematics;
using Raylib_cs;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// Draws the render settings' horizon silhouettes round the camera on the far plane, after the sky, so they
/// stand in front of it and behind everything else, whatever the draw distance.
/// </summary>
internal sealed class HorizonRing : IDisposable
{
    private Raylib_cs.Material material;

    public HorizonRing()
    {
        Shader shader = Raylib.LoadShaderFromMemory(ShaderSources.HorizonVertex, ShaderSources.HorizonFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The horizon shader did not compile; see the log above.");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void Draw(GpuResourceCache gpu, Engine.Rendering.Mesh mesh, Vec3 cameraPosition, float near, float far)
    {
        float radius = (near + far) * 0.5f;
        Matrix4x4 model = CameraMatrices.ToRaylib(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(cameraPosition));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (GpuChunk chunk in gpu.Mesh(mesh).Chunks) Raylib.DrawMesh(chunk.Mesh, material, model);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadMaterial(material);
}
