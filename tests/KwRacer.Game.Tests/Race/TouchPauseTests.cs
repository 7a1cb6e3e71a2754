/*
 * Checks the on-screen pause button on a small HUD built by hand, with touch controls switched on
 * before any of it is created. A script supplies one key press and two clicks at fixed frames, and
 * the host is stepped to a point between them to read the pause state, time scale and window.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Race;

public sealed class TouchPauseTests : ProfileFixture
{
    [Fact]
    public void WithTouchControlsTheOnScreenButtonPausesAndResumes()
    {
        HeadlessHost host = TestHosts.Headless();
        GameRuntime runtime = host.Runtime;
        GameCatalogues.Of(runtime).inputData!.useMobileController = true;
        runtime.Input.SetScreenSize(new Vec2(1920f, 1080f));
        UiBuilder.EventSystem(runtime);
        Canvas canvas = UiBuilder.Canvas(runtime, "HUD");
        DrivingHud.TouchPauseButton(canvas);
        var pause = canvas.sceneObject.AddComponent<KW_PauseGame>();
        pause.pauseWindow = runtime.CreateObject("Pause Window");
        pause.pauseWindow.SetActive(false);
        var button = new Vec2(960f, 64f);
        // Escape at frame 5 must do nothing under touch control, so the game still runs after 8
        // frames. The click at frame 10 shows as a pause by frame 12, and the one at frame 20 as a
        // resume by frame 22.
        host.UseScript(new ScriptedInput().Tap(5, KeyCode.Escape).Click(10, button).Click(20, button));

        host.Step(8);
        Assert.True(pause.configuredButton);
        Assert.False(pause.gamePaused);
        host.Step(4);
        Assert.True(pause.gamePaused);
        Assert.Equal(0f, runtime.Time.TimeScale);
        Assert.True(pause.pauseWindow.ActiveSelf);
        host.Step(10);
        Assert.False(pause.gamePaused);
        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.False(pause.pauseWindow.ActiveSelf);
    }
}
