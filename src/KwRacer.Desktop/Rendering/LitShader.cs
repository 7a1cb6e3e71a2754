using System.Numerics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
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
    private readonly LitProgram?[] programs =
        new LitProgram?[(int)(LitFeatures.Textured | LitFeatures.Lit | LitFeatures.Specular | LitFeatures.Detail | LitFeatures.Shadowed) + 1];
    private Raylib_cs.Material material;
    private Vector3 sceneFogColor;
    private Texture2D shadowMap;
    private bool shadowed;

    public LitShader(Texture2D whiteTexture)
    {
        // Every program is compiled up front: compiling one the first time a surface needs it would stall that frame.
        for (int i = 0; i < programs.Length; i++)
        {
            var set = (LitFeatures)i;
            bool needsLight = set.HasFlag(LitFeatures.Specular) || set.HasFlag(LitFeatures.Shadowed);
            if (!needsLight || set.HasFlag(LitFeatures.Lit)) programs[i] = new LitProgram(set);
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

    /// <summary>Lights every lit surface drawn from now on through this shadow map, until <see cref="ClearShadow"/>.</summary>
    public void SetShadow(Texture2D depth, Matrix4x4 raylibWorldToShadow, Vector4 parameters)
    {
        shadowMap = depth;
        shadowed = true;
        foreach (LitProgram? program in programs) program?.SetShadow(raylibWorldToShadow, parameters);
    }

    public void ClearShadow() => shadowed = false;

    /// <summary>Additive glows fade towards black in fog instead of towards the fog colour.</summary>
    public void SetFogTowardsBlack(bool black)
    {
        foreach (LitProgram? program in programs) program?.SetFogColour(black ? Vector3.Zero : sceneFogColor);
    }

    /// <summary>
    /// Draws one raylib mesh with a surface look, a texture and, when given, ground detail layers; lit in the
    /// shadow map's light when one is set and the mesh reaches into it.
    /// </summary>
    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 raylibModel, Rgba color, Rgba emissionColor, float specularAmount, bool isLit, Texture2D texture,
        Texture2D detail = default, float detailScale = 0f, bool inShadowReach = true)
    {
        float highlight = Math.Clamp(specularAmount, 0f, 1f);
        LitFeatures features = (texture.Id == WhiteTexture.Id ? LitFeatures.None : LitFeatures.Textured)
            | (isLit ? LitFeatures.Lit : LitFeatures.None)
            | (isLit && highlight >= LeastSpecular ? LitFeatures.Specular : LitFeatures.None)
            | (detail.Id != 0 ? LitFeatures.Detail : LitFeatures.None)
            | (isLit && shadowed && inShadowReach ? LitFeatures.Shadowed : LitFeatures.None);
        LitProgram program = programs[(int)features]!;
        program.SetSurface(new Vector4(color.r, color.g, color.b, color.a), Rgb(emissionColor), highlight);
        if (detail.Id != 0) program.SetDetailScale(detailScale);
        material.Shader = program.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        // raylib binds map i to texture unit i and names it texture<i> in the program; an empty map is not bound.
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = detail;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = features.HasFlag(LitFeatures.Shadowed) ? shadowMap : default;
        Raylib.DrawMesh(mesh, material, raylibModel);
    }

    public static Vector3 Rgb(Rgba c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        // The programs and the white texture are not the material's to unload: hand it raylib's own defaults first.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = default;
        Raylib.UnloadMaterial(material);
        foreach (LitProgram? program in programs) program?.Dispose();
    }
}
