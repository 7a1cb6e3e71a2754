using System.Numerics;
using KwRacer.Engine;
using Raylib_cs;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// Draws surfaces with the lit programs: each draw runs the one compiled for what its surface needs (a
/// texture, light, a highlight), so software GL shades no pixel with work whose result is thrown away.
/// The raylib material carries the chosen program and texture into the draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Below this the highlight is too faint to see, and the surface is drawn without one.</summary>
    private const float LeastSpecular = 0.1f;

    /// <summary>Indexed by feature set; a highlight without light has none.</summary>
    private readonly LitProgram?[] programs = new LitProgram?[(int)(LitFeatures.Textured | LitFeatures.Lit | LitFeatures.Specular) + 1];
    private Raylib_cs.Material material;
    private Vector3 sceneFogColor;

    public LitShader(Texture2D whiteTexture)
    {
        // Every program is compiled up front: compiling one the first time a surface needs it would stall that frame.
        for (int i = 0; i < programs.Length; i++)
        {
            var set = (LitFeatures)i;
            if (!set.HasFlag(LitFeatures.Specular) || set.HasFlag(LitFeatures.Lit)) programs[i] = new LitProgram(set);
        }
        material = Raylib.LoadMaterialDefault();
        WhiteTexture = whiteTexture;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
    }

    public Texture2D WhiteTexture { get; }

    /// <summary>Light, fog and camera values shared by every draw of one camera.</summary>
    public void SetScene(RenderSettings settings, Light? sun, Vec3 camera)
    {
        Vector3 towardSun = sun is null ? Vector3.UnitY : -(Vector3)sun.Direction.Normalised;
        Vector3 sunRgb = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        sceneFogColor = Rgb(settings.fogColor);
        Vector4 fog = FogTerms.For(settings);
        foreach (LitProgram? program in programs)
            program?.SetScene(towardSun, sunRgb, Rgb(settings.ambientLight), Rgb(settings.ambientGroundColor), (Vector3)camera, sceneFogColor, fog);
    }

    /// <summary>Additive glows fade towards black in fog instead of towards the fog colour.</summary>
    public void SetFogTowardsBlack(bool black)
    {
        foreach (LitProgram? program in programs) program?.SetFogColour(black ? Vector3.Zero : sceneFogColor);
    }

    /// <summary>Draws one raylib mesh with a surface look and a texture.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 raylibModel, Rgba color, Rgba emissionColor, float specularAmount, bool isLit, Texture2D texture)
    {
        float highlight = Math.Clamp(specularAmount, 0f, 1f);
        LitFeatures features = (texture.Id == WhiteTexture.Id ? LitFeatures.None : LitFeatures.Textured)
            | (isLit ? LitFeatures.Lit : LitFeatures.None)
            | (isLit && highlight >= LeastSpecular ? LitFeatures.Specular : LitFeatures.None);
        LitProgram program = programs[(int)features]!;
        program.SetSurface(new Vector4(color.r, color.g, color.b, color.a), Rgb(emissionColor), highlight);
        material.Shader = program.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.DrawMesh(mesh, material, raylibModel);
    }

    public static Vector3 Rgb(Rgba c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        // The programs and the white texture are not the material's to unload: hand it raylib's own defaults first.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadMaterial(material);
        foreach (LitProgram? program in programs) program?.Dispose();
    }
}
