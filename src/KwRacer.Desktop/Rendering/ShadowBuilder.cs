using System.Numerics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using Raylib_cs;

using Mesh = KwRacer.Engine.Rendering.Mesh;
using Transform = KwRacer.Engine.Objects.Transform;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// Lays a soft dark blob on the ground under every renderer that casts shadows: the renderer's bounding box
/// is projected onto the ground along the sunlight and the blob covers that footprint, turned with the
/// renderer's heading. The ground is the render settings' probe when given, otherwise the lowest point of
/// the shadow casters sharing the renderer's root object (a car's tyres touch the road). Flat or huge
/// renderers (roads, terrain) cast nothing: a blob cannot stand in for their shadow.
/// </summary>
internal sealed class ShadowBuilder
{
    /// <summary>How dark a contact blob is beside a full one.</summary>
    private const float ContactShare = 0.6f;
    /// <summary>
    /// Lift keeps the blob from flickering against the ground it lies on. LowestSun is the least
    /// downward part of the unit light direction, about 20 degrees above the horizon, which limits
    /// a shadow's reach to about 2.7 times the height.
    /// </summary>
    private const float Lift = 0.03f, Margin = 1.12f, MaxFootprint = 40f, MinHeight = 0.02f, FadeHeight = 4f, LowestSun = 0.35f;

    /// <summary>
    /// Along and Across are horizontal unit vectors at right angles; Bottom is the height of the
    /// lowest box corner.
    /// </summary>
    private struct Caster
    {
        public Transform Root;
        public Vector3 Along, Across;
        public float Bottom;
    }

    private Caster[] casters = new Caster[64];
    private Vector3[] corners = new Vector3[64 * 8];
    private readonly Dictionary<Transform, float> lowestByRoot = new();

    /// <param name="contactOnly">Lay each blob straight under its renderer, lighter: the sun's own shadow is drawn elsewhere.</param>
    public void Build(RenderWorld world, GpuResourceCache gpu, QuadBatch batch, bool contactOnly = false)
    {
        batch.Clear();
        RenderSettings settings = world.Settings;
        if (settings.shadowStrength <= 0f) return;
        Vector3 light = contactOnly ? -Vector3.UnitY : Sunlight(world.Sun);
        float strength = settings.shadowStrength * (contactOnly ? ContactShare : 1f);
        int count = Gather(world, gpu);
        for (int i = 0; i < count; i++)
        {
            ref Caster c = ref casters[i];
            Vector3 middle = (corners[i * 8] + corners[i * 8 + 7]) * 0.5f;
            float ground = settings.shadowGroundHeight?.Invoke(new Vec3(middle.X, c.Bottom, middle.Z)) ?? lowestByRoot[c.Root];
            if (float.IsNaN(ground)) continue;
            float height = MathF.Max(0f, c.Bottom - ground);
            float alpha = strength * MathUtil.Clamp01(1f - height / FadeHeight);
            if (alpha <= 0.01f) continue;
            AddBlob(batch, c, corners.AsSpan(i * 8, 8), light, ground, new Color(0, 0, 0, (int)(alpha * 255f)));
        }
    }

    /// <summary>The direction sunlight travels, kept from skimming the ground so shadows stay a sensible length.</summary>
    private static Vector3 Sunlight(Light? sun)
    {
        if (sun is null) return -Vector3.UnitY;
        Vector3 d = sun.Direction.Normalised;
        // Light steep enough is used as it is. Flatter or rising light keeps its compass heading
        // but is tilted to fall by 0.35, with a level part of about 0.94 so the length stays 1.
        if (d.Y <= -LowestSun) return d;
        var level = new Vector3(d.X, 0f, d.Z);
        if (level.LengthSquared() < 1e-8f) return -Vector3.UnitY;
        return Vector3.Normalize(level) * MathF.Sqrt(1f - LowestSun * LowestSun) - Vector3.UnitY * LowestSun;
    }

    private static void AddBlob(QuadBatch batch, in Caster c, ReadOnlySpan<Vector3> box, Vector3 light, float ground, Color color)
    {
        float lowAlong = float.MaxValue, highAlong = float.MinValue, lowAcross = float.MaxValue, highAcross = float.MinValue;
        foreach (Vector3 p in box)
        {
            // Slides the corner along the light down to the ground: 2 above it with light.Y = -0.5
            // moves 4 lengths. Sunlight keeps light.Y at -0.35 or lower, so the division is sound;
            // corners below ground stay put.
            Vector3 onGround = p + light * (MathF.Max(0f, p.Y - ground) / -light.Y);
            float a = Vector3.Dot(onGround, c.Along), b = Vector3.Dot(onGround, c.Across);
            lowAlong = MathF.Min(lowAlong, a);
            highAlong = MathF.Max(highAlong, a);
            lowAcross = MathF.Min(lowAcross, b);
            highAcross = MathF.Max(highAcross, b);
        }
        // Turns the middle of both ranges back into a world position. Both axes are level, so the
        // height is still zero and is set next.
        Vector3 centre = c.Along * ((lowAlong + highAlong) * 0.5f) + c.Across * ((lowAcross + highAcross) * 0.5f);
        centre.Y = ground + Lift;
        Vector3 along = c.Along * ((highAlong - lowAlong) * 0.5f * Margin), across = c.Across * ((highAcross - lowAcross) * 0.5f * Margin);
        batch.Add(centre - across - along, centre + across - along, centre + across + along, centre - across + along, color);
    }

    private int Gather(RenderWorld world, GpuResourceCache gpu)
    {
        lowestByRoot.Clear();
        int count = 0;
        IReadOnlyList<MeshRenderer> renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.castShadows) continue;
            Mesh? mesh = r.sceneObject.GetComponent<MeshFilter>()?.mesh;
            if (mesh is null || mesh.vertices.Length == 0) continue;
            // Both arrays grow together, before the span is taken, to keep eight corners for each
            // caster.
            if (count == casters.Length)
            {
                Array.Resize(ref casters, count * 2);
                Array.Resize(ref corners, count * 2 * 8);
            }
            // A rejected renderer does not advance count, so the next one overwrites its corners,
            // and it has no part in its root's lowest point.
            if (!Measure(r.transform, gpu.Mesh(mesh), corners.AsSpan(count * 8, 8), out Caster caster)) continue;
            casters[count++] = caster;
            lowestByRoot[caster.Root] = lowestByRoot.TryGetValue(caster.Root, out float low) ? MathF.Min(low, caster.Bottom) : caster.Bottom;
        }
        return count;
    }

    /// <summary>Fills the eight world corners of the renderer's box (corner 0 the local minimum, 7 the maximum) and its heading.</summary>
    private static bool Measure(Transform transform, GpuMesh mesh, Span<Vector3> box, out Caster caster)
    {
        caster = default;
        Matrix4x4 toWorld = transform.LocalToWorldMatrix;
        Vec3 min = mesh.BoundsMin, max = mesh.BoundsMax;
        // The bits of i pick minimum or maximum for x, y and z: i = 5 is maximum x, minimum y,
        // maximum z.
        for (int i = 0; i < 8; i++)
            box[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z), toWorld);
        // Something pointing straight up or down has no level heading, so its up axis gives one,
        // and world z serves if that fails too.
        Vector3 along = Flat(transform.Forward);
        if (along.LengthSquared() < 1e-4f) along = Flat(transform.Up);
        along = along.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(along);
        var across = new Vector3(along.Z, 0f, -along.X);
        float lowAlong = float.MaxValue, highAlong = float.MinValue, lowAcross = float.MaxValue, highAcross = float.MinValue;
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (Vector3 p in box)
        {
            float a = Vector3.Dot(p, along), b = Vector3.Dot(p, across);
            lowAlong = MathF.Min(lowAlong, a);
            highAlong = MathF.Max(highAlong, a);
            lowAcross = MathF.Min(lowAcross, b);
            highAcross = MathF.Max(highAcross, b);
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
        if (top - bottom < MinHeight || highAlong - lowAlong > MaxFootprint || highAcross - lowAcross > MaxFootprint) return false;
        caster = new Caster { Root = transform.Root, Along = along, Across = across, Bottom = bottom };
        return true;
    }

    private static Vector3 Flat(Vec3 v) => new(v.x, 0f, v.z);
}
