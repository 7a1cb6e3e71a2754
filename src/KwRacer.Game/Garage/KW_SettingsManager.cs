using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Platform;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle.Input;

namespace KwRacer.Game.Garage;

/// <summary>
/// The settings screen: sound on or off, automatic or manual gears, the graphics quality level and, with
/// touch controls, the steering scheme. Each choice is saved at once and takes effect at once.
/// </summary>
public sealed class KW_SettingsManager : Component
{
    public Toggle? audioToggle;
    public Toggle? automaticTransmissionToggle;
    /// <summary>On: speeds in kilometres per hour; off: miles per hour.</summary>
    public Toggle? kilometresToggle;
    public Text? windowSizeText;
    public Text? windowModeText;
    public Toggle? vSyncToggle;
    public Text? qualityText;
    public string qualityTextPrefix = "";
    public SceneObject? mobileSteering;
    public Dropdown? mobileSteeringdropdown;

    private QualitySettings Quality => Runtime.Rendering.Quality;

    /// <summary>
    /// Puts the saved choices into effect when the game starts, before any settings screen has ticked, so a
    /// run started straight into a race still has the player's sound, gearbox and graphics.
    /// </summary>
    public static void ApplySaved(GameRuntime runtime)
    {
        runtime.Rendering.Quality.SetQualityLevel(SavedIndex.QualityLevel(runtime.Rendering.Quality.Levels.Count));
        DisplayChoices.ApplySaved(runtime.Display);
        GameCatalogues catalogues = GameCatalogues.Of(runtime);
        if (catalogues.inputData is { } input) DrivingBindings.ApplySaved(input, runtime.Input.KeyAxes);
        runtime.Audio.Paused = KWS_ProfileStore.GetAudio() == "OFF";
        if (catalogues.playableVehicles is not { } cars) return;
        cars.manual = KWS_ProfileStore.GetTransmission() == "Manual";
        SpeedUnits.ApplySaved(cars);
    }

    protected override void OnFirstTick()
    {
        if (KWS_ProfileStore.inputData is { useMobileController: true })
        {
            mobileSteering?.SetActive(true);
            mobileSteeringdropdown?.SetValueWithoutNotify(SavedIndex.MobileSteeringType());
        }
        else
        {
            mobileSteering?.SetActive(false);
        }
        Quality.SetQualityLevel(SavedIndex.QualityLevel(Quality.Levels.Count));
        ShowQuality();
        string audio = KWS_ProfileStore.GetAudio();
        if (audio == "OFF") audioToggle?.SetIsOnWithoutNotify(false);
        else if (audio == "ON") audioToggle?.SetIsOnWithoutNotify(true);
        UpdateAudio();
        string transmission = KWS_ProfileStore.GetTransmission();
        if (transmission == "Auto") automaticTransmissionToggle?.SetIsOnWithoutNotify(true);
        else if (transmission == "Manual") automaticTransmissionToggle?.SetIsOnWithoutNotify(false);
        UpdateTransmissionType();
        if (KWS_ProfileStore.playableVehicles is { } cars)
            kilometresToggle?.SetIsOnWithoutNotify(SpeedUnits.Current(cars) == SpeedType.KilometerPerHour);
        ShowDisplay();
    }

    public void WindowSizeUp() => ChangeDisplay(() => DisplayChoices.StepSize(Runtime.Display, 1));
    public void WindowSizeDown() => ChangeDisplay(() => DisplayChoices.StepSize(Runtime.Display, -1));
    public void WindowModeUp() => ChangeDisplay(() => DisplayChoices.StepMode(Runtime.Display, 1));
    public void WindowModeDown() => ChangeDisplay(() => DisplayChoices.StepMode(Runtime.Display, -1));
    public void UpdateVSync() => ChangeDisplay(() => DisplayChoices.SetVSync(Runtime.Display, vSyncToggle?.isOn ?? true));

    private void ChangeDisplay(Action change)
    {
        change();
        ShowDisplay();
    }

    /// <summary>The window as the game has it now, which F11 may have changed since the screen opened.</summary>
    public void ShowDisplay()
    {
        DisplaySettings display = Runtime.Display;
        if (windowSizeText is not null) windowSizeText.text = DisplayChoices.SizeText(display);
        if (windowModeText is not null) windowModeText.text = DisplayChoices.ModeText(display);
        vSyncToggle?.SetIsOnWithoutNotify(display.VSync);
    }

    /// <summary>The speed unit of the whole game, saved at once.</summary>
    public void UpdateSpeedUnit()
    {
        if (KWS_ProfileStore.playableVehicles is not { } cars) return;
        bool kilometres = kilometresToggle?.isOn ?? false;
        SpeedUnits.Choose(cars, kilometres ? SpeedType.KilometerPerHour : SpeedType.MilesPerHour);
        // In the garage the shown car's top speed changes unit too.
        sceneObject.SendMessageUpwards(nameof(KW_GarageManager.UpdateCar), requireReceiver: false);
    }

    /// <summary>Sound off pauses every sound of the game; on resumes them.</summary>
    public void UpdateAudio()
    {
        bool on = audioToggle?.isOn ?? true;
        Runtime.Audio.Paused = !on;
        KWS_ProfileStore.SetAudio(on ? "ON" : "OFF");
    }

    /// <summary>The gearbox choice goes to the car catalogue, where the drive model reads it, and to the profile.</summary>
    public void UpdateTransmissionType()
    {
        bool automatic = automaticTransmissionToggle?.isOn ?? true;
        if (KWS_ProfileStore.playableVehicles is { } cars) cars.manual = !automatic;
        KWS_ProfileStore.SetTransmission(automatic ? "Auto" : "Manual");
    }

    public void QualityUp()
    {
        Quality.IncreaseLevel();
        ShowQuality();
        KWS_ProfileStore.SetQualitySettings(Quality.Level);
    }

    public void QualityDown()
    {
        Quality.DecreaseLevel();
        ShowQuality();
        KWS_ProfileStore.SetQualitySettings(Quality.Level);
    }

    /// <summary>Saves the chosen steering scheme; a value outside the options is not saved.</summary>
    public void UpdateMobileSteering()
    {
        if (mobileSteeringdropdown is not { } dropdown) return;
        for (int i = 0; i < dropdown.options.Count; i++)
            if (i == dropdown.value) KWS_ProfileStore.SetMobileSteeringType(i);
    }

    private void ShowQuality()
    {
        if (qualityText is not null) qualityText.text = qualityTextPrefix + Quality.Current.name;
    }
}
