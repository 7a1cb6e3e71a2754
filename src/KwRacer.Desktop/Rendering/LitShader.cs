using System.Numerics;
using KwRacer.Engine;
using Raylib_cs;

namespace KwRacer.Desktop.Rendering;

/// <summary>The lit program with its uniform locations and the raylib material that carries it into draws.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int baseColor, emission, specular, lit, textured, toSun, sunColor, ambientSky, ambientGround, cameraPosition, fogColor, fogParams;
    private Raylib_cs.Material material;
    private Vector3 sceneFogColor;

    public LitShader(Texture2D whiteTexture)
    {
        Shader shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        baseColor = Raylib.GetShaderLocation(shader, "baseColor");
        emission = Raylib.GetShaderLocation(shader, "emission");
        specular = Raylib.GetShaderLocation(shader, "specular");
        lit = Raylib.GetShaderLocation(shader, "lit");
        textured = Raylib.GetShaderLocation(shader, "textured");
        toSun = Raylib.GetShaderLocation(shader, "toSun");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogParams = Raylib.GetShaderLocation(shader, "fogParams");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        WhiteTexture = whiteTexture;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
    }

    public Texture2D WhiteTexture { get; }
    public Shader Shader => material.Shader;

    /// <summary>Light, fog and camera values shared by every draw of one camera.</summary>
    public void SetScene(RenderSettings settings, Light? sun, Vec3 camera)
    {
        Vector3 towardSun = sun is null ? Vector3.UnitY : -(Vector3)sun.Direction.Normalised;
        Vector3 sunRgb = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        Set(toSun, towardSun);
        Set(sunColor, sunRgb);
        Set(ambientSky, Rgb(settings.ambientLight));
        Set(ambientGround, Rgb(settings.ambientGroundColor));
        Set(cameraPosition, (Vector3)camera);
        sceneFogColor = Rgb(settings.fogColor);
        Set(fogColor, sceneFogColor);
        float mode = !settings.fog ? 0f : settings.fogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        Set(fogParams, new Vector4(mode, settings.fogDensity, settings.fogStartDistance, settings.fogEndDistance));
    }

    /// <summary>Additive glows fade towards black in fog instead of towards the fog colour.</summary>
    public void SetFogTowardsBlack(bool black) => Set(fogColor, black ? Vector3.Zero : sceneFogColor);

    /// <summary>Draws one raylib mesh with a surface look and a texture.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 raylibModel, Rgba color, Rgba emissionColor, float specularAmount, bool isLit, Texture2D texture)
    {
        Set(baseColor, new Vector4(color.r, color.g, color.b, color.a));
        Set(emission, Rgb(emissionColor));
        Raylib.SetShaderValue(material.Shader, specular, Math.Clamp(specularAmount, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(material.Shader, lit, isLit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(material.Shader, textured, texture.Id == WhiteTexture.Id ? 0f : 1f, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.DrawMesh(mesh, material, raylibModel);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(material.Shader, location, value, ShaderUniformDataType.Vec3);
    private void Set(int location, Vector4 value) => Raylib.SetShaderValue(material.Shader, location, value, ShaderUniformDataType.Vec4);

    public static Vector3 Rgb(Rgba c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        // The white texture belongs to raylib; keep the material from unloading it with the shader.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadMaterial(material);
    }
}
