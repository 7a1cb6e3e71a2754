using KwRacer.Engine.Mathematics;

namespace KwRacer.Desktop.Input;

/// <summary>The rules that fold keys, sticks and triggers into the game's named axes, kept apart from raylib so they can be tested.</summary>
public static class AxisMixer
{
    public const float StickDeadZone = 0.2f;

    /// <summary>−1, 0 or 1 from a pair of opposing keys; both held cancel out.</summary>
    public static float Keys(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    /// <summary>A stick reading with its dead zone removed and the rest stretched back to the full range.</summary>
    public static float Stick(float value)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude <= StickDeadZone) return 0f;
        return MathF.Sign(value) * MathUtil.Clamp01((magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>Whichever of two inputs is pushed further, so a key and a stick never fight.</summary>
    public static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    /// <summary>
    /// How far a trigger is pressed, 0..1. Pads report triggers as −1 (rest) to 1, but some report 0 until the
    /// trigger first moves; until a reading near −1 has been seen, readings count from 0 so a resting trigger
    /// never shows as half pressed.
    /// </summary>
    public static float Trigger(float raw, ref bool restSeen)
    {
        if (raw < -0.5f) restSeen = true;
        float pressure = restSeen ? (raw + 1f) * 0.5f : raw;
        return pressure < 0.02f ? 0f : MathUtil.Clamp01(pressure);
    }

    /// <summary>Throttle minus brake from the triggers, plus the left stick pushed up, clamped to −1..1.</summary>
    public static float PadVertical(float rightTrigger, float leftTrigger, float stickUp) =>
        Math.Clamp(rightTrigger - leftTrigger + Stick(stickUp), -1f, 1f);
}
