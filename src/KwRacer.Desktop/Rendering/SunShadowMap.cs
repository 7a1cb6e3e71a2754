using System.Numerics;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using Raylib_cs;

using Transform = KwRacer.Engine.Objects.Transform;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: the depth of every shadow caster as the sun sees it, over a square fitted round the
/// stretch of world in front of the camera that the quality level covers. The square moves in whole texels
/// and turns only with the sun, so shadow edges hold still while the camera moves. Roads and ground only
/// receive: they are left out of the map, and so is anything blended.
/// </summary>
internal sealed unsafe class SunShadowMap : IDisposable
{
    /// <summary>Beyond the covered stretch, how far towards the sun casters are still gathered (tall stands and trees up-sun).</summary>
    private const float SunwardReach = 30f;
    /// <summary>How far from the eye, as a share of the level's shadow distance, the map's square reaches at most.</summary>
    public const float ReachOfView = 1.3f;
    /// <summary>Depth bias and normal offset, in texels: enough that lit faces do not shadow themselves.</summary>
    private const float BiasTexels = 1.5f, NormalOffsetTexels = 1.2f;

    private static readonly Matrix4x4 toTextureSpace = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    private readonly Raylib_cs.Material depthMaterial;
    private uint framebuffer;
    private Texture2D depth;
    private int size;
    private bool failed;

    public SunShadowMap()
    {
        Shader shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The shadow depth shader did not compile; see the log above.");
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = shader;
    }

    /// <summary>Draw calls issued for the map in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Draws the casters into the map, sized for the level, and hands the map to the lit programs; false (and
    /// the programs left without one) when the level has no shadow map, there is no sun, or the map cannot be made.
    /// </summary>
    public bool Render(RenderWorld world, GpuResourceCache gpu, LitShader lit, Vec3 eye, Vec3 viewForward, QualityLevel quality)
    {
        LastDrawCalls = 0;
        lit.ClearShadow();
        Light? sun = world.Sun;
        if (quality.shadowMapSize <= 0 || quality.shadowDistance <= 0f || sun is null || world.Settings.shadowStrength <= 0f || failed) return false;
        if (!EnsureSize(quality.shadowMapSize)) return false;

        Vector3 down = Vector3.Normalize(sun.Direction.Normalised);
        if (down.Y > -0.05f) return false;
        float radius = quality.shadowDistance * 0.5f;
        // Centred a little ahead of the eye along the view: what is close and in front is what shows its shadows.
        Vector3 centre = (Vector3)eye + Vector3.Normalize(viewForward) * (radius * 0.8f);

        Quat turn = Quat.LookRotation(new Vec3(down.X, down.Y, down.Z));
        Vector3 right = Vector3.Transform(Vector3.UnitX, Quat.ToNumerics(turn)), up = Vector3.Transform(Vector3.UnitY, Quat.ToNumerics(turn));
        float texel = 2f * radius / size;
        // Whole texels across the sun's view, so the same caster always lands on the same texels.
        float x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, y = MathF.Round(Vector3.Dot(centre, up) / texel) * texel;
        centre += right * (x - Vector3.Dot(centre, right)) + up * (y - Vector3.Dot(centre, up));
        float depthRange = 2f * radius + SunwardReach + 200f;
        Vector3 from = centre - down * (radius + SunwardReach + 100f);
        var view = new CameraMatrices(new Vec3(from.X, from.Y, from.Z), turn, 60f, 1f, 1f, depthRange, false, radius);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(CameraMatrices.ToRaylib(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(CameraMatrices.ToRaylib(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces: open shapes (boards, leaves) cast too; the bias keeps lit faces clear.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        DrawCasters(world, gpu, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        Matrix4x4 worldToShadow = view.View * view.Projection * toTextureSpace;
        var parameters = new Vector4(texel * NormalOffsetTexels, 1f / size, texel * BiasTexels / depthRange, size);
        lit.SetShadow(depth, CameraMatrices.ToRaylib(worldToShadow), parameters);
        return true;
    }

    /// <summary>One renderer that may cast into the map this frame, with its box in the world.</summary>
    private struct Caster
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public Matrix4x4 ToWorld;
        public Vector3 Centre, HalfSize;
        public Transform Root;
    }

    private Caster[] casters = new Caster[256];
    private const int NoShell = -1;
    /// <summary>Per root object that moves as a body, the caster with the largest box: the shell that parts inside it shelter under; <see cref="NoShell"/> for the rest.</summary>
    private readonly Dictionary<Transform, int> shellByRoot = new();

    private void DrawCasters(RenderWorld world, GpuResourceCache gpu, in CameraMatrices view)
    {
        int count = GatherCasters(world, gpu);
        for (int i = 0; i < count; i++)
        {
            ref Caster c = ref casters[i];
            // A part wholly inside its object's shell (a driver in a car, the pedals, the steering wheel) throws
            // its shadow inside the shell's: drawing it would cost a draw call for nothing the map can show.
            int shell = shellByRoot[c.Root];
            if (shell != NoShell && shell != i && Inside(c, casters[shell])) continue;
            if (!view.BoxVisible(c.Centre, c.HalfSize)) continue;
            Matrix4x4 model = CameraMatrices.ToRaylib(c.ToWorld);
            Engine.Rendering.Material?[] slots = c.Renderer.sharedMaterials;
            foreach (GpuChunk chunk in c.Mesh.Chunks)
            {
                if (chunk.SubMesh >= slots.Length || slots[chunk.SubMesh] is not { } material || SceneRenderer.IsBlended(material)) continue;
                Raylib.DrawMesh(chunk.Mesh, depthMaterial, model);
                LastDrawCalls++;
            }
        }
        // Nothing of the frame's objects is held on to until the next.
        Array.Clear(casters, 0, count);
        shellByRoot.Clear();
    }

    private int GatherCasters(RenderWorld world, GpuResourceCache gpu)
    {
        IReadOnlyList<MeshRenderer> renderers = world.MeshRenderers;
        int count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (!renderer.castsSunShadow) continue;
            SceneObject obj = renderer.sceneObject;
            MeshFilter? filter = obj.GetComponent<MeshFilter>();
            // The coarse stand-in where there is one: a shadow's outline needs far fewer triangles than the thing itself.
            Engine.Rendering.Mesh? mesh = filter?.farMesh is { vertices.Length: > 0 } far ? far : filter?.mesh;
            if (mesh is null || mesh.vertices.Length == 0) continue;
            if (count == casters.Length) Array.Resize(ref casters, count * 2);
            GpuMesh uploaded = gpu.Mesh(mesh);
            Matrix4x4 toWorld = obj.transform.LocalToWorldMatrix;
            Vector3 half = SceneRenderer.WorldHalfSize(uploaded, toWorld);
            Transform root = obj.transform.Root;
            casters[count] = new Caster
            {
                Renderer = renderer, Mesh = uploaded, ToWorld = toWorld, Centre = Vector3.Transform(uploaded.LocalCentre, toWorld), HalfSize = half, Root = root,
            };
            // Only a body's parts shelter under a shell: a static holder's tiles lie side by side, and a long one's box may hold a short one.
            if (!shellByRoot.TryGetValue(root, out int shell)) shellByRoot[root] = root.sceneObject.GetComponent<Rigidbody>() is null ? NoShell : count;
            else if (shell != NoShell && Volume(casters[shell].HalfSize) < Volume(half)) shellByRoot[root] = count;
            count++;
        }
        return count;
    }

    private static float Volume(Vector3 half) => half.X * half.Y * half.Z;

    private static bool Inside(in Caster part, in Caster shell) =>
        Vector3.Abs(part.Centre - shell.Centre) + part.HalfSize is var reach
        && reach.X <= shell.HalfSize.X && reach.Y <= shell.HalfSize.Y && reach.Z <= shell.HalfSize.Z;

    private bool EnsureSize(int wanted)
    {
        if (size == wanted) return true;
        Release();
        framebuffer = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTextureDepth(wanted, wanted, false);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        depth = new Texture2D { Id = texture, Width = wanted, Height = wanted, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        size = wanted;
        if (Rlgl.FramebufferComplete(framebuffer)) return true;
        Log.Warning("Renderer: the shadow map's frame buffer is incomplete on this GPU; the sun casts no shadow map.");
        failed = true;
        Release();
        return false;
    }

    private void Release()
    {
        if (size == 0) return;
        // Unloading the frame buffer deletes the depth texture attached to it as well.
        Rlgl.UnloadFramebuffer(framebuffer);
        size = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadMaterial(depthMaterial);
    }
}
