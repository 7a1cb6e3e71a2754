/*
 * Assembles the garage in a single call to Build, which stops at an error screen if the catalogues
 * are not loaded. The turntable comes first, because both the camera rig and the car models are
 * placed relative to it. The garage manager is then filled in while it is still outside the
 * runtime, the windows are built around it, and it joins the runtime last.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Garage;
using KwRacer.Game.Content.Menus;
using KwRacer.Game.Content.Multiplayer;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Scenes;

/// <summary>
/// The garage: the studio with one showroom model per car on its turntable, the orbiting camera, the
/// garage controller "Garage Manager" with its settings component, and the garage's windows.
/// </summary>
public static class GarageScene
{
    /// <summary>
    /// Takes the string from MainMenuScript, so the name used there and the one the scene is
    /// registered under cannot drift apart.
    /// </summary>
    public const string SceneName = MainMenuScript.GarageSceneName;

    /// <summary>Camera x beside the car in the garage's main view (the performance panel takes the right), at the car, and beside the shops.</summary>
    public const float CameraOffsetDefault = 1.1f, CameraOffsetUpgrades = 2.4f;

    public static void Build(GameRuntime runtime)
    {
        if (KWS_ProfileStore.playableVehicles is not { } cars || KWS_ProfileStore.raceData is null || KWS_ProfileStore.profileColorData is null)
        {
            MenuKit.DataErrorScreen(runtime, "The car, race or colour catalogue");
            return;
        }
        Transform turntable = ShowroomStage.Build(runtime);
        KW_RotateAround orbit = CameraRig(runtime, turntable, out SceneObject camera);

        var manager = new SceneObject(KW_GarageManager.ObjectName);
        KW_GarageManager garage = manager.AddComponent<KW_GarageManager>();
        ShowroomStats stats = manager.AddComponent<ShowroomStats>();
        var settingsObject = new SceneObject("Settings");
        settingsObject.transform.SetParent(manager.transform, worldPositionStays: false);
        KW_SettingsManager settings = settingsObject.AddComponent<KW_SettingsManager>();
        garage.cameraOffsetDefault = CameraOffsetDefault;
        garage.cameraOffsetUpgrades = CameraOffsetUpgrades;
        garage.cameraControl = orbit;
        garage.uI.mainCaameraObject = camera;
        garage.uI.reviewAddress = "";
        // Both arrays are indexed by car number, and one CarModel call fills the same slot of
        // each, so a model and its glow always belong to the same car.
        garage.sceneCarModel = new SceneObject?[cars.numberOfCars];
        garage.sceneCarGlowLight = new ParticleEmitter?[cars.numberOfCars];
        for (int i = 0; i < cars.numberOfCars; i++)
            (garage.sceneCarModel[i], garage.sceneCarGlowLight[i]) = ShowroomStage.CarModel(runtime, turntable, i);

        UiBuilder.EventSystem(runtime);
        GarageWindows.Build(runtime, garage, stats, settings);
        // Nothing of the network windows is attached here; that waits until the garage invokes
        // this delegate.
        garage.openLobbyManager = () => NetworkGameWindows.Attach(runtime, garage);
        runtime.Add(manager);
    }

    /// <summary>A rig that orbits the turntable, carrying the camera that the garage slides sideways.</summary>
    private static KW_RotateAround CameraRig(GameRuntime runtime, Transform turntable, out SceneObject camera)
    {
        SceneObject target = runtime.CreateObject("Camera Target");
        target.transform.Position = turntable.Position + new Vec3(0f, 0.6f, 0f);
        SceneObject rig = runtime.CreateObject("Camera Rig");
        // The starting pitch of 9 degrees lies within the limits of 2 and 45 set below.
        rig.transform.Rotation = Quat.Euler(9f, 215f, 0f);
        KW_RotateAround orbit = rig.AddComponent<KW_RotateAround>();
        orbit.target = target.transform;
        orbit.distance = 9.5f;
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 45f;
        orbit.rotationSpeed = 0.4f;

        camera = runtime.CreateObject("Main Camera", rig);
        camera.tag = Camera.MainCameraTag;
        // The sideways offset is on the child, not the rig, so the camera can slide without
        // disturbing the orbit. It starts at the same value the garage receives as its default.
        camera.transform.LocalPosition = new Vec3(CameraOffsetDefault, 0f, 0f);
        var view = camera.AddComponent<Camera>();
        view.fieldOfView = 40f;
        view.clearFlags = CameraClear.SolidColor;
        view.backgroundColor = runtime.Rendering.Settings.fogColor;
        view.farClipPlane = 200f;
        camera.AddComponent<AudioListener>();
        return orbit;
    }
}
