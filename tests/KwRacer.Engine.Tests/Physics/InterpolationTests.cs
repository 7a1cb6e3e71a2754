using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Physics;

public class InterpolationTests
{
    /// <summary>How far a body gliding at 10 m/s moves in each of 60 frames drawn at 60 per second, with 50 physics steps a second.</summary>
    private static float[] FrameMoves(bool interpolate)
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 1f / 60f);
        host.Runtime.Physics.Gravity = Vec3.zero;
        SceneObject puck = host.Runtime.CreateObject("Puck");
        puck.AddComponent<SphereCollider>().radius = 0.5f;
        var body = puck.AddComponent<Rigidbody>();
        body.interpolate = interpolate;
        body.sleepThreshold = 0f;
        host.Step(2);
        body.velocity = new Vec3(10f, 0f, 0f);
        host.Step(10);
        var moves = new float[60];
        float last = puck.transform.Position.x;
        for (int i = 0; i < moves.Length; i++)
        {
            host.Step(1);
            moves[i] = puck.transform.Position.x - last;
            last = puck.transform.Position.x;
        }
        return moves;
    }

    [Fact]
    public void AnInterpolatedBodyMovesEvenlyBetweenSteps()
    {
        float[] plain = FrameMoves(interpolate: false), smooth = FrameMoves(interpolate: true);
        // Without interpolation some frames see no step and others two; with it every frame moves a sixtieth of a second's worth.
        Assert.Contains(plain, move => move < 0.01f);
        // The even share is 10 / 60 = 0.167 m, so 0.150 to 0.183 m passes. An uninterpolated frame
        // moves in whole steps of 10 × 0.02 = 0.2 m, or not at all.
        Assert.All(smooth, move => Assert.InRange(move, 10f / 60f * 0.9f, 10f / 60f * 1.1f));
        // Smoothing may shift movement between frames but must not change the distance covered,
        // about 10 m in the second.
        Assert.Equal(plain.Sum(), smooth.Sum(), 1);
    }

    [Fact]
    public void ABodyMadeAtAPoseIsShownThereFromItsFirstFrame()
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 1f / 60f);
        host.Runtime.Physics.Gravity = Vec3.zero;
        var pose = new Vec3(-880f, 8.5f, -585f);
        Quat turn = Quat.Euler(0f, 70f, 0f);
        SceneObject car = host.Runtime.CreateObject("Car");
        car.transform.SetPositionAndRotation(pose, turn);
        car.AddComponent<BoxCollider>().size = new Vec3(2f, 1f, 4f);
        car.AddComponent<Rigidbody>().interpolate = true;
        // Frames at 60 a second against 50 steps: the first frames see no step, then one, and are drawn in between.
        for (int frame = 0; frame < 6; frame++)
        {
            host.Step(1);
            Assert.True(Vec3.Distance(pose, car.transform.Position) < 1e-3f, $"frame {frame}: shown at {car.transform.Position}, made at {pose}");
            Assert.True(Quat.Angle(turn, car.transform.Rotation) < 0.01f, $"frame {frame}: turned to {car.transform.Rotation}");
        }
    }

    [Fact]
    public void PhysicsStepWorkSeesTheSimulatedPose()
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 1f / 60f);
        host.Runtime.Physics.Gravity = Vec3.zero;
        SceneObject puck = host.Runtime.CreateObject("Puck");
        puck.AddComponent<SphereCollider>().radius = 0.5f;
        var body = puck.AddComponent<Rigidbody>();
        body.interpolate = true;
        body.sleepThreshold = 0f;
        var probe = puck.AddComponent<PoseProbe>();
        host.Step(2);
        body.velocity = new Vec3(10f, 0f, 0f);
        host.Step(30);
        Assert.All(probe.gaps, gap => Assert.True(gap < 1e-3f, $"the step saw a pose {gap} m off the simulated one"));
        Assert.True(probe.gaps.Count > 20);
    }

    [Theory]
    [InlineData(1f / 50f)]
    [InlineData(1f / 60f)]
    public void TurningAnInterpolatedBodyEveryFrameNeverMovesItBack(float frameTime)
    {
        HeadlessHost host = TestHosts.Headless(frameTime: frameTime);
        host.Runtime.Physics.Gravity = Vec3.zero;
        SceneObject puck = host.Runtime.CreateObject("Puck");
        puck.AddComponent<SphereCollider>().radius = 0.5f;
        var body = puck.AddComponent<Rigidbody>();
        body.interpolate = true;
        body.sleepThreshold = 0f;
        host.Step(2);
        body.velocity = new Vec3(10f, 0f, 0f);
        puck.AddComponent<Turner>();
        float start = puck.transform.Position.x;
        host.RunFor(1f);
        // 10 m/s for a second, give or take the frame the turning began on and the pose drawn in between.
        Assert.InRange(puck.transform.Position.x - start, 9f, 10.5f);
        Assert.True(Quat.Angle(Quat.identity, body.rotation) > 5f, "the body should have turned");
    }

    /// <summary>Turns its body a little about the up axis every frame, as a driver nudging its car does.</summary>
    private sealed class Turner : Component
    {
        protected override void OnFrame()
        {
            var body = GetComponent<Rigidbody>()!;
            body.rotation = Quat.AngleAxis(10f * Time.DeltaTime, Vec3.up) * transform.Rotation;
        }
    }

    private sealed class PoseProbe : Component
    {
        public readonly List<float> gaps = new();
        protected override void OnPhysicsStep()
        {
            var body = GetComponent<Rigidbody>()!;
            // At 10 m/s a smoothed pose could trail the body by up to a step's travel, 0.2 m, far
            // above the 1 mm allowed.
            gaps.Add(Vec3.Distance(transform.Position, body.position));
        }
    }
}
