/*
 * Drives a whole car through the physics to check its controller: gears, braking, steering,
 * handbrake, reverse, nitro, upgrades, the acceleration override and self-righting. Each test
 * makes a DriveRig, sets the Driver's inputs, steps the host and reads the controller, the body or
 * the on-screen texts. Full braking is a footbrake of -1. Upgrade levels go into the static
 * profile store and have to be there before the rig that should show them is made.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Tests;

public sealed class CarControllerTests : ProfileFixture
{
    [Fact]
    public void FullThrottleShiftsUpThroughEveryGear()
    {
        var rig = new DriveRig();
        rig.Run(0.5f);
        Assert.True(rig.Speed < 0.3f, $"a parked car should stand still, moved at {rig.Speed} m/s");
        Assert.Equal("N", rig.GearText.text);

        rig.Driver.accel = 1f;
        var seen = new List<string>();
        float previousSpeed = 0f;
        bool rising = true;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            rig.Host.Step(1);
            // Notes the text only when it changes, which gives the order of the gears. A shift
            // back down or a skipped gear makes the list differ from 1, 2, 3 and so on.
            if (seen.Count == 0 || seen[^1] != rig.GearText.text) seen.Add(rig.GearText.text);
            if (frame % 60 == 59)
            {
                // Compared once every 60 frames. Above 85 % of top speed the car may level off or
                // waver, so a rise is no longer asked for.
                rising &= rig.Speed > previousSpeed || rig.Controller.CurrentSpeed > rig.Controller.topSpeed * 0.85f;
                previousSpeed = rig.Speed;
            }
        }
        int gears = rig.Controller.NoOfGears;
        Assert.Equal(Enumerable.Range(1, gears).Select(g => g.ToString()).ToArray(), seen.ToArray());
        Assert.True(rising, "speed should keep rising under full throttle");
        Assert.InRange(rig.Controller.CurrentSpeed, rig.Controller.topSpeed * 0.85f, rig.Controller.topSpeed * 1.2f);
        Assert.True(MathF.Abs(rig.Car.transform.Position.x) < 3f, "the car should run straight");
        // The read-out is the speed without decimals, written the same way whatever the machine's
        // language.
        Assert.Equal(rig.Controller.speed.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), rig.SpeedText.text);
    }

    [Fact]
    public void BrakingFromSpeedStopsInAPlausibleDistance()
    {
        var rig = new DriveRig();
        rig.Driver.accel = 1f;
        // 100 km/h is 27.8 m/s.
        Assert.True(rig.RunUntil(() => rig.ForwardSpeed > 27.8f, 20f), "the car should reach 100 km/h");
        float start = rig.Car.transform.Position.z;
        rig.Driver.accel = 0f;
        rig.Driver.footbrake = -1f;
        Assert.True(rig.RunUntil(() => rig.Speed < 0.2f, 10f), "the car should stop");
        float distance = rig.Car.transform.Position.z - start;
        // By v² / 2d, 25 m means a mean deceleration of about 15.5 m/s² and 70 m one of about 5.5
        // m/s².
        Assert.InRange(distance, 25f, 70f);
        // With the brake released as well, nothing but the car itself keeps it in place.
        rig.Driver.footbrake = 0f;
        rig.Run(1f);
        Assert.True(rig.Speed < 0.2f, "a stopped car should stay stopped, not creep");
    }

    [Fact]
    public void MoreSteerTurnsATighterCircle()
    {
        // Uses a new rig for each call, so one turn does not affect the next. On a steady circle
        // the radius is speed over yaw rate: 12 m/s at 0.4 rad/s would be 30 m.
        float Radius(float steer)
        {
            var rig = new DriveRig();
            rig.Driver.accel = 1f;
            rig.RunUntil(() => rig.ForwardSpeed > 12f, 10f);
            rig.Driver.accel = 0.35f;
            rig.Driver.steering = steer;
            // Gives the turn time to settle, since the formula holds only for a steady one.
            rig.Run(3f);
            float yawRate = MathF.Abs(rig.Body.angularVelocity.y);
            return rig.Speed / yawRate;
        }
        float wide = Radius(0.3f), tight = Radius(0.8f);
        Assert.True(tight < wide * 0.75f, $"radius {tight} m at 0.8 steer should be well below {wide} m at 0.3");
        Assert.InRange(tight, 5f, 80f);
    }

    [Fact]
    public void TheHandbrakeSlidesTheRear()
    {
        var rig = new DriveRig();
        rig.Driver.accel = 1f;
        rig.RunUntil(() => rig.ForwardSpeed > 20f, 10f);
        rig.Driver.accel = 0f;
        rig.Driver.steering = 0.4f;
        rig.Driver.handbrake = 1f;
        float maxRearSlip = 0f;
        for (int i = 0; i < 50; i++)
        {
            rig.Host.Step(1);
            rig.Controller.m_WheelColliders[2].GetGroundHit(out WheelHit rear);
            // Keeps the largest slip of the 50 frames, because the slide may have died down by the
            // last one.
            maxRearSlip = MathF.Max(maxRearSlip, MathF.Abs(rear.sidewaysSlip));
        }
        Assert.True(maxRearSlip > rig.Controller.slipLimit, $"rear sideways slip {maxRearSlip} should pass the slip limit");
        // The handbrake has to lock the rear wheel, not just slow it.
        Assert.Equal(0f, rig.Controller.m_WheelColliders[2].rpm, 0);
        // An upward part of 0.8 allows a tilt of about 37°.
        Assert.True(rig.Car.transform.Up.y > 0.8f, "sliding must not flip the car");
    }

    /// <summary>
    /// Handed to DriveRig to change the catalogue so that its car has a manual gearbox.
    /// </summary>
    private static void Manual(GameCatalogues catalogues) => catalogues.playableVehicles!.manual = true;

    [Fact]
    public void AManualCarInReverseIsPushedBackUntilItReverses()
    {
        var rig = new DriveRig(catalogues: Manual);
        rig.Run(0.2f);
        rig.Controller.ShiftDown();
        Assert.Equal(-1, rig.Controller.currentGear);
        rig.Driver.accel = 1f;
        rig.Host.Step(5);
        // In reverse gear the throttle does not reach the engine; the push alone starts the car
        // backwards.
        Assert.Equal(0f, rig.Controller.AccelInput);
        Assert.True(rig.ForwardSpeed < -0.05f, "the reverse push should start the car backwards");
        Assert.False(rig.Controller.reversing);
        // From here the brake input is what drives the car in reverse. Only then do the reversing
        // flag and the R appear.
        rig.Driver.footbrake = -1f;
        rig.Run(1f);
        Assert.True(rig.Controller.reversing);
        Assert.Equal("R", rig.GearText.text);
        Assert.True(rig.ForwardSpeed < -1f);
    }

    [Fact]
    public void ManualShiftTapsAtSixtyFramesASecondAreNeverLost()
    {
        var rig = new DriveRig(frameTime: 1f / 60f, catalogues: Manual);
        InputData keys = KWS_ProfileStore.inputData!;
        // Up through the gears and back down to neutral, three times over, then up four and down two: 30 taps.
        var taps = new List<bool>();
        for (int round = 0; round < 3; round++) taps.AddRange(new[] { true, true, true, true, false, false, false, false });
        taps.AddRange(new[] { true, true, true, true, false, false });
        var script = new ScriptedInput();
        // One tap every four frames from frame 10, so the last of the 30 comes at frame 126. The
        // loop below runs 150 frames and leaves time for it to take effect.
        for (int t = 0; t < taps.Count; t++) script.Tap(10 + t * 4, taps[t] ? keys.shiftUp : keys.shiftDown);
        rig.Host.UseScript(script);

        var gears = new List<int> { 0 };
        for (int frame = 0; frame < 10 + taps.Count * 4 + 20; frame++)
        {
            rig.Host.Step(1);
            // Records changes only: a lost tap shortens the list, and a tap counted twice skips a
            // gear or adds one.
            if (rig.Controller.currentGear != gears[^1]) gears.Add(rig.Controller.currentGear);
        }

        var expected = new List<int> { 0 };
        // Each tap moves one gear from the last, which gives 0, 1, 2, 3, 4, 3, 2, 1, 0 for the
        // first round.
        foreach (bool up in taps) expected.Add(expected[^1] + (up ? 1 : -1));
        Assert.Equal(expected, gears);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.01f, true)]
    public void NitroNeedsMoreThanTwoInTheTank(float tank, bool fires)
    {
        var rig = new DriveRig();
        rig.Host.Step(1);
        // Read after the first step, once the car has its upgraded stats, so that only the nitro
        // can change it.
        float topSpeed = rig.Controller.topSpeed;
        rig.Controller.nitroAmount = tank;
        rig.Controller.NitroOn();
        Assert.Equal(fires, rig.Controller.nitroOn);
        Assert.Equal(fires, rig.Controller.nitroFX!.ActiveSelf);
        Assert.Equal(fires ? topSpeed + rig.Controller.nitroTopSpeed : topSpeed, rig.Controller.topSpeed);
        rig.Controller.NitroOff();
        // NitroOff takes away just what NitroOn added. When the nitro did not fire there is
        // nothing to take, and the top speed must not drop.
        Assert.Equal(topSpeed, rig.Controller.topSpeed);
        // Starts just under the full tank, so a second of refilling would overshoot if it were not
        // stopped at nitroDuration.
        rig.Controller.nitroAmount = rig.Controller.nitroDuration - 0.01f;
        rig.Run(1f);
        Assert.Equal(rig.Controller.nitroDuration, rig.Controller.nitroAmount);
    }

    [Fact]
    public void UpgradeLevelZeroAddsEntryZero()
    {
        KWS_ProfileStore.SetVehicleNumber(0);
        var rig = new DriveRig();
        rig.Host.Step(1);
        KW_VehicleUpgrades upgrades = KWS_ProfileStore.playableVehicles!.vehicleUpgrades[0];
        Assert.True(upgrades.topSpeed[0] > 0f);
        // Level zero does not mean no bonus: the first entry already comes on top of the design's
        // own top speed.
        Assert.Equal(CarDesigns.All[0].TopSpeed + upgrades.topSpeed[0], rig.Controller.topSpeed, 3);
        Assert.Equal(upgrades.topSpeed[0], rig.Controller.levelBonusTopSpeed);

        // Stored before the second rig is made, whose car reads the level as it sets up its stats.
        KWS_ProfileStore.SetVehicleAccelerationLevel(0, 2);
        var upgraded = new DriveRig();
        upgraded.Host.Step(1);
        Assert.Equal(CarDesigns.All[0].FullTorque + KW_VehicleUpgrades.Total(upgrades.acceleration, 2), upgraded.Controller.fullTorqueOverAllWheels, 1);
    }

    [Fact]
    public void SettingUpTheStatsAgainGivesTheSameStats()
    {
        KWS_ProfileStore.SetVehicleNumber(0);
        KWS_ProfileStore.SetVehicleTopSpeedLevel(0, 3);
        var rig = new DriveRig();
        rig.Host.Step(1);
        KW_CarController car = rig.Controller;
        float[] Stats() => new[] { car.topSpeed, car.fullTorqueOverAllWheels, car.brakeTorque, car.tractionControl, car.steerSensitivity };
        float[] once = Stats();
        // Setting up has to start from the base values each time; adding to the present ones would
        // pile up the bonuses.
        car.SetupVehicleStats();
        car.SetupVehicleStats();
        Assert.Equal(once, Stats());
        car.nitroAmount = car.nitroDuration;
        car.NitroOn();
        // Sets up again in the middle of a burn. If that dropped the boost but left it marked as
        // on, NitroOff would subtract it a second time and leave the car too slow.
        car.SetupVehicleStats();
        car.NitroOff();
        Assert.Equal(once, Stats());
    }

    [Fact]
    public void TwoCarsFromOneTemplateKeepTheirOwnGearbox()
    {
        var rig = new DriveRig(catalogues: Manual);
        // Made from the same template, 10 m to the side so that the cars do not touch. A gearbox
        // shared between the copies would show gear 1 here too.
        SceneObject second = rig.Host.Runtime.Instantiate(KWS_ProfileStore.playableVehicles!.vehicles[0], new Vec3(10f, 0.05f, 0f), Quat.identity);
        rig.Host.Step(1);
        rig.Controller.ShiftUp();
        Assert.Equal(1, rig.Controller.currentGear);
        Assert.Equal(0, second.GetComponent<KW_CarController>()!.currentGear);
    }

    [Fact]
    public void OverrideAccelerationSkipsTheRestOfTheStep()
    {
        var rig = new DriveRig();
        rig.Controller.overrideAcceleration = true;
        rig.Controller.overrideAccelerationPower = 1f;
        rig.Driver.steering = 1f;
        rig.Driver.handbrake = 1f;
        rig.Run(2f);
        Assert.True(rig.ForwardSpeed > 2f, "the override throttle should drive the car");
        KW_CarController c = rig.Controller;
        // The steering angle moves from maximumSteerAngle at a blend of 0 to steerAngleAtMaxSpeed
        // at 1; a blend of 0.5 gives their average. It still follows the steering input under the
        // override.
        float blend = Math.Clamp(c.steerSensitivity * c.CurrentSpeed * 1.609344f / c.topSpeed, 0f, 1f);
        Assert.Equal(c.maximumSteerAngle + (c.steerAngleAtMaxSpeed - c.maximumSteerAngle) * blend, c.m_WheelColliders[0].steerAngle, 1);
        // The handbrake is fully on, yet no brake torque arrives; the gear and both read-outs also
        // stay untouched, because the step ends before them.
        Assert.Equal(0f, rig.Controller.m_WheelColliders[2].brakeTorque);
        Assert.Equal(0, rig.Controller.currentGear);
        Assert.Equal("", rig.GearText.text);
        Assert.Equal("", rig.SpeedText.text);
    }

    [Fact]
    public void ACarDroppedUpsideDownIsRightedAfterTheWait()
    {
        var rig = new DriveRig();
        rig.Car.transform.SetPositionAndRotation(new Vec3(0f, 1.5f, 0f), Quat.Euler(0f, 30f, 180f));
        // The body gets the same pose as the transform, so that the physics does not carry on from
        // the old upright one.
        rig.Body.position = rig.Car.transform.Position;
        rig.Body.rotation = rig.Car.transform.Rotation;
        var selfRighting = rig.Car.GetComponent<KW_CarSelfRighting>()!;
        // Stops half a second before the wait is over; the next run ends one second after it.
        rig.Run(selfRighting.m_WaitTime - 0.5f);
        Assert.True(rig.Car.transform.Up.y < 0f, "still on its roof before the wait is over");
        rig.Run(1.5f);
        Assert.True(rig.Car.transform.Up.y > 0.9f, "righted after the wait");
        // Righting removes the roll but keeps the heading of 30° the car was dropped with.
        Assert.Equal(30f, rig.Car.transform.EulerAngles.y, 0);
    }
}
