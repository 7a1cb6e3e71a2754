using KwRacer.Engine.Animation;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// Animates the driver figure seated in a car: turns the steering wheel with the steering input (with a small
/// engine-speed shake), moves the hands to the wheel's grip points for how far it is turned, sends the right hand
/// to the gear lever after each gear change, puts the feet on clutch, gas or brake, and turns the head towards the
/// inside of a bend. The hands, feet and look target are proxies moved each update and handed to the figure's rig
/// as its goals in the rig's inverse-kinematics pass.
/// </summary>
/// <remarks>
/// What the figure follows: the player's own steering and pedal axes when the player drives the car, what the AI
/// hands the drive model when the AI drives it, and, on a network game's remote car, the car's replicated driving
/// state (<see cref="IDrivingState"/>), which is the one seam through which a remote car's inputs come in.
/// Everything here only shows, so a headless runtime runs none of it.
/// </remarks>
public sealed class KW_IKDriver : Component, IInverseKinematicsPass
{
    public const string GearTextName = "Gear Text";
    private const string ReverseGear = "R";
    private const float ShiftTime = 0.35f, ClutchTime = 0.5f, ProxySpeed = 8f, IdleWheelRpm = 500f;

    public HumanoidRig? animator;
    public float lookTargetPosX;
    public Vec3 lookPosition;
    public float defaultLookXPos;
    public float maxLookRight, maxLookLeft;
    public float minLookSpeed, maxLookSpeed;
    public float lookObjMoveSpeed;
    public bool shifting;
    public bool ikActive;
    public float steeringWheelRotation;
    public float steeringWheelRotationTwoTargets = 85f;
    public Transform? steeringWheel;
    public Vec3 avatarPosition;
    public bool shift;
    public Text? gearText;
    public Transform? targetRightHandIK, rightHandTarget, targetLeftHandIK, targetRightFootIK, targetLeftFootIK;
    public Transform? lookObj;
    public Transform? rightHandObj, leftHandObj, rightFootObj, leftFootObj;
    public Transform? steeringW, steeringNW, steeringN, steeringNE, steeringE, steeringS, steeringSE, steeringSW;
    public Transform? shiftObj;
    public Transform? leftFootIdle, leftFootClutch;
    public Transform? rightFootBrake, rightFootIdle, rightFootGas;
    public string gearString = "";
    public float yVelocity;
    public bool mobile;
    public Vec3 defaultSteering;
    public float steeringRotationSpeed = 0.07f;
    public NetworkIdentity? netID;
    public float horizontalInput, verticalInput;
    public IDrivingState? syncVars;
    public string gameMode = "";
    public SteeringTargets steeringTargets;
    public float wheelShake = 1f;
    public float shiftAnimSpeed = 20f;

    private KW_CarController? car;
    private KW_CarUserControl? userControl;
    private float wheelAngle;
    private Random? shakeRandom;

    /// <summary>The car's own gear read-out is the HUD's only for the player's car; an opponent's figure follows its drive model's gear.</summary>
    private bool FollowsHudGear => car is not { playerCar: false };

    private bool LocalGame => netID is null || gameMode == GameModes.SinglePlayer;

    protected override void OnFirstTick()
    {
        gameMode = KWS_ProfileStore.GetGameMode();
        syncVars ??= GetComponentInParent<IDrivingState>();
        if (gameMode == GameModes.SinglePlayer && syncVars is not null) syncVars.singleLocalPlayer = true;
        mobile = KWS_ProfileStore.inputData?.useMobileController ?? false;
        transform.LocalPosition = avatarPosition;
        animator = GetComponent<HumanoidRig>();
        lookTargetPosX = defaultLookXPos;
        car = GetComponentInParent<KW_CarController>();
        userControl = GetComponentInParent<KW_CarUserControl>();
        netID ??= GetComponentInParent<NetworkIdentity>();
        shakeRandom = new Random(Runtime.Seed);
        if (steeringWheel is not null) wheelAngle = defaultSteering.z;
        TargetShifter();
        if (gearText is null && FollowsHudGear) gearText = Find(GearTextName)?.GetComponent<Text>();
    }

    /// <summary>Starts the shift movement: the right hand to the gear lever for a moment, the left foot on the clutch a little longer.</summary>
    public void TargetShifter()
    {
        shifting = true;
        leftFootObj = leftFootClutch;
        Invoke(nameof(TargetWheel), ShiftTime);
        Invoke(nameof(LeftFootIdle), ClutchTime);
    }

    /// <summary>Ends the shift movement: the right hand goes back to the wheel.</summary>
    public void TargetWheel() => shifting = false;

    /// <summary>Takes the left foot off the clutch.</summary>
    public void LeftFootIdle() => leftFootObj = leftFootIdle;

    /// <summary>Starts the shift movement when the HUD's gear read-out shows a gear other than the last one seen.</summary>
    public void GetGearText()
    {
        if (gearText is null || gearText.text == gearString) return;
        gearString = gearText.text;
        TargetShifter();
    }

    [PresentationOnly]
    protected override void OnFrame()
    {
        ReadInputs();
        WatchGear();
        if (shift)
        {
            shift = false;
            TargetShifter();
        }
        TurnWheel();
    }

    private void ReadInputs()
    {
        if (!LocalGame && netID is { isLocalPlayer: false })
        {
            if (syncVars is null) return;
            horizontalInput = syncVars.horizontalInput;
            verticalInput = syncVars.verticalInput;
            return;
        }
        if (car is not null && userControl is not { IsActiveAndEnabled: true })
        {
            // The AI drives: the figure follows what it hands the drive model, as the wheels do.
            horizontalInput = car.maximumSteerAngle > 0f ? MathUtil.Clamp(car.CurrentSteerAngle / car.maximumSteerAngle, -1f, 1f) : 0f;
            verticalInput = car.AccelInput - car.BrakeInput;
            return;
        }
        horizontalInput = Axis("Horizontal");
        verticalInput = Axis("Vertical");
    }

    private float Axis(string name) =>
        mobile ? Input.KW_CrossPlatformInputManager.GetAxis(Runtime.Input, name) : Runtime.Input.GetAxis(name);

    private void WatchGear()
    {
        if (LocalGame)
        {
            if (FollowsHudGear) GetGearText();
            else Shifted(car!.reversing ? ReverseGear : CarReadouts.GearName(car.currentGear + 1));
            return;
        }
        if (syncVars is not null) Shifted(syncVars.gearString);
    }

    private void Shifted(string gear)
    {
        if (gear == gearString) return;
        gearString = gear;
        TargetShifter();
    }

    private void TurnWheel()
    {
        if (steeringWheel is null || Time.TimeScale <= 0f) return;
        float range = steeringTargets == SteeringTargets.Two ? steeringWheelRotationTwoTargets : steeringWheelRotation;
        float rpm = syncVars?.wheelRPM ?? IdleWheelRpm;
        float strength = rpm / 25f * shakeRandom!.NextSingle() * wheelShake;
        float shake = (shakeRandom.NextSingle() * 2f - 1f) * strength;
        float target = -range * horizontalInput - shake;
        wheelAngle = MathUtil.SmoothDampAngle(wheelAngle, target, ref yVelocity, steeringRotationSpeed, Time.DeltaTime);
        steeringWheel.LocalRotation = Quat.Euler(defaultSteering.x, defaultSteering.y, wheelAngle);
    }

    /// <summary>The rig's inverse-kinematics pass: hands the proxies to the rig as goals, then moves them on towards where they are going.</summary>
    public void OnAnimatorIK(HumanoidRig rig)
    {
        if (!ikActive)
        {
            for (int goal = 0; goal < HumanoidRig.GoalCount; goal++)
            {
                rig.SetIKPositionWeight((AvatarIKGoal)goal, 0f);
                rig.SetIKRotationWeight((AvatarIKGoal)goal, 0f);
            }
            rig.SetLookAtWeight(0f);
            return;
        }
        if (lookObj is not null)
        {
            rig.SetLookAtWeight(1f);
            rig.SetLookAtPosition(lookObj.Position);
        }
        if (rightHandObj is null) return;
        Goal(rig, AvatarIKGoal.LeftHand, targetLeftHandIK);
        Goal(rig, AvatarIKGoal.RightHand, targetRightHandIK);
        Goal(rig, AvatarIKGoal.LeftFoot, targetLeftFootIK);
        Goal(rig, AvatarIKGoal.RightFoot, targetRightFootIK);
        if (lookObj is not null) lookPosition = lookObj.LocalPosition;
        ChooseGrips();
        ChooseRightFoot();
        MoveProxies();
        lookPosition.x = MathUtil.Lerp(lookPosition.x, lookTargetPosX, lookObjMoveSpeed * Time.DeltaTime);
        if (lookObj is not null) lookObj.LocalPosition = lookPosition;
    }

    private static void Goal(HumanoidRig rig, AvatarIKGoal goal, Transform? proxy)
    {
        if (proxy is null) return;
        rig.SetIKPositionWeight(goal, 1f);
        rig.SetIKRotationWeight(goal, 1f);
        rig.SetIKPosition(goal, proxy.Position);
        rig.SetIKRotation(goal, proxy.Rotation);
    }

    /// <summary>The grip points the hands go to and where the look target heads, by how far the wheel is turned.</summary>
    private void ChooseGrips()
    {
        float h = horizontalInput;
        if (h == 0f)
        {
            (rightHandObj, leftHandObj) = (steeringE, steeringW);
            lookTargetPosX = defaultLookXPos;
            lookObjMoveSpeed = MathUtil.Approximately(lookPosition.x, defaultLookXPos)
                ? minLookSpeed
                : MathUtil.Lerp(lookObjMoveSpeed, maxLookSpeed, Time.DeltaTime);
            return;
        }
        lookTargetPosX = defaultLookXPos + (h > 0f ? maxLookRight : maxLookLeft);
        lookObjMoveSpeed = minLookSpeed;
        if (steeringTargets == SteeringTargets.Two)
        {
            (rightHandObj, leftHandObj) = (steeringE, steeringW);
            return;
        }
        (rightHandObj, leftHandObj) = h switch
        {
            >= 1f => (steeringNW, steeringSE),
            >= 0.5f => (steeringN, steeringS),
            > 0f => (steeringNE, steeringSW),
            > -0.5f => (steeringSE, steeringNW),
            > -1f => (steeringS, steeringN),
            _ => (steeringSW, steeringNE),
        };
    }

    /// <summary>Gas when accelerating, and when reversing, which the throttle does; the brake when braking; the rest otherwise.</summary>
    private void ChooseRightFoot()
    {
        float v = verticalInput;
        rightFootObj = v > 0f ? rightFootGas
            : v == 0f ? rightFootIdle
            : gearString == ReverseGear ? rightFootGas : rightFootBrake;
    }

    private void MoveProxies()
    {
        float dt = Time.DeltaTime;
        float t = MathUtil.Clamp01(dt * ProxySpeed);
        Follow(targetRightFootIK, rightFootObj, t, spherical: false);
        Follow(targetLeftFootIK, leftFootObj, t, spherical: false);
        Follow(targetLeftHandIK, leftHandObj, t, spherical: true);
        if (!shifting)
        {
            Follow(targetRightHandIK, rightHandObj, t, spherical: true);
            return;
        }
        if (targetRightHandIK is null || shiftObj is null) return;
        float toLever = MathUtil.Clamp01(shiftAnimSpeed * dt);
        targetRightHandIK.SetPositionAndRotation(
            Vec3.Lerp(targetRightHandIK.Position, shiftObj.Position, toLever),
            Quat.Lerp(targetRightHandIK.Rotation, shiftObj.Rotation, toLever));
    }

    /// <summary>Moves a proxy's local pose towards its destination's: hands swing round the wheel's centre, feet go straight.</summary>
    private static void Follow(Transform? proxy, Transform? destination, float t, bool spherical)
    {
        if (proxy is null || destination is null) return;
        Vec3 position = spherical
            ? Vec3.Slerp(proxy.LocalPosition, destination.LocalPosition, t)
            : Vec3.Lerp(proxy.LocalPosition, destination.LocalPosition, t);
        proxy.SetLocalPositionAndRotation(position, Quat.Lerp(proxy.LocalRotation, destination.LocalRotation, t));
    }
}
