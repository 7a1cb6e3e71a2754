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
}

/// <summary>The lit program compiled for one feature set, with the uniform locations it has.</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int baseColor, emission, specular, toSun, sunColor, ambientSky, ambientGround, cameraPosition, fogColor, fogParams;

    public LitProgram(LitFeatures features)
    {
        Features = features;
        string defines = (features.HasFlag(LitFeatures.Textured) ? "#define TEXTURED\n" : "")
            + (features.HasFlag(LitFeatures.Lit) ? "#define LIT\n" : "")
            + (features.HasFlag(LitFeatures.Specular) ? "#define SPECULAR\n" : "");
        string header = "#version 330\n" + defines;
        Shader = Raylib.LoadShaderFromMemory(header + ShaderSources.LitVertex, header + ShaderSources.LitFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"The lit shader ({features}) did not compile; see the log above.");
        // Only the uniforms this program has: asking for a missing one fills the log with warnings.
        baseColor = Location("baseColor");
        emission = Location("emission");
        cameraPosition = Location("cameraPosition");
        fogColor = Location("fogColor");
        fogParams = Location("fogParams");
        if (features.HasFlag(LitFeatures.Lit))
        {
            toSun = Location("toSun");
            sunColor = Location("sunColor");
            ambientSky = Location("ambientSky");
            ambientGround = Location("ambientGround");
        }
        specular = features.HasFlag(LitFeatures.Specular) ? Location("specular") : -1;
    }

    public LitFeatures Features { get; }
    public Shader Shader { get; }

    public void SetScene(Vector3 towardSun, Vector3 sunRgb, Vector3 ambient, Vector3 ambientBelow, Vector3 camera, Vector3 fog, Vector4 fogSettings)
    {
        if (Features.HasFlag(LitFeatures.Lit))
        {
            Set(toSun, towardSun);
            Set(sunColor, sunRgb);
            Set(ambientSky, ambient);
            Set(ambientGround, ambientBelow);
        }
        Set(cameraPosition, camera);
        Set(fogColor, fog);
        Set(fogParams, fogSettings);
    }

    public void SetFogColour(Vector3 colour) => Set(fogColor, colour);

    public void SetSurface(Vector4 colour, Vector3 glow, float highlight)
    {
        Set(baseColor, colour);
        Set(emission, glow);
        if (specular >= 0) Raylib.SetShaderValue(Shader, specular, highlight, ShaderUniformDataType.Float);
    }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    private void Set(int location, Vector4 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
