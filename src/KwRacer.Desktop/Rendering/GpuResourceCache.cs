using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using Raylib_cs;

using Mesh = KwRacer.Engine.Rendering.Mesh;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// Game meshes, textures and render textures as uploaded to the GPU, keyed by the game object. Entries are
/// refreshed when their version or size changes and released once unused for a while or destroyed.
/// </summary>
internal sealed unsafe class GpuResourceCache : IDisposable
{
    /// <summary>
    /// Both count frames. An entry last used at frame 100 survives the sweep at 600 (500 frames
    /// idle) and goes at 900 (800 idle).
    /// </summary>
    private const int SweepInterval = 300, UnusedFramesBeforeRelease = 600;

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        /// <summary>
        /// Marks an entry with nothing uploaded yet, which tells the first request that there is no
        /// old texture to unload.
        /// </summary>
        public int Version = -1;
        public int LastUsedFrame;
    }

    private sealed class RenderTextureEntry
    {
        public RenderTexture2D Target;
        public int LastUsedFrame;
    }

    private readonly Dictionary<Mesh, GpuMesh> meshes = new();
    private readonly Dictionary<Texture, TextureEntry> textures = new();
    private readonly Dictionary<RenderTexture, RenderTextureEntry> renderTextures = new();
    /// <summary>
    /// Scratch list shared by the three Release calls of a sweep, kept to avoid allocating one each
    /// time.
    /// </summary>
    private readonly List<EngineObject> releasing = new();
    private int frame;

    public void BeginFrame() => frame++;

    public GpuMesh Mesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out GpuMesh? entry)) meshes.Add(mesh, entry = new GpuMesh());
        entry.Refresh(mesh);
        entry.LastUsedFrame = frame;
        return entry;
    }

    /// <summary>
    /// The returned struct only names the GPU texture. A later version change or sweep unloads that
    /// texture, so ask again for each frame instead of storing the result.
    /// </summary>
    public Texture2D Texture(Texture texture)
    {
        if (!textures.TryGetValue(texture, out TextureEntry? entry)) textures.Add(texture, entry = new TextureEntry());
        entry.LastUsedFrame = frame;
        if (entry.Version != texture.Version)
        {
            if (entry.Version >= 0) Raylib.UnloadTexture(entry.Texture);
            entry.Texture = Upload(texture);
            entry.Version = texture.Version;
        }
        return entry.Texture;
    }

    /// <summary>The GPU surface of a render texture, made again when the game resized it.</summary>
    public RenderTexture2D Target(RenderTexture texture)
    {
        if (!renderTextures.TryGetValue(texture, out RenderTextureEntry? entry))
        {
            renderTextures.Add(texture, entry = new RenderTextureEntry());
            entry.Target = Load(texture);
        }
        else if (entry.Target.Texture.Width != texture.Width || entry.Target.Texture.Height != texture.Height)
        {
            Raylib.UnloadRenderTexture(entry.Target);
            entry.Target = Load(texture);
        }
        entry.LastUsedFrame = frame;
        return entry.Target;
    }

    /// <summary>Releases what has gone unused or was destroyed; runs every few seconds.</summary>
    public void Sweep()
    {
        if (frame % SweepInterval != 0) return;
        Release(meshes, static m => m.LastUsedFrame, static m => m.Dispose());
        Release(textures, static t => t.LastUsedFrame, static t => Raylib.UnloadTexture(t.Texture));
        Release(renderTextures, static t => t.LastUsedFrame, static t => Raylib.UnloadRenderTexture(t.Target));
    }

    /// <summary>
    /// Works in two passes, so the dictionary is not changed while it is being enumerated: first
    /// gather the keys of destroyed or idle entries, then unload and remove each. Idle means
    /// strictly more than the limit, so exactly 600 frames unused is still kept.
    /// </summary>
    private void Release<TKey, TEntry>(Dictionary<TKey, TEntry> entries, Func<TEntry, int> lastUsed, Action<TEntry> unload)
        where TKey : EngineObject
    {
        releasing.Clear();
        foreach (KeyValuePair<TKey, TEntry> pair in entries)
            if (pair.Key.IsDestroyed || frame - lastUsed(pair.Value) > UnusedFramesBeforeRelease) releasing.Add(pair.Key);
        foreach (EngineObject key in releasing)
        {
            // The cast holds because the list was cleared above and filled from this dictionary's
            // keys alone.
            var typed = (TKey)key;
            unload(entries[typed]);
            entries.Remove(typed);
        }
        // Cleared again so the list does not keep released game objects alive until the next
        // sweep.
        releasing.Clear();
    }

    private static Texture2D Upload(Texture texture)
    {
        int w = texture.Width, h = texture.Height;
        var image = new Raylib_cs.Image
        {
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = Raylib.MemAlloc((uint)(w * h * 4)),
        };
        var bytes = new Span<Color>(image.Data, w * h);
        // Game textures list the top row first; OpenGL starts at the bottom, so v = 0 is the picture's bottom edge.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                bytes[(h - 1 - y) * w + x] = GpuMesh.ToColor(texture.GetPixel(x, y));
        Texture2D result = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref result);
        // Filtered within the nearest mip level: on software GL blending two levels doubles every lookup, and
        // the game's pictures (soft shapes, ground detail that fades to grey) show no step between levels.
        Raylib.SetTextureFilter(result, TextureFilter.Bilinear);
        return result;
    }

    private static RenderTexture2D Load(RenderTexture texture)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    public void Dispose()
    {
        foreach (GpuMesh mesh in meshes.Values) mesh.Dispose();
        foreach (TextureEntry entry in textures.Values) Raylib.UnloadTexture(entry.Texture);
        foreach (RenderTextureEntry entry in renderTextures.Values) Raylib.UnloadRenderTexture(entry.Target);
        // With the entries gone, a second Dispose finds nothing to unload twice.
        meshes.Clear();
        textures.Clear();
        renderTextures.Clear();
    }
}
