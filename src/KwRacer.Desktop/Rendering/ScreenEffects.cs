using System.Numerics;
using KwRacer.Engine.Rendering;
using Raylib_cs;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// The passes over the finished picture that a quality level asks for: the scene is drawn into a picture of
/// the screen's size, then copied to the screen with its edges smoothed (a fast approximate anti-aliasing
/// over the picture's brightness) and, where the level blooms, a glow of its brightest pixels added: they are
/// picked out at a quarter of the size, blurred across and down there and laid back over the picture.
/// </summary>
internal sealed class ScreenEffects : IDisposable
{
    private const int BloomDivisor = 4;

    private readonly Shader smoothing, brightPass, blur;
    private readonly int smoothingTexel, smoothingBloom, smoothingGlow, blurStep, brightThreshold;
    /// <summary>How bright a pixel must be, after the tone curve, before it glows.</summary>
    private const float GlowThreshold = 0.78f;
    private RenderTexture2D scene, bright, blurred;
    private int width, height;

    public ScreenEffects()
    {
        smoothing = Load(ShaderSources.EdgeSmoothingFragment, "edge smoothing");
        brightPass = Load(ShaderSources.BrightPassFragment, "bright pass");
        blur = Load(ShaderSources.BlurFragment, "blur");
        smoothingTexel = Raylib.GetShaderLocation(smoothing, "texel");
        smoothingBloom = Raylib.GetShaderLocation(smoothing, "bloomStrength");
        smoothingGlow = Raylib.GetShaderLocation(smoothing, "texture1");
        blurStep = Raylib.GetShaderLocation(blur, "step");
        brightThreshold = Raylib.GetShaderLocation(brightPass, "threshold");
    }

    private static Shader Load(string fragment, string name)
    {
        Shader shader = Raylib.LoadShaderFromMemory(null, fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"The {name} shader did not compile; see the log above.");
        return shader;
    }

    /// <summary>Whether the level smooths edges or blooms: then the scene is drawn into <see cref="Begin"/>'s picture.</summary>
    public static bool Wanted(QualityLevel quality) => quality.edgeSmoothing || quality.bloom;

    /// <summary>Starts drawing the scene into a picture the size of the screen.</summary>
    public void Begin(int screenWidth, int screenHeight)
    {
        if (screenWidth != width || screenHeight != height) Resize(screenWidth, screenHeight);
        Raylib.BeginTextureMode(scene);
    }

    /// <summary>Ends the scene's picture and lays it on the screen through the level's passes.</summary>
    public void End(QualityLevel quality, float bloomStrength)
    {
        Raylib.EndTextureMode();
        float strength = quality.bloom ? Math.Clamp(bloomStrength, 0f, 1f) : 0f;
        if (strength > 0f) Bloom();
        Raylib.SetShaderValue(smoothing, smoothingTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(smoothing, smoothingBloom, strength, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(smoothing);
        // Set after the program is in use: raylib binds it to its unit for the next draw only. Without bloom it counts for nothing.
        Raylib.SetShaderValueTexture(smoothing, smoothingGlow, bright.Texture);
        DrawFlipped(scene.Texture, width, height);
        Raylib.EndShaderMode();
    }

    private void Bloom()
    {
        int w = width / BloomDivisor, h = height / BloomDivisor;
        Raylib.SetShaderValue(brightPass, brightThreshold, GlowThreshold, ShaderUniformDataType.Float);
        Raylib.BeginTextureMode(bright);
        Raylib.BeginShaderMode(brightPass);
        DrawFlipped(scene.Texture, w, h);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        // Across into the spare picture and down again: the glow ends where the composite reads it.
        Blur(bright, blurred, new Vector2(1f / w, 0f), w, h);
        Blur(blurred, bright, new Vector2(0f, 1f / h), w, h);
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 step, int w, int h)
    {
        Raylib.SetShaderValue(blur, blurStep, step, ShaderUniformDataType.Vec2);
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(blur);
        DrawFlipped(from.Texture, w, h);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Render textures store their rows bottom up, so they are drawn with the picture's height negated.</summary>
    private static void DrawFlipped(Texture2D texture, int w, int h) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);

    private void Resize(int w, int h)
    {
        Release();
        width = w;
        height = h;
        scene = Raylib.LoadRenderTexture(w, h);
        bright = Raylib.LoadRenderTexture(Math.Max(1, w / BloomDivisor), Math.Max(1, h / BloomDivisor));
        blurred = Raylib.LoadRenderTexture(Math.Max(1, w / BloomDivisor), Math.Max(1, h / BloomDivisor));
        foreach (RenderTexture2D target in new[] { scene, bright, blurred })
        {
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
    }

    private void Release()
    {
        if (width == 0) return;
        Raylib.UnloadRenderTexture(scene);
        Raylib.UnloadRenderTexture(bright);
        Raylib.UnloadRenderTexture(blurred);
        width = height = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(smoothing);
        Raylib.UnloadShader(brightPass);
        Raylib.UnloadShader(blur);
    }
}
