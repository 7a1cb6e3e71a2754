using KwRacer.Engine;

namespace KwRacer.Game;

/// <summary>Which wheels the engine drives.</summary>
public enum CarDriveType { FrontWheelDrive = 0, RearWheelDrive = 1, FourWheelDrive = 2 }

/// <summary>
/// The drive model every car carries: turns steering, throttle, foot brake and handbrake into steer
/// angles and wheel torques, runs the gearbox and rev model, limits wheel spin, adds downforce and a
/// steering assist, burns the nitro and writes the HUD read-outs. A driver calls <see cref="Move"/> once
/// per physics step; only the nitro tank runs per frame.
/// </summary>
public sealed class KW_CarController : Component
{
    private const float MetresPerSecondToMph = 2.2369363f;
    private const float MetresPerSecondToKph = 3.6f;
    private const float ReversePush = 5000f;

    /// <summary>The self-playing sound template created when the nitro fires.</summary>
    public const string NitroSound = "Audio Clip - Nitro";

    public int vehicleNumber;
    public bool playerCar;
    public float topSpeed = 125f;
    public float topSpeedReverse = 45f;
    public float fullTorqueOverAllWheels = 5000f;
    public float reverseTorque = 1200f;
    public float brakeTorque = 3000f;
    public float maxHandbrakeTorque;
    public bool manual;
    public int NoOfGears = 5;
    public float minRPM = 0.2f;
    public float maxRPM = 0.8f;
    public float RPMFallRate = 1f;
    public Curve torqueCurve = Curve.EaseInOut(0f, 0.85f, 1f, 0.65f);
    public Curve gearSpeedLimitCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float revRangeBoundary = 1f;
    public Action? shiftUp;
    public Action? shiftDown;
    public float nitroTopSpeed;
    public float nitroFullTorque;
    public float nitroDuration;
    public float nitroSpendRate;
    public float nitroRefillRate;
    public SceneObject? nitroFX;
    public Action? nitroON;
    public Action? nitroOFF;
    public bool nitroOn;
    public Vec3 centerOfMass;
    public CarDriveType m_CarDriveType = CarDriveType.FourWheelDrive;
    public float downforce = 100f;
    public float slipLimit = 0.3f;
    public float steerSensitivity = 0.15f;
    public float maximumSteerAngle = 35f;
    public float steerAngleAtMaxSpeed = 35f;
    public float steerHelper = 0.57f;
    public float tractionControl = 0.77f;
    public string speedTextName = "Speed Text";
    public string gearTextName = "Gear Text";
    public string RPMSliderName = "RPM Slider";
    public string distanceMetricTextName = "MPH Text";
    public WheelCollider[] m_WheelColliders = new WheelCollider[4];
    public SceneObject[] m_WheelMeshes = new SceneObject[4];
    public KW_WheelEffects[] m_WheelEffects = new KW_WheelEffects[4];
    public bool overrideBrake;
    public float overrideBrakePower;
    public bool overrideAcceleration;
    public float overrideAccelerationPower;
    public bool overrideSteering;
    public float overrideSteeringPower;
    public float speed;
    public bool reversing;
    public float Revs;
    public float AccelInput;
    public float BrakeInput;
    public Rigidbody? rbody;
    public Text? distanceMetricText;
    public Text? speedText;
    public Text? gearText;
    public Slider? RPMSlider;
    public Slider? nitroSlider;
    public float levelBonusTopSpeed;
    public float levelBonusAcceleration;
    public float levelBonusBrakePower;
    public float levelBonusTireTraction;
    public float levelBonusSteerSensitivity;
    public float currentGearSpeedLimit;
    public float currentTorque;
    public float nitroAmount;
    public int currentGear;
    public float gearSpeedRange;
    public float gearFactor;
    public float upGearLimit;
    public float downGearLimit;
    public float steerAngle;
    public float previousRotation;
    public bool isAudioMuted;
    public bool canShift = true;
    public float thrustTorque;
    public float f;
    public float targetGearFactor;

    /// <summary>Speed in miles per hour, whatever the display unit.</summary>
    public float CurrentSpeed => Body.velocity.Length * MetresPerSecondToMph;

    public float MaxSpeed => topSpeed;
    public float CurrentSteerAngle => steerAngle;

    private Rigidbody Body => rbody ?? throw new InvalidOperationException($"{sceneObject.name} has no rigid body.");

    private SpeedType SpeedUnit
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

    protected override void OnFirstTick()
    {
        if (playerCar) PreparePlayerCar();
        FindReadOuts();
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

    private void AddPressHandlers(string buttonName, Action? press, Action? release)
    {
        EventTrigger? trigger = Find(buttonName)?.GetComponent<EventTrigger>();
        if (trigger is null) return;
        if (press is not null) trigger.Add(EventTriggerType.PointerDown, _ => press());
        if (release is not null) trigger.Add(EventTriggerType.PointerUp, _ => release());
    }

    private void FindReadOuts()
    {
        distanceMetricText = Find(distanceMetricTextName)?.GetComponent<Text>();
        if (distanceMetricText is not null)
        {
            SpeedType unit = SpeedUnit;
            if (unit == SpeedType.MilesPerHour) distanceMetricText.text = "MPH";
            else if (unit == SpeedType.KilometerPerHour) distanceMetricText.text = "KPH";
        }
        speedText = Find(speedTextName)?.GetComponent<Text>();
        gearText = Find(gearTextName)?.GetComponent<Text>();
        RPMSlider = Find(RPMSliderName)?.GetComponent<Slider>();
    }

    /// <summary>Adds the upgrade bonuses of the player's car, as stored in the profile, to its base stats.</summary>
    public void SetupVehicleStats()
    {
        vehicleNumber = KWS_ProfileStore.GetVehicleNumber();
        PlayableVehicles? cars = KWS_ProfileStore.playableVehicles;
        if (cars is null || vehicleNumber < 0 || vehicleNumber >= cars.vehicleUpgrades.Length) return;
        KW_VehicleUpgrades upgrades = cars.vehicleUpgrades[vehicleNumber];
        levelBonusTopSpeed = KW_VehicleUpgrades.Total(upgrades.topSpeed, KWS_ProfileStore.GetVehicleTopSpeedLevel(vehicleNumber));
        topSpeed += levelBonusTopSpeed;
        levelBonusAcceleration = KW_VehicleUpgrades.Total(upgrades.acceleration, KWS_ProfileStore.GetVehicleAccelerationLevel(vehicleNumber));
        fullTorqueOverAllWheels += levelBonusAcceleration;
        levelBonusBrakePower = KW_VehicleUpgrades.Total(upgrades.brakePower, KWS_ProfileStore.GetVehicleBrakePowerLevel(vehicleNumber));
        brakeTorque += levelBonusBrakePower;
        levelBonusTireTraction = KW_VehicleUpgrades.Total(upgrades.tireTraction, KWS_ProfileStore.GetVehicleTireTractionLevel(vehicleNumber));
        tractionControl += levelBonusTireTraction;
        levelBonusSteerSensitivity = KW_VehicleUpgrades.Total(upgrades.steerSensitivity, KWS_ProfileStore.GetVehicleSteerSensitivityLevel(vehicleNumber));
        steerSensitivity += levelBonusSteerSensitivity;
    }

    /// <summary>The whole drive step: steering −1..1, accel 0..1, footbrake −1..0, handbrake 0..1 (clamped).</summary>
    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        if (playerCar && !reversing && currentGear == -1)
        {
            Body.AddForce(-transform.Forward * ReversePush);
            accel = 0f;
        }
        // Wheel meshes are only looked at; a headless run leaves them where they are.
        if (!Runtime.Headless) PoseWheelMeshes();

        float s = Math.Clamp(overrideSteering ? overrideSteeringPower : steering, -1f, 1f);
        AccelInput = Math.Clamp(accel, 0f, 1f);
        BrakeInput = -Math.Clamp(footbrake, -1f, 0f);
        float h = Math.Clamp(handbrake, 0f, 1f);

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
        if (h > 0f)
        {
            m_WheelColliders[2].brakeTorque = h * maxHandbrakeTorque;
            m_WheelColliders[3].brakeTorque = h * maxHandbrakeTorque;
        }
        CalculateGearFactor();
        CheckGear();
        UpdateUI();
        AddDownForce();
        CheckForWheelSpin();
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

    private bool IsManualPlayerCar => playerCar && manual;

    private void ApplyDrive(float accel, float footbrake)
    {
        thrustTorque = currentTorque * (m_CarDriveType == CarDriveType.FourWheelDrive ? 0.25f : 0.5f) * accel;
        bool drive = !IsManualPlayerCar || speed < currentGearSpeedLimit;
        for (int i = 0; i < 4; i++)
            if (IsDriven(i)) m_WheelColliders[i].motorTorque = drive ? thrustTorque : 0f;

        float b = overrideBrake ? overrideBrakePower : footbrake;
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
                if (!IsManualPlayerCar)
                {
                    reversing = true;
                    wheel.brakeTorque = 0f;
                    wheel.motorTorque = -b * reverseTorque;
                }
                else if (currentGear == -1)
                {
                    reversing = true;
                    if (speed < currentGearSpeedLimit)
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

    private void SteerHelper()
    {
        for (int i = 0; i < 4; i++)
        {
            m_WheelColliders[i].GetGroundHit(out WheelHit hit);
            if (hit.normal == Vec3.zero) return;
        }
        float yaw = transform.EulerAngles.y;
        if (MathF.Abs(previousRotation - yaw) < 10f)
        {
            Quat turn = Quat.AngleAxis((yaw - previousRotation) * steerHelper, Vec3.up);
            Body.velocity = turn * Body.velocity;
        }
        previousRotation = yaw;
    }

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

    private void TractionControl()
    {
        for (int i = 0; i < 4; i++)
        {
            if (!IsDriven(i)) continue;
            m_WheelColliders[i].GetGroundHit(out WheelHit hit);
            AdjustTorque(hit.forwardSlip);
        }
    }

    private void AdjustTorque(float forwardSlip)
    {
        float d = tractionControl * 10f;
        if (forwardSlip >= slipLimit && currentTorque >= 0f) currentTorque -= d;
        else currentTorque = MathF.Min(currentTorque + d, fullTorqueOverAllWheels);
        if (!playerCar) return;
        float g = (float)currentGear / NoOfGears;
        currentTorque = fullTorqueOverAllWheels * torqueCurve.Evaluate(g);
        currentGearSpeedLimit = currentGear >= 0 ? topSpeed * gearSpeedLimitCurve.Evaluate(g) : topSpeedReverse;
    }

    private void CheckGear()
    {
        gearSpeedRange = MathF.Abs(CurrentSpeed / topSpeed);
        float a = 1f / NoOfGears;
        upGearLimit = a * (currentGear + 1);
        downGearLimit = a * currentGear;
        if (!manual)
        {
            if (currentGear > 0 && gearSpeedRange < downGearLimit) currentGear--;
            if (gearSpeedRange > upGearLimit && currentGear < NoOfGears - 1) currentGear++;
            return;
        }
        InputData? keys = Bindings;
        if (keys is null) return;
        InputState input = Runtime.Input;
        if (canShift)
        {
            if (input.GetKeyDown(keys.shiftUp) || input.GetKeyDown(keys.shiftUpJoystick))
            {
                canShift = false;
                ShiftUp();
            }
            if (input.GetKeyDown(keys.shiftDown) || input.GetKeyDown(keys.shiftDownJoystick))
            {
                canShift = false;
                ShiftDown();
            }
        }
        else if (input.GetKeyUp(keys.shiftUp) || input.GetKeyUp(keys.shiftUpJoystick)
                 || input.GetKeyUp(keys.shiftDown) || input.GetKeyUp(keys.shiftDownJoystick))
        {
            canShift = true;
        }
    }

    public void ShiftUp()
    {
        if (!manual || currentGear >= NoOfGears - 1) return;
        currentGear++;
        gearFactor = minRPM;
    }

    public void ShiftDown()
    {
        if (!manual) return;
        if (gearSpeedRange < downGearLimit)
        {
            currentGear--;
            gearFactor = minRPM;
        }
        else if (currentGear == 0)
        {
            currentGear = -1;
            gearFactor = minRPM;
        }
    }

    private void CalculateGearFactor()
    {
        float dt = Time.DeltaTime;
        if (IsManualPlayerCar)
        {
            float input = currentGear == -1 ? BrakeInput : AccelInput;
            targetGearFactor = currentGear == 0 ? minRPM : minRPM + speed / currentGearSpeedLimit * input - (1f - maxRPM);
            gearFactor = MathUtil.Lerp(gearFactor, targetGearFactor, dt * RPMFallRate);
            if (float.IsNaN(gearFactor)) gearFactor = minRPM;
            if (RPMSlider is not null) RPMSlider.value = gearFactor;
        }
        else
        {
            f = 1f / NoOfGears;
            targetGearFactor = MathUtil.InverseLerp(f * currentGear, f * (currentGear + 1), MathF.Abs(CurrentSpeed / topSpeed));
            gearFactor = MathUtil.Lerp(gearFactor, targetGearFactor, dt * 5f);
            if (RPMSlider is not null)
            {
                SpeedType unit = SpeedUnit;
                if (unit == SpeedType.MilesPerHour) RPMSlider.value = gearFactor;
                else if (unit == SpeedType.KilometerPerHour) RPMSlider.value = currentGear == 3 ? 0.9f - gearFactor : gearFactor;
            }
        }
        float g = (float)currentGear / NoOfGears;
        float low = ULerp(0f, revRangeBoundary, CurveFactor(g));
        float high = ULerp(revRangeBoundary, 1f, g);
        Revs = ULerp(low, high, gearFactor);
    }

    private void UpdateUI()
    {
        SpeedType unit = SpeedUnit;
        float metresPerSecond = Body.velocity.Length;
        speed = unit switch
        {
            SpeedType.MilesPerHour => metresPerSecond * MetresPerSecondToMph,
            SpeedType.KilometerPerHour => metresPerSecond * MetresPerSecondToKph,
            _ => metresPerSecond,
        };
        if (speedText is not null) speedText.text = speed.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        if (!playerCar || gearText is null) return;
        if (!manual)
        {
            if (BrakeInput > 0f && reversing) gearText.text = "R";
            else if (currentGear == 0) gearText.text = "N";
            if (AccelInput > 0f) gearText.text = (currentGear + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        gearText.text = currentGear switch
        {
            0 => "N",
            -1 => "R",
            _ => currentGear.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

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

    public void NitroOff()
    {
        if (!nitroOn) return;
        nitroFX?.SetActive(false);
        nitroOn = false;
        topSpeed -= nitroTopSpeed;
        fullTorqueOverAllWheels -= nitroFullTorque;
    }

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
