using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;
using KwRacer.Game.Content.Cars;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class NeonGlowTests : ProfileFixture
{
    [Fact]
    public void TheUnderGlowStaysUnderADrivingCarInsteadOfTrailingBehindIt()
    {
        HeadlessHost host = TestHosts.Headless();
        // Drawn, as in a window: a headless run emits no particles at all.
        host.Runtime.Headless = false;
        SceneObject car = host.Runtime.Instantiate(ResourceCatalog.Get<SpawnTemplate>("Car 0").Root);
        ParticleEmitter glow = car.transform.Find(CarTemplates.NeonGlowName)!.sceneObject.GetComponent<ParticleEmitter>()!;
        // 30 m/s straight ahead, the speed at which a glow left behind would trail nine metres.
        for (int frame = 0; frame < 60; frame++)
        {
            car.transform.Position += new Vec3(0f, 0f, 30f * host.FrameTime);
            host.Step();
        }
        Assert.True(glow.particleCount > 5);
        Transform frameOfGlow = glow.transform;
        foreach (Particle particle in glow.Particles)
        {
            Vec3 world = glow.simulateInLocalSpace ? frameOfGlow.TransformPoint(particle.position) : particle.position;
            Assert.InRange(world.z - car.transform.Position.z, -1.5f, 1.5f);
        }
    }
}
