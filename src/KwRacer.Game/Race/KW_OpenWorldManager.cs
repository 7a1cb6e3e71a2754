/*
 * Runs a free-driving scene from its first tick to the exit. The saved game mode, read first,
 * decides the path: single player resets the pause, stores the chosen car in the catalogue, spawns
 * it and schedules the hand-over, while another mode only hides the pause text and restart button.
 * After that the pause key is polled each frame, and the public button methods change the pause
 * state or the scene. The spawned car is kept in newVehicle, which links the spawn to the later
 * hand-over.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Race;

/// <summary>
/// Free driving: spawns the player's chosen car at the spawn point, hands it over a quarter of a second
/// later, and serves the pause, restart and back-to-garage buttons.
/// </summary>
public sealed class KW_OpenWorldManager : Component
{
    public const string PlayerCarName = "Player";
    public const string GarageScene = "Garage";
    private const float HandOverDelay = 0.25f;

    public SceneObject? pauseWindow;
    public SceneObject? spawnPoint;
    public bool gamePaused;
    public SceneObject? pauseButton;
    public SceneObject? cameraSwitchButton;
    public SceneObject? disableSpawnPoint;
    public string gameMode = "";
    public SceneObject? pauseText;
    public SceneObject? restartButton;
    public SceneObject[] spawnPointMesh = Array.Empty<SceneObject>();
    public SceneObject? newVehicle;

    protected override void OnFirstTick()
    {
        gameMode = KWS_ProfileStore.GetGameMode();
        if (gameMode == GameModes.SinglePlayer)
        {
            // A scene reloaded from the pause window must start with the clock running and the
            // sound back, unless the settings silence it.
            GamePause.Apply(Runtime, paused: false);
            // This must come before the spawn, which takes its car from currentVehicleNumber and
            // not from its argument.
            if (KWS_ProfileStore.playableVehicles is { } cars) cars.currentVehicleNumber = SavedIndex.VehicleNumber(cars);
            SpawnVehicles(0);
            Invoke(nameof(EnableUserControl), HandOverDelay);
        }
        else
        {
            pauseText?.SetActive(false);
            restartButton?.SetActive(false);
        }
        foreach (SceneObject marker in spawnPointMesh) marker.SetActive(false);
        InputData? input = KWS_ProfileStore.inputData;
        if (input is { useMobileController: true, mobileController: { } rig }) Instantiate(rig.Root, Vec3.zero, Quat.identity);
        Find("Garage Objects")?.SetActive(false);
    }

    public void SpawnVehicles(int vehicle)
    {
        PlayableVehicles? cars = KWS_ProfileStore.playableVehicles;
        if (cars is null || spawnPoint is null) return;
        spawnPoint.SetActive(false);
        // The clamp keeps the index inside the catalogue: with 5 cars, a number of 7 becomes 4 and
        // -1 becomes 0.
        int car = Math.Clamp(cars.currentVehicleNumber, 0, cars.numberOfCars - 1);
        if (KWS_ProfileStore.raceData is { } races) races.vehicleNumber = car;
        CarPaint.Apply(cars, car);
        newVehicle = Instantiate(cars.vehicles[car].Root, spawnPoint.transform.Position, spawnPoint.transform.Rotation);
        newVehicle.transform.Rotation = spawnPoint.transform.Rotation;
        newVehicle.name = PlayerCarName;
        // The delayed hand-over is scheduled only in single player, so a multiplayer car's body is
        // freed at the spawn.
        if (gameMode == GameModes.Multiplayer && newVehicle.GetComponent<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.None;
        disableSpawnPoint?.SetActive(false);
    }

    public void EnableUserControl()
    {
        // No car exists if the spawn returned early for want of a catalogue or a spawn point.
        if (newVehicle is null) return;
        if (newVehicle.GetComponent<KW_CarUserControl>() is { } controls) controls.Enabled = true;
        if (newVehicle.GetComponent<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.None;
    }

    protected override void OnFrame()
    {
        if (GamePause.PauseKeyPressed(Runtime)) PauseButton();
    }

    public void PauseButton()
    {
        // Outside single player only the window toggles; time and sound run on.
        if (gameMode != GameModes.SinglePlayer)
        {
            gamePaused = !gamePaused;
            pauseWindow?.SetActive(gamePaused);
            return;
        }
        gamePaused = !gamePaused;
        GamePause.Apply(Runtime, gamePaused);
        pauseWindow?.SetActive(gamePaused);
    }

    public void LoadGarageButton()
    {
        // Without a lobby object, a multiplayer game falls through to loading the garage directly.
        if (gameMode == GameModes.Multiplayer && Find("LobbyManager") is { } lobby)
        {
            lobby.SendMessage("Button_BackLobby");
            return;
        }
        Runtime.Scenes.LoadScene(GarageScene);
    }

    public void RestartButton() => Runtime.Scenes.ReloadScene();
}
