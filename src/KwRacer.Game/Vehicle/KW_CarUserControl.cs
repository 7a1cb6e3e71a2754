/*
 * Caches the KW_CarController on its own object at creation and feeds it fresh axis values. While
 * this component is absent or disabled, KW_IKDriver animates a locally run car's driver from the
 * drive model instead of the axes.
 */
using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle.Input;

namespace KwRacer.Game.Vehicle;

/// <summary>Drives the player's car from the input axes, once per physics step, through the drive model.</summary>
public sealed class KW_CarUserControl : Component
{
    public KW_CarController? carController;
    public float h;
    public float v;
    public float handBrake;

    protected override void OnCreate() => carController = GetComponent<KW_CarController>();

    protected override void OnPhysicsStep()
    {
        if (carController is null) return;
        h = KW_CrossPlatformInputManager.GetAxis(Runtime.Input, "Horizontal");
        v = KW_CrossPlatformInputManager.GetAxis(Runtime.Input, "Vertical");
        // Null input data counts as not mobile, so the hand brake axis is read.
        if (KWS_ProfileStore.inputData?.useMobileController ?? false)
        {
            // Passes zero hand brake without touching the handBrake field, which keeps its last
            // value.
            carController.Move(h, v, v, 0f);
            return;
        }
        handBrake = KW_CrossPlatformInputManager.GetAxis(Runtime.Input, "Emergency Brake");
        carController.Move(h, v, v, handBrake);
    }
}
