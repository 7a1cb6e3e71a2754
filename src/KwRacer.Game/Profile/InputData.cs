/*
 * Holds the control bindings as plain fields of one data asset, reached through
 * KWS_ProfileStore.inputData.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Resources;

namespace KwRacer.Game.Profile;

/// <summary>Key and joystick bindings and the touch control rig.</summary>
public sealed class InputData : DataAsset
{
    public bool useMobileController;
    /// <summary>
    /// May be null, so code that spawns the touch rig has to check it as well as
    /// useMobileController.
    /// </summary>
    public SpawnTemplate? mobileController;
    public KeyCode pauseKey;
    public KeyCode cameraSwitchKey;
    public KeyCode nitroKey;
    public KeyCode shiftUp;
    public KeyCode shiftDown;
    public KeyCode lookBack;
    public KeyCode pauseJoystick;
    /// <summary>
    /// An action's pad binding is a pair, a KeyCode and a Joystick, so change both together; reset
    /// has only the KeyCode.
    /// </summary>
    public Joystick _pauseJoystick;
    public KeyCode cameraSwitchJoystick;
    public Joystick _cameraSwitchJoystick;
    public KeyCode nitroJoystick;
    public Joystick _nitroJoystick;
    public KeyCode shiftUpJoystick;
    public Joystick _shiftUpJoystick;
    public KeyCode shiftDownJoystick;
    public Joystick _shiftDownJoystick;
    public KeyCode lookBackJoystick;
    public Joystick _lookBackJoystick;
    /// <summary>Puts the player's car back on the road at once.</summary>
    public KeyCode resetKey = KeyCode.R;
    public KeyCode resetJoystick = KeyCode.JoystickButton6;
}
