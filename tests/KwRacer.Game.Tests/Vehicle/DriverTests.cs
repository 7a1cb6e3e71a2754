/*
 * Seats the driver figure in cars built from the game's templates and checks which grip, pedal or
 * lever it picks and whether its bones get there. The constructor makes the host, the input script
 * and the gear read-out; Spawn then builds a car and fills the driver and rig fields, so a test
 * calls it before using Bone, Grip or WheelTurn. Inputs arrive as scripted axes, gear text, a
 * replicated state or direct calls to the drive model, and frames must run before their effect can
 * be read. Most checks come in pairs: the target the driver chose, then the bone's distance from
 * it.
 */
using KwRacer.Engine.Animation;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

/// <summary>
/// The driver seated in a real car template: steering, pedals and gear read-outs in, grip points, pedals and the
/// rig's hands and feet out. The driver only shows, so the game here runs shown, without a window.
/// </summary>
public sealed class DriverTests : ProfileFixture
{
    private readonly HeadlessHost host = TestHosts.Headless();
    private readonly DrivingScript script;
    private readonly Text gearText;

    /// <summary>
    /// Null until Spawn has run; the test over all car models builds its own cars and leaves both
    /// fields unset.
    /// </summary>
    private KW_IKDriver driver = null!;
    private HumanoidRig rig = null!;

    /// <summary>Driving values fed in as a remote car's replicated state would be.</summary>
    private sealed class FakeDrivingState : Component, IDrivingState
    {
        public float horizontalInput { get; set; }
        public float verticalInput { get; set; }
        /// <summary>
        /// Starts at the same gear as the read-out, so setting "R" later counts as a gear change.
        /// </summary>
        public string gearString { get; set; } = "1";
        public float wheelRPM { get; set; }
        public bool singleLocalPlayer { get; set; }
    }

    public DriverTests()
    {
        host.Runtime.Headless = false;
        script = new DrivingScript(host);
        // Created under the name the driver's gear read-out goes by, and before a car is spawned,
        // so that it is there when the driver starts.
        gearText = host.Runtime.CreateObject(KW_IKDriver.GearTextName).AddComponent<Text>();
        gearText.text = "1";
    }

    /// <summary>
    /// Spawns the first car model with the player at the controls; the drive model writes its gear elsewhere, so
    /// the test alone sets the read-out. <paramref name="prepare"/> changes the template before it is spawned.
    /// </summary>
    private void Spawn(Action<SceneObject>? prepare = null, bool playerDrives = true)
    {
        var look = new CarLook(new Material("Body"), new Material("Glass"), new Material("Brake"), new Material("Rim"), Rgba.white);
        SceneObject template = CarTemplates.Build("Driver Test Car", CarDesigns.All[0], look, playerCar: true);
        template.GetComponent<KW_CarController>()!.gearTextName = "Drive Model Gear";
        // The driver alone, with the driving state each test gives it (or none).
        template.DetachComponent(template.GetComponent<KW_SyncData>()!);
        // Runs after the replicated state is detached, so a fake state added here is the one the
        // driver finds.
        prepare?.Invoke(template);
        SceneObject car = host.Runtime.Instantiate(template, Vec3.zero, Quat.identity);
        car.GetComponent<KW_CarUserControl>()!.Enabled = playerDrives;
        driver = car.GetComponentInChildren<KW_IKDriver>()!;
        rig = driver.GetComponent<HumanoidRig>()!;
        // Past the shift movement every driver starts with.
        script.RunFor(1f);
    }

    /// <summary>
    /// Sets both axes and lets frames run. The default 1.5 s gives the smoothed wheel time to
    /// settle within the one degree the tests allow and outlasts a gear change. The axes keep their
    /// values after the call returns.
    /// </summary>
    private void Hold(float steering, float pedal, float seconds = 1.5f)
    {
        script.Axis("Horizontal", steering);
        script.Axis("Vertical", pedal);
        script.RunFor(seconds);
    }

    private Vec3 Bone(HumanBone bone) => rig.bones[(int)bone]!.Position;
    /// <summary>
    /// The wheel's turn as a signed angle in degrees, negative when steering right. Without
    /// DeltaAngle a turn of -85 could read as 275 and miss the ranges the tests check.
    /// </summary>
    private float WheelTurn => MathUtil.DeltaAngle(0f, driver.steeringWheel!.LocalEulerAngles.z);

    /// <summary>
    /// Maps a compass name to a point fixed on the wheel, which turns with it. Names not listed
    /// fall through to NW, so test data must use these eight spellings.
    /// </summary>
    private Transform Grip(string point) => point switch
    {
        "N" => driver.steeringN!, "NE" => driver.steeringNE!, "E" => driver.steeringE!, "SE" => driver.steeringSE!,
        "S" => driver.steeringS!, "SW" => driver.steeringSW!, "W" => driver.steeringW!, _ => driver.steeringNW!,
    };

    /// <summary>
    /// Passes only when the straight-line distance is strictly below the limit, in metres; both
    /// points must be in the same frame.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float within, string what) =>
        Assert.True((expected - actual).Length < within, $"{what}: expected near {expected}, got {actual} ({(expected - actual).Length:F3} m off)");

    [Fact]
    public void EveryCarModelSeatsADriverWhoseHandsAndFeetReachTheControls()
    {
        foreach (CarDesign design in CarDesigns.All)
        {
            var look = new CarLook(new Material("Body"), new Material("Glass"), new Material("Brake"), new Material("Rim"), Rgba.white);
            // The cars stay in the scene together, so each stands 20 m further along z than the
            // last: the third design is at z = 40.
            SceneObject car = host.Runtime.Instantiate(CarTemplates.Build(design.Model, design, look, playerCar: false), new Vec3(0f, 0f, 20f * Array.IndexOf(CarDesigns.All, design)), Quat.identity);
            var seated = car.GetComponentInChildren<KW_IKDriver>()!;
            script.RunFor(1f);
            HumanoidRig figure = seated.GetComponent<HumanoidRig>()!;
            Transform B(HumanBone bone) => figure.bones[(int)bone]!;
            Near(seated.targetRightHandIK!.Position, B(HumanBone.RightHand).Position, 0.01f, $"{design.Model}'s right hand on the wheel");
            Near(seated.targetLeftHandIK!.Position, B(HumanBone.LeftHand).Position, 0.01f, $"{design.Model}'s left hand on the wheel");
            Near(seated.targetRightFootIK!.Position, B(HumanBone.RightFoot).Position, 0.01f, $"{design.Model}'s right foot");
            Near(seated.targetLeftFootIK!.Position, B(HumanBone.LeftFoot).Position, 0.01f, $"{design.Model}'s left foot");
            Vec3 head = car.transform.InverseTransformPoint(B(HumanBone.Head).Position);
            // Allows 0.25 m above the head bone, measured in the car's frame: a bone at 0.9 m
            // needs a car at least 1.15 m high.
            Assert.InRange(head.y + 0.25f, 0f, design.Height);
            // The lower arm bone starts at the elbow and x grows to the car's right, so the elbow
            // may lie at most 5 cm inward of the shoulder.
            Assert.True(car.transform.InverseTransformPoint(B(HumanBone.RightLowerArm).Position).x > car.transform.InverseTransformPoint(B(HumanBone.RightUpperArm).Position).x - 0.05f,
                $"{design.Model}'s right elbow should not fold in across the body");
        }
    }

    [Fact]
    public void TheHelmetViewLeavesOutTheDriversOwnHeadButTheChaseViewShowsIt()
    {
        Spawn();
        Transform car = driver.transform.Root;
        Camera helmet = car.Find($"{CarCameraRig.InteriorName}/{CarCameraRig.HelmetCameraName}")!.sceneObject.GetComponent<Camera>()!;
        Camera chase = host.Runtime.Find(CarCameraRig.ChaseCameraName)!.GetComponent<Camera>()!;
        // Visibility is decided by layer: the head needs one that the helmet camera's mask leaves
        // out, while the hand must stay on one it keeps.
        int head = rig.bones[(int)HumanBone.Head]!.sceneObject.layer;

        Assert.False(Layers.Contains(helmet.cullingMask, head), "the helmet view looks out from inside the head");
        Assert.True(Layers.Contains(chase.cullingMask, head));
        Assert.True(Layers.Contains(helmet.cullingMask, rig.bones[(int)HumanBone.RightHand]!.sceneObject.layer), "the hands stay in the helmet view");
    }

    /// <summary>
    /// As the wheel turns right, NE, then N, then NW comes round to the right hand's side, so the
    /// names run against the turn. The left hand takes the opposite point in each row.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "NE", "SW")]
    [InlineData(0.7f, "N", "S")]
    [InlineData(1f, "NW", "SE")]
    [InlineData(-0.3f, "SE", "NW")]
    [InlineData(-0.7f, "S", "N")]
    [InlineData(-1f, "SW", "NE")]
    [InlineData(0f, "E", "W")]
    public void WithAllGripPointsTheHandsFollowTheWheelRoundItsRim(float steering, string right, string left)
    {
        Spawn();

        Hold(steering, 0f);

        Assert.Same(Grip(right), driver.rightHandObj);
        Assert.Same(Grip(left), driver.leftHandObj);
        Near(Grip(right).Position, Bone(HumanBone.RightHand), 0.02f, "right hand");
        Near(Grip(left).Position, Bone(HumanBone.LeftHand), 0.02f, "left hand");
        Assert.InRange(WheelTurn, -driver.steeringWheelRotation * steering - 1f, -driver.steeringWheelRotation * steering + 1f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.6f)]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void WithTwoGripPointsTheHandsNeverLeaveEastAndWest(float steering)
    {
        // Set on the template, so the driver starts with two grip points instead of having them
        // changed under it.
        Spawn(car => car.GetComponentInChildren<KW_IKDriver>()!.steeringTargets = SteeringTargets.Two);

        Hold(steering, 0f);

        Assert.Same(driver.steeringE, driver.rightHandObj);
        Assert.Same(driver.steeringW, driver.leftHandObj);
        Near(driver.steeringE!.Position, Bone(HumanBone.RightHand), 0.02f, "right hand");
        // With two points full lock is 85 degrees: steering -0.6 should give +51, accepted from 50
        // to 52.
        Assert.InRange(WheelTurn, -85f * steering - 1f, -85f * steering + 1f);
    }

    [Fact]
    public void AGearChangeSendsTheRightHandToTheLeverAndTheLeftFootToTheClutch()
    {
        Spawn();
        // Going from "1" to "2" is itself a gear change, so its movement must be over before the
        // timed one begins.
        gearText.text = "2";
        script.RunFor(1f);
        Assert.False(driver.shifting);

        gearText.text = "3";
        script.Step();
        Assert.True(driver.shifting);
        Assert.Same(driver.leftFootClutch, driver.leftFootObj);
        // Times the movement from the step that saw the new gear: at 0.28 s the hand is at the
        // lever, and by 0.38 s shifting has ended.
        script.RunFor(0.28f);
        Assert.True(driver.shifting);
        Near(driver.shiftObj!.Position, Bone(HumanBone.RightHand), 0.03f, "the right hand at the lever");
        Near(driver.leftFootClutch!.Position, Bone(HumanBone.LeftFoot), 0.05f, "the left foot on the clutch");
        script.RunFor(0.1f);
        Assert.False(driver.shifting);
        // The foot outlasts the hand: it is still on the clutch once shifting has ended and is
        // back at rest by about 0.53 s.
        Assert.Same(driver.leftFootClutch, driver.leftFootObj);
        script.RunFor(0.15f);
        Assert.Same(driver.leftFootIdle, driver.leftFootObj);
    }

    /// <summary>
    /// The same pedal value of -1 means brake in "2" but gas in "R", where backwards is the way the
    /// car is driven.
    /// </summary>
    [Theory]
    [InlineData(1f, "2", "gas")]
    [InlineData(0f, "2", "idle")]
    [InlineData(-1f, "2", "brake")]
    [InlineData(-1f, "R", "gas")]
    public void TheRightFootWorksThePedalTheInputsCallFor(float pedal, string gear, string expected)
    {
        Spawn();
        gearText.text = gear;

        Hold(0f, pedal);

        Transform wanted = expected switch { "gas" => driver.rightFootGas!, "brake" => driver.rightFootBrake!, _ => driver.rightFootIdle! };
        Assert.Same(wanted, driver.rightFootObj);
        Near(wanted.Position, Bone(HumanBone.RightFoot), 0.02f, "right foot");
    }

    /// <summary>With the smoothing all but off the wheel shows each frame's shake; its largest over many frames tells the revs it was drawn from.</summary>
    [Theory]
    [InlineData(false, 20f)]
    [InlineData(true, 40f)]
    public void TheWheelShakesByTheWheelSpeedOrIdleRevsWithoutAReplicatedState(bool replicated, float largest)
    {
        Spawn(car =>
        {
            if (replicated) car.AddComponent<FakeDrivingState>().wheelRPM = 1000f;
            var seated = car.GetComponentInChildren<KW_IKDriver>()!;
            seated.wheelShake = 1f;
            seated.steeringRotationSpeed = 1e-4f;
        });

        float seen = 0f;
        // No steering is set, so the turn seen is the shake alone. Many frames are needed for the
        // largest one to come near its limit.
        for (int frame = 0; frame < 600; frame++)
        {
            script.Step();
            seen = MathF.Max(seen, MathF.Abs(WheelTurn));
        }

        // The accepted ranges are 16 to 20.01 and 32 to 40.01 degrees; they don't overlap, so
        // neither case can pass with the other's revs.
        Assert.InRange(seen, largest * 0.8f, largest + 0.01f);
    }

    [Fact]
    public void ARemoteCarsDriverFollowsItsReplicatedDrivingState()
    {
        // The mode is set before the car is spawned, so the driver starts up in a multiplayer
        // game.
        KWS_ProfileStore.SetGameMode(GameModes.Multiplayer);
        Spawn(car =>
        {
            car.AddComponent<FakeDrivingState>();
        }, playerDrives: false);
        var state = (FakeDrivingState)driver.syncVars!;
        // The local axis points the other way from the replicated steering, so a driver that read
        // it would turn the wheel to the wrong side and fail below.
        script.Axis("Horizontal", -1f);

        state.horizontalInput = 1f;
        state.verticalInput = -1f;
        state.gearString = "R";
        script.Step();
        Assert.True(driver.shifting, "a replicated gear change starts the shift movement");
        script.RunFor(1.5f);

        Assert.False(state.singleLocalPlayer);
        Assert.Equal(1f, driver.horizontalInput);
        Assert.InRange(WheelTurn, -driver.steeringWheelRotation - 1f, -driver.steeringWheelRotation + 1f);
        Assert.Same(driver.steeringNW, driver.rightHandObj);
        // Replicated vertical input is -1, yet the foot is on the gas because the replicated gear
        // is "R"; the local read-out still says "1".
        Assert.Same(driver.rightFootGas, driver.rightFootObj);
    }

    [Fact]
    public void AnOpponentsDriverFollowsWhatTheAIHandsTheDriveModel()
    {
        Spawn(playerDrives: false);
        KW_CarController car = driver.GetComponentInParent<KW_CarController>()!;
        script.Axis("Horizontal", -1f);

        for (int frame = 0; frame < 60; frame++)
        {
            // Steers fully right with the footbrake at -1, repeated before each frame as an AI
            // would, while the player's axis says left.
            car.Move(1f, 0f, -1f, 0f);
            script.Step();
        }

        // Only a lower bound, as the value follows the wheels' steering; the brake input is
        // expected to arrive exactly.
        Assert.True(driver.horizontalInput > 0.5f, "the figure steers the way the drive model's wheels do, not the player's axis");
        Assert.Equal(-1f, driver.verticalInput);
        Assert.Same(driver.rightFootBrake, driver.rightFootObj);
    }

    [Fact]
    public void WithInverseKinematicsOffTheFigureRestsAndTheWheelStillTurns()
    {
        Spawn(car => car.GetComponentInChildren<KW_IKDriver>()!.ikActive = false);

        Hold(1f, 1f);

        Assert.InRange(WheelTurn, -driver.steeringWheelRotation - 1f, -driver.steeringWheelRotation + 1f);
        // Zero weights show that the goals are off, and the distance check below shows the hand
        // really left the wheel.
        Assert.Equal(0f, rig.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, rig.GetLookAtWeight());
        Assert.True((Bone(HumanBone.RightHand) - driver.steeringE!.Position).Length > 0.05f, "the hand rests where its rest pose puts it, off the wheel");
    }

    [Fact]
    public void TheHeadTurnsTowardsTheInsideOfTheBend()
    {
        Spawn();
        Transform head = rig.bones[(int)HumanBone.Head]!;
        Transform car = driver.transform.Root;

        // Two seconds lets the head settle, the second time from the opposite side. Directions are
        // taken in the car's frame, so its heading has no effect; a sideways part of 0.1 is about
        // 6 degrees.
        Hold(1f, 0f, 2f);
        float right = car.InverseTransformDirection(head.Forward).x;
        Hold(-1f, 0f, 2f);
        float left = car.InverseTransformDirection(head.Forward).x;

        Assert.True(right > 0.1f && left < -0.1f, $"the head should look right ({right}) then left ({left})");
    }

    [Fact]
    public void AHeadlessGameLeavesTheDriverAlone()
    {
        // Undoes the constructor's setting before the car exists, so the driver is headless from
        // its first frame.
        host.Runtime.Headless = true;
        Spawn();
        Vec3 hand = Bone(HumanBone.RightHand);

        Hold(1f, 1f);

        Assert.Equal(0f, driver.horizontalInput);
        // Compared without a tolerance and in world space, so the car as well as the arm must have
        // stayed put.
        Assert.Equal(hand, Bone(HumanBone.RightHand));
    }
}
