/*
 * Checks the arithmetic that turns raw key, stick and trigger readings into axis values, then the
 * tables that tie physical inputs to key codes. The mixer cases are pure input and output, except
 * the trigger, whose state the caller holds between readings.
 */
using KwRacer.Desktop.Input;
using KwRacer.Engine.Input;

namespace KwRacer.Desktop.Tests;

public class AxisMixerTests
{
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, 0f)]
    public void OpposingKeys(bool negative, bool positive, float expected) =>
        Assert.Equal(expected, AxisMixer.Keys(negative, positive));

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the remainder rescaled: (0.6 − 0.2) ÷ 0.8 = 0.5.
    /// Readings past full deflection are held at 1.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    public void StickDeadZoneIsRemovedAndTheRestStretched(float raw, float expected) =>
        Assert.Equal(expected, AxisMixer.Stick(raw), 4);

    [Theory]
    [InlineData(new[] { 0f }, 0f)]            // a pad that reports 0 before its trigger first moves: at rest
    [InlineData(new[] { -1f }, 0f)]
    [InlineData(new[] { -1f, 0f }, 0.5f)]      // once rest (−1) was seen, 0 is half pressed
    [InlineData(new[] { -1f, 1f }, 1f)]
    [InlineData(new[] { 0.4f }, 0.4f)]         // a pad reporting 0..1 directly
    public void TriggerPressureDependsOnWhetherRestWasSeen(float[] readings, float expected)
    {
        // Carried by reference from one reading to the next, so order matters: after −1, a reading
        // of 0 gives (0 + 1) ÷ 2 = 0.5, while alone it gives 0.
        bool restSeen = false;
        float pressure = 0f;
        foreach (float r in readings) pressure = AxisMixer.Trigger(r, ref restSeen);
        Assert.Equal(expected, pressure, 4);
    }

    /// <summary>
    /// The stick passes through its dead zone first, so 0.6 adds 0.5; with full throttle the sum of
    /// 1.5 is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, 0.6f, 0.5f)]
    [InlineData(1f, 0f, 0.6f, 1f)]
    public void PadVerticalIsThrottleMinusBrakePlusStick(float right, float left, float stickUp, float expected) =>
        Assert.Equal(expected, AxisMixer.PadVertical(right, left, stickUp), 4);

    /// <summary>
    /// Magnitude decides and the sign is kept; on a tie the first argument wins.
    /// </summary>
    [Theory]
    [InlineData(1f, -0.3f, 1f)]
    [InlineData(0f, -0.3f, -0.3f)]
    [InlineData(-0.5f, 0.5f, -0.5f)]
    public void TheInputPushedFurthestWins(float a, float b, float expected) =>
        Assert.Equal(expected, AxisMixer.Strongest(a, b));

    [Fact]
    public void EveryKeyboardAndJoystickKeyHasExactlyOneSource()
    {
        var mapped = KeyMap.Keyboard.Select(k => k.code)
            .Concat(KeyMap.Mouse.Select(m => m.code))
            .Concat(Enumerable.Range(0, KeyMap.JoystickButtons.Length).Select(KeyMap.JoystickButton))
            .Concat(KeyMap.Dpad.Select(d => d.direction))
            .ToList();
        // A code listed by two sources would make the distinct count smaller.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        // A new KeyCode member fails here until a table maps it; None and joystick buttons 17 to
        // 19 are exempt.
        var unmapped = Enum.GetValues<KeyCode>()
            .Where(k => k != KeyCode.None && !mapped.Contains(k) && k is not (>= KeyCode.JoystickButton17 and <= KeyCode.JoystickButton19))
            .ToList();
        Assert.Empty(unmapped);
        Assert.Equal(KeyCode.JoystickButton0, KeyMap.JoystickButton(0));
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, KeyMap.JoystickButtons[0]);
        // The reverse direction: no physical key may drive two codes.
        Assert.Equal(KeyMap.Keyboard.Length, KeyMap.Keyboard.Select(k => k.key).Distinct().Count());
        Assert.All(KeyMap.Dpad, d => Assert.InRange(d.button, 11, 14));
    }
}
