using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// The touch control rig: shows the steering device the player chose in the settings, and the shift
/// buttons only with the manual gearbox. Configured each time the rig becomes active.
/// </summary>
public sealed class KW_MobileController : Component
{
    public SceneObject? turnLeftButton;
    public SceneObject? turnRightButton;
    public SceneObject? steeringJoystick;
    public SceneObject? tiltInput;
    public SceneObject? steeringWheel;
    public SceneObject? shiftUpButton;
    public SceneObject? shiftDownButton;

    protected override void OnActivate() => EnableControlRig(KWS_ProfileStore.inputData?.useMobileController ?? false);

    public void EnableControlRig(bool enabled)
    {
        foreach (Transform child in transform.Children) child.sceneObject.SetActive(enabled);
        steeringJoystick?.SetActive(false);
        turnLeftButton?.SetActive(false);
        turnRightButton?.SetActive(false);
        tiltInput?.SetActive(false);
        steeringWheel?.SetActive(false);
        switch (SavedIndex.MobileSteeringType())
        {
            case 0:
                turnLeftButton?.SetActive(true);
                turnRightButton?.SetActive(true);
                break;
            case 1:
                tiltInput?.SetActive(true);
                break;
            case 2:
                steeringJoystick?.SetActive(true);
                break;
            case 3:
                steeringWheel?.SetActive(true);
                break;
        }
        bool manual = KWS_ProfileStore.playableVehicles?.manual ?? false;
        shiftUpButton?.SetActive(manual);
        shiftDownButton?.SetActive(manual);
    }
}
