using System.Numerics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// Turns live particles into quads facing the camera, into one batch for blended and one for additive
/// emitters. At a density below 1 an even share of each emitter's particles is drawn.
/// </summary>
internal sealed class ParticleBuilder
{
    public void Build(RenderWorld world, Vec3 cameraRight, Vec3 cameraUp, float density, QuadBatch blended, QuadBatch additive)
    {
        blended.Clear();
        additive.Clear();
        Vector3 right = cameraRight, up = cameraUp;
        IReadOnlyList<ParticleEmitter> emitters = world.ParticleEmitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            ParticleEmitter emitter = emitters[e];
            QuadBatch target = emitter.additive ? additive : blended;
            ReadOnlySpan<Particle> particles = emitter.Particles;
            bool local = emitter.simulateInLocalSpace;
            Matrix4x4 toWorld = local ? emitter.transform.LocalToWorldMatrix : Matrix4x4.Identity;
            for (int i = 0; i < particles.Length; i++)
            {
                if (density < 1f && (int)((i + 1) * density) == (int)(i * density)) continue;
                ref readonly Particle p = ref particles[i];
                float half = p.size * 0.5f;
                Vector3 centre = local ? Vector3.Transform(p.position, toWorld) : p.position, r = right * half, u = up * half;
                target.Add(centre - r - u, centre + r - u, centre + r + u, centre - r + u, GpuMesh.ToColor(p.color));
            }
        }
    }
}
