using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Garage;

/// <summary>
/// Every widget of the garage scene the garage controller works on, gathered in one record the scene
/// builder fills. A reference left empty is skipped where it is used.
/// </summary>
[Serializable]
public sealed class GarageSceneReference
{
    // Link addresses
    public string reviewAddress = "";

    // Status texts
    public Text? currencyText;
    public Text? carNameText;
    public Text? carSpeedText;

    // Race texts
    public Text? raceNameText;
    public Text? rewardText;
    public Text? lapText;
    public Text? numberOfRacersText;
    public Text? selectRaceText;
    public Text? unlockLevelButtonText;
    public Text? unlockLevelText;

    // Showroom texts
    public Text? selectCarText;
    public Text? buyCarText;

    // Paint texts
    public Text? selectPaintText;
    /// <summary>
    /// Each paint target has a select text here and a buy text below, and they are not listed in
    /// the same order, so match them by name.
    /// </summary>
    public Text? selectGlowText;
    public Text? selectBrakeColorText;
    public Text? selectRimColorText;
    public Text? selectGlassTintText;
    public Text? buyPaintText;
    public Text? buyGlowText;
    public Text? buyGlassTintText;
    public Text? buyBrakeColorText;
    public Text? buyRimColorText;

    // Upgrade texts
    public Text? topSpeedPriceText;
    public Text? accelerationPriceText;
    public Text? brakePowerPriceText;
    public Text? tireTractionPriceText;
    public Text? steerSensetivityPriceText;
    /// <summary>
    /// A single text serves all five upgrades, as does upgradesConfirmWindow, so its content has to
    /// be set for the upgrade being confirmed.
    /// </summary>
    public Text? upgradeConfirmText;

    // Colour sliders
    public Slider? redSlider;
    /// <summary>
    /// Sliders are declared red, blue, green, not in the usual red, green, blue order; filling them
    /// by position would swap two channels.
    /// </summary>
    public Slider? blueSlider;
    public Slider? greenSlider;
    public Slider? redGlowSlider;
    public Slider? blueGlowSlider;
    public Slider? greenGlowSlider;
    public Slider? redBrakeSlider;
    public Slider? blueBrakeSlider;
    public Slider? greenBrakeSlider;
    public Slider? redGlassSlider;
    public Slider? blueGlassSlider;
    public Slider? greenGlassSlider;
    /// <summary>
    /// Glass is the one target with an alpha slider, since its tint also has an opacity.
    /// </summary>
    public Slider? alphaGlassSlider;
    public Slider? redRimSlider;
    public Slider? blueRimSlider;
    public Slider? greenRimSlider;

    // Upgrade level bars
    public Slider? topSpeedSlider;
    public Slider? accelerationSlider;
    public Slider? brakePowerSlider;
    public Slider? tireTractionSlider;
    public Slider? steerSensitivitySlidetr;

    // Widgets shown only with the main menu window
    public SceneObject[] MyButton1 = Array.Empty<SceneObject>();

    // Windows and panels
    public SceneObject? msg;
    public SceneObject? mainMenuWindow;
    public SceneObject? DailyReward;
    public SceneObject? settingsMenuWindow;
    public SceneObject? garageUI;
    public SceneObject? quitConfirmWindow;
    public SceneObject? buyCarConfirmWindow;
    public SceneObject? carConfirmWindow;
    public SceneObject? paintWindow;
    public SceneObject? rimColorWindow;
    public SceneObject? glassColorWindow;
    public SceneObject? brakeColorWindow;
    public SceneObject? paintConfirmWindow;
    public SceneObject? rimColorConfirmWindow;
    public SceneObject? glassColorConfirmWindow;
    public SceneObject? brakeColorConfirmWindow;
    public SceneObject? glowWindow;
    public SceneObject? glowConfirmWindow;
    public SceneObject? upgradesWindow;
    public SceneObject? upgradesConfirmWindow;
    public SceneObject? raceDetailsWindow;
    public SceneObject? unlockRaceConfirmWindow;
    public SceneObject? loadingWindow;
    public SceneObject? raceDetails;
    public SceneObject? racesWindow;
    public SceneObject? multiplayerWindow;
    public SceneObject? singlePlayerModeWindow;
    public SceneObject? multiplayerModeWindow;
    public SceneObject? LANWindow;

    /// <summary>Tells a joiner that its host left, its join timed out or its host was lost; shown when the garage opens after such a game.</summary>
    public SceneObject? hostCancelWindow;
    public SceneObject? paintShopWindow;
    public SceneObject? garageCarSelectionWindow;
    public SceneObject? currencyAndCarTextWindow;

    // Single widgets
    public SceneObject? raceLockedIcon;
    public SceneObject? unlockRaceButton;
    /// <summary>
    /// Held as a scene object rather than a Button, so the whole widget can be shown or hidden with
    /// SetActive; reaching its Button takes a GetComponent call.
    /// </summary>
    public SceneObject? upgradeTopSpeedButton;
    public SceneObject? upgradeAccelerationButton;
    public SceneObject? upgradeBrakePowerButton;
    public SceneObject? upgradeTireTractionButton;
    public SceneObject? upgradeSteerSensitivityButton;
    public SceneObject? buyCarButton;
    public SceneObject? selectCarButton;
    public SceneObject? mainCaameraObject;

    // Preset colour buttons
    public Button[] carBodyColorButtons = Array.Empty<Button>();
    /// <summary>
    /// Starts empty rather than null, so looping over an unfilled array does nothing, while
    /// indexing it throws.
    /// </summary>
    public Button[] carGlassColorButtons = Array.Empty<Button>();
    public Button[] carBrakeColorButtons = Array.Empty<Button>();
    public Button[] carRimColorButtons = Array.Empty<Button>();
    public Button[] carNeonColorButtons = Array.Empty<Button>();
}
