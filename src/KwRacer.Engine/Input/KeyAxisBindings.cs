namespace KwRacer.Engine.Input;

/// <summary>
/// The keys that drive the named axes from the keyboard ("Horizontal", "Vertical", "Emergency Brake") and the
/// gamepad button that works the emergency brake. An input back end reads the keyboard through them, so a
/// game can let the player rebind driving; the arrow keys stay bound to the two steering axes as well, as
/// the menus use them.
/// </summary>
public sealed class KeyAxisBindings
{
    public KeyCode horizontalNegative = KeyCode.A;
    public KeyCode horizontalPositive = KeyCode.D;
    public KeyCode verticalNegative = KeyCode.S;
    public KeyCode verticalPositive = KeyCode.W;
    public KeyCode emergencyBrake = KeyCode.Space;
    public KeyCode emergencyBrakeButton = KeyCode.JoystickButton0;
}
