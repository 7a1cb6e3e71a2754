using System.Numerics;
using Raylib_cs;

namespace KwRacer.Desktop.Rendering;

/// <summary>What a surface's pixels need worked out; each set has a lit program of its own.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    Textured = 1,
    Lit = 2,
    /// <summary>The sun's highlight; only with <see cref="Lit"/>.</summary>
    Specular = 4,
    /// <summary>The material's ground detail layers.</summary>
    Detail = 8,
    /// <summary>The sun's light looked up in the shadow map; only with <see cref="Lit"/>.</summary>
    Shadowed = 16,
}

/// <summary>The lit program compiled for one feature set, with the uniform locations it has (−1 for those it has not, which setting skips).</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int baseColor, emission, specular, toSun, sunColor, ambientSky, ambientGround, cameraPosition, fogColor, fogParams,
        detailScale, worldToShadow, shadowParams;

    public LitProgram(LitFeatures features)
    {
        string defines = (features.HasFlag(LitFeatures.Textured) ? "#define TEXTURED\n" : "")
            + (features.HasFlag(LitFeatures.Lit) ? "#define LIT\n" : "")
            + (features.HasFlag(LitFeatures.Specular) ? "#define SPECULAR\n" : "")
            + (features.HasFlag(LitFeatures.Detail) ? "#define DETAIL\n" : "")
            + (features.HasFlag(LitFeatures.Shadowed) ? "#define SHADOWED\n" : "");
        string header = "#version 330\n" + defines;
        Shader = Raylib.LoadShaderFromMemory(header + ShaderSources.LitVertex, header + ShaderSources.LitFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"The lit shader ({features}) did not compile; see the log above.");
        // Only the uniforms this program has are looked up: asking for a missing one fills the log with warnings.
        bool lit = features.HasFlag(LitFeatures.Lit);
        baseColor = Location("baseColor");
        emission = Location("emission");
        cameraPosition = Location("cameraPosition");
        fogColor = Location("fogColor");
        fogParams = Location("fogParams");
        toSun = Location("toSun", lit);
        sunColor = Location("sunColor", lit);
        ambientSky = Location("ambientSky", lit);
        ambientGround = Location("ambientGround", lit);
        specular = Location("specular", features.HasFlag(LitFeatures.Specular));
        detailScale = Location("detailScale", features.HasFlag(LitFeatures.Detail));
        bool shadowed = features.HasFlag(LitFeatures.Shadowed);
        worldToShadow = Location("worldToShadow", shadowed);
        shadowParams = Location("shadowParams", shadowed);
    }

    public Shader Shader { get; }

    public void SetScene(Vector3 towardSun, Vector3 sunRgb, Vector3 ambient, Vector3 ambientBelow, Vector3 camera, Vector3 fog, Vector4 fogSettings)
    {
        Set(toSun, towardSun);
        Set(sunColor, sunRgb);
        Set(ambientSky, ambient);
        Set(ambientGround, ambientBelow);
        Set(cameraPosition, camera);
        Set(fogColor, fog);
        Set(fogParams, fogSettings);
    }

    public void SetFogColour(Vector3 colour) => Set(fogColor, colour);

    /// <param name="toShadow">World to shadow-map coordinates, in raylib's layout.</param>
    /// <param name="parameters">Normal offset in metres, texel size, depth bias, size in texels.</param>
    public void SetShadow(Matrix4x4 toShadow, Vector4 parameters)
    {
        if (worldToShadow >= 0) Raylib.SetShaderValueMatrix(Shader, worldToShadow, toShadow);
        Set(shadowParams, parameters);
    }

    public void SetDetailScale(float scale) => Set(detailScale, scale);

    public void SetSurface(Vector4 colour, Vector3 glow, float highlight)
    {
        Set(baseColor, colour);
        Set(emission, glow);
        Set(specular, highlight);
    }

    private int Location(string name, bool present = true) => present ? Raylib.GetShaderLocation(Shader, name) : -1;

    private void Set(int location, float value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    private void Set(int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    private void Set(int location, Vector4 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
