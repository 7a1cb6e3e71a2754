/*
 * Loads each listed scene headlessly, lets it run for six seconds without input and checks that
 * the car stays where it was set down. Top speed and final displacement are judged apart, since a
 * jolt that returns to its place shows in the first and a slow creep in the second.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Scenes;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class SpawnTests : ProfileFixture
{
    public static TheoryData<string> Scenes => new() { OpenWorldScene.SceneName, TestScenes.ProvingGround, TestScenes.TestCircuit };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ACarSetDownWithNoInputStaysPut(string sceneName)
    {
        HeadlessHost host = TestHosts.Headless(frameTime: 1f / 60f);
        GameRuntime runtime = host.Runtime;
        GameScenes.RegisterAll(runtime.Scenes);
        TestScenes.Register(runtime.Scenes);
        runtime.Scenes.LoadSceneNow(sceneName);
        // The profile store's vehicle list has to be filled by now, or the name lookup fails.
        string carName = sceneName == OpenWorldScene.SceneName ? KW_OpenWorldManager.PlayerCarName : KWS_ProfileStore.playableVehicles!.playerName;

        float fastest = 0f;
        Vec3? start = null;
        SceneObject? car = null;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            host.Step(1);
            // The car need not exist on the first frame; speed and start position are taken from
            // the first frame that finds it.
            car ??= runtime.Find(carName);
            if (car is null) continue;
            start ??= car.transform.Position;
            fastest = MathF.Max(fastest, car.GetComponent<KW_CarController>()!.CurrentSpeed);
        }

        Assert.NotNull(car);
        Assert.True(fastest < 1f, $"in {sceneName} the car reached {fastest:0.00} mph with no input");
        Vec3 moved = car!.transform.Position - start!.Value;
        // Height is left out, so a car may settle vertically but not slide.
        Assert.True(new Vec2(moved.x, moved.z).Length < 0.05f, $"in {sceneName} the car moved {moved} with no input");
    }
}
