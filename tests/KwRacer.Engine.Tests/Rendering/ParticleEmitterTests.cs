/*
 * Checks how a ParticleEmitter emits, moves, ages and clears its particles. Setup builds an
 * emitter, lets the test configure it, and adds it to a headless host whose frames last 0.02 s, so
 * 50 steps make one second. Most tests then call Emit or let the rate do the work, step the host,
 * and read particleCount or Particles. Tests that need an exact count turn off playOnAwake or
 * choose a lifetime longer than the run.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// Configures the emitter before its object joins the runtime, so settings such as playOnAwake
    /// are in place when it becomes active. Pass drawn: false to keep the runtime headless.
    /// </summary>
    private static (HeadlessHost host, ParticleEmitter emitter) Setup(Action<ParticleEmitter> configure, bool drawn = true)
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 0.02f);
        // What a drawn run shows: the headless host otherwise skips particles altogether.
        host.Runtime.Headless = !drawn;
        var obj = new SceneObject("Smoke");
        var emitter = obj.AddComponent<ParticleEmitter>();
        configure(emitter);
        host.Runtime.Add(obj);
        return (host, emitter);
    }

    /// <summary>
    /// At 7 per second a frame earns 0.14 particles; 50 frames reach 7 only if the remainder is
    /// kept from frame to frame. The 100 s lifetime keeps expiry out of the count.
    /// </summary>
    [Theory]
    [InlineData(10f, 50, 10)]   // 1 s at 10 per second
    [InlineData(25f, 20, 10)]   // 0.4 s at 25 per second
    [InlineData(7f, 50, 7)]     // fractions carry over between frames
    [InlineData(0f, 50, 0)]
    public void EmitsAtTheRateWhilePlaying(float rate, int frames, int expected)
    {
        var (host, emitter) = Setup(e =>
        {
            e.emissionRate = rate;
            e.startLifetime = 100f;
        });
        host.Step(frames);
        Assert.Equal(expected, emitter.particleCount);
    }

    [Fact]
    public void HeadlessRunNeitherEmitsNorSimulates()
    {
        var (host, emitter) = Setup(e => e.emissionRate = 50f, drawn: false);
        // Even an explicit Emit must add nothing here, not just the automatic rate.
        emitter.Emit(5);
        host.Step(50);
        Assert.Equal(0, emitter.particleCount);
    }

    [Fact]
    public void ParticlesExpireAfterTheirLifetimeAndStopKeepsLiveOnes()
    {
        var (host, emitter) = Setup(e =>
        {
            e.playOnAwake = false;
            e.startLifetime = 0.5f;
        });
        // Emit works although the emitter is not playing. After 10 frames the particles are 0.2 s
        // old and alive; after 26 they are 0.52 s old, past the 0.5 s lifetime.
        emitter.Emit(5);
        host.Step(10);
        Assert.Equal(5, emitter.particleCount);
        host.Step(16);
        Assert.Equal(0, emitter.particleCount);

        emitter.emissionRate = 50f;
        // At 50 per second each frame earns one particle, and after 10 frames the oldest is about
        // 0.2 s old, so none is due to expire when Stop is called.
        emitter.Play();
        host.Step(10);
        int alive = emitter.particleCount;
        Assert.True(alive > 0);
        emitter.Stop();
        host.Step(1);
        Assert.False(emitter.isPlaying);
        // Stop must neither remove live particles at once nor let new ones in, hence the upper
        // bound of the earlier count. Clear is the call that empties the emitter.
        Assert.InRange(emitter.particleCount, 1, alive);
        emitter.Clear();
        Assert.Equal(0, emitter.particleCount);
    }

    [Theory]
    // Launched along the emitter's forward (+x after a 90° yaw) at 2 m/s for 1 s: from where it was emitted in
    // world space; from wherever the emitter is now, in its own frame, when it simulates locally.
    [InlineData(false, 7f, 0f)]
    [InlineData(true, -98f, 10f)]
    public void ParticlesStayInTheWorldWhenTheEmitterMovesUnlessSimulatedLocally(bool local, float x, float z)
    {
        var (host, emitter) = Setup(e =>
        {
            e.playOnAwake = false;
            e.startSpeed = 2f;
            e.spreadAngle = 0f;
            e.drag = 0f;
            e.startLifetime = 10f;
            e.simulateInLocalSpace = local;
        });
        emitter.transform.Position = new Vec3(5f, 0f, 0f);
        emitter.transform.Rotation = Quat.Euler(0f, 90f, 0f);
        emitter.Emit(1);
        // Moved after the emission, so the two modes part ways: a world particle ends at 5 + 2 = 7
        // on x, a local one at -100 + 2 = -98 with the emitter's z of 10.
        emitter.transform.Position = new Vec3(-100f, 0f, 10f);
        host.Step(50);

        Particle p = emitter.Particles[0];
        // Positions are stored in the emitter's frame when simulated locally, so they need
        // transforming before they can be compared in world space.
        Vec3 world = local ? emitter.transform.TransformPoint(p.position) : p.position;
        Assert.Equal(x, world.x, 3);
        Assert.Equal(z, world.z, 3);
    }

    [Fact]
    public void LocalParticlesFallAlongTheWorldsDownWhateverWayTheEmitterTurns()
    {
        var (host, emitter) = Setup(e =>
        {
            e.playOnAwake = false;
            e.startSpeed = 0f;
            e.drag = 0f;
            e.gravityModifier = 1f;
            e.startLifetime = 10f;
            e.simulateInLocalSpace = true;
        });
        // The roll turns the emitter's own down axis sideways in the world. If gravity were
        // applied in local axes, the particle would drift along x instead of falling.
        emitter.transform.Rotation = Quat.Euler(0f, 0f, 90f);
        emitter.Emit(1);
        host.Step(50);
        Vec3 fallen = emitter.transform.TransformPoint(emitter.Particles[0].position);
        // One second of free fall is about 4.9 m; the range leaves room for the error of stepping
        // in 0.02 s pieces.
        Assert.InRange(fallen.y, -5.2f, -4.7f);
        Assert.Equal(0f, fallen.x, 3);
    }

    [Fact]
    public void CapacityLimitsLiveParticles()
    {
        var (_, emitter) = Setup(e =>
        {
            e.playOnAwake = false;
            e.maxParticles = 8;
        });
        // Asks for more than maxParticles; the surplus 12 are dropped without an error.
        emitter.Emit(20);
        Assert.Equal(8, emitter.particleCount);
    }

    [Fact]
    public void GrowsAndFadesOverItsLife()
    {
        var (host, emitter) = Setup(e =>
        {
            e.playOnAwake = false;
            e.startLifetime = 1f;
            e.startSize = 1f;
            e.sizeOverLifetime = 3f;
            e.startColor = new Rgba(1f, 0.5f, 0.25f, 0.8f);
        });
        emitter.Emit(1);
        // 25 frames are 0.5 s, half the lifetime. Size is then midway between 1 and 3 times the
        // start size, and alpha is down to three quarters, where a straight fade to zero would
        // leave half. Green stays as it started.
        host.Step(25);
        Particle p = emitter.Particles[0];
        Assert.Equal(2f, p.size, 3);
        Assert.Equal(0.8f * 0.75f, p.color.a, 3);
        Assert.Equal(0.5f, p.color.g, 3);
    }

    [Fact]
    public void DeactivationClearsAndReactivationRestarts()
    {
        var (host, emitter) = Setup(e => e.startLifetime = 10f);
        host.Step(20);
        Assert.True(emitter.particleCount > 0);
        // Takes effect within the call: no frame is stepped before the count, the playing state
        // and the render list are checked.
        emitter.sceneObject.SetActive(false);
        Assert.Equal(0, emitter.particleCount);
        Assert.False(emitter.isPlaying);
        Assert.DoesNotContain(emitter, host.Runtime.Rendering.ParticleEmitters);
        emitter.sceneObject.SetActive(true);
        Assert.True(emitter.isPlaying);
        Assert.Contains(emitter, host.Runtime.Rendering.ParticleEmitters);
    }

    [Fact]
    public void SimulationAllocatesNothing()
    {
        var (_, emitter) = Setup(e =>
        {
            e.emissionRate = 200f;
            e.startLifetime = 0.5f;
        });
        // Warm-up steps, so that one-time allocations fall outside the measured block. Simulate is
        // called directly to leave the host's own work out of the measurement.
        for (int i = 0; i < 10; i++) emitter.Simulate(0.02f);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 200; i++) emitter.Simulate(0.02f);
        }));
        // Guards against an empty measurement: 200 per second living 0.5 s settle near 100
        // particles, so the loop did have work to do.
        Assert.True(emitter.particleCount > 50);
    }
}
