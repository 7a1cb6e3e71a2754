using System.Numerics;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using Raylib_cs;

using Transform = KwRacer.Engine.Objects.Transform;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// Draws a runtime's render world with raylib: every active camera in depth order (cameras with a target
/// texture first, then those drawing to the screen), each as opaque geometry near to far, the sky behind it,
/// ground ribbons and blob shadows, transparent geometry far to near, then particles. Per-frame work reuses
/// its lists and buffers.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // rlgl's face names; with the world's z flipped into OpenGL, the game's front faces are GL back faces.
    private const int CullGlFront = 0, CullGlBack = 1;
    /// <summary>Upload time a loading-screen frame may spend on the scene behind it.</summary>
    private const double PreloadMillisecondsPerFrame = 8;

    private readonly struct MeshDraw
    {
        public MeshDraw(Raylib_cs.Mesh mesh, Matrix4x4 model, Engine.Rendering.Material material, float distanceSquared, bool inShadowReach)
        {
            Mesh = mesh;
            Model = model;
            Material = material;
            DistanceSquared = distanceSquared;
            InShadowReach = inShadowReach;
        }

        public Raylib_cs.Mesh Mesh { get; }
        public Matrix4x4 Model { get; }
        public Engine.Rendering.Material Material { get; }
        public float DistanceSquared { get; }
        /// <summary>Whether any of it lies where the sun's shadow map reaches; the rest is spared the map's lookups.</summary>
        public bool InShadowReach { get; }
    }

    /// <summary>
    /// Swapping a and b gives descending order: squared distances 4 and 9 are drawn as 9, then 4.
    /// </summary>
    private static readonly Comparison<MeshDraw> farthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private static readonly Comparison<MeshDraw> nearestFirst = static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    /// <summary>
    /// A higher depth is drawn later and so lands on top. List.Sort is not stable, so cameras of
    /// equal depth have no fixed order.
    /// </summary>
    private static readonly Comparison<Camera> byDepth = static (a, b) => a.depth.CompareTo(b.depth);

    private readonly GameRuntime runtime;
    private readonly GpuResourceCache gpu = new();
    private readonly LitShader lit;
    private readonly SkyDome sky = new();
    private readonly HorizonRing horizon = new();
    private readonly ScreenEffects effects = new();
    private readonly QuadBatch shadows = new("shadows"), trails = new("trails"), particles = new("particles"), glows = new("glowing particles");
    private readonly ShadowBuilder shadowBuilder = new();
    private readonly SunShadowMap sunShadow = new();
    private readonly TrailBuilder trailBuilder = new();
    private readonly ParticleBuilder particleBuilder = new();
    private Texture2D puffTexture, shadowTexture;
    private readonly Engine.Rendering.Texture puff = SoftShapes.Puff(), shadowBlob = SoftShapes.ShadowBlob();
    private readonly List<Camera> textureCameras = new(), screenCameras = new();
    private readonly List<MeshDraw> opaque = new(), transparent = new();
    private readonly HashSet<QuadBatch> reportedOverflow = new();
    /// <summary>How far from the eye this frame's shadow map covers; nothing beyond looks it up.</summary>
    private float shadowReach;
    /// <summary>The next renderer whose meshes and textures go up while no camera shows the scene.</summary>
    private int preloadNext;
    /// <summary>Whether a frame was drawn yet: the first one has the window's own first uploads and is left to them.</summary>
    private bool drewFirstFrame;
    private readonly System.Diagnostics.Stopwatch preloadClock = new();

    public SceneRenderer(GameRuntime runtime)
    {
        this.runtime = runtime;
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        lit = new LitShader(white);
        // Uploaded here, before the first frame, which has the scene's own uploads to do.
        puffTexture = gpu.Texture(puff);
        shadowTexture = gpu.Texture(shadowBlob);
    }

    /// <summary>Draw calls issued for geometry in the last frame, for tests and tuning.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Mesh triangles drawn in the last frame, over every camera.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Draw calls issued for the sun's shadow map in the last frame (none at levels without one).</summary>
    public int LastShadowDrawCalls => sunShadow.LastDrawCalls;

    /// <summary>Draws the scene; call between raylib's BeginDrawing and EndDrawing.</summary>
    public void Render()
    {
        RenderWorld world = runtime.Rendering;
        gpu.BeginFrame();
        // Fetched every frame so the cache sees them in use and never releases them.
        puffTexture = gpu.Texture(puff);
        shadowTexture = gpu.Texture(shadowBlob);
        LastDrawCalls = 0;
        LastTriangles = 0;
        SortCameras(world);
        Camera? main = MainCamera();
        bool shadowMapped = main is not null
            && sunShadow.Render(world, gpu, lit, main.transform.Position, main.transform.Forward, world.Quality.Current);
        shadowReach = shadowMapped ? world.Quality.Current.shadowDistance * SunShadowMap.ReachOfView : 0f;
        // With the sun's shadow mapped, the blob under a car only darkens where it touches the road.
        shadowBuilder.Build(world, gpu, shadows, contactOnly: shadowMapped);
        trailBuilder.Build(world, runtime.Time.Time, trails);
        Rlgl.DrawRenderBatchActive();
        if (screenCameras.Count == 0) Raylib.ClearBackground(GpuMesh.ToColor(world.Settings.skyHorizonColor));
        if (main is not { clearFlags: CameraClear.Sky } && drewFirstFrame) Preload(world);
        drewFirstFrame = true;
        foreach (Camera camera in textureCameras)
        {
            RenderTexture2D target = gpu.Target(camera.targetTexture!);
            Raylib.BeginTextureMode(target);
            DrawCamera(world, camera, target.Texture.Width, target.Texture.Height);
            Raylib.EndTextureMode();
        }
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        QualityLevel quality = world.Quality.Current;
        bool passes = screenCameras.Count > 0 && ScreenEffects.Wanted(quality);
        if (passes) effects.Begin(width, height);
        foreach (Camera camera in screenCameras) DrawCamera(world, camera, width, height);
        if (passes) effects.End(quality, world.Settings.bloomStrength);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        ReportOverflow();
        gpu.Sweep();
    }

    /// <summary>
    /// While no camera shows the scene with its sky (a race's loading screen, before the cars and their cameras
    /// arrive), uploads what its renderers will draw, a few milliseconds' worth a frame: else the first frame that
    /// shows the scene uploads all of it, and stalls for a tenth of a second just as the race begins.
    /// </summary>
    private void Preload(RenderWorld world)
    {
        IReadOnlyList<MeshRenderer> renderers = world.MeshRenderers;
        if (preloadNext > renderers.Count) preloadNext = 0;
        preloadClock.Restart();
        for (; preloadNext < renderers.Count && preloadClock.Elapsed.TotalMilliseconds < PreloadMillisecondsPerFrame; preloadNext++)
        {
            MeshRenderer renderer = renderers[preloadNext];
            MeshFilter? filter = renderer.sceneObject.GetComponent<MeshFilter>();
            if (filter?.mesh is { vertices.Length: > 0 } mesh) gpu.Mesh(mesh);
            if (filter?.farMesh is { vertices.Length: > 0 } farMesh) gpu.Mesh(farMesh);
            foreach (Engine.Rendering.Material? material in renderer.sharedMaterials)
            {
                if (material?.mainTexture is { } main) gpu.Texture(main);
                if (material?.detailTexture is { } detail) gpu.Texture(detail);
            }
        }
    }

    private void SortCameras(RenderWorld world)
    {
        textureCameras.Clear();
        screenCameras.Clear();
        IReadOnlyList<Camera> cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            (cameras[i].targetTexture is null ? screenCameras : textureCameras).Add(cameras[i]);
        textureCameras.Sort(byDepth);
        screenCameras.Sort(byDepth);
    }

    /// <summary>The camera the player looks through: the last screen camera that draws the sky, else the first on the screen.</summary>
    private Camera? MainCamera()
    {
        for (int i = screenCameras.Count - 1; i >= 0; i--)
            if (screenCameras[i].clearFlags == CameraClear.Sky) return screenCameras[i];
        return screenCameras.Count > 0 ? screenCameras[0] : null;
    }

    private void DrawCamera(RenderWorld world, Camera camera, int surfaceWidth, int surfaceHeight)
    {
        ViewportRect r = camera.rect;
        int x = (int)MathF.Round(Math.Clamp(r.x, 0f, 1f) * surfaceWidth), y = (int)MathF.Round(Math.Clamp(r.y, 0f, 1f) * surfaceHeight);
        int w = Math.Min((int)MathF.Round(r.width * surfaceWidth), surfaceWidth - x), h = Math.Min((int)MathF.Round(r.height * surfaceHeight), surfaceHeight - y);
        if (w <= 0 || h <= 0) return;
        Transform eye = camera.transform;
        Vec3 position = eye.Position;
        QualityLevel quality = world.Quality.Current;
        float far = MathF.Max(camera.nearClipPlane * 2f, MathF.Min(camera.farClipPlane, quality.drawDistance));
        var matrices = new CameraMatrices(position, eye.Rotation, camera.fieldOfView, (float)w / h, camera.nearClipPlane, far, camera.flipHorizontal,
            camera.orthographic ? camera.orthographicSize : 0f);
        RenderSettings settings = world.Settings;
        Light? sun = world.Sun;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, settings, x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(CameraMatrices.ToRaylib(matrices.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(CameraMatrices.ToRaylib(matrices.View));
        lit.SetScene(settings, sun, position);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        int gameFrontFacesAway = camera.flipHorizontal ? CullGlBack : CullGlFront;
        Rlgl.SetCullFace(gameFrontFacesAway);
        Rlgl.DisableColorBlend();
        DrawOpaqueCollectTransparent(world, camera, matrices, position);
        if (camera.clearFlags == CameraClear.Sky)
        {
            sky.Draw(settings, sun, position, camera.nearClipPlane, far);
            if (settings.horizon is { vertices.Length: > 0 } ring) horizon.Draw(gpu, ring, position, camera.nearClipPlane, far);
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawBatch(trails, lit.WhiteTexture);
        DrawBatch(shadows, shadowTexture);
        Rlgl.EnableBackfaceCulling();
        DrawTransparent();
        Rlgl.DisableBackfaceCulling();
        particleBuilder.Build(world, eye.Right, eye.Up, quality.particleDensity, particles, glows);
        DrawBatch(particles, puffTexture);
        if (glows.Count > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            lit.SetFogTowardsBlack(true);
            DrawBatch(glows, puffTexture);
            lit.SetFogTowardsBlack(false);
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Counts a draw call but adds nothing to LastTriangles, which covers meshes alone.
    /// </summary>
    private void DrawBatch(QuadBatch batch, Texture2D texture)
    {
        if (batch.Count == 0) return;
        batch.Draw(lit, texture);
        LastDrawCalls++;
    }

    private static void Clear(Camera camera, RenderSettings settings, int x, int y, int w, int h)
    {
        if (camera.clearFlags == CameraClear.Nothing) return;
        // glClear ignores the viewport, so without the scissor a split-screen camera would wipe
        // its neighbours' pictures.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Color color = GpuMesh.ToColor(camera.clearFlags == CameraClear.Sky ? settings.skyHorizonColor : camera.backgroundColor);
        Rlgl.ClearColor(color.R, color.G, color.B, 255);
        // ClearScreenBuffers clears colour and depth together. Masking the colour writes leaves
        // the picture alone while depth is reset, as an overlay camera needs; the mask must be
        // lifted again afterwards or nothing more would show.
        bool keepColours = camera.clearFlags == CameraClear.DepthOnly;
        if (keepColours) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (keepColours) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private void DrawOpaqueCollectTransparent(RenderWorld world, Camera camera, in CameraMatrices matrices, Vec3 cameraPosition)
    {
        opaque.Clear();
        transparent.Clear();
        IReadOnlyList<MeshRenderer> renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            SceneObject obj = renderer.sceneObject;
            if (!Layers.Contains(camera.cullingMask, obj.layer)) continue;
            MeshFilter? filter = obj.GetComponent<MeshFilter>();
            Engine.Rendering.Mesh? mesh = filter?.mesh;
            if (mesh is null || mesh.vertices.Length == 0) continue;
            GpuMesh uploaded = gpu.Mesh(mesh);
            // The far stand-in is kept in use every frame as well, so crossing its distance never uploads it mid-run.
            GpuMesh? far = filter!.farMesh is { vertices.Length: > 0 } farMesh ? gpu.Mesh(farMesh) : null;
            Matrix4x4 toWorld = obj.transform.LocalToWorldMatrix;
            Vec3 centre = Vector3.Transform(uploaded.LocalCentre, toWorld);
            Vector3 halfSize = WorldHalfSize(uploaded, toWorld);
            if (!matrices.BoxVisible(centre, halfSize)) continue;
            Matrix4x4 model = CameraMatrices.ToRaylib(toWorld);
            Engine.Rendering.Material?[] slots = renderer.sharedMaterials;
            float distance = (centre - cameraPosition).Length;
            float reach = DistanceToBox(centre, halfSize, cameraPosition);
            GpuMesh drawn = far is not null && reach > filter.farDistance ? far : uploaded;
            bool inShadowReach = reach < shadowReach;
            foreach (GpuChunk chunk in drawn.Chunks)
            {
                if (chunk.SubMesh >= slots.Length) continue;
                Engine.Rendering.Material? material = slots[chunk.SubMesh];
                if (material is null) continue;
                var draw = new MeshDraw(chunk.Mesh, model, material, distance * distance, inShadowReach);
                (IsBlended(material) ? transparent : opaque).Add(draw);
            }
        }
        // Near things first: software GL then rejects the hidden pixels behind them by depth before shading them,
        // which is most of the cost where trees and buildings stand in front of each other and of the land.
        opaque.Sort(nearestFirst);
        foreach (MeshDraw draw in opaque) DrawMaterial(draw);
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(farthestFirst);
        foreach (MeshDraw draw in transparent) DrawMaterial(draw);
    }

    private void DrawMaterial(in MeshDraw draw)
    {
        Engine.Rendering.Material material = draw.Material;
        Raylib_cs.Mesh mesh = draw.Mesh;
        Texture2D texture = material.renderTexture is not null ? gpu.Target(material.renderTexture).Texture
            : material.mainTexture is not null ? gpu.Texture(material.mainTexture)
            : lit.WhiteTexture;
        Texture2D detail = material.detailTexture is not null ? gpu.Texture(material.detailTexture) : default;
        lit.Draw(mesh, draw.Model, material.color, material.EffectiveEmission, material.specular, material.surface != SurfaceKind.Unlit, texture,
            detail, 1f / MathF.Max(material.detailTiling, 0.01f), draw.InShadowReach);
        LastDrawCalls++;
        LastTriangles += mesh.TriangleCount;
    }

    internal static bool IsBlended(Engine.Rendering.Material material) =>
        material.surface == SurfaceKind.Transparent || material.surface == SurfaceKind.Unlit && material.color.a < 0.999f;

    /// <summary>Half the size, along the world's axes, of the box round a mesh's bounding box as placed in the world.</summary>
    internal static Vector3 WorldHalfSize(GpuMesh mesh, in Matrix4x4 toWorld)
    {
        Vector3 half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        return new Vector3(
            MathF.Abs(toWorld.M11) * half.X + MathF.Abs(toWorld.M21) * half.Y + MathF.Abs(toWorld.M31) * half.Z,
            MathF.Abs(toWorld.M12) * half.X + MathF.Abs(toWorld.M22) * half.Y + MathF.Abs(toWorld.M32) * half.Z,
            MathF.Abs(toWorld.M13) * half.X + MathF.Abs(toWorld.M23) * half.Y + MathF.Abs(toWorld.M33) * half.Z);
    }

    /// <summary>
    /// From a point to the nearest point of a box: the box, not the bounding sphere, so a large flat tile turns
    /// coarse as soon as its near edge is far enough away.
    /// </summary>
    private static float DistanceToBox(Vector3 centre, Vector3 halfSize, Vector3 point) =>
        Vector3.Max(Vector3.Abs(point - centre) - halfSize, Vector3.Zero).Length();

    /// <summary>
    /// Runs after every camera. Clear does not reset Overflowed, so an overflow in an earlier
    /// camera's particles is still seen here.
    /// </summary>
    private void ReportOverflow()
    {
        Report(shadows);
        Report(trails);
        Report(particles);
        Report(glows);
    }

    private void Report(QuadBatch batch)
    {
        // HashSet.Add returns false for a batch that is already in the set, which keeps the
        // warning to one per batch.
        if (batch.Overflowed && reportedOverflow.Add(batch))
            Log.Warning($"Renderer: more {batch.Name} than the {batch.Capacity} quads one batch holds; the rest are not drawn.");
    }

    public void Dispose()
    {
        shadows.Dispose();
        trails.Dispose();
        particles.Dispose();
        glows.Dispose();
        sky.Dispose();
        horizon.Dispose();
        effects.Dispose();
        sunShadow.Dispose();
        lit.Dispose();
        gpu.Dispose();
    }
}
