/*
 * Keeps a GPU copy of a game mesh in step with its source. Refresh compares versions, frees the
 * old chunks, takes new bounds, has MeshChunker cut the mesh into 16-bit-indexed pieces and
 * uploads each one. The chunks own GPU memory until the next changed Refresh or Dispose, so
 * callers should fetch Chunks again after each Refresh.
 */
using System.Numerics;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using Raylib_cs;

using Mesh = KwRacer.Engine.Rendering.Mesh;

namespace KwRacer.Desktop.Rendering;

/// <summary>One uploaded chunk: the raylib mesh and the sub-mesh (material slot) it belongs to.</summary>
internal readonly record struct GpuChunk(int SubMesh, Raylib_cs.Mesh Mesh);

/// <summary>A game mesh as uploaded to the GPU, with the local bounding box used for culling and far stand-ins.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private GpuChunk[] chunks = Array.Empty<GpuChunk>();

    /// <summary>
    /// Starts at −1 so that the first Refresh uploads any mesh whose version differs from that.
    /// </summary>
    public int Version { get; private set; } = -1;
    public int LastUsedFrame { get; set; }
    public ReadOnlySpan<GpuChunk> Chunks => chunks;
    public Vec3 BoundsMin { get; private set; }
    public Vec3 BoundsMax { get; private set; }
    public Vec3 LocalCentre => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Uploads the mesh again when it changed since the last upload.</summary>
    public void Refresh(Mesh mesh)
    {
        if (Version == mesh.Version) return;
        // Recorded before the upload, so a mesh that fails is reported once and not tried again
        // until its version changes.
        Version = mesh.Version;
        Release();
        (Vec3 min, Vec3 max) = mesh.Bounds();
        BoundsMin = min;
        BoundsMax = max;
        try
        {
            // Normals count only when there is one per vertex; otherwise they are worked out from
            // the triangles.
            Vec3[] normals = mesh.normals.Length == mesh.vertices.Length ? mesh.normals : FaceWeightedNormals(mesh);
            List<MeshChunk> parts = MeshChunker.Split(mesh);
            chunks = new GpuChunk[parts.Count];
            for (int i = 0; i < parts.Count; i++) chunks[i] = new GpuChunk(parts[i].SubMesh, Upload(mesh, normals, parts[i]));
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"Renderer: {e.Message} It is not drawn.");
            chunks = Array.Empty<GpuChunk>();
        }
    }

    private static Raylib_cs.Mesh Upload(Mesh source, Vec3[] normals, MeshChunk part)
    {
        int count = part.SourceVertices.Length;
        var mesh = new Raylib_cs.Mesh(count, part.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        bool hasColors = source.colors.Length == source.vertices.Length;
        if (hasColors) mesh.AllocColors();
        bool hasUv = source.uv.Length == source.vertices.Length;
        Span<Vector3> positions = mesh.VerticesAs<Vector3>();
        Span<Vector3> normalsOut = mesh.NormalsAs<Vector3>();
        Span<Vector2> uvs = mesh.TexCoordsAs<Vector2>();
        Span<Color> colors = hasColors ? mesh.ColorsAs<Color>() : Span<Color>.Empty;
        for (int i = 0; i < count; i++)
        {
            // Chunk vertex i copies mesh vertex v, so every per-vertex array is read at v and
            // written at i.
            int v = part.SourceVertices[i];
            positions[i] = source.vertices[v];
            normalsOut[i] = normals[v];
            uvs[i] = hasUv ? source.uv[v] : Vector2.Zero;
            if (hasColors) colors[i] = ToColor(source.colors[v]);
        }
        part.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vec3[] FaceWeightedNormals(Mesh mesh)
    {
        var result = new Vec3[mesh.vertices.Length];
        int[] t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // Splitting runs after this and rejects bad indices with the exception Refresh
            // catches; skipping them here lets it get that far.
            if ((uint)t[i] >= (uint)result.Length || (uint)t[i + 1] >= (uint)result.Length || (uint)t[i + 2] >= (uint)result.Length) continue;
            // The cross product is left unnormalised: its length is twice the triangle's area, so
            // larger faces pull the shared normal harder.
            Vec3 face = Vec3.Cross(mesh.vertices[t[i + 1]] - mesh.vertices[t[i]], mesh.vertices[t[i + 2]] - mesh.vertices[t[i]]);
            result[t[i]] += face;
            result[t[i + 1]] += face;
            result[t[i + 2]] += face;
        }
        for (int i = 0; i < result.Length; i++) result[i] = result[i].Normalised;
        return result;
    }

    public static Color ToColor(Rgba c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamped after rounding, so out-of-range channels saturate instead of wrapping: 0.5 gives
    /// 128, 1.5 gives 383 and then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Release()
    {
        foreach (GpuChunk chunk in chunks) Raylib.UnloadMesh(chunk.Mesh);
        // Emptying the list makes a second release harmless, as when Dispose follows a failed
        // Refresh.
        chunks = Array.Empty<GpuChunk>();
    }

    public void Dispose() => Release();
}
