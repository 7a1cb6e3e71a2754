using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>One live particle, in world space (or in its emitter's frame when the emitter simulates locally).</summary>
public struct Particle
{
    public Vec3 position;
    public Vec3 velocity;
    /// <summary>Colour and size as they show this frame.</summary>
    public Rgba color;
    public float size;
    public Rgba startColor;
    public float startSize;
    public float age;
    public float lifetime;
}

/// <summary>
/// Emits soft world-space particles (tyre smoke, dust, neon glow) from its object's position, in a cone about
/// its forward axis, at a steady rate while playing and on demand through <see cref="Emit"/>. Particles keep
/// moving where they were emitted when the emitter moves, unless it simulates in local space, when they ride
/// along with it (a glow under a car). The buffer is fixed once made, at the first emission, so simulation allocates nothing after it.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public Rgba startColor = Rgba.white;
    public float startSize = 0.5f;
    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 2f;
    /// <summary>Metres per second at emission.</summary>
    public float startSpeed = 1f;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    /// <summary>Half-angle in degrees of the emission cone about the forward axis; 0 emits straight ahead.</summary>
    public float spreadAngle = 25f;
    /// <summary>Multiple of the size a particle reaches at the end of its life.</summary>
    public float sizeOverLifetime = 2f;
    /// <summary>Fraction of gravity (9.81 m/s² down) pulling on particles; negative values make smoke rise.</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag = 0.5f;
    /// <summary>Particles fade out towards the end of their life.</summary>
    public bool fadeOut = true;
    /// <summary>Glows: colours add to what is behind instead of covering it.</summary>
    public bool additive;
    public bool playOnAwake = true;
    /// <summary>Particles live in the emitter's own frame and move with it instead of staying where they were emitted.</summary>
    public bool simulateInLocalSpace;

    /// <summary>Made at the first emission, so an emitter that never emits (every one in a headless run) holds none.</summary>
    private Particle[] particles = Array.Empty<Particle>();
    private int capacity = DefaultCapacity;
    private int count;
    private bool playing;
    private float emissionDebt;

    public const int DefaultCapacity = 512;

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles
    {
        get => capacity;
        set
        {
            capacity = Math.Max(1, value);
            if (particles.Length == 0 || capacity == particles.Length) return;
            Array.Resize(ref particles, capacity);
            count = Math.Min(count, capacity);
        }
    }

    public bool isPlaying => playing;
    public int particleCount => count;

    /// <summary>The live particles, oldest first; their positions are local when <see cref="simulateInLocalSpace"/> is set.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting at <see cref="emissionRate"/>.</summary>
    public void Play() => playing = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        playing = false;
        emissionDebt = 0f;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles at once from the emitter's current position; nothing in a headless run.</summary>
    public void Emit(int particleCount)
    {
        if (particleCount <= 0 || sceneObject.Runtime is { Headless: true }) return;
        if (particles.Length == 0) particles = new Particle[capacity];
        Vec3 origin = simulateInLocalSpace ? Vec3.zero : transform.Position;
        Quat rotation = simulateInLocalSpace ? Quat.identity : transform.Rotation;
        Random random = sceneObject.Runtime?.Random ?? Random.Shared;
        for (int i = 0; i < particleCount && count < particles.Length; i++)
        {
            ref Particle p = ref particles[count++];
            p.position = origin;
            p.velocity = rotation * ConeDirection(random) * startSpeed;
            p.startColor = p.color = startColor;
            p.startSize = p.size = startSize;
            p.age = 0f;
            p.lifetime = MathF.Max(startLifetime, 1e-3f);
        }
    }

    /// <summary>Advances every particle by a time step, drops the expired ones, then emits what the rate owes.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        Vec3 gravity = new(0f, -9.81f * gravityModifier * deltaTime, 0f);
        if (simulateInLocalSpace) gravity = transform.InverseTransformDirection(gravity);
        float keep = MathF.Max(0f, 1f - drag * deltaTime);
        int alive = 0;
        for (int i = 0; i < count; i++)
        {
            Particle p = particles[i];
            p.age += deltaTime;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + gravity) * keep;
            p.position += p.velocity * deltaTime;
            float t = p.age / p.lifetime;
            p.size = p.startSize * MathUtil.LerpUnclamped(1f, sizeOverLifetime, t);
            p.color = p.startColor;
            if (fadeOut) p.color.a = p.startColor.a * (1f - t * t);
            particles[alive++] = p;
        }
        count = alive;
        if (!playing || emissionRate <= 0f) return;
        emissionDebt += emissionRate * deltaTime;
        // The small allowance keeps float rounding from holding back a particle that is due.
        int owed = (int)(emissionDebt + 1e-4f);
        emissionDebt -= owed;
        Emit(owed);
    }

    /// <summary>A unit direction inside the emission cone, in the emitter's own frame.</summary>
    private Vec3 ConeDirection(Random random)
    {
        if (spreadAngle <= 0f) return Vec3.forward;
        float cosMax = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float cosTheta = 1f - random.NextSingle() * (1f - cosMax);
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = random.NextSingle() * 2f * MathF.PI;
        return new Vec3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
    }

    protected internal override void OnActivate()
    {
        Runtime.Rendering.Register(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDeactivate()
    {
        Runtime.Rendering.Unregister(this);
        Stop();
        Clear();
    }

    [PresentationOnly]
    protected internal override void OnFrame() => Simulate(Time.DeltaTime);
}
