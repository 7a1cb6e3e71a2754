/*
 * Tests the wheel collider by driving a whole car: resting, accelerating, braking, cornering,
 * sliding, climbing steps and parking on a slope. Most tests start from CarOnFlatGround, which
 * lets the car settle, and many then use DriveUpTo to reach a speed. Inputs set through
 * TestCar.Drive stay on the wheels until the next call, while the steps read them. Expected values
 * are worked out from the car's 1200 kg, its 0.34 m wheels and gravity, with margins for slip and
 * losses.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Returns a car that has already settled for 1.5 s. At rest its root is about 0.54 m up (0.34
    /// radius, 0.1 suspension, 0.1 mount offset), so the default height is only a small drop.
    /// </summary>
    private static (PhysicsHost physics, TestCar car) CarOnFlatGround(float spawnHeight = 0.6f)
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime);
        TestCar car = TestScenes.AddCar(physics.Runtime, new Vec3(0f, spawnHeight, 0f));
        physics.Seconds(1.5f);
        return (physics, car);
    }

    /// <summary>
    /// Full drive is at most about 3.9 m/s², so 20 m/s takes a little over 5 s. The loop gives up
    /// after 20 s without failing, so callers whose result depends on the speed should read it
    /// again. On return the car is coasting with its wheels straight.
    /// </summary>
    private static void DriveUpTo(PhysicsHost physics, TestCar car, float speed)
    {
        car.Drive(400f);
        for (int i = 0; i < 1000 && car.ForwardSpeed < speed; i++) physics.Steps(1);
        car.Drive(0f);
    }

    [Fact]
    public void CarAtRestSitsOnItsSuspensionWithoutCreepingAndFallsAsleep()
    {
        var (physics, car) = CarOnFlatGround(spawnHeight: 1.2f);
        // Taken after settling from the higher drop, so the eight seconds that follow measure only
        // creep.
        Vec3 position = car.Root.transform.Position;
        Quat rotation = car.Root.transform.Rotation;

        physics.Seconds(8f);

        Assert.True((car.Root.transform.Position - position).Length < 0.001f, $"moved to {car.Root.transform.Position}");
        Assert.True(Quat.Angle(rotation, car.Root.transform.Rotation) < 0.05f);
        Assert.True(car.Body.IsSleeping());
        foreach (WheelCollider wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out WheelHit hit));
            Assert.IsType<MeshCollider>(hit.collider);
            Assert.True(Vec3.Distance(Vec3.up, hit.normal) < 1e-3f);
            // Each wheel carries a quarter of 1200 kg: 300 × 9.81, about 2943 N, give or take a
            // tenth.
            Assert.InRange(hit.force, 0.9f * 300f * 9.81f, 1.1f * 300f * 9.81f);
            wheel.GetWorldPose(out Vec3 wheelCentre, out _);
            // The wheel's lowest point must sit at ground height, neither floating nor sunk in.
            Assert.InRange(wheelCentre.y - wheel.radius, -0.01f, 0.01f);
            // At rest the wheel hangs about 0.1 m below its mount, half of the 0.2 m travel.
            Assert.InRange(wheel.transform.TransformPoint(wheel.center).y - wheelCentre.y, 0.09f, 0.11f);
            Assert.Equal(0f, wheel.rpm);
        }
    }

    [Fact]
    public void WheelsBelowATurnedAndScaledFrameCastFromWhereTheirTransformsPutThem()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime);
        TestCar car = TestScenes.AddCar(physics.Runtime, new Vec3(0f, 0.6f, 0f), yaw: 30f);
        SceneObject frame = physics.Runtime.CreateObject("Frame", car.Root);
        frame.transform.SetLocalPositionAndRotation(new Vec3(0.1f, 0.05f, -0.2f), Quat.Euler(0f, 180f, 0f));
        frame.transform.LocalScale = new Vec3(2f, 2f, 2f);
        foreach (WheelCollider wheel in car.Wheels)
        {
            wheel.transform.SetParent(frame.transform);
            // With its own scale at one, the wheel takes on the frame's scale of 2, so the centre
            // offset set below counts double in the world.
            wheel.transform.LocalScale = Vec3.one;
            // Off the wheel object's origin, so the frame's turn and scale both move the mount.
            wheel.center = new Vec3(0.05f, 0f, 0.02f);
        }

        physics.Seconds(1.5f);

        foreach (WheelCollider wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out WheelHit hit));
            Vec3 mount = wheel.transform.TransformPoint(wheel.center);
            // Slides the mount along the wheel's up axis to the level of the hit. What distance is
            // left between the two is sideways error alone.
            Vec3 below = mount - wheel.transform.Up * Vec3.Dot(mount - hit.point, wheel.transform.Up);
            Assert.True(Vec3.Distance(below, hit.point) < 1e-3f, $"{wheel.sceneObject.name} hit {hit.point}, its mount is over {below}");
        }
    }

    [Fact]
    public void WheelsInTheAirReportNoContact()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime);
        TestCar car = TestScenes.AddCar(physics.Runtime, new Vec3(0f, 3f, 0f));

        // Two steps hardly move the car, so the wheels are still more than 2 m above the ground.
        physics.Steps(2);

        foreach (WheelCollider wheel in car.Wheels)
        {
            Assert.False(wheel.isGrounded);
            Assert.False(wheel.GetGroundHit(out WheelHit hit));
            // Without contact the hit must come back blank, not with values from an earlier one.
            Assert.Equal(Vec3.zero, hit.normal);
            wheel.GetWorldPose(out Vec3 centre, out _);
            // With nothing under it the wheel hangs at the full 0.2 m of suspension travel.
            Assert.InRange(wheel.transform.TransformPoint(wheel.center).y - centre.y, 0.199f, 0.201f);
        }
        // The fall takes under a second, so the same wheels must have found the ground by now.
        physics.Seconds(2f);
        Assert.All(car.Wheels, w => Assert.True(w.isGrounded));
    }

    /// <summary>
    /// Each row adds up to 1000 N·m, as two wheels at 500 or four at 250, so one expected speed
    /// serves them all. The sign gives the direction.
    /// </summary>
    public static TheoryData<string, int[], float> Drives => new()
    {
        { "front wheels forwards", new[] { 0, 1 }, 500f },
        { "rear wheels forwards", new[] { 2, 3 }, 500f },
        { "all wheels forwards", new[] { 0, 1, 2, 3 }, 250f },
        { "all wheels backwards", new[] { 0, 1, 2, 3 }, -250f },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void MotorTorqueDrivesTheCarStraightWithRollingWheels(string layout, int[] driven, float torque)
    {
        var (physics, car) = CarOnFlatGround();
        foreach (int i in driven) car.Wheels[i].motorTorque = torque;

        physics.Seconds(4f);

        // 1000 N·m over four 0.34 m wheels pushes 1200 kg at about 2.45 m/s²: nearly 10 m/s after 4 s.
        float expected = MathF.Sign(torque) * 2f * 500f / 0.34f / 1200f * 4f;
        // Dividing by the signed expectation makes the ratio positive in reverse too. The upper
        // limit is the speed without losses, and up to 15% may go to slip and rolling resistance.
        Assert.InRange(car.ForwardSpeed / expected, 0.85f, 1.0f);
        Assert.True(MathF.Abs(car.Root.transform.Position.x) < 0.1f, $"{layout} drifted sideways to {car.Root.transform.Position.x}");
        Assert.True(car.Root.transform.Up.y > 0.99f);
        foreach (WheelCollider wheel in car.Wheels)
        {
            // Turning rate of a wheel that rolls without slip: 9.8 m/s over 0.34 m is about 28.8
            // rad/s, or 275 rpm. Driven wheels may turn somewhat faster.
            float rollingRpm = car.ForwardSpeed / wheel.radius * 60f / (2f * MathF.PI);
            Assert.InRange(wheel.rpm / rollingRpm, 0.98f, 1.25f);
            wheel.GetGroundHit(out WheelHit hit);
            // Driven tyres need slip to push the car, while free-rolling ones should show almost
            // none.
            Assert.InRange(MathF.Abs(hit.forwardSlip), 0f, driven.Contains(Array.IndexOf(car.Wheels, wheel)) ? 0.3f : 0.02f);
        }
    }

    /// <summary>
    /// 700 N·m at a 0.34 m radius asks for about 2060 N, less than the 2943 N a wheel carries, and
    /// the wheels keep turning. 3000 N·m asks for three times the load and locks them.
    /// </summary>
    [Theory]
    [InlineData(700f, false)]
    [InlineData(3000f, true)]
    public void BrakesStopTheCarWithinAPlausibleDistanceAndHoldIt(float brakeTorque, bool locks)
    {
        var (physics, car) = CarOnFlatGround();
        DriveUpTo(physics, car, 20f);
        float start = car.Root.transform.Position.z;
        // Read from the car instead of assuming 20 m/s, since the stopping distance grows with the
        // square of the speed.
        float speed = car.ForwardSpeed;

        car.Drive(0f, brakeTorque);
        physics.Seconds(0.5f);
        Assert.Equal(locks, car.Wheels.All(w => w.rpm == 0f));
        // A locked wheel's surface stands still while the car moves on, which is a forward slip of
        // −1.
        if (locks) Assert.All(car.Wheels, w => { w.GetGroundHit(out WheelHit hit); Assert.InRange(hit.forwardSlip, -1.01f, -0.99f); });
        physics.Seconds(7f);

        float distance = car.Root.transform.Position.z - start;
        // The limits are v²/2a for an average deceleration of 1 g and of 0.35 g: from 20 m/s,
        // about 20 m and 58 m.
        Assert.InRange(distance, speed * speed / (2f * 9.81f), speed * speed / (2f * 0.35f * 9.81f));
        Assert.True(car.Speed < 0.01f, $"still moving at {car.Speed}");
        Vec3 stopped = car.Root.transform.Position;
        physics.Seconds(2f);
        Assert.True((car.Root.transform.Position - stopped).Length < 0.001f);
    }

    [Fact]
    public void SteeredCarDrivesARoundCircleToTheRight()
    {
        var (physics, car) = CarOnFlatGround();
        // Holds about 6 m/s by setting the motor from the speed error. It gives the full 300 N·m
        // when 0.75 m/s too slow and pulls back with at most 100 when too fast.
        void Cruise(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                car.Drive(Math.Clamp(400f * (6f - car.ForwardSpeed), -100f, 300f), steer: 15f);
                physics.Steps(1);
            }
        }
        // Six seconds to reach the speed and a steady turn before the path is recorded, as the
        // run-in is not part of the circle.
        Cruise(300);

        var path = new List<Vec3>();
        float turned = 0f, lastYaw = car.Root.transform.EulerAngles.y;
        while (turned < 360f)
        {
            Cruise(5);
            float yaw = car.Root.transform.EulerAngles.y;
            // Yaw wraps round at 360°, so the turn is summed from small signed differences.
            // Samples are 0.1 s apart, far too short for half a turn, beyond which the sign would
            // be wrong.
            turned += MathUtil.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
            path.Add(car.Root.transform.Position);
            // Also ends the loop: a car that never completes the turn fails after 400 samples, or
            // 40 s.
            Assert.True(turned > -1f && path.Count < 400, "the car does not turn right");
        }

        // The mean of the points is the circle's centre only because they are spread evenly over
        // one full turn.
        Vec3 centre = path.Aggregate(Vec3.zero, (sum, p) => sum + p) / path.Count;
        float[] radii = path.Select(p => Vec3.Distance(new Vec3(p.x, 0f, p.z), new Vec3(centre.x, 0f, centre.z))).ToArray();
        float mean = radii.Average();
        // A 2.7 m wheelbase at 15° steers a circle of about 10 m; some understeer widens it.
        Assert.InRange(mean, 9f, 16f);
        Assert.True(radii.Max() - radii.Min() < 0.05f * mean, $"the path is not a circle: radius {radii.Min()} to {radii.Max()}");
        Assert.True(car.Root.transform.Up.y > 0.98f);

        car.Wheels[0].GetWorldPose(out _, out Quat frontPose);
        // The pose's right axis lies along the axle, so the wheel's rolling does not change it.
        // Projecting it onto the car's floor plane leaves the steering angle alone.
        Vec3 axle = Vec3.ProjectOnPlane(frontPose * Vec3.right, car.Root.transform.Up);
        Assert.InRange(Vec3.SignedAngle(car.Root.transform.Right, axle, car.Root.transform.Up), 14.5f, 15.5f);
    }

    [Fact]
    public void HardCornerAtSpeedSlidesTheFrontButKeepsTheCarOnItsWheels()
    {
        var (physics, car) = CarOnFlatGround();
        DriveUpTo(physics, car, 25f);
        car.Drive(250f, steer: 35f);
        // The extremes are gathered after every step, because a brief tilt or slide could be over
        // by the end of the four seconds.
        float worstUp = 1f, worstFrontSlip = 0f;
        for (int i = 0; i < 200; i++)
        {
            physics.Steps(1);
            worstUp = MathF.Min(worstUp, car.Root.transform.Up.y);
            car.Wheels[0].GetGroundHit(out WheelHit hit);
            worstFrontSlip = MathF.Max(worstFrontSlip, MathF.Abs(hit.sidewaysSlip));
        }
        Assert.True(worstUp > 0.95f, $"rolled to up.y = {worstUp}");
        Assert.True(worstFrontSlip > 0.3f, "the front tyres never slid");
        Assert.All(car.Wheels, w => Assert.True(w.isGrounded));
    }

    [Fact]
    public void AntiRollBarsKeepTheBodyFlatterInASteadyCorner()
    {
        float BodyRoll(float barRate)
        {
            var (physics, car) = CarOnFlatGround();
            // Goes over the axles as wheel pairs 0 and 1, then 2 and 3. The two wheels of a pair
            // point at each other and get the same bar rate.
            for (int axle = 0; axle < 4; axle += 2)
            {
                (car.Wheels[axle].axlePartner, car.Wheels[axle + 1].axlePartner) = (car.Wheels[axle + 1], car.Wheels[axle]);
                car.Wheels[axle].antiRoll = car.Wheels[axle + 1].antiRoll = barRate;
            }
            DriveUpTo(physics, car, 15f);
            car.Drive(150f, steer: 12f);
            physics.Seconds(3f);
            // On flat ground the height of the car's right axis is the sine of its roll; the sign
            // is dropped because only the amount of lean matters.
            return MathF.Abs(MathF.Asin(car.Root.transform.Right.y) * MathUtil.Rad2Deg);
        }
        // Each call builds a new world and car, so the bar rate is the only difference between the
        // two runs.
        float free = BodyRoll(0f), barred = BodyRoll(35000f);
        Assert.True(free > 0.5f, $"the test corner should lean the body, leaned {free} degrees");
        Assert.True(barred < free * 0.7f, $"with bars the body leaned {barred} degrees, without {free}");
    }

    /// <summary>
    /// The values are layer masks. The ground is on layer 0, so the first mask matches it and the
    /// second, layer 5, does not.
    /// </summary>
    [Theory]
    [InlineData(1 << 0, true)]
    [InlineData(1 << 5, false)]
    public void ASurfaceOnTheGroundsLayerSetsTheTyresRollingResistance(int surfaceLayers, bool applies)
    {
        float Coast(GroundSurface[] surfaces)
        {
            var (physics, car) = CarOnFlatGround();
            // Set before the car speeds up, so the surface acts during the run-up as well as the
            // coasting.
            foreach (WheelCollider wheel in car.Wheels) wheel.surfaces = surfaces;
            DriveUpTo(physics, car, 15f);
            physics.Seconds(2f);
            return car.ForwardSpeed;
        }
        float authored = Coast(Array.Empty<GroundSurface>());
        float surfaced = Coast(new[] { new GroundSurface(surfaceLayers, 0.5f, 0.2f) });
        if (applies) Assert.True(surfaced < authored - 2f, $"coasting on soft ground left {surfaced} m/s, on the authored tyre {authored} m/s");
        else Assert.Equal(authored, surfaced, 3);
    }

    [Fact]
    public void HandbrakeLocksTheRearSoTheTailSlidesThenGripReturns()
    {
        var (physics, car) = CarOnFlatGround();
        DriveUpTo(physics, car, 18f);
        float yaw = car.Root.transform.EulerAngles.y;

        // Adding the largest float to a zero foot brake keeps it finite, and the rear wheels must
        // then stand still from the first step on. The front wheels stay unbraked and steer 5°.
        car.Drive(0f, steer: 5f, handbrake: float.MaxValue);
        float rearSlide = 0f;
        for (int i = 0; i < 50; i++)
        {
            physics.Steps(1);
            car.Wheels[2].GetGroundHit(out WheelHit rear);
            rearSlide = MathF.Max(rearSlide, MathF.Abs(rear.sidewaysSlip));
            Assert.Equal(0f, car.Wheels[2].rpm);
        }
        // The signed difference copes with yaw passing 360°; a positive value is a turn to the
        // right.
        float turnedWithHandbrake = MathUtil.DeltaAngle(yaw, car.Root.transform.EulerAngles.y);

        // This call also clears the handbrake and the steering, since both arguments are left out.
        car.Drive(0f, brakePerWheel: 700f);
        physics.Seconds(6f);

        Assert.True(rearSlide > 0.3f, $"rear tyres slid only {rearSlide}");
        Assert.True(turnedWithHandbrake > 20f, $"turned only {turnedWithHandbrake}°");
        Assert.True(car.Speed < 0.01f);
        Assert.True(car.Root.transform.Up.y > 0.99f);
        // Once the car has stopped straight, no sideways slip may remain from the slide.
        Assert.All(car.Wheels, w => { w.GetGroundHit(out WheelHit hit); Assert.True(MathF.Abs(hit.sidewaysSlip) < 0.02f); });
    }

    [Fact]
    public void TwelveCarsDriveSideBySideOnTheirWheelsWithoutAllocatingPerStep()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime);
        // Two rows of six: x runs from −30 to 30 in steps of 12, with the rows at z = −100 and z =
        // −80, so the cars have room to weave.
        TestCar[] cars = Enumerable.Range(0, 12)
            .Select(i => TestScenes.AddCar(physics.Runtime, new Vec3((i % 6 - 2.5f) * 12f, 0.6f, (i / 6) * 20f - 100f), name: $"Car {i}"))
            .ToArray();
        // The car's index shifts the sine, so the cars steer differently at any one moment.
        void Drive(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                for (int i = 0; i < cars.Length; i++)
                    cars[i].Drive(300f, steer: 4f * MathF.Sin(physics.Runtime.Time.FixedTime * 1.5f + i));
                physics.Steps(1);
            }
        }
        // Lets the cars land and start rolling before allocations are counted.
        Drive(100);

        Assert.Equal(0, Allocations.Fewest(() => Drive(100)));
        foreach (TestCar car in cars)
        {
            Assert.True(car.Root.transform.Up.y > 0.99f, $"{car.Root.name} tipped");
            // A run of 100 steps adds at most about 5.9 m/s, so this range depends on how often
            // the measured action is run. Changing the step count or the torque moves it.
            Assert.InRange(car.ForwardSpeed, 10f, 25f);
            Assert.All(car.Wheels, w => Assert.True(w.isGrounded, $"{car.Root.name} lifted a wheel"));
        }
    }

    /// <summary>
    /// Stairs under the right-hand wheels only, each step's face steep (66 degrees) like a road edge's skirt or a
    /// crease in a hillside: the right wheels meet them at 25 m/s and ride up them.
    /// </summary>
    [Fact]
    public void WheelsMeetingSteepStepsAtSpeedRideUpThemInsteadOfStoppingTheCarAtThatCorner()
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime);
        SceneObject stairs = physics.Runtime.CreateObject("Stairs");
        // Starts at x = 0.3, so the wheels at x = 0.8 climb while those at −0.8 stay on the flat.
        // Two rises of 0.2 m lead up to 0.4 m, after which the mesh ends and the wheels drop off.
        stairs.AddComponent<MeshCollider>().sharedMesh = TestScenes.Stairs(x0: 0.3f, x1: 4f, z0: -20f, steps: 2, rise: 0.2f, tread: 3f, faceDegrees: 66f);
        TestCar car = TestScenes.AddCar(physics.Runtime, new Vec3(0f, 0.6f, -150f));
        physics.Seconds(1.5f);
        DriveUpTo(physics, car, 25f);
        // Reaching 25 m/s takes about 80 m from z = −150. This check makes sure the car meets the
        // first face at z = −20 at full speed.
        Assert.True(car.Root.transform.Position.z < -25f, $"the car reached {car.Root.transform.Position.z} before its speed");

        float worstSpeedDrop = 0f, worstRollRate = 0f, worstUp = 1f;
        // Three seconds at about 25 m/s cover some 75 m, enough to pass the stairs and get beyond
        // z = 0.
        for (int i = 0; i < 150; i++)
        {
            float speed = car.Speed;
            physics.Steps(1);
            // Compares neighbouring steps, so a sudden jolt stands out from a gradual loss: 1 m/s
            // within 0.02 s would be 50 m/s².
            worstSpeedDrop = MathF.Max(worstSpeedDrop, speed - car.Speed);
            // The part of the spin about the car's forward axis, which leaves out pitch and yaw.
            worstRollRate = MathF.Max(worstRollRate, MathF.Abs(Vec3.Dot(car.Body.angularVelocity, car.Root.transform.Forward)));
            worstUp = MathF.Min(worstUp, car.Root.transform.Up.y);
        }
        Assert.True(worstSpeedDrop < 1f, $"lost {worstSpeedDrop:0.00} m/s in one step");
        Assert.True(worstRollRate < 1.5f, $"rolled at {worstRollRate:0.00} rad/s");
        Assert.True(worstUp > 0.95f, $"tipped to up.y = {worstUp:0.00}");
        Assert.True(car.Root.transform.Position.z > 0f, $"the car only reached {car.Root.transform.Position}");
    }

    [Fact]
    public void BrakedCarHoldsOnASlopeAndRollsDownWhenTheBrakesAreLetOff()
    {
        var physics = new PhysicsHost();
        SceneObject hill = TestScenes.AddGround(physics.Runtime);
        // A positive turn about x lowers the +z side, so the car faces downhill and rolls
        // forwards.
        Quat slope = Quat.Euler(10f, 0f, 0f);
        hill.transform.Rotation = slope;
        // The offset is turned with the hill, so the car starts 0.6 m off the surface along its
        // normal, just as on flat ground.
        TestCar car = TestScenes.AddCar(physics.Runtime, slope * new Vec3(0f, 0.6f, 0f));
        car.Root.transform.Rotation = slope;
        // The brakes are on before the first step, so the car lands with them applied and gets no
        // chance to roll.
        car.Drive(0f, brakePerWheel: 2000f);
        physics.Seconds(2f);
        Vec3 parked = car.Root.transform.Position;

        physics.Seconds(6f);
        Assert.True((car.Root.transform.Position - parked).Length < 0.005f, $"crept {(car.Root.transform.Position - parked).Length} m");
        Assert.True(car.Body.IsSleeping());

        // The car is asleep at this point, so letting off the brakes must be enough to set it
        // moving again.
        car.Drive(0f);
        physics.Seconds(3f);
        // Down a 10° slope with a little rolling resistance: about 1.6 m/s², so some 7 m in 3 s.
        float rolled = Vec3.Dot(car.Root.transform.Position - parked, slope * Vec3.forward);
        // Without resistance, 9.81 × sin 10° is about 1.7 m/s², or 7.7 m in 3 s, which keeps the
        // upper limit just above the ideal.
        Assert.InRange(rolled, 5f, 8f);
        Assert.True(car.ForwardSpeed > 3.5f);
    }
}
