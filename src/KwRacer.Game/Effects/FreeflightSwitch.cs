using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Effects;

/// <summary>
/// A key that swaps the driving view for a free-flight camera and back, so a player can look round a
/// circuit. The flight starts where the driving camera is; the driving camera rests meanwhile.
/// </summary>
public sealed class FreeflightSwitch : Component
{
    public const string CameraName = "Freeflight Camera";

    public KeyCode toggleKey = KeyCode.F;
    public SceneObject? flightCamera;
    public Camera? restingCamera;

    protected override void OnFrame()
    {
        if (!Runtime.Input.GetKeyDown(toggleKey)) return;
        if (flightCamera is null) StartFlight();
        else EndFlight();
    }

    private void StartFlight()
    {
        Camera? driving = Camera.Main(Runtime);
        flightCamera = Runtime.CreateObject(CameraName);
        Camera view = flightCamera.AddComponent<Camera>();
        view.farClipPlane = 3000f;
        view.cullingMask = driving?.cullingMask ?? Layers.AllMask;
        if (driving is not null)
        {
            flightCamera.transform.SetPositionAndRotation(driving.transform.Position, driving.transform.Rotation);
            view.fieldOfView = driving.fieldOfView;
            view.depth = driving.depth;
            driving.Enabled = false;
            restingCamera = driving;
        }
        flightCamera.tag = Camera.MainCameraTag;
        var flight = flightCamera.AddComponent<FreeflightCamera>();
        flight.rotY = -MathUtil.DeltaAngle(0f, flightCamera.transform.EulerAngles.x);
    }

    private void EndFlight()
    {
        if (flightCamera is not null) Runtime.DestroyNow(flightCamera);
        flightCamera = null;
        if (restingCamera is { IsDestroyed: false }) restingCamera.Enabled = true;
        restingCamera = null;
    }
}
