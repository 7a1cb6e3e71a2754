/*
 * Checks when a car's brake light is lit, how long it lingers after the release, and that the car
 * recolours a material of its own. The constructor gives a small car a body with the shared brake
 * light material and spawns it. Hold then sets the brake, steps frame by frame and records the
 * emission colour, which the tests compare with the light's on and off colours.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class BrakeLightTests : ProfileFixture
{
    private readonly HeadlessHost host = TestHosts.Headless();
    private readonly TinyCar car;
    private readonly KW_BrakeLight light;

    public BrakeLightTests()
    {
        // The lights are only looked at: a headless game leaves them be.
        host.Runtime.Headless = false;
        SceneObject template = TinyCar.Template();
        var body = new SceneObject(CarTemplates.BodyName);
        body.transform.SetParent(template.transform, worldPositionStays: false);
        // Full length, so that the material sits at the index it has on a real body; the other
        // slots stay null.
        var slots = new Material?[CarBodyBuilder.BodySlotCount];
        slots[CarBodyBuilder.BrakeLightSlot] = CarMaterials.BrakeLight;
        body.AddComponent<MeshRenderer>().sharedMaterials = slots;
        light = template.AddComponent<KW_BrakeLight>();
        light.meshRendObject = body;
        car = TinyCar.Spawn(host.Runtime, template, Vec3.zero);
        host.Step();
    }

    private Rgba Shown => light.brakeMaterial!.emissionColor;

    /// <summary>Brakes for <paramref name="seconds"/> (or releases when the brake is 0) and returns the colour each frame left.</summary>
    private List<Rgba> Hold(float brake, float seconds)
    {
        var seen = new List<Rgba>();
        car.Controller.BrakeInput = brake;
        // Rounded rather than truncated, so that a quotient such as 49.999 still gives 50 frames.
        for (int frames = (int)MathF.Round(seconds / host.FrameTime); frames > 0; frames--)
        {
            host.Step();
            seen.Add(Shown);
        }
        return seen;
    }

    [Theory]
    [InlineData(0.1f)]   // pressed again while the release's turn-off is still pending
    [InlineData(2f)]     // pressed long after the light went out
    public void TheLightIsLitOnEveryFrameOfAPress(float releasedFor)
    {
        Hold(1f, 1f);
        Hold(0f, releasedFor);
        // 0.7 s outlasts the half second a turn-off takes, so one left pending by the earlier
        // release would darken a frame within this press.
        Assert.All(Hold(1f, 0.7f), colour => Assert.Equal(light._colorBrakeOn, colour));
    }

    [Fact]
    public void TheLightGoesOutHalfASecondAfterTheRelease()
    {
        Hold(1f, 1f);
        List<Rgba> released = Hold(0f, 1f);
        // The run of lit frames times the frame time gives the delay. Every frame after that run
        // must be off, so a light that flickers back on fails too.
        int lit = released.TakeWhile(colour => colour == light._colorBrakeOn).Count();
        Assert.InRange(lit * host.FrameTime, 0.45f, 0.55f);
        Assert.All(released.Skip(lit), colour => Assert.Equal(light._colorBrakeOff, colour));
    }

    [Fact]
    public void EachCarLightsItsOwnCopyOfTheMaterial()
    {
        Hold(1f, 0.1f);
        Assert.NotSame(CarMaterials.BrakeLight, light.brakeMaterial);
        // Checked while the brake is held: the shared material must not have taken the lit colour.
        Assert.NotEqual(light._colorBrakeOn, CarMaterials.BrakeLight.emissionColor);
    }
}
