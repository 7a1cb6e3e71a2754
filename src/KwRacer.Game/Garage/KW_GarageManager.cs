/*
 * Opens the garage on its first tick and then keeps music, paint preview and camera going every
 * frame. GetPlayerData has to run before the widgets are filled, since it sets the car and race
 * indexes, the balance and the catalogue levels that they show. After that, button handlers change
 * these shared fields and the catalogues, then call UpdateCar or UpdateRaceDetails to redraw. The
 * camera is steered indirectly: a shop sets cameraOffset, and ShiftCamera eases toward it frame by
 * frame.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Garage;

/// <summary>
/// The garage: loads the saved profile into the catalogues when it opens, shows one car of the showroom
/// with its stats, sells cars, switches between the garage's windows and plays the menu music and sounds.
/// Everything it writes into the catalogues stays there for the next scene; what must outlive the process
/// is saved to the profile at the moment it is chosen.
/// </summary>
public sealed partial class KW_GarageManager : Component, IGarageMenus
{
    public const string ObjectName = "Garage Manager";
    public const string AudioContainerName = "Audio Container";

    public SceneObject? lobbyManager;

    /// <summary>Finds the persistent lobby object, or makes it, and ties the network game window to it; the scene's builder supplies it.</summary>
    public Action? openLobbyManager;
    public GarageSceneReference uI = new();
    /// <summary>
    /// Indexed by car number like the catalogue, but may be shorter; a car past its end is painted
    /// without a glow light.
    /// </summary>
    public ParticleEmitter?[] sceneCarGlowLight = Array.Empty<ParticleEmitter?>();
    public SceneObject?[] sceneCarModel = Array.Empty<SceneObject?>();
    public Image? raceImage;
    public SceneObject? audioContainer;
    public SceneObject? emptyObject;
    public AudioSource? garageAudioSource;
    public bool colorChange, brakeColorChange, glassColorChange, rimColorChange, glowChange;
    /// <summary>
    /// True while the upgrade shop is open; Button_Upgrades reads it to decide between opening and
    /// closing.
    /// </summary>
    public bool upgradeChange;
    public bool quitConfirmIsOpen;
    public Rgba carColor;
    /// <summary>
    /// Index into the catalogue's per-car arrays. While browsing it may point to a locked car;
    /// SwitchCar saves it to the profile only when the car is unlocked.
    /// </summary>
    public int vehicleNumber;
    public int raceNumber;
    /// <summary>
    /// Cached copy of the saved balance. UpdateCurrency overwrites it from the profile, so a change
    /// made here is lost unless it is saved first.
    /// </summary>
    public int currency;
    public float carAlpha = 1f;
    public string raceNameToLoad = "";
    /// <summary>
    /// The local x the camera is heading for, not where it is now.
    /// </summary>
    public float cameraOffset;
    public float cameraOffsetDefault;
    /// <summary>
    /// Recalculated by FrameCarBesideShops each frame when the shop window, camera and camera
    /// control are present; otherwise the value set beforehand stays in use.
    /// </summary>
    public float cameraOffsetUpgrades;
    /// <summary>
    /// Smoothing time handed to CriticallyDamped; a smaller value makes the camera arrive sooner.
    /// </summary>
    public float cameraShiftSpeed = 0.35f;
    /// <summary>
    /// The camera's smoothing speed, carried from one frame to the next. Resetting it in mid-glide
    /// would make the movement jerk.
    /// </summary>
    public Vec3 velocity;
    public KW_RotateAround? cameraControl;
    public int firstPrize, secondPrize, thirdPrize;
    public float levelBonusTopSpeed;

    /// <summary>
    /// Looked up anew on each use, and throws when the catalogue is missing, so callers need no
    /// null check.
    /// </summary>
    private static PlayableVehicles Cars => KWS_ProfileStore.playableVehicles
        ?? throw new InvalidOperationException("The garage needs the car catalogue PlayableVehicles.");

    private static RaceData Races => KWS_ProfileStore.raceData
        ?? throw new InvalidOperationException("The garage needs the race catalogue RaceData.");

    protected override void OnFirstTick()
    {
        Log.Info("CUrrency is  " + Races.currency);
        Log.Info("Vehicle Number is " + vehicleNumber);
        cameraOffset = cameraOffsetDefault;
        audioContainer = Runtime.CreateObject(AudioContainerName, sceneObject);
        // Puts the clock back to normal speed, whatever scale was in force before the garage
        // opened.
        Time.TimeScale = 1f;
        AudioMusic();
        // Everything below reads what this loads: the balance, the chosen car and race, and the
        // levels.
        GetPlayerData();
        UpdateCurrency();
        // Also copies saved car unlocks into the catalogue, so it must come before ShowLockState,
        // which picks the buy or select button from them.
        ShowOnlyTheCurrentModel();
        TintPresetButtons();
        ShowShopPrices();
        SetText(uI.carNameText, Cars.vehicleNames[vehicleNumber]);
        UpdateRaceDetails();
        uI.unlockRaceButton?.SetActive(Races.purchaseLevelUnlock == Switch.On);
        ShowLockState();
        UpdateCar();
        // Loading passed carColor by reference through the paint of every car in turn, so it is
        // set here to the neon colour of the car shown.
        carColor = SavedPaint.Neon(vehicleNumber);
        if (Find(KW_NetworkManagerHUD.ObjectName) is not null) openLobbyManager?.Invoke();
        if (LobbySession.Of(Runtime).TakeHostCancelled()) uI.hostCancelWindow?.SetActive(true);
        Runtime.Promotion.ShowBanner();
    }

    /// <summary>
    /// Besides switching the models, this merges saved unlocks into the catalogue. It only ever
    /// sets an unlock, so a car the catalogue already marks as unlocked stays so.
    /// </summary>
    private void ShowOnlyTheCurrentModel()
    {
        PlayableVehicles cars = Cars;
        for (int i = 0; i < cars.numberOfCars; i++)
        {
            ModelOf(i)?.SetActive(false);
            // Car 0 is not looked up in the profile; its state comes from the catalogue alone.
            if (i >= 1 && KWS_ProfileStore.GetVehicleLock(i) == "UNLOCKED") cars.carUnlocked[i] = true;
            if (i != vehicleNumber) continue;
            ModelOf(i)?.SetActive(true);
            ShowLevels(i);
        }
    }

    /// <summary>
    /// The body buttons set the count for all five rows, so the other button arrays and the presets
    /// must be at least as long, or the indexing throws.
    /// </summary>
    private void TintPresetButtons()
    {
        PlayableVehicles cars = Cars;
        for (int i = 0; i < uI.carBodyColorButtons.Length; i++)
        {
            Tint(uI.carBodyColorButtons[i], cars.carBodyColorPreset[i]);
            Tint(uI.carGlassColorButtons[i], cars.carGlassColorPreset[i]);
            Tint(uI.carBrakeColorButtons[i], cars.carBrakeColorPreset[i]);
            Tint(uI.carRimColorButtons[i], cars.carRimColorPreset[i]);
            Tint(uI.carNeonColorButtons[i], cars.carNeonColorPreset[i]);
        }
    }

    private static void Tint(Button button, Rgba preset)
    {
        button.normalColor = preset;
        button.highlightedColor = preset;
        // Keeps the preset's hue but drops its alpha to a quarter, so a press is visible.
        button.pressedColor = preset with { a = 0.25f };
    }

    /// <summary>
    /// Runs once when the garage opens, so prices changed later would not appear here. N0 amounts
    /// get their dollar sign in this code, while C0 amounts are shown as formatted.
    /// </summary>
    private void ShowShopPrices()
    {
        PlayableVehicles cars = Cars;
        SetText(uI.topSpeedPriceText, MoneyFormat.C0(cars.upgradeSpeedPrice));
        SetText(uI.accelerationPriceText, MoneyFormat.C0(cars.upgradeAccelerationPrice));
        SetText(uI.brakePowerPriceText, MoneyFormat.C0(cars.upgradeBrakesPrice));
        SetText(uI.tireTractionPriceText, MoneyFormat.C0(cars.upgradeTiresPrice));
        SetText(uI.steerSensetivityPriceText, MoneyFormat.C0(cars.upgradeSteeringPrice));
        SetText(uI.buyGlowText, "Change Neon Light\nfor\n$" + MoneyFormat.N0(cars.glowPrice));
        SetText(uI.buyPaintText, "Paint this car\nfor\n$" + MoneyFormat.N0(cars.paintPrice));
        SetText(uI.buyBrakeColorText, "Change Brake Color\nfor\n$" + MoneyFormat.N0(cars.brakeColorPrice));
        SetText(uI.buyRimColorText, "Change Rim Color\nfor\n$" + MoneyFormat.N0(cars.rimColorPrice));
        SetText(uI.buyGlassTintText, "Change Glass Tint\nfor\n$" + MoneyFormat.N0(cars.glassColorPrice));
        SetText(uI.selectGlowText, "$" + MoneyFormat.N0(cars.glowPrice));
        SetText(uI.selectPaintText, "$" + MoneyFormat.N0(cars.paintPrice));
        SetText(uI.selectBrakeColorText, "$" + MoneyFormat.N0(cars.brakeColorPrice));
        SetText(uI.selectRimColorText, "$" + MoneyFormat.N0(cars.rimColorPrice));
        SetText(uI.selectGlassTintText, "$" + MoneyFormat.N0(cars.glassColorPrice));
    }

    /// <summary>Loads the profile into the catalogues and the garage's fields.</summary>
    public void GetPlayerData()
    {
        PlayableVehicles cars = Cars;
        SpeedUnits.ApplySaved(cars);
        for (int i = 0; i < cars.numberOfCars; i++)
        {
            // Each saved level goes through SavedIndex before it reaches the catalogue, with the
            // stat's name and car number passed along.
            cars.topSpeedLevel[i] = SavedIndex.UpgradeLevel("top speed", i, KWS_ProfileStore.GetVehicleTopSpeedLevel(i));
            cars.torqueLevel[i] = SavedIndex.UpgradeLevel("acceleration", i, KWS_ProfileStore.GetVehicleAccelerationLevel(i));
            cars.brakeTorqueLevel[i] = SavedIndex.UpgradeLevel("brake power", i, KWS_ProfileStore.GetVehicleBrakePowerLevel(i));
            cars.tireTractionLevel[i] = SavedIndex.UpgradeLevel("tire traction", i, KWS_ProfileStore.GetVehicleTireTractionLevel(i));
            cars.steerSensitivityLevel[i] = SavedIndex.UpgradeLevel("steer sensitivity", i, KWS_ProfileStore.GetVehicleSteerSensitivityLevel(i));
            SavedPaint.Load(i);
            // Must follow Load, which brings in the saved paint for this car.
            SavedPaint.Apply(i, carAlpha, i < sceneCarGlowLight.Length ? sceneCarGlowLight[i] : null, ref carColor);
        }
        RaceData races = Races;
        raceNumber = SavedIndex.RaceNumber(races);
        // Only the laps come from the profile; racer counts stay as the catalogue holds them.
        for (int r = 0; r < races.numberOfRaces; r++) races.raceLaps[r] = SavedIndex.RaceLaps(races, r);
        vehicleNumber = SavedIndex.VehicleNumber(cars);
        cars.currentVehicleNumber = vehicleNumber;
        currency = KWS_ProfileStore.GetCurrency();
        KWS_ProfileStore.Batch(() =>
        {
            // A balance of exactly zero counts as not yet funded and is replaced by the starting
            // sum, in the cache and the profile alike.
            if (currency == 0)
            {
                currency = cars.startingCurrency;
                KWS_ProfileStore.SetCurrency(cars.startingCurrency);
            }
            KWS_ProfileStore.SetNumberOfRaces(races.numberOfRaces);
            // Names are saved from race 1 on; race 0 is left out here and in the unlock loop
            // below.
            for (int r = 1; r < races.numberOfRaces; r++) KWS_ProfileStore.SetRaceName(r, races.raceNames[r]);
        });
        // Unlocks are looked up by race name, not number, so renaming a race detaches it from its
        // saved unlock. The loop only opens races and never locks one again.
        for (int r = 1; r < races.numberOfRaces; r++)
            if (races.raceLocked[r] && KWS_ProfileStore.GetRaceLock(races.raceNames[r]) == "UNLOCKED") races.raceLocked[r] = false;
    }

    /// <summary>Re-reads the saved balance into the cache and shows it.</summary>
    public void UpdateCurrency()
    {
        currency = KWS_ProfileStore.GetCurrency();
        SetText(uI.currencyText, MoneyFormat.N0(currency));
    }

    /// <summary>Refreshes the shown car's top-speed text, level bars, upgrade buttons and stat bars.</summary>
    public void UpdateCar()
    {
        // Refreshes the balance as well, so a purchase must be saved before this method is called.
        UpdateCurrency();
        PlayableVehicles cars = Cars;
        int v = vehicleNumber;
        levelBonusTopSpeed = KW_VehicleUpgrades.Total(cars.vehicleUpgrades[v].topSpeed, cars.topSpeedLevel[v]);
        // A template without a drive model counts as speed 0, leaving just the upgrade bonus in
        // the text.
        float topSpeed = BaseStats(v)?.topSpeed ?? 0f;
        SetText(uI.carSpeedText, SpeedUnits.Format(topSpeed + levelBonusTopSpeed, cars.speedometerType[v]));
        ShowLevels(v);
        // A stat at level 8 still shows its button; buying once more makes it 9, and the refresh
        // after the purchase hides it.
        uI.upgradeTopSpeedButton?.SetActive(cars.topSpeedLevel[v] < 9);
        uI.upgradeAccelerationButton?.SetActive(cars.torqueLevel[v] < 9);
        uI.upgradeBrakePowerButton?.SetActive(cars.brakeTorqueLevel[v] < 9);
        uI.upgradeTireTractionButton?.SetActive(cars.tireTractionLevel[v] < 9);
        uI.upgradeSteerSensitivityButton?.SetActive(cars.steerSensitivityLevel[v] < 9);
        GetComponent<ShowroomStats>()?.Show(v);
    }

    private void ShowLevels(int v)
    {
        PlayableVehicles cars = Cars;
        SetLevel(uI.topSpeedSlider, cars.topSpeedLevel[v]);
        SetLevel(uI.accelerationSlider, cars.torqueLevel[v]);
        SetLevel(uI.brakePowerSlider, cars.brakeTorqueLevel[v]);
        SetLevel(uI.tireTractionSlider, cars.tireTractionLevel[v]);
        SetLevel(uI.steerSensitivitySlidetr, cars.steerSensitivityLevel[v]);
    }

    /// <summary>The drive model of the car's catalogue template, which holds its base stats.</summary>
    internal static KW_CarController? BaseStats(int v) => Cars.vehicles[v].Root.GetComponent<KW_CarController>();

    /// <summary>
    /// The shop offset is worked out before the camera moves, so a resized window affects the glide
    /// in the same frame.
    /// </summary>
    protected override void OnFrame()
    {
        AudioData? audio = KWS_ProfileStore.audioData;
        // The next track is requested only when the audio catalogue exists and has at least one
        // track.
        if (audio is { music.Count: > 0 } && MusicPlaylist.TrackEnding(garageAudioSource)) PlayNextAudioTrack();
        PreviewPaint();
        FrameCarBesideShops();
        ShiftCamera();
    }

    /// <remarks>
    /// The shops stand at the right of the screen, so while one is open the camera sits far enough aside to
    /// put the car in the middle of the room left of them, whatever the window's shape: the camera x for the
    /// shops is worked out again each frame from the shop window's place on screen and the camera's view.
    /// </remarks>
    private void FrameCarBesideShops()
    {
        if (uI.upgradesWindow?.GetComponent<UiRect>() is not { } shop || uI.mainCaameraObject?.GetComponent<Camera>() is not { } camera
            || cameraControl is null) return;
        // Has to be read before cameraOffsetUpgrades changes below. The exact float comparison
        // works because the shops assign that very value to cameraOffset.
        bool beside = cameraOffset == cameraOffsetUpgrades;
        Vec2 screen = Runtime.Input.ScreenSize;
        // Middle of the space left of the shop, as a fraction of screen width. A shop starting at
        // x 1200 on a 1920 wide screen gives 0.3125.
        float roomCentre = shop.GetScreenRect(screen).x * 0.5f / screen.x;
        // Half the width visible at the camera's distance: the field of view gives half the
        // height, and the aspect ratio turns it into width. Distance 5, 60 degrees and 1920 by
        // 1080 give about 5.13.
        float halfViewWidth = cameraControl.distance * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f) * screen.x / screen.y;
        // Scales the centre's distance from mid-screen to scene units: 0.3125 gives 0.375 of 5.13,
        // about 1.92. A shop starting at the right edge would give centre 0.5 and offset 0.
        cameraOffsetUpgrades = (1f - 2f * roomCentre) * halfViewWidth;
        // Moves the target along while a shop is open; otherwise the default offset would be
        // overwritten.
        if (beside) cameraOffset = cameraOffsetUpgrades;
    }

    /// <summary>
    /// Only x is eased. The target takes y and z from the current position, so the smoothing leaves
    /// those two alone.
    /// </summary>
    private void ShiftCamera()
    {
        if (uI.mainCaameraObject is not { } cameraObject) return;
        Transform t = cameraObject.transform;
        Vec3 p = t.LocalPosition;
        t.LocalPosition = CriticallyDamped(p, new Vec3(cameraOffset, p.y, p.z), ref velocity, cameraShiftSpeed, Time.DeltaTime);
    }

    /// <summary>One step of critically damped smoothing toward a target, never overshooting it.</summary>
    internal static Vec3 CriticallyDamped(Vec3 current, Vec3 target, ref Vec3 velocity, float smoothTime, float deltaTime)
    {
        // The floor keeps a smoothing time of zero from dividing by zero. The camera's 0.35 gives
        // about 5.71.
        float omega = 2f / MathF.Max(0.0001f, smoothTime);
        float k = omega * deltaTime;
        // A cheap approximation of exp(-k) that stays stable for long frames. For k = 0.1 it gives
        // 0.90495, against an exact 0.90484.
        float e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        Vec3 change = current - target;
        // From rest at 1 toward 0 with k = 0.1, temp is 0.1 and the result 1.1 * 0.90495, about
        // 0.995: a slow start that gathers speed. A zero time step leaves position and velocity
        // unchanged.
        Vec3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        Vec3 result = target + (change + temp) * e;
        // A positive product means the step went past the target: from 0 toward 1, a result of
        // 1.02 gives 1 * 0.02. The position then snaps to the target, and the velocity is cleared
        // so the next step does not carry on beyond it.
        if (Vec3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vec3.zero;
        }
        return result;
    }

    /// <summary>
    /// Cars without a model in the scene give null, which callers skip with a null-conditional
    /// call. A negative index is not handled, so it must not be passed.
    /// </summary>
    private SceneObject? ModelOf(int i) => i < sceneCarModel.Length ? sceneCarModel[i] : null;

    private static void SetLevel(Slider? bar, int level)
    {
        if (bar is not null) bar.value = level;
    }

    /// <summary>
    /// Widgets are optional: a scene that leaves one out simply does not show that text.
    /// </summary>
    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }
}
