using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Testing;

namespace KwRacer.Tests;

public class CodeWarmUpTests
{
    [Fact]
    public void EveryPlainMethodOfTheGamesCodeCompiles()
    {
        var (prepared, failures) = CodeWarmUp.Prepare(CodeWarmUp.GameAssemblies);
        Assert.Empty(failures);
        Assert.True(prepared > 5000, $"only {prepared} methods compiled");
    }

    /// <summary>The drill is there to run collision code: its cars must land, meet side by side, pass the gate and stop at the post.</summary>
    [Fact]
    public void TheDrillsCarsLandAndCollide()
    {
        HeadlessHost host = TestHosts.Headless();
        var (first, second) = PhysicsDrill.Build(host.Runtime);
        var gate = first.sceneObject.AddComponent<TriggerCount>();
        host.Step(PhysicsDrill.Frames);

        foreach (Rigidbody car in new[] { first, second })
        {
            Assert.InRange(car.position.y, 0.2f, 1.5f);
            Assert.True(car.transform.Up.y > 0.9f, $"a car ended tilted, up {car.transform.Up}");
        }
        // Unchecked, the swerve would have carried the second car 6 m to the left, through the first.
        Assert.True(second.position.x - first.position.x > 1.5f, $"the second car ended at {second.position}, the first at {first.position}");
        Assert.Equal(1, gate.entered);
        Assert.True(first.position.z < PhysicsDrill.PostDistance, $"the first car passed the post, at {first.position}");
    }

    private sealed class TriggerCount : Component
    {
        public int entered;
        protected override void OnTriggerEnter(Collider other) => entered++;
    }
}
