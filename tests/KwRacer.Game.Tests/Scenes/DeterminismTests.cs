/*
 * Drives the proving ground twice with the same seed and the same scripted input and expects the
 * same end state. Drive builds a new host each time, so the runs share no runtime, and returns the
 * car's position, rotation and speed after 360 frames.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class DeterminismTests : ProfileFixture
{
    private static (Vec3 position, Quat rotation, float speed) Drive(int seed)
    {
        // A fixed frame time takes the real clock out of the result; 360 frames are 6 seconds of
        // game time.
        HeadlessHost host = TestHosts.Headless(seed, frameTime: 1f / 60f);
        GameRuntime runtime = host.Runtime;
        GameScenes.RegisterAll(runtime.Scenes);
        TestScenes.Register(runtime.Scenes);
        host.UseScript(new ScriptedInput()
            .Axis(10, "Vertical", 1f).Axis(120, "Horizontal", 0.6f).Axis(200, "Horizontal", -0.3f)
            .Axis(260, "Vertical", -1f).KeyDown(280, KeyCode.Space).Axis(300, "Emergency Brake", 1f));
        runtime.Scenes.LoadSceneNow(TestScenes.ProvingGround);
        host.Step(360);
        SceneObject car = runtime.Find(KWS_ProfileStore.playableVehicles!.playerName)!;
        return (car.transform.Position, car.transform.Rotation, car.GetComponent<Rigidbody>()!.velocity.Length);
    }

    [Fact]
    public void TheSameSeedAndInputDriveTheSameCourse()
    {
        var first = Drive(seed: 4);
        var second = Drive(seed: 4);
        // The comparison has no tolerance, so even a small drift between the runs fails.
        Assert.Equal(first, second);
        // Two cars that never moved would also be equal, so the drive must end more than 20 m from
        // the world's origin.
        Assert.True(first.position.Length > 20f, "the scripted drive should have taken the car somewhere");
    }
}
