using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle.Input;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// The camera rig of the player's car. The chase view trails the car with damped yaw and height, swings
/// sideways while the player steers, widens its field of view with speed and shakes near top speed; the
/// helmet view rides inside the car with the mirrors shown. A held key gives a rear view. Because it runs
/// every frame on the player's car, it also answers the camera-switch, look-back and nitro bindings.
/// </summary>
public sealed class KW_CarCamera : Component
{
    private const string PlayerArrowName = "Player Arrow";
    private const int RearViewMirror = 0, SideMirrors = 1, PlayerArrow = 2;

    public KW_CarController? carController;
    public bool mobile;
    public string cameraButtonName = "Camera Switch Button";
    public Action? switchCameraEvent;
    public CameraType cameraType = CameraType.CarCamera;
    public Camera? carCamera;
    public Camera? helmetCamera;
    public Camera? lookBackCamera;
    public Transform? car;
    public SceneObject? reflectionProbe;
    /// <summary>0: rear-view mirror, 1: side mirrors, 2: the player's direction arrow (found by name at start).</summary>
    public SceneObject?[] interiorCameraComponents = Array.Empty<SceneObject?>();
    /// <summary>Weight of the final position blend, per frame and not time-scaled; below 1 the chase height sags.</summary>
    public float cameraFollowSpeed;
    public float distance;
    public float height;
    public float rotationDamping;
    public float heightDamping;
    public float zoomRatio;
    public float DefaultFOV;
    public Vec3 rotationVector;
    public Vec3 position;
    public Rigidbody? carBody;
    public float maxRotation;
    public float rotation;
    public float rotationSpeed;
    public string gameMode = "";
    public Transform? lobbyPlayer;
    /// <summary>The car's replicated driving state, set by the networked car; the camera does not read it.</summary>
    public Component? syncVars;
    public bool cameraShake;
    public float shakeStartSpeedFactor;
    public float speedFactor;
    public float shakeAmount = 1f;
    public Vec3 camStartPos;
    public float normalZoomRation;
    public float nitroZoomRatio;
    public float normalHeight;
    public float nitroHeightMultiplier;
    public Material? glassMaterial;
    public float interiorGlassAlpha;
    public float defaultGlassAlpha;
    public bool useRearViewMirror;
    public bool useSideViewMirrors;
    public bool useReflectionProbe;

    // A sideways pivot of the chase camera. It is computed every frame, but the shake step sets the camera's
    // local position again right after it, so the pivot never shows.
    public float max;
    public float value;
    public float minPivotMoveSpeed;
    public float maxPivotMoveSpeed;
    public float pivotMoveSpeed;
    public Vec3 targetPivotPosition;

    private static InputData? Bindings => KWS_ProfileStore.inputData;

    protected override void OnCreate() => switchCameraEvent ??= CycleCamera;

    protected override void OnFirstTick()
    {
        PlayableVehicles? cars = KWS_ProfileStore.playableVehicles;
        if (cars is not null)
        {
            useRearViewMirror = cars.rearMirror;
            useSideViewMirrors = cars.sideMirrors;
            useReflectionProbe = cars.reflectionProbe;
        }
        reflectionProbe?.SetActive(useReflectionProbe);
        carController = transform.Root.sceneObject.GetComponent<KW_CarController>();
        if (Bindings?.useMobileController ?? false)
        {
            mobile = true;
            AddSwitchButtonHandler();
        }
        if (interiorCameraComponents.Length > PlayerArrow) interiorCameraComponents[PlayerArrow] = Find(PlayerArrowName);
        if (car is null && transform.Parent is { } parent)
        {
            car = parent;
            carBody = parent.sceneObject.GetComponent<Rigidbody>();
        }
        if (carCamera is not null) camStartPos = carCamera.transform.LocalPosition;
        // Aim where the car already faces, so a car spawned facing any way is not swung round before the first physics step.
        if (car is not null) rotationVector.y = car.EulerAngles.y;
    }

    private void AddSwitchButtonHandler()
    {
        EventTrigger? trigger = Find(cameraButtonName)?.GetComponent<EventTrigger>();
        Action? press = switchCameraEvent;
        if (trigger is null || press is null) return;
        trigger.Add(EventTriggerType.PointerDown, _ => press());
    }

    protected override void OnFrame()
    {
        if (car is null) return;
        ShowCurrentView(car);
        InputData? keys = Bindings;
        if (keys is null) return;
        InputState input = Runtime.Input;
        if (input.GetKeyDown(keys.lookBack) || input.GetKeyDown(keys.lookBackJoystick)) LookBackCamera();
        else if (input.GetKeyUp(keys.lookBack) || input.GetKeyUp(keys.lookBackJoystick)) EndLookBack();
        if (input.GetKeyDown(keys.cameraSwitchKey) || input.GetKeyDown(keys.cameraSwitchJoystick)) CycleCamera();
        if (input.GetKeyDown(keys.nitroKey) || input.GetKeyDown(keys.nitroJoystick)) carController?.NitroOn();
        if (input.GetKeyUp(keys.nitroKey) || input.GetKeyUp(keys.nitroJoystick)) carController?.NitroOff();
    }

    private void ShowCurrentView(Transform followed)
    {
        if (cameraType == CameraType.HelmetCamera)
        {
            helmetCamera?.sceneObject.SetActive(true);
            transform.SetParent(followed);
            EnableInteriorComponents();
            carCamera?.sceneObject.SetActive(false);
            return;
        }
        transform.SetParent(null);
        carCamera?.sceneObject.SetActive(true);
        DisableInteriorComponents();
        helmetCamera?.sceneObject.SetActive(false);
    }

    /// <summary>Switches the chase and helmet camera components off and shows the rear-view camera.</summary>
    public void LookBackCamera()
    {
        if (carCamera is not null) carCamera.Enabled = false;
        if (helmetCamera is not null) helmetCamera.Enabled = false;
        lookBackCamera?.sceneObject.SetActive(true);
    }

    private void EndLookBack()
    {
        lookBackCamera?.sceneObject.SetActive(false);
        Camera? current = cameraType == CameraType.HelmetCamera ? helmetCamera : carCamera;
        if (current is not null) current.Enabled = true;
    }

    /// <summary>Changes between the chase and the helmet view, and sets the window alpha that suits the new view.</summary>
    public void CycleCamera()
    {
        float alpha;
        if (cameraType == CameraType.HelmetCamera)
        {
            if (carCamera is not null) carCamera.Enabled = true;
            cameraType = CameraType.CarCamera;
            alpha = defaultGlassAlpha;
        }
        else
        {
            cameraType = CameraType.HelmetCamera;
            if (helmetCamera is not null) helmetCamera.Enabled = true;
            alpha = interiorGlassAlpha;
        }
        if (glassMaterial is null) return;
        glassMaterial.color.a = alpha;
        SetOwnGlassAlpha(alpha);
    }

    /// <summary>
    /// The car's renderers may draw their own copies of the window material (a renderer that recolours one of
    /// its materials copies them all), and those copies are what the driver looks through.
    /// </summary>
    private void SetOwnGlassAlpha(float alpha)
    {
        if (car is null) return;
        foreach (MeshRenderer renderer in car.sceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            foreach (Material? m in renderer.sharedMaterials)
                if (m is not null && m.sharedOriginal == glassMaterial) m.color.a = alpha;
    }

    /// <summary>Helmet view: shows the mirrors the car catalogue enables and hides the direction arrow.</summary>
    public void EnableInteriorComponents() => ShowInterior(true);

    /// <summary>Chase view: hides the mirrors the car catalogue enables and shows the direction arrow.</summary>
    public void DisableInteriorComponents() => ShowInterior(false);

    private void ShowInterior(bool inside)
    {
        if (useRearViewMirror) Interior(RearViewMirror)?.SetActive(inside);
        if (useSideViewMirrors) Interior(SideMirrors)?.SetActive(inside);
        Interior(PlayerArrow)?.SetActive(!inside);
    }

    private SceneObject? Interior(int index) => index < interiorCameraComponents.Length ? interiorCameraComponents[index] : null;

    [PresentationOnly]
    protected override void OnPhysicsStep()
    {
        if (cameraType != CameraType.CarCamera || car is null || carBody is null) return;
        Vec3 velocity = carBody.velocity;
        float forwardSpeed = car.InverseTransformDirection(velocity).z;
        float vertical = KW_CrossPlatformInputManager.GetAxis(Runtime.Input, "Vertical");
        float yaw = car.EulerAngles.y;
        // Rolling backwards with full brake or reverse held: look along the direction of travel.
        rotationVector.y = forwardSpeed < -0.5f && vertical == -1f ? yaw + 180f : yaw;
        if (carCamera is not null) carCamera.fieldOfView = DefaultFOV + velocity.Length * zoomRatio * Time.DeltaTime;
    }

    [PresentationOnly]
    protected override void OnAfterFrame()
    {
        if (cameraType != CameraType.CarCamera || car is null || carCamera is null) return;
        float dt = Time.DeltaTime;
        Follow(car, dt);
        float steering = KW_CrossPlatformInputManager.GetAxis(Runtime.Input, "Horizontal");
        Swing(carCamera.transform, steering, dt);
        Pivot(carCamera.transform, steering, dt);
        UpdateSpeedFactor(dt);
        Shake(carCamera.transform);
    }

    private void Follow(Transform followed, float dt)
    {
        float yaw = MathUtil.LerpAngle(transform.EulerAngles.y, rotationVector.y, rotationDamping * dt);
        Vec3 carPosition = followed.Position;
        float y = MathUtil.Lerp(transform.Position.y, carPosition.y + height, heightDamping * dt);
        Vec3 behind = carPosition - Quat.Euler(0f, yaw, 0f) * Vec3.forward * distance;
        position = behind with { y = y };
        // The horizontal coordinates already agree, so the blend only eases the height.
        transform.Position = Vec3.Lerp(behind, position, cameraFollowSpeed);
        transform.LookAt(carPosition);
    }

    private void Swing(Transform chase, float steering, float dt)
    {
        float r = rotationSpeed * speedFactor * dt;
        if (steering > 0f) rotation = MathUtil.MoveTowards(rotation, maxRotation, rotation > 0f ? 2f * r : r);
        else if (steering < 0f) rotation = MathUtil.MoveTowards(rotation, -maxRotation, rotation > 0f ? r : 2f * r);
        else rotation = MathUtil.MoveTowards(rotation, 0f, 2f * r);
        Vec3 angles = chase.LocalEulerAngles;
        chase.LocalEulerAngles = new Vec3(angles.x, rotation, angles.z);
    }

    private void Pivot(Transform chase, float steering, float dt)
    {
        value = steering > 0f ? -max : steering < 0f ? max : 0f;
        pivotMoveSpeed = steering != 0f ? minPivotMoveSpeed : MathUtil.Lerp(pivotMoveSpeed, maxPivotMoveSpeed, dt);
        targetPivotPosition.x = MathUtil.Lerp(targetPivotPosition.x, value, pivotMoveSpeed * dt);
        chase.LocalPosition = targetPivotPosition;
    }

    private void UpdateSpeedFactor(float dt)
    {
        if (carController is null) return;
        speedFactor = carController.topSpeed > 0f ? carController.speed / carController.topSpeed : 0f;
        if (carController.nitroOn)
        {
            speedFactor *= 2f;
            zoomRatio = MathUtil.Lerp(zoomRatio, nitroZoomRatio, dt);
            height = MathUtil.Lerp(height, normalHeight + nitroHeightMultiplier * speedFactor, dt);
        }
        else
        {
            zoomRatio = MathUtil.Lerp(zoomRatio, normalZoomRation, dt);
            height = MathUtil.Lerp(height, normalHeight, dt);
        }
    }

    private void Shake(Transform chase)
    {
        chase.LocalPosition = cameraShake && speedFactor > shakeStartSpeedFactor
            ? camStartPos + RandomInUnitBall() * shakeAmount * speedFactor
            : camStartPos;
    }

    private Vec3 RandomInUnitBall()
    {
        Random random = Runtime.Random;
        while (true)
        {
            var p = new Vec3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (p.LengthSquared <= 1f) return p;
        }
    }
}
