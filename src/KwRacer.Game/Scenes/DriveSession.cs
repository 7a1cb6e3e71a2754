using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Scenes;

/// <summary>
/// Puts the player's chosen car, in its saved paint, on a scene's spawn point and hands it to the player:
/// the free-driving session of the test scenes and of a circuit before its race is run. The HUD's pause
/// panel offers resume, restart and back to the garage.
/// </summary>
public sealed class DriveSession : Component
{
    public string spawnPointName = "Spawn Point 1";
    public SceneObject? playerCar;

    protected override void OnFirstTick()
    {
        PlayableVehicles? cars = KWS_ProfileStore.playableVehicles;
        if (cars is null) return;
        int car = SavedIndex.VehicleNumber(cars);
        if (KWS_ProfileStore.raceData is { } races) races.vehicleNumber = car;
        CarPaint.Apply(cars, car);
        Transform spawn = Find(spawnPointName)?.transform ?? transform;
        playerCar = Instantiate(cars.vehicles[car].Root, spawn.Position, spawn.Rotation);
        playerCar.name = cars.playerName;
        if (playerCar.GetComponent<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.None;
        if (playerCar.GetComponent<KW_CarUserControl>() is { } controls) controls.Enabled = true;
        if (KWS_ProfileStore.inputData is { useMobileController: true, mobileController: { } rig }) Instantiate(rig.Root, Vec3.zero, Quat.identity);
    }

    public void Restart() => Runtime.Scenes.ReloadScene();

    /// <summary>A drive session with the driving HUD and its pause panel.</summary>
    public static DriveSession AddTo(GameRuntime runtime)
    {
        var session = runtime.CreateObject("Drive Session").AddComponent<DriveSession>();
        Canvas hud = DrivingHud.Build(runtime);
        var pause = hud.sceneObject.AddComponent<KW_PauseGame>();
        pause.pauseWindow = DrivingHud.PausePanel(hud, pause.PauseButton, session.Restart, session.LoadGarage);
        DrivingHud.TouchPauseButton(hud);
        return session;
    }

    public void LoadGarage() => Runtime.Scenes.LoadScene(GarageScene.SceneName);
}
