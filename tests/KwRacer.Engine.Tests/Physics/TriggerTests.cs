/*
 * Checks which enter, stay and leave moments trigger colliders report, to whom and when.
 * StaticTrigger and Ball build the usual pair, a fixed gate and a falling ball, each with a
 * TriggerLog that appends the moments it receives in order. Tests run the simulation and compare
 * the logs, often through Collapse, which hides how many steps a stay lasted. Names in the log are
 * those of the collider's own object, so the ball shows up as "Shell".
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Writes each trigger moment it receives as "enter other", "stay other" or "leave other".</summary>
    private sealed class TriggerLog : Component
    {
        /// <summary>
        /// Kept in order of arrival, so tests can check the sequence and read the newest entry from
        /// the end.
        /// </summary>
        public readonly List<string> moments = new();
        protected override void OnTriggerEnter(Collider other) => moments.Add("enter " + other.sceneObject.name);
        protected override void OnTriggerStay(Collider other) => moments.Add("stay " + other.sceneObject.name);
        protected override void OnTriggerLeave(Collider other) => moments.Add("leave " + other.sceneObject.name);
    }

    /// <summary>
    /// Has no rigid body of its own. The log sits on the same object as the box, which is where the
    /// trigger's moments arrive.
    /// </summary>
    private static TriggerLog StaticTrigger(GameRuntime runtime, Vec3 at, Vec3 size)
    {
        SceneObject gate = runtime.CreateObject("Gate");
        gate.transform.Position = at;
        var box = gate.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return gate.AddComponent<TriggerLog>();
    }

    /// <summary>A falling ball whose collider sits on a child object, logging on the body's object.</summary>
    private static (Rigidbody body, TriggerLog log) Ball(GameRuntime runtime, Vec3 at)
    {
        SceneObject ball = runtime.CreateObject("Ball");
        ball.transform.Position = at;
        var body = ball.AddComponent<Rigidbody>();
        SceneObject shell = runtime.CreateObject("Shell", ball);
        shell.AddComponent<SphereCollider>().radius = 0.3f;
        return (body, ball.AddComponent<TriggerLog>());
    }

    /// <summary>
    /// Drops entries equal to the one just before, so enter, stay, stay, leave becomes enter, stay,
    /// leave. A repeat after something else is kept, so a second entry would still show.
    /// </summary>
    private static string[] Collapse(List<string> moments) =>
        moments.Where((m, i) => i == 0 || m != moments[i - 1]).ToArray();

    [Fact]
    public void BodyFallingThroughATriggerIsReportedToBothSidesAndIsNotStopped()
    {
        var physics = new PhysicsHost();
        TriggerLog gate = StaticTrigger(physics.Runtime, new Vec3(0f, 5f, 0f), new Vec3(4f, 1f, 4f));
        // The gate spans y = 4.5 to 5.5 and the ball has a radius of 0.3, so it is inside while
        // its centre falls from 5.8 to 4.2, about a quarter of a second.
        var (body, ball) = Ball(physics.Runtime, new Vec3(0.2f, 7f, 0.1f));

        physics.Seconds(2f);

        Assert.Equal(new[] { "enter Shell", "stay Shell", "leave Shell" }, Collapse(gate.moments));
        Assert.Equal(new[] { "enter Gate", "stay Gate", "leave Gate" }, Collapse(ball.moments));
        Assert.True(gate.moments.Count(m => m.StartsWith("stay")) >= 2);
        Assert.True(body.transform.Position.y < 0f, "the trigger held the ball up");
        // Two seconds of free fall reach 19.62 m/s downwards. A trigger that braked the ball even
        // briefly would put the speed outside this range.
        Assert.InRange(body.velocity.y, -9.81f * 2f - 0.5f, -9.81f * 2f + 0.5f);
    }

    [Fact]
    public void TriggersReportEveryBodyAndEachOtherButNeverTheGround()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);
        // A gate lying across the road, its lower half in the ground.
        TriggerLog gate = StaticTrigger(physics.Runtime, new Vec3(0f, 0f, 0f), new Vec3(8f, 2f, 2f));
        var cars = new List<TriggerLog>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject car = physics.Runtime.CreateObject($"Car {i}");
            // The cars stand 2.5 m apart inside the 8 m wide gate, and at y = 0.4 a box 0.8 m high
            // just touches the ground.
            car.transform.Position = new Vec3(-2.5f + 2.5f * i, 0.4f, 0f);
            car.AddComponent<Rigidbody>();
            car.AddComponent<BoxCollider>().size = new Vec3(1f, 0.8f, 1f);
            // A sensing box ahead of each car that also dips into the ground.
            SceneObject sensor = physics.Runtime.CreateObject($"Sensor {i}", car);
            // The sensor spans z = 0.7 to 1.7: clear of its own car, which ends at 0.5, but
            // reaching into the gate, which ends at 1. It goes down to y = −0.3.
            sensor.transform.LocalPosition = new Vec3(0f, -0.2f, 1.2f);
            var box = sensor.AddComponent<BoxCollider>();
            box.size = new Vec3(1f, 1f, 1f);
            box.isTrigger = true;
            cars.Add(sensor.AddComponent<TriggerLog>());
        }

        physics.Seconds(0.5f);

        // The slice cuts off "stay " and leaves the name. A list of exactly these six shows that
        // the ground is missing although the gate reaches 1 m into it.
        Assert.Equal(new[] { "Car 0", "Car 1", "Car 2", "Sensor 0", "Sensor 1", "Sensor 2" },
            gate.moments.Where(m => m.StartsWith("stay")).Select(m => m[5..]).Distinct().Order().ToArray());
        // Nothing but the gate may appear: not the ground, not the sensor's own car and not a
        // neighbour.
        Assert.All(cars, sensor => Assert.Equal(new[] { "enter Gate", "stay Gate" }, Collapse(sensor.moments)));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("collider disabled")]
    public void ColliderThatLeavesTheWorldInsideATriggerIsReportedAsLeaving(string how)
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);
        TriggerLog gate = StaticTrigger(physics.Runtime, new Vec3(2.1f, 1f, 5.3f), new Vec3(4f, 2f, 4f));
        var (body, _) = Ball(physics.Runtime, new Vec3(2.1f, 1f, 5.3f));
        // Long enough for the ball to drop 0.7 m, come to rest inside the gate and fall asleep.
        // The two checks below make sure of that starting point.
        physics.Seconds(2f);
        Assert.True(body.IsSleeping());
        Assert.Equal("stay Shell", gate.moments[^1]);

        SceneObject ball = body.sceneObject;
        switch (how)
        {
            case "destroyed": physics.Runtime.DestroyNow(ball); break;
            case "deactivated": ball.SetActive(false); break;
            // Switches off only the sphere on the child object, while the body and its object stay
            // active.
            default: ball.transform.GetChild(0).sceneObject.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        // Read before any further step, so the leave must be reported during the call that removes
        // the collider.
        Assert.Equal("leave Shell", gate.moments[^1]);
        // Five more steps must add nothing: no second leave and no stay from a collider that is
        // gone.
        int count = gate.moments.Count;
        physics.Steps(5);
        Assert.Equal(count, gate.moments.Count);
    }

    [Fact]
    public void SleepingBodyInsideATriggerKeepsStaying()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);
        TriggerLog gate = StaticTrigger(physics.Runtime, new Vec3(2.1f, 1f, 5.3f), new Vec3(4f, 2f, 4f));
        var (body, _) = Ball(physics.Runtime, new Vec3(2.1f, 1f, 5.3f));

        physics.Seconds(4f);

        Assert.True(body.IsSleeping());
        Assert.Equal(new[] { "enter Shell", "stay Shell" }, Collapse(gate.moments));
        // Four seconds are 200 steps. The ball starts inside, so the first step reports the enter
        // and the other 199 one stay each, whether the ball is awake or asleep.
        Assert.Equal(199, gate.moments.Count(m => m == "stay Shell"));
    }

    [Fact]
    public void TriggerOnASleepingBodyReportsABodyFallingIntoIt()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);
        SceneObject crate = physics.Runtime.CreateObject("Crate");
        crate.transform.Position = new Vec3(2.1f, 0.5f, 5.3f);
        var crateBody = crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        SceneObject sensor = physics.Runtime.CreateObject("Sensor", crate);
        // Places the sensor at y = 2.5 to 4.5, well above the crate's top at y = 1, so the ball
        // reaches it long before it could hit the crate.
        sensor.transform.LocalPosition = new Vec3(0f, 3f, 0f);
        var box = sensor.AddComponent<BoxCollider>();
        box.size = new Vec3(2f, 2f, 2f);
        box.isTrigger = true;
        TriggerLog log = sensor.AddComponent<TriggerLog>();
        physics.Seconds(2f);
        Assert.True(crateBody.IsSleeping());

        var (_, ball) = Ball(physics.Runtime, new Vec3(2.1f, 6f, 5.3f));
        // Stops at the first moment logged, so the sleep check below sees the crate as it was when
        // the ball touched the sensor. The ball needs about 25 steps; the limit of 100 ends the
        // loop if nothing is ever reported.
        for (int step = 0; step < 100 && log.moments.Count == 0; step++) physics.Steps(1);

        Assert.True(crateBody.IsSleeping(), "the ball woke the crate before it reached the sensor");
        // An empty log gives null here, so a missing report fails the comparison instead of
        // throwing.
        Assert.Equal("enter Shell", log.moments.FirstOrDefault());
        Assert.Equal("enter Sensor", ball.moments.FirstOrDefault());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerMovedByGameCodeReportsWhatItMeetsWhereItNowIs(bool byItsParent)
    {
        var physics = new PhysicsHost();
        SceneObject holder = physics.Runtime.CreateObject("Holder");
        TriggerLog gate = StaticTrigger(physics.Runtime, new Vec3(20f, 0f, 0f), new Vec3(4f, 1f, 4f));
        // The holder stands at the origin, unturned, so the gate's local and world positions are
        // the same.
        gate.transform.SetParent(holder.transform);
        var (_, ball) = Ball(physics.Runtime, new Vec3(0f, 7f, 0f));
        physics.Seconds(0.2f);
        // The gate is still 20 m to the side, so an entry here would be a false report.
        Assert.Empty(gate.moments);

        // Both ways put the gate at (0, 2, 0), under the falling ball. Moving the holder changes
        // only the parent's transform, and the trigger must still follow.
        if (byItsParent) holder.transform.Position = new Vec3(-20f, 2f, 0f);
        else gate.transform.Position = new Vec3(0f, 2f, 0f);
        physics.Seconds(1.5f);

        Assert.Equal(new[] { "enter Shell", "stay Shell", "leave Shell" }, Collapse(gate.moments));
        Assert.Equal(new[] { "enter Gate", "stay Gate", "leave Gate" }, Collapse(ball.moments));
    }

    [Theory]
    // Two cubes turned so that one's upright edge crosses the other's level one: the only axis that parts them is
    // across both edges, and their bounds meet either way. Apart by a tenth on that axis, then a tenth into each other.
    [InlineData(0.1f, false)]
    [InlineData(-0.1f, true)]
    public void TurnedBoxesAreReportedOnlyWhenTheyThemselvesOverlap(float apart, bool reported)
    {
        var physics = new PhysicsHost();
        TriggerLog gate = StaticTrigger(physics.Runtime, Vec3.zero, new Vec3(2f, 2f, 2f));
        gate.transform.Rotation = Quat.Euler(0f, 75f, 0f);
        SceneObject block = physics.Runtime.CreateObject("Block");
        // Each cube has a half diagonal of √2 and points an edge at the other, so they just touch
        // at a centre distance of 2√2, about 2.83 m. The extra term then opens or closes the gap
        // by 0.1 m.
        block.transform.SetPositionAndRotation(Quat.Euler(0f, 30f, 0f) * new Vec3(2f * MathF.Sqrt(2f) + apart, 0f, 0f), Quat.Euler(0f, 30f, 45f));
        // Without gravity the block stays at this exact distance for all three steps.
        block.AddComponent<Rigidbody>().useGravity = false;
        block.AddComponent<BoxCollider>().size = new Vec3(2f, 2f, 2f);

        physics.Steps(3);

        Assert.Equal(reported ? new[] { "enter Block", "stay Block" } : Array.Empty<string>(), Collapse(gate.moments));
    }
}
