/*
 * Draws the sky as a unit sphere scaled around the camera. The constructor uploads the mesh,
 * compiles the shader and looks up its uniform locations; Draw sends the current settings and sun
 * to that shader each time, and Dispose releases what the constructor made. Raylib's window must
 * be open throughout, because all three make graphics calls.
 */
using System.Numerics;
using KwRacer.Engine;
using Raylib_cs;

namespace KwRacer.Desktop.Rendering;

/// <summary>A sphere round the camera shaded with the sky gradient and a sun disc, drawn after the opaque scene on the far plane, behind everything.</summary>
internal sealed unsafe class SkyDome : IDisposable
{
    private readonly Raylib_cs.Mesh sphere;
    private Raylib_cs.Material material;
    private readonly int topColor, horizonColor, groundColor, toSun, sunColor;

    public SkyDome()
    {
        // Rings under 4 degrees apart carry the gradient, which changes fastest just above the horizon.
        sphere = Raylib.GenMeshSphere(1f, 48, 32);
        Shader shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The sky shader did not compile; see the log above.");
        topColor = Raylib.GetShaderLocation(shader, "topColor");
        horizonColor = Raylib.GetShaderLocation(shader, "horizonColor");
        groundColor = Raylib.GetShaderLocation(shader, "groundColor");
        toSun = Raylib.GetShaderLocation(shader, "toSun");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void Draw(RenderSettings settings, Light? sun, Vec3 cameraPosition, float near, float far)
    {
        Shader shader = material.Shader;
        Raylib.SetShaderValue(shader, topColor, LitShader.Rgb(settings.skyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, horizonColor, LitShader.Rgb(settings.skyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, groundColor, LitShader.Rgb(settings.skyGroundColor), ShaderUniformDataType.Vec3);
        // The light's direction is negated to point back at the sun: light travelling (0, -1, 0)
        // gives (0, 1, 0). Without a sun the vector points straight down and the colour is black.
        Vector3 towardSun = sun is null ? -Vector3.UnitY : -(Vector3)sun.Direction.Normalised;
        Vector3 sunRgb = sun is null ? Vector3.Zero : LitShader.Rgb(sun.color) * sun.intensity;
        Raylib.SetShaderValue(shader, toSun, towardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, sunRgb, ShaderUniformDataType.Vec3);
        // Halfway between the clip planes, so neither cuts the sphere: near 1 and far 999 give
        // 500.
        float radius = (near + far) * 0.5f;
        // Scale comes first; the other order would scale the camera position too.
        Matrix4x4 model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(cameraPosition);
        Rlgl.EnableDepthTest();
        // The sky is tested against scene depth but writes none of its own.
        Rlgl.DisableDepthMask();
        // The camera sits inside the sphere and sees its inner faces.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(sphere, material, CameraMatrices.ToRaylib(model));
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(sphere);
        // Unloading the material also unloads the custom shader it holds.
        Raylib.UnloadMaterial(material);
    }
}
