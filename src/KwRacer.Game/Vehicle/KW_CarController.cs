/*
 * Drives one car as a chain of fixed-order steps, in which results of one physics step feed the
 * next. Move turns the inputs into steer angle and wheel torques using the torque budget in
 * currentTorque and the speed read-out left by the previous step, then updates the gearbox,
 * refreshes the read-out and lets traction control set the budget for the following step.
 * OnFirstTick has to run before Move, because it finds the rigid body and works out the first
 * budget. Upgrades and nitro both act by changing topSpeed and fullTorqueOverAllWheels, so
 * SetupVehicleStats, NitroOn and NitroOff have to agree on what is currently added to them.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Engine.Resources;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle;

/// <summary>Which wheels the engine drives.</summary>
public enum CarDriveType { FrontWheelDrive = 0, RearWheelDrive = 1, FourWheelDrive = 2 }

/// <summary>
/// The drive model every car carries: turns steering, throttle, foot brake and handbrake into steer
/// angles and wheel torques, runs the gearbox and rev model, limits wheel spin, adds downforce and a
/// steering assist, burns the nitro and writes the HUD read-outs. A driver calls <see cref="Move"/> once
/// per physics step; only the nitro tank runs per frame. The gearbox and rev model live in
/// <see cref="CarGearbox"/>, the read-outs in <see cref="CarReadouts"/>.
/// </summary>
public sealed class KW_CarController : Component
{
    private const float MetresPerSecondToMph = 2.2369363f;
    private const float MetresPerSecondToKph = 3.6f;
    private const float ReversePush = 5000f;

    /// <summary>The self-playing sound template created when the nitro fires.</summary>
    public const string NitroSound = "Audio Clip - Nitro";

    /// <summary>
    /// SetupVehicleStats overwrites this with the index saved in the profile when the car catalogue
    /// is available.
    /// </summary>
    public int vehicleNumber;
    public bool playerCar;
    /// <summary>Top speed in miles per hour (the manual gear limits read it in the display unit).</summary>
    public float topSpeed = 125f;
    /// <summary>Reverse-gear speed limit of the manual gearbox, in the display unit.</summary>
    public float topSpeedReverse = 45f;
    /// <summary>
    /// Ceiling for currentTorque, shared between the driven wheels. Upgrades and a burning nitro
    /// are added straight into this field.
    /// </summary>
    public float fullTorqueOverAllWheels = 5000f;
    /// <summary>
    /// Applied in full to each of the four wheels, not shared out like the forward torque: 1200
    /// here means 4800 over the car at full brake input.
    /// </summary>
    public float reverseTorque = 1200f;
    public float brakeTorque = 3000f;
    /// <summary>
    /// OnFirstTick replaces any value set here with float.MaxValue.
    /// </summary>
    public float maxHandbrakeTorque;
    public bool manual;
    public int NoOfGears = 5;
    public float minRPM = 0.2f;
    public float maxRPM = 0.8f;
    public float RPMFallRate = 1f;
    public Curve torqueCurve = Curve.EaseInOut(0f, 0.85f, 1f, 0.65f);
    public Curve gearSpeedLimitCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float revRangeBoundary = 1f;
    /// <summary>
    /// OnCreate fills the four action fields only where they are null. The touch buttons capture
    /// the delegates during OnFirstTick, so a replacement assigned later does not reach a button.
    /// </summary>
    public Action? shiftUp;
    public Action? shiftDown;
    /// <summary>
    /// Added to topSpeed by NitroOn and subtracted again by NitroOff; changing it in mid-burn would
    /// make the two amounts differ and leave topSpeed shifted.
    /// </summary>
    public float nitroTopSpeed;
    public float nitroFullTorque;
    /// <summary>
    /// Tank capacity: the player's tank starts at this level and refills no further than it.
    /// </summary>
    public float nitroDuration;
    public float nitroSpendRate;
    public float nitroRefillRate;
    public SceneObject? nitroFX;
    public Action? nitroON;
    public Action? nitroOFF;
    public bool nitroOn { get; private set; }
    public Vec3 centerOfMass;
    public CarDriveType m_CarDriveType = CarDriveType.FourWheelDrive;
    public float downforce = 100f;
    /// <summary>
    /// Shared threshold: it triggers tyre smoke and skid sound for slip in either direction, and
    /// torque reduction for forward slip.
    /// </summary>
    public float slipLimit = 0.3f;
    public float steerSensitivity = 0.15f;
    public float maximumSteerAngle = 35f;
    public float steerAngleAtMaxSpeed = 35f;
    public float steerHelper = 0.57f;
    /// <summary>
    /// Used twice: as the fraction of full torque held back at the start, and, times 10, as the
    /// torque step that AdjustTorque adds or removes per call.
    /// </summary>
    public float tractionControl = 0.77f;
    public string speedTextName = "Speed Text";
    public string gearTextName = "Gear Text";
    public string RPMSliderName = "RPM Slider";
    public string distanceMetricTextName = "MPH Text";
    /// <summary>
    /// Order matters: 0 and 1 are the steered front pair, 2 and 3 the rear pair that takes the
    /// handbrake. The mesh and effect arrays use the same indices.
    /// </summary>
    public WheelCollider[] m_WheelColliders = new WheelCollider[4];
    public SceneObject[] m_WheelMeshes = new SceneObject[4];
    public KW_WheelEffects[] m_WheelEffects = new KW_WheelEffects[4];
    public bool overrideBrake;
    public float overrideBrakePower;
    /// <summary>
    /// While set, Move ends right after applying the drive torques, so the handbrake, gearbox,
    /// read-outs, downforce and traction control are skipped for that step.
    /// </summary>
    public bool overrideAcceleration;
    public float overrideAccelerationPower;
    public bool overrideSteering;
    public float overrideSteeringPower;
    public Rigidbody? rbody;

    // Owned helpers are [Serializable] and not read-only, so a cloned car gets copies pointing at itself.
    private CarGearbox gearbox;
    private CarReadouts readouts = new();
    private BaseStats? baseStats;
    private Slider? nitroSlider;
    /// <summary>
    /// Torque budget for all driven wheels together, carried from step to step. Traction control
    /// lowers it on wheel spin and raises it towards fullTorqueOverAllWheels otherwise.
    /// </summary>
    private float currentTorque;
    private float steerAngle;
    /// <summary>
    /// Yaw in degrees at the last step SteerHelper completed with all wheels grounded.
    /// </summary>
    private float previousRotation;
    private bool isAudioMuted;
    private float thrustTorque;

    public KW_CarController() => gearbox = new CarGearbox(this);

    /// <summary>Speed in the car's display unit (miles or kilometres per hour, or metres per second), refreshed every step.</summary>
    public float speed { get; internal set; }

    /// <summary>The car is being driven backwards by the brake input.</summary>
    public bool reversing { get; private set; }

    /// <summary>Engine rev factor, 0..1 in normal running; read by the engine sound.</summary>
    public float Revs
    {
        get => gearbox.Revs;
        set => gearbox.Revs = value;
    }

    /// <summary>Last throttle, 0..1.</summary>
    public float AccelInput { get; set; }

    /// <summary>Last foot brake as a positive value, 0..1.</summary>
    public float BrakeInput { get; set; }

    /// <summary>−1 reverse, 0 neutral (manual) or first (automatic), up to <see cref="NoOfGears"/> − 1.</summary>
    public int currentGear => gearbox.currentGear;

    /// <summary>Tank level, in seconds of burn at a spend rate of 1.</summary>
    public float nitroAmount { get; set; }

    /// <summary>The upgrade bonuses <see cref="SetupVehicleStats"/> added to the base stats.</summary>
    public float levelBonusTopSpeed { get; private set; }
    public float levelBonusAcceleration { get; private set; }
    public float levelBonusBrakePower { get; private set; }
    public float levelBonusTireTraction { get; private set; }
    public float levelBonusSteerSensitivity { get; private set; }

    /// <summary>Speed in miles per hour, whatever the display unit.</summary>
    public float CurrentSpeed => Body.velocity.Length * MetresPerSecondToMph;

    /// <summary>Top speed in miles per hour.</summary>
    public float MaxSpeed => topSpeed;

    /// <summary>Steer angle last applied to the front wheels, in degrees.</summary>
    public float CurrentSteerAngle => steerAngle;

    /// <summary>
    /// A manual flag on a car that is not the player's has no effect on its drive torques, which
    /// then follow the automatic rules.
    /// </summary>
    internal bool IsManualPlayerCar => playerCar && manual;

    private Rigidbody Body => rbody ?? throw new InvalidOperationException($"{sceneObject.name} has no rigid body.");

    /// <summary>
    /// The unit is looked up with the vehicle number in the race data, not with this car's own
    /// vehicleNumber, so cars sharing that profile report speed in the same unit. Missing data or
    /// an index outside the table gives miles per hour.
    /// </summary>
    internal SpeedType SpeedUnit
    {
        get
        {
            PlayableVehicles? cars = KWS_ProfileStore.playableVehicles;
            RaceData? races = KWS_ProfileStore.raceData;
            if (cars is null || races is null) return SpeedType.MilesPerHour;
            int car = races.vehicleNumber;
            return car >= 0 && car < cars.speedometerType.Length ? cars.speedometerType[car] : SpeedType.MilesPerHour;
        }
    }

    private InputData? Bindings => KWS_ProfileStore.inputData;

    protected override void OnCreate()
    {
        shiftUp ??= ShiftUp;
        shiftDown ??= ShiftDown;
        nitroON ??= NitroOn;
        nitroOFF ??= NitroOff;
    }

    /// <summary>
    /// The player's stats are prepared first because the starting torque at the end is taken from
    /// fullTorqueOverAllWheels, which the upgrades change. With 5000 and a traction control of 0.77
    /// the car starts with 5000 − 3850 = 1150.
    /// </summary>
    protected override void OnFirstTick()
    {
        if (playerCar) PreparePlayerCar();
        readouts.Find(this, SpeedUnit);
        maxHandbrakeTorque = float.MaxValue;
        rbody ??= GetComponent<Rigidbody>();
        Body.centerOfMass = centerOfMass;
        currentTorque = fullTorqueOverAllWheels - tractionControl * fullTorqueOverAllWheels;
    }

    private void PreparePlayerCar()
    {
        isAudioMuted = KWS_ProfileStore.GetAudio() == "OFF";
        manual = KWS_ProfileStore.playableVehicles?.manual ?? false;
        Find("Lobby Loading Image")?.SetActive(false);
        SetupVehicleStats();
        // Touch buttons are hooked up only when the scene has this object; the shift buttons also
        // need the manual flag read above.
        if (Find("Player Input") is not null)
        {
            AddPressHandlers("Nitro Button", nitroON, nitroOFF);
            if (manual)
            {
                AddPressHandlers("Shift Up Button", shiftUp, null);
                AddPressHandlers("Shift Down Button", shiftDown, null);
            }
        }
        nitroSlider = Find("Nitro Slider")?.GetComponent<Slider>();
        nitroAmount = nitroDuration;
    }

    /// <summary>
    /// A missing button or trigger is skipped silently, and a null action leaves that event without
    /// a handler.
    /// </summary>
    private void AddPressHandlers(string buttonName, Action? press, Action? release)
    {
        EventTrigger? trigger = Find(buttonName)?.GetComponent<EventTrigger>();
        if (trigger is null) return;
        if (press is not null) trigger.Add(EventTriggerType.PointerDown, _ => press());
        if (release is not null) trigger.Add(EventTriggerType.PointerUp, _ => release());
    }

    /// <summary>
    /// Sets the player's car's stats to its base stats plus the upgrade bonuses stored in the profile. The
    /// base is taken on the first call, so calling it again (a restart, a garage preview) gives the same stats.
    /// </summary>
    public void SetupVehicleStats()
    {
        PlayableVehicles? cars = KWS_ProfileStore.playableVehicles;
        if (cars is null) return;
        int v = vehicleNumber = SavedIndex.VehicleNumber(cars);
        // The snapshot has to be taken before the assignments below, otherwise a second call would
        // add the bonuses on top of themselves.
        BaseStats start = baseStats ??= new BaseStats(this);
        KW_VehicleUpgrades upgrades = cars.vehicleUpgrades[v];
        levelBonusTopSpeed = KW_VehicleUpgrades.Total(upgrades.topSpeed, SavedIndex.UpgradeLevel("top speed", v, KWS_ProfileStore.GetVehicleTopSpeedLevel(v)));
        levelBonusAcceleration = KW_VehicleUpgrades.Total(upgrades.acceleration, SavedIndex.UpgradeLevel("acceleration", v, KWS_ProfileStore.GetVehicleAccelerationLevel(v)));
        levelBonusBrakePower = KW_VehicleUpgrades.Total(upgrades.brakePower, SavedIndex.UpgradeLevel("brake power", v, KWS_ProfileStore.GetVehicleBrakePowerLevel(v)));
        levelBonusTireTraction = KW_VehicleUpgrades.Total(upgrades.tireTraction, SavedIndex.UpgradeLevel("tire traction", v, KWS_ProfileStore.GetVehicleTireTractionLevel(v)));
        levelBonusSteerSensitivity = KW_VehicleUpgrades.Total(upgrades.steerSensitivity, SavedIndex.UpgradeLevel("steer sensitivity", v, KWS_ProfileStore.GetVehicleSteerSensitivityLevel(v)));
        // A burning nitro stays included, so the later NitroOff subtracts something that is really
        // there. Base 125, bonus 10 and nitro 30 give 165 while burning, and 135 after NitroOff.
        float burning = nitroOn ? 1f : 0f;
        topSpeed = start.TopSpeed + levelBonusTopSpeed + burning * nitroTopSpeed;
        fullTorqueOverAllWheels = start.FullTorque + levelBonusAcceleration + burning * nitroFullTorque;
        brakeTorque = start.BrakeTorque + levelBonusBrakePower;
        tractionControl = start.TractionControl + levelBonusTireTraction;
        steerSensitivity = start.SteerSensitivity + levelBonusSteerSensitivity;
    }

    /// <summary>The stats a car was authored with, before upgrades and nitro.</summary>
    private readonly record struct BaseStats(float TopSpeed, float FullTorque, float BrakeTorque, float TractionControl, float SteerSensitivity)
    {
        /// <summary>
        /// Takes out the nitro share if the first snapshot happens during a burn, so the boost does
        /// not become part of the base.
        /// </summary>
        public BaseStats(KW_CarController car)
            : this(car.topSpeed - (car.nitroOn ? car.nitroTopSpeed : 0f), car.fullTorqueOverAllWheels - (car.nitroOn ? car.nitroFullTorque : 0f),
                   car.brakeTorque, car.tractionControl, car.steerSensitivity)
        {
        }
    }

    /// <summary>The whole drive step: steering −1..1, accel 0..1, footbrake −1..0, handbrake 0..1 (clamped).</summary>
    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        // Selecting reverse does not by itself mark the car as reversing; ApplyDrive does that
        // once the brake is held and the car is not rolling forwards. Until then a constant push
        // drives the car backwards and the throttle is ignored.
        if (playerCar && !reversing && gearbox.currentGear == -1)
        {
            Body.AddForce(-transform.Forward * ReversePush);
            accel = 0f;
        }
        // Wheel meshes are only looked at; a headless run leaves them where they are.
        if (!Runtime.Headless) PoseWheelMeshes();

        float s = Math.Clamp(overrideSteering ? overrideSteeringPower : steering, -1f, 1f);
        AccelInput = Math.Clamp(accel, 0f, 1f);
        // The foot brake arrives as −1..0 and is stored as a positive amount: −0.4 becomes 0.4,
        // and a positive argument counts as no brake.
        BrakeInput = -Math.Clamp(footbrake, -1f, 0f);
        float h = Math.Clamp(handbrake, 0f, 1f);

        // Blend from the low-speed to the high-speed steer angle; 1.609344 turns miles into
        // kilometres. With sensitivity 0.15 and top speed 125, driving at 125 gives about 0.24, so
        // limits of 35 and 10 degrees allow about 29. A nitro burn raises topSpeed and so lowers
        // the blend.
        float t = MathUtil.Clamp01(steerSensitivity * CurrentSpeed * 1.609344f / topSpeed);
        steerAngle = s * (maximumSteerAngle + (steerAngleAtMaxSpeed - maximumSteerAngle) * t);
        m_WheelColliders[0].steerAngle = steerAngle;
        m_WheelColliders[1].steerAngle = steerAngle;

        float b = overrideBrake ? overrideBrakePower : BrakeInput;
        if (overrideAcceleration)
        {
            ApplyDrive(overrideAccelerationPower, b);
            return;
        }
        SteerHelper();
        ApplyDrive(AccelInput, b);
        // Has to follow ApplyDrive, which writes the brake torque of these same rear wheels and
        // would overwrite the handbrake.
        if (h > 0f)
        {
            m_WheelColliders[2].brakeTorque = h * maxHandbrakeTorque;
            m_WheelColliders[3].brakeTorque = h * maxHandbrakeTorque;
        }
        // The gearbox runs before UpdateUI so that the HUD shows the gear chosen in this step.
        gearbox.CalculateGearFactor(Time.DeltaTime, readouts);
        gearbox.CheckGear(Runtime.Input, Bindings);
        UpdateUI();
        AddDownForce();
        CheckForWheelSpin();
        // Changes currentTorque after it has been applied, so wheel spin measured now affects the
        // thrust of the next Move.
        TractionControl();
    }

    private void PoseWheelMeshes()
    {
        for (int i = 0; i < 4; i++)
        {
            m_WheelColliders[i].GetWorldPose(out Vec3 position, out Quat rotation);
            m_WheelMeshes[i].transform.SetPositionAndRotation(position, rotation);
        }
    }

    private void ApplyDrive(float accel, float footbrake)
    {
        // Each driven wheel gets an equal share, a quarter with four driven and half with two. A
        // budget of 1150 at full throttle gives 287.5 per wheel in four-wheel drive.
        thrustTorque = currentTorque * (m_CarDriveType == CarDriveType.FourWheelDrive ? 0.25f : 0.5f) * accel;
        // Rev limiter of the manual gearbox: at or above the gear's limit the engine stops
        // pushing. The speed compared is in the display unit and dates from the last UpdateUI.
        bool drive = !IsManualPlayerCar || speed < gearbox.currentGearSpeedLimit;
        for (int i = 0; i < 4; i++)
            if (IsDriven(i)) m_WheelColliders[i].motorTorque = drive ? thrustTorque : 0f;

        float b = overrideBrake ? overrideBrakePower : footbrake;
        // Forwards means moving with the velocity within 50 degrees of the nose. Standing still,
        // rolling back or sliding at 60 degrees all fail the test, and the brake input is then
        // handled as a request for reverse.
        bool forwards = CurrentSpeed > 0f && Vec3.Angle(transform.Forward, Body.velocity) < 50f;
        for (int i = 0; i < 4; i++)
        {
            WheelCollider wheel = m_WheelColliders[i];
            if (forwards)
            {
                reversing = false;
                wheel.brakeTorque = b * brakeTorque;
            }
            else if (b > 0f)
            {
                // In an automatic the brake input becomes a reverse throttle on all four wheels,
                // whatever the drive type. Brake torque is cleared so that it does not hold the
                // wheels against it.
                if (!IsManualPlayerCar)
                {
                    reversing = true;
                    wheel.brakeTorque = 0f;
                    wheel.motorTorque = -b * reverseTorque;
                }
                else if (gearbox.currentGear == -1)
                {
                    reversing = true;
                    // Reverse has its own speed limit; at the limit the car coasts without motor
                    // torque but still counts as reversing.
                    if (speed < gearbox.currentGearSpeedLimit)
                    {
                        wheel.brakeTorque = 0f;
                        wheel.motorTorque = -b * reverseTorque;
                    }
                    else
                    {
                        wheel.motorTorque = 0f;
                    }
                }
            }
        }
    }

    private bool IsDriven(int wheel) => m_CarDriveType switch
    {
        CarDriveType.FrontWheelDrive => wheel < 2,
        CarDriveType.RearWheelDrive => wheel >= 2,
        _ => true,
    };

    /// <summary>
    /// Turns the velocity by part of the car's own yaw change, so the car travels more where its
    /// nose points. A yaw change of 2 degrees with a helper of 0.57 turns the velocity by 1.14
    /// degrees; 0 gives no help and 1 follows the nose fully.
    /// </summary>
    private void SteerHelper()
    {
        for (int i = 0; i < 4; i++)
        {
            m_WheelColliders[i].GetGroundHit(out WheelHit hit);
            // A zero normal is taken as a wheel off the ground. One such wheel cancels the assist,
            // and previousRotation keeps its old value.
            if (hit.normal == Vec3.zero) return;
        }
        float yaw = transform.Rotation.Yaw;
        // Skips large yaw jumps, such as a wrap of the angle or a big turn made in the air, which
        // would otherwise throw the velocity round. The yaw is still stored below, so the next
        // step compares with a fresh value.
        if (MathF.Abs(previousRotation - yaw) < 10f)
        {
            Quat turn = Quat.AngleAxis((yaw - previousRotation) * steerHelper, Vec3.up);
            Body.velocity = turn * Body.velocity;
        }
        previousRotation = yaw;
    }

    /// <summary>
    /// Pushes along the car's own down axis and grows linearly with speed: 100 at 30 metres per
    /// second gives a force of 3000.
    /// </summary>
    private void AddDownForce() => Body.AddForce(-transform.Up * downforce * Body.velocity.Length);

    private void CheckForWheelSpin()
    {
        for (int i = 0; i < 4; i++)
        {
            m_WheelColliders[i].GetGroundHit(out WheelHit hit);
            KW_WheelEffects effects = m_WheelEffects[i];
            if (MathF.Abs(hit.forwardSlip) >= slipLimit || MathF.Abs(hit.sidewaysSlip) >= slipLimit)
            {
                effects.EmitTyreSmoke();
                // A new skid sound starts only while none of the wheels is playing one, so several
                // sliding wheels do not stack their sounds.
                if (!AnySkidSoundPlaying() && effects.Enabled) effects.PlayAudio();
            }
            else
            {
                if (effects.PlayingAudio) effects.StopAudio();
                effects.EndSkidTrail();
            }
        }
    }

    /// <summary>True when any of the four wheel effects is playing its skid sound.</summary>
    public bool AnySkidSoundPlaying()
    {
        for (int i = 0; i < 4; i++)
            if (m_WheelEffects[i].PlayingAudio) return true;
        return false;
    }

    /// <summary>
    /// The shared budget is adjusted once per driven wheel, so four-wheel drive can change it by
    /// four steps in one Move.
    /// </summary>
    private void TractionControl()
    {
        for (int i = 0; i < 4; i++)
        {
            if (!IsDriven(i)) continue;
            m_WheelColliders[i].GetGroundHit(out WheelHit hit);
            AdjustTorque(hit.forwardSlip);
        }
    }

    /// <summary>
    /// With a traction control of 0.77 a call moves the budget by 7.7. Only positive forward slip
    /// lowers it; a wheel turning too slowly has negative slip and lets it rise. Once the budget is
    /// below zero, the next call raises it again even if the wheel still spins.
    /// </summary>
    private void AdjustTorque(float forwardSlip)
    {
        float d = tractionControl * 10f;
        if (forwardSlip >= slipLimit && currentTorque >= 0f) currentTorque -= d;
        else currentTorque = MathF.Min(currentTorque + d, fullTorqueOverAllWheels);
        // The gear curves rewrite the budget in place after each wheel's adjustment, for the
        // player's car only.
        if (playerCar) gearbox.ApplyGearCurves(ref currentTorque);
    }

    public void ShiftUp() => gearbox.ShiftUp();

    public void ShiftDown() => gearbox.ShiftDown();

    private void UpdateUI()
    {
        float metresPerSecond = Body.velocity.Length;
        speed = SpeedUnit switch
        {
            SpeedType.MilesPerHour => metresPerSecond * MetresPerSecondToMph,
            SpeedType.KilometerPerHour => metresPerSecond * MetresPerSecondToKph,
            _ => metresPerSecond,
        };
        readouts.ShowSpeed(speed);
        if (!playerCar || !readouts.HasGearText) return;
        int gear = gearbox.currentGear;
        // Later writes win: throttle replaces an R or N set just before. Gear 0 therefore shows N
        // when idle and the name for 1 under throttle, while coasting in a higher gear leaves the
        // last text standing.
        if (!manual)
        {
            if (BrakeInput > 0f && reversing) readouts.ShowGear("R");
            else if (gear == 0) readouts.ShowGear("N");
            if (AccelInput > 0f) readouts.ShowGear(CarReadouts.GearName(gear + 1));
            return;
        }
        readouts.ShowGear(gear switch
        {
            0 => "N",
            -1 => "R",
            _ => CarReadouts.GearName(gear),
        });
    }

    /// <summary>
    /// Lighting needs more than 2 in the tank, but a burn already running may use it down to zero.
    /// The nitroOn test keeps a repeated call from adding the boost twice.
    /// </summary>
    public void NitroOn()
    {
        if (nitroOn || nitroAmount <= 2f) return;
        if (!isAudioMuted && ResourceCatalog.Contains(typeof(SpawnTemplate), NitroSound))
        {
            SceneObject sound = Instantiate(ResourceCatalog.Get<SpawnTemplate>(NitroSound).Root);
            sound.name = NitroSound;
        }
        nitroFX?.SetActive(true);
        nitroOn = true;
        topSpeed += nitroTopSpeed;
        fullTorqueOverAllWheels += nitroFullTorque;
    }

    /// <summary>
    /// The tank running dry and the button release can both end one burn; the guard makes the
    /// second call do nothing, so the boost is subtracted once.
    /// </summary>
    public void NitroOff()
    {
        if (!nitroOn) return;
        nitroFX?.SetActive(false);
        nitroOn = false;
        topSpeed -= nitroTopSpeed;
        fullTorqueOverAllWheels -= nitroFullTorque;
    }

    /// <summary>
    /// Burns or refills the player's tank by frame time. With a spend rate of 2 a level of 10 lasts
    /// 5 seconds, after which the level is set to zero and the boost is removed.
    /// </summary>
    protected override void OnFrame()
    {
        if (!playerCar) return;
        if (nitroSlider is not null) nitroSlider.value = nitroAmount;
        if (nitroOn)
        {
            nitroAmount -= nitroSpendRate * Time.DeltaTime;
            if (nitroAmount < 0f)
            {
                nitroAmount = 0f;
                NitroOff();
            }
        }
        else if (nitroAmount < nitroDuration)
        {
            nitroAmount = MathF.Min(nitroAmount + nitroRefillRate * Time.DeltaTime, nitroDuration);
        }
    }

    /// <summary>1 − (1 − factor)².</summary>
    public static float CurveFactor(float factor) => 1f - (1f - factor) * (1f - factor);

    /// <summary>(1 − value) × from + value × to, without clamping.</summary>
    public static float ULerp(float from, float to, float value) => (1f - value) * from + value * to;
}
