using KwRacer.Engine;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Garage;

/// <summary>
/// The settings screen: sound on or off, automatic or manual gears, the graphics quality level and, with
/// touch controls, the steering scheme. Each choice is saved at once and takes effect at once.
/// </summary>
public sealed class KW_SettingsManager : Component
{
    public Toggle? audioToggle;
    public Toggle? automaticTransmissionToggle;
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
        runtime.Audio.Paused = KWS_ProfileStore.GetAudio() == "OFF";
        if (KWS_ProfileStore.playableVehicles is { } cars) cars.manual = KWS_ProfileStore.GetTransmission() == "Manual";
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
