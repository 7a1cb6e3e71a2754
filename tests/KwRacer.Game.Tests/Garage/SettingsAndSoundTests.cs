/*
 * Tests that the choices made in the garage's settings menu act at once, are written to
 * KWS_ProfileStore and are applied again later, and that the garage's music and menu sounds follow
 * their rules. Tests that start from a saved choice write it to the profile before OpenGarage,
 * because opening the garage is what applies it. They then work the menu's toggles and buttons and
 * compare the live state of Runtime and Cars with what the profile returns. Two tests also build a
 * second GameRuntime and call KW_SettingsManager.ApplySaved on it, to play the next start of the
 * game.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Platform;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Garage;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Garage;

public sealed class SettingsAndSoundTests : GarageFixture
{
    /// <summary>
    /// Looked up anew on each use, so after a scene is loaded again it yields that scene's manager
    /// and not the one from the scene before. It needs an open garage, as the lookup finds nothing
    /// without one.
    /// </summary>
    private KW_SettingsManager Settings => Runtime.FindFirst<KW_SettingsManager>()!;

    [Fact]
    public void AFreshProfileOpensWithSoundOnAutomaticGearsTheFirstQualityLevelAndSavesThem()
    {
        OpenGarage();
        Assert.False(Runtime.Audio.Paused);
        Assert.False(Cars.manual);
        Assert.Equal(0, Runtime.Rendering.Quality.Level);
        Assert.Equal("ON", KWS_ProfileStore.GetAudio());
        Assert.Equal("Auto", KWS_ProfileStore.GetTransmission());
        Assert.Equal(QualitySettings.StandardLevels[0].name, Settings.qualityText!.text);
    }

    /// <summary>
    /// The saved word is compared with its case: "manual" is not taken as "Manual", so the gearbox
    /// stays automatic and the profile ends up holding "Auto".
    /// </summary>
    [Theory]
    [InlineData("Manual", true, "Manual")]
    [InlineData("Auto", false, "Auto")]
    [InlineData("manual", false, "Auto")]   // not one of the two words: the toggle's own state is saved
    public void TheSavedGearboxReachesTheCarsDriveModel(string saved, bool manual, string normalised)
    {
        KWS_ProfileStore.SetTransmission(saved);
        OpenGarage();
        Assert.Equal(manual, Cars.manual);
        Assert.Equal(normalised, KWS_ProfileStore.GetTransmission());
        Assert.Equal(!manual, Settings.automaticTransmissionToggle!.isOn);

        // The choice has to outlive the garage scene: the car is created in another scene, and a
        // few frames pass before its controller is read.
        Runtime.Scenes.LoadSceneNow(TestScenes.ProvingGround);
        Host.Step(5);
        KW_CarController car = Runtime.Find(Cars.playerName)!.GetComponent<KW_CarController>()!;
        Assert.Equal(manual, car.manual);
    }

    [Fact]
    public void SwitchingTheGearboxToggleSavesItAndTellsTheCatalogue()
    {
        OpenGarage();
        // Setting isOn from code runs the same change handling as a click, which is why the
        // catalogue and the profile can be checked on the very next lines without stepping a
        // frame.
        Settings.automaticTransmissionToggle!.isOn = false;
        Assert.True(Cars.manual);
        Assert.Equal("Manual", KWS_ProfileStore.GetTransmission());
        Settings.automaticTransmissionToggle.isOn = true;
        Assert.False(Cars.manual);
        Assert.Equal("Auto", KWS_ProfileStore.GetTransmission());
    }

    [Fact]
    public void SoundOffPausesEverySoundAtOnceAndStaysOffAcrossAPause()
    {
        OpenGarage();
        Settings.audioToggle!.isOn = false;
        Assert.True(Runtime.Audio.Paused);
        Assert.Equal("OFF", KWS_ProfileStore.GetAudio());
        // A full pause and resume is run while the sound is off. Resuming must respect the saved
        // choice and not simply clear the audio pause, or the sound would return after the first
        // break in a race.
        GamePause.Apply(Runtime, paused: true);
        GamePause.Apply(Runtime, paused: false);
        Assert.True(Runtime.Audio.Paused, "resuming a paused race must not switch the sound back on");
        Settings.audioToggle.isOn = true;
        Assert.False(Runtime.Audio.Paused);
    }

    /// <summary>
    /// The level stops at both ends and does not wrap: up from 2 stays 2 and down from 0 stays 0.
    /// Only the middle rows change it, for example 1 - 1 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(1, -1, 0)]
    [InlineData(0, -1, 0)]
    public void QualityButtonsStepTheRendererLevelAndSaveIt(int saved, int step, int expected)
    {
        KWS_ProfileStore.SetQualitySettings(saved);
        OpenGarage();
        Assert.Equal(saved, Runtime.Rendering.Quality.Level);
        if (step > 0) Settings.QualityUp();
        else Settings.QualityDown();
        Assert.Equal(expected, Runtime.Rendering.Quality.Level);
        // The level number alone could change without the renderer using it, so the settings in
        // force are compared with the table entry too.
        Assert.Equal(QualitySettings.StandardLevels[expected], Runtime.Rendering.Quality.Current);
        Assert.Equal(expected, KWS_ProfileStore.GetQualitySettings());
        Assert.Equal(QualitySettings.StandardLevels[expected].name, Settings.qualityText!.text);
    }

    [Fact]
    public void SettingsHideTheStatusTextsAndTheHubWhileOpen()
    {
        KW_GarageManager garage = OpenGarage();
        // The same button opens and closes the settings, so the second call below must bring back
        // all that the first one hid.
        garage.Button_Settings();
        Assert.False(garage.uI.currencyText!.Enabled);
        Assert.False(garage.uI.garageUI!.ActiveSelf);
        Assert.True(garage.uI.settingsMenuWindow!.ActiveSelf);
        garage.Button_Settings();
        Assert.True(garage.uI.currencyText.Enabled && garage.uI.carNameText!.Enabled && garage.uI.carSpeedText!.Enabled);
        Assert.True(garage.uI.garageUI.ActiveSelf);
    }

    [Fact]
    public void TheSteeringRowShowsOnlyWithTouchControlsAndSavesTheChoice()
    {
        OpenGarage();
        Assert.False(Settings.mobileSteering!.ActiveSelf);
        KWS_ProfileStore.inputData!.useMobileController = true;
        try
        {
            // The row's visibility is settled when the garage scene starts, so the scene is loaded
            // again after the flag changes, and a few frames are run before looking.
            Runtime.Scenes.LoadSceneNow(Scenes.GarageScene.SceneName);
            Host.Step(3);
            Assert.True(Settings.mobileSteering!.ActiveSelf);
            Settings.mobileSteeringdropdown!.value = 2;
            Assert.Equal(2, KWS_ProfileStore.GetMobileSteeringType());
        }
        finally
        {
            // Put back even when an assertion throws, so that the changed flag does not remain on
            // the input data.
            KWS_ProfileStore.inputData!.useMobileController = false;
        }
    }

    [Fact]
    public void ThePlaylistPlaysItsTracksInOrderOneAfterAnother()
    {
        AudioData audio = KWS_ProfileStore.audioData!;
        Assert.Equal(MusicSelection.ListOrder, audio.musicSelection);
        // With fewer than three tracks, playing in order could not be told from merely switching
        // back and forth.
        Assert.True(audio.music.Count >= 3);
        KW_GarageManager garage = OpenGarage();
        AudioSource music = garage.garageAudioSource!;
        Assert.Equal(KW_GarageManager.MusicObjectName, music.sceneObject.name);
        var played = new List<int> { audio.currentAudioTrack };
        for (int i = 0; i < audio.music.Count; i++)
        {
            // Stopping the source stands in for a track reaching its end. The playlist notices the
            // silence on the next frame and starts the following track.
            music.Stop();
            Host.Step(1);
            played.Add(audio.currentAudioTrack);
            Assert.Same(audio.music[audio.currentAudioTrack], music.clip);
            Assert.True(music.isPlaying);
        }
        // One change more than there are steps in the list brings it back to the start: three
        // tracks must give 0, 1, 2, 0.
        Assert.Equal(Enumerable.Range(0, audio.music.Count).Append(0), played);
    }

    [Fact]
    public void TheWindowSizeModeAndVerticalSyncAreChosenShownSavedAndBackAtTheNextStart()
    {
        OpenGarage();
        Garage.Button_Settings();
        Runtime.Find("Display Button")!.GetComponent<Button>()!.Submit();
        Host.Step(2);
        Assert.True(Runtime.Find(Content.Menus.SettingsWindow.DisplayWindowName) is { ActiveInHierarchy: true });
        Text size = Runtime.Find("Window Size Text")!.GetComponent<Text>()!;
        Assert.Equal("1280 × 720", size.text);

        // Two steps up and one down leave the size one step above 1280 × 720, which tries both
        // directions and still ends on a known entry, 1280 × 800.
        Press("Window Size Up Button");
        Press("Window Size Up Button");
        Press("Window Size Down Button");
        Assert.Equal("1280 × 800", size.text);
        Press("Window Mode Up Button");
        Assert.Equal("Borderless", Runtime.Find("Window Mode Text")!.GetComponent<Text>()!.text);
        Runtime.Find("Vertical Sync Toggle")!.GetComponent<Toggle>()!.isOn = false;
        DisplaySettings display = Runtime.Display;
        Assert.Equal((1280, 800, WindowMode.BorderlessFullScreen, false), (display.Width, display.Height, display.Mode, display.VSync));

        // A new runtime shares none of the display state set above, so the values it shows after
        // ApplySaved must have come from the saved profile.
        var next = new GameRuntime();
        KW_SettingsManager.ApplySaved(next);
        Assert.Equal((1280, 800, WindowMode.BorderlessFullScreen, false), (next.Display.Width, next.Display.Height, next.Display.Mode, next.Display.VSync));
    }

    [Fact]
    public void EveryDrivingActionCanBeRebound_ConflictsShow_AndTheBindingsAreBackAtTheNextStart()
    {
        OpenGarage();
        Garage.Button_Settings();
        Press("Controls Button");
        Host.Step(2);
        InputData input = KWS_ProfileStore.inputData!;
        Text status = Runtime.Find("Controls Status")!.GetComponent<Text>()!;
        // Pressing a row's button makes the screen wait for input, and the next key tapped becomes
        // the binding. The order matters: a tap without the press before it would bind nothing.
        void Rebind(string button, KeyCode key)
        {
            Press(button);
            Tap(key);
        }

        Rebind("Nitro Key Button", KeyCode.J);
        Assert.Equal(KeyCode.J, input.nitroKey);
        Rebind("Steer left Key Button", KeyCode.K);
        Assert.Equal(KeyCode.K, Runtime.Input.KeyAxes.horizontalNegative);
        Rebind("Reset car Pad Button", KeyCode.JoystickButton9);
        Assert.Equal(KeyCode.JoystickButton9, input.resetJoystick);
        // Escape cancels the wait and is not taken as a binding, so the camera stays on C. The
        // same key press must not also close the window.
        Rebind("Camera Key Button", KeyCode.Escape);
        Assert.Equal(KeyCode.C, input.cameraSwitchKey);
        Assert.True(Runtime.Find(Content.Menus.SettingsWindow.ControlsWindowName) is { ActiveInHierarchy: true }, "Esc while waiting for a key closed the screen");

        // J already belongs to nitro, so this makes a conflict on purpose. The binding is
        // accepted, the status line names both actions, and the nitro button's text takes the
        // status line's colour.
        Rebind("Camera Key Button", KeyCode.J);
        Assert.Contains("Nitro", status.text);
        Assert.Contains("Camera", status.text);
        Assert.Equal(Runtime.Find("Nitro Key Button")!.GetComponentInChildren<Text>()!.color, status.color);

        var next = new GameRuntime();
        KW_SettingsManager.ApplySaved(next);
        InputData nextInput = GameCatalogues.Of(next).inputData!;
        // Were both runtimes to hold the same object, the comparison below would pass without
        // anything having been saved.
        Assert.NotSame(input, nextInput);
        Assert.Equal((KeyCode.J, KeyCode.K, KeyCode.JoystickButton9), (nextInput.nitroKey, next.Input.KeyAxes.horizontalNegative, nextInput.resetJoystick));

        // Makes the fixture's runtime current again after the work on the second one, so that the
        // button press and the profile act on the garage that is open here.
        Runtime.MakeCurrent();
        Press("Defaults Button");
        Assert.Equal((KeyCode.N, KeyCode.C, KeyCode.A), (input.nitroKey, input.cameraSwitchKey, Runtime.Input.KeyAxes.horizontalNegative));
    }

    /// <summary>
    /// Submits the button directly, with no pointer or frame involved. A wrong name fails at once
    /// with a null reference.
    /// </summary>
    private void Press(string button) => Runtime.Find(button)!.GetComponent<Button>()!.Submit();

    [Fact]
    public void TheNextTrackStartsJustBeforeTheLastEndsSoTheMusicNeverFallsSilent()
    {
        AudioData audio = KWS_ProfileStore.audioData!;
        KW_GarageManager garage = OpenGarage();
        AudioSource music = garage.garageAudioSource!;
        AudioClip first = music.clip!;
        // Jumps to half a second before the end. That is still longer than the lead, so after one
        // frame the first track must be unchanged.
        music.time = first.Length - 0.5f;
        Host.Step(1);
        Assert.Same(first, music.clip);
        // Runs to 0.05 s past the moment of the switch. If the lead were 0.1 s this would be 0.45
        // s, still short of the track's own end, so a playlist that waited for silence would fail.
        Host.RunFor(0.5f - MusicPlaylist.TrackLead + 0.05f);
        Assert.Same(audio.music[1], music.clip);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void EachMenuSoundIsItsOwnObjectThatGoesWhenItEnds()
    {
        KW_GarageManager garage = OpenGarage();
        // Asking for the same sound twice must give two objects, so a quick second press does not
        // cut off the first sound.
        garage.AudioMenuSelect();
        garage.AudioMenuSelect();
        garage.AudioMenuBack();
        SceneObject container = garage.audioContainer!;
        Assert.Equal(2, container.transform.Children.Count(c => c.sceneObject.name == KW_GarageManager.MenuSelectObjectName));
        Assert.Single(container.transform.Children, c => c.sceneObject.name == KW_GarageManager.MenuBackObjectName);
        Assert.Null(garage.emptyObject);
        // Long enough for the menu sounds to play out, after which their objects must have removed
        // themselves from the container.
        Host.RunFor(2f);
        Assert.DoesNotContain(container.transform.Children, c => c.sceneObject.name.StartsWith("Audio Clip: Menu", StringComparison.Ordinal));
    }
}
