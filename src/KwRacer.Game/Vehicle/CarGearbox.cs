using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// The gearbox and rev model of one car: the automatic gearbox shifts by speed fraction, the manual one by
/// the player's shift keys; the rev factor follows the gear and drives the engine sound and the rev read-out.
/// </summary>
[Serializable]
internal sealed class CarGearbox
{
    private KW_CarController car;

    public CarGearbox(KW_CarController car) => this.car = car;

    /// <summary>−1 reverse, 0 neutral (manual) or first (automatic), up to the car's gear count − 1.</summary>
    public int currentGear;
    /// <summary>Rev position within the current gear, 0..1 in normal running.</summary>
    public float gearFactor;
    public float targetGearFactor;
    /// <summary>1 ÷ gear count, as last computed by the automatic rev model.</summary>
    public float f;
    /// <summary>|speed in mph ÷ top speed|.</summary>
    public float gearSpeedRange;
    public float upGearLimit;
    public float downGearLimit;
    /// <summary>The manual shift keys have been released since the last shift.</summary>
    public bool canShift = true;
    /// <summary>Speed limit of the current gear of a player's car, in the display unit.</summary>
    public float currentGearSpeedLimit;

    /// <summary>Engine rev factor, 0..1 in normal running.</summary>
    public float Revs;

    private float GearFraction => (float)currentGear / car.NoOfGears;

    /// <summary>Moves the rev factor towards its target for this step and shows it on the rev read-out.</summary>
    public void CalculateGearFactor(float dt, CarReadouts readouts)
    {
        if (car.IsManualPlayerCar)
        {
            float input = currentGear == -1 ? car.BrakeInput : car.AccelInput;
            targetGearFactor = currentGear == 0
                ? car.minRPM
                : car.minRPM + car.speed / currentGearSpeedLimit * input - (1f - car.maxRPM);
            gearFactor = MathUtil.Lerp(gearFactor, targetGearFactor, dt * car.RPMFallRate);
            if (float.IsNaN(gearFactor)) gearFactor = car.minRPM;
            readouts.ShowRevs(gearFactor);
        }
        else
        {
            f = 1f / car.NoOfGears;
            targetGearFactor = MathUtil.InverseLerp(f * currentGear, f * (currentGear + 1), MathF.Abs(car.CurrentSpeed / car.topSpeed));
            gearFactor = MathUtil.Lerp(gearFactor, targetGearFactor, dt * 5f);
            SpeedType unit = car.SpeedUnit;
            if (unit == SpeedType.MilesPerHour) readouts.ShowRevs(gearFactor);
            else if (unit == SpeedType.KilometerPerHour) readouts.ShowRevs(currentGear == 3 ? 0.9f - gearFactor : gearFactor);
        }
        float g = GearFraction;
        float low = KW_CarController.ULerp(0f, car.revRangeBoundary, KW_CarController.CurveFactor(g));
        float high = KW_CarController.ULerp(car.revRangeBoundary, 1f, g);
        Revs = KW_CarController.ULerp(low, high, gearFactor);
    }

    /// <summary>Shifts the automatic gearbox by speed, or the manual one on the player's shift keys.</summary>
    public void CheckGear(InputState input, InputData? keys)
    {
        gearSpeedRange = MathF.Abs(car.CurrentSpeed / car.topSpeed);
        float a = 1f / car.NoOfGears;
        upGearLimit = a * (currentGear + 1);
        downGearLimit = a * currentGear;
        if (!car.manual)
        {
            if (currentGear > 0 && gearSpeedRange < downGearLimit) currentGear--;
            if (gearSpeedRange > upGearLimit && currentGear < car.NoOfGears - 1) currentGear++;
            return;
        }
        if (keys is null) return;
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
        if (!car.manual || currentGear >= car.NoOfGears - 1) return;
        currentGear++;
        gearFactor = car.minRPM;
    }

    public void ShiftDown()
    {
        if (!car.manual) return;
        if (gearSpeedRange < downGearLimit)
        {
            currentGear--;
            gearFactor = car.minRPM;
        }
        else if (currentGear == 0)
        {
            currentGear = -1;
            gearFactor = car.minRPM;
        }
    }

    /// <summary>For a player's car the torque and gear limit follow the gear, replacing traction control's adjustment.</summary>
    public void ApplyGearCurves(ref float currentTorque)
    {
        float g = GearFraction;
        currentTorque = car.fullTorqueOverAllWheels * car.torqueCurve.Evaluate(g);
        currentGearSpeedLimit = currentGear >= 0 ? car.topSpeed * car.gearSpeedLimitCurve.Evaluate(g) : car.topSpeedReverse;
    }
}
