/*
 * Checks the pause key in the proving ground and in the open world. One script holds the throttle
 * from frame 30 and taps Escape at frames 90 and 150, and the test steps the host to points before
 * and after the second tap. The car's position shows whether the game really stands still.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class PauseTests : ProfileFixture
{
    public static TheoryData<string> Scenes => new() { TestScenes.ProvingGround, OpenWorldScene.SceneName };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ThePauseKeyStopsTheGameAndOpensThePanelUntilPressedAgain(string sceneName)
    {
        HeadlessHost host = TestHosts.Headless();
        GameRuntime runtime = host.Runtime;
        GameScenes.RegisterAll(runtime.Scenes);
        TestScenes.Register(runtime.Scenes);
        host.UseScript(new ScriptedInput().Axis(30, "Vertical", 1f).Tap(90, KeyCode.Escape).Tap(150, KeyCode.Escape));
        runtime.Scenes.LoadSceneNow(sceneName);
        host.Step(100);
        // The player's car goes by a different name in the open world.
        SceneObject car = runtime.Find(sceneName == OpenWorldScene.SceneName ? KW_OpenWorldManager.PlayerCarName : KWS_ProfileStore.playableVehicles!.playerName)!;
        Assert.Equal(0f, runtime.Time.TimeScale);
        Assert.True(runtime.Audio.Paused);
        Assert.True(runtime.Find("Pause Window") is { ActiveInHierarchy: true });
        Vec3 held = car.transform.Position;
        // This ends at frame 140, ten frames before the second tap. The throttle is still held, so
        // only the pause can keep the car exactly in place.
        host.Step(40);
        Assert.Equal(held, car.transform.Position);

        host.Step(20);
        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.False(runtime.Audio.Paused);
        Assert.Null(runtime.Find("Pause Window"));
        // After the resume the car must move again under the throttle that was held all along.
        host.Step(30);
        Assert.NotEqual(held, car.transform.Position);
    }
}
