using System.Numerics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using Raylib_cs;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// A sphere round the camera shaded with the sky gradient hazed along the horizon in the fog's colour, a sun disc with its glow and a layer of clouds, drawn
/// after the opaque scene on the far plane, behind everything. The cloud cover is painted once, when the
/// renderer starts: only a window ever pays for it.
/// </summary>
internal sealed unsafe class SkyDome : IDisposable
{
    private readonly Raylib_cs.Mesh sphere;
    private Raylib_cs.Material material;
    private const int CloudSize = 128;
    private readonly int topColor, horizonColor, groundColor, hazeColor, toSun, sunColor;
    private readonly Texture2D clouds;

    public SkyDome()
    {
        // Rings under 4 degrees apart carry the gradient, which changes fastest just above the horizon.
        sphere = Raylib.GenMeshSphere(1f, 48, 32);
        Shader shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The sky shader did not compile; see the log above.");
        topColor = Raylib.GetShaderLocation(shader, "topColor");
        horizonColor = Raylib.GetShaderLocation(shader, "horizonColor");
        groundColor = Raylib.GetShaderLocation(shader, "groundColor");
        hazeColor = Raylib.GetShaderLocation(shader, "hazeColor");
        toSun = Raylib.GetShaderLocation(shader, "toSun");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        clouds = PaintClouds();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = clouds;
    }

    /// <summary>Soft heaps of cloud: a few octaves of value noise that repeat across the picture's edges.</summary>
    private static Texture2D PaintClouds()
    {
        var image = new Raylib_cs.Image
        {
            Width = CloudSize,
            Height = CloudSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
            Data = Raylib.MemAlloc(CloudSize * CloudSize),
        };
        var bytes = new Span<byte>(image.Data, CloudSize * CloudSize);
        for (int y = 0; y < CloudSize; y++)
            for (int x = 0; x < CloudSize; x++)
            {
                float sum = 0f, weight = 0.5f;
                for (int cells = 4; cells <= 32; cells *= 2, weight *= 0.5f) sum += TiledNoise(x, y, cells) * weight;
                bytes[y * CloudSize + x] = (byte)Math.Clamp((int)(sum / 0.9375f * 255f), 0, 255);
            }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    private static float TiledNoise(int x, int y, int cells)
    {
        float fx = (float)x * cells / CloudSize, fy = (float)y * cells / CloudSize;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float Corner(int i, int j) => Hash((x0 + i) % cells, (y0 + j) % cells, cells);
        float near = Corner(0, 0) + (Corner(1, 0) - Corner(0, 0)) * tx, far = Corner(0, 1) + (Corner(1, 1) - Corner(0, 1)) * tx;
        return near + (far - near) * ty;
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = unchecked((uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu);
        h ^= h >> 13;
        h = unchecked(h * 0x5BD1E995u);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    public void Draw(RenderSettings settings, Light? sun, Vec3 cameraPosition, float near, float far)
    {
        Shader shader = material.Shader;
        Raylib.SetShaderValue(shader, topColor, LitShader.Rgb(settings.skyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, horizonColor, LitShader.Rgb(settings.skyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, groundColor, LitShader.Rgb(settings.skyGroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, hazeColor, LitShader.Rgb(settings.fog ? settings.fogColor : settings.skyHorizonColor), ShaderUniformDataType.Vec3);
        Vector3 towardSun = sun is null ? -Vector3.UnitY : -(Vector3)sun.Direction.Normalised;
        Vector3 sunRgb = sun is null ? Vector3.Zero : LitShader.Rgb(sun.color) * sun.intensity;
        Raylib.SetShaderValue(shader, toSun, towardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, sunRgb, ShaderUniformDataType.Vec3);
        float radius = (near + far) * 0.5f;
        Matrix4x4 model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(cameraPosition);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(sphere, material, CameraMatrices.ToRaylib(model));
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(sphere);
        // Unloading the material unloads the cloud texture in its albedo map as well.
        Raylib.UnloadMaterial(material);
    }
}
