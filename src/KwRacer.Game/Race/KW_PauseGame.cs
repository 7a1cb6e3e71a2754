using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Race;

/// <summary>
/// Pauses and resumes a race: the pause key (or, with touch controls, the on-screen pause button) toggles
/// the game clock and the sound through <see cref="GamePause"/> and shows or hides the pause panel.
/// </summary>
public sealed class KW_PauseGame : Component
{
    public EventTriggerEntry pauseEvent = new(EventTriggerType.PointerClick);
    public string pauseButtonName = "Pause Button";
    public SceneObject? pauseWindow;
    public bool gamePaused;
    public bool configuredButton;
    public SceneObject? pauseButton;

    private const string RestartButtonPath = "Pause Box/Restart Button";

    protected override void OnCreate()
    {
        if (pauseEvent.callback.ListenerCount == 0) pauseEvent.callback.AddListener(_ => PauseButton());
    }

    protected override void OnFrame()
    {
        if (KWS_ProfileStore.inputData is { useMobileController: true })
        {
            if (!configuredButton) WireTouchButton();
            return;
        }
        if (GamePause.PauseKeyPressed(Runtime)) PauseButton();
    }

    /// <summary>From the moment the on-screen button is wired, its event entry drives the pause and this component rests.</summary>
    private void WireTouchButton()
    {
        pauseButton = Find(pauseButtonName);
        if (pauseButton is null) return;
        pauseButton.GetComponent<EventTrigger>()?.triggers.Add(pauseEvent);
        configuredButton = true;
        Enabled = false;
    }

    /// <summary>
    /// Toggles the pause; while the loading screen is up there is nothing to pause yet, so it does nothing. A
    /// network race cannot be stopped for the others: its panel opens while the race goes on, and offers a restart
    /// only on the host.
    /// </summary>
    public void PauseButton()
    {
        bool stopsTime = KW_SceneManager.instance is not { raceField: not null };
        if (!gamePaused)
        {
            if (KW_SceneManager.instance is { Loading: true }) return;
            gamePaused = true;
            if (stopsTime) GamePause.Apply(Runtime, paused: true);
            // Only the device that runs a race can start it again.
            pauseWindow?.transform.Find(RestartButtonPath)?.sceneObject.SetActive(KW_SceneManager.instance is not { Decides: false });
            pauseWindow?.SetActive(true);
            return;
        }
        pauseWindow?.SetActive(false);
        gamePaused = false;
        if (stopsTime) GamePause.Apply(Runtime, paused: false);
        Runtime.Promotion.HideBanner();
    }
}
