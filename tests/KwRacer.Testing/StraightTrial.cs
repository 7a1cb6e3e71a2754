using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Profile;
using KwRacer.Game.Scenes;
using KwRacer.Game.Vehicle;

namespace KwRacer.Testing;

/// <summary>How one of the player's cars went on the proving ground: seconds from rest to 100 km/h, and metres to stop from there on the footbrake.</summary>
public readonly record struct StraightResult(float ZeroToHundredSeconds, float StopFromHundredMetres);

/// <summary>
/// The player's cars driven by a pedal script, headless, in game time only, so the figures repeat: a fresh
/// scene with the car's own controls off.
/// </summary>
public static class StraightTrial
{
    public const float Step = 0.02f;
    private const float HundredKmh = 100f / 3.6f;

    /// <summary>Full throttle from rest to 100 km/h, then the footbrake alone to a stop.</summary>
    public static StraightResult Run(int car)
    {
        var (host, player, pedals) = Drive(TestScenes.ProvingGround, car);
        var body = player.GetComponent<Rigidbody>()!;
        float ForwardSpeed() => Vec3.Dot(body.velocity, player.transform.Forward);

        pedals.accel = 1f;
        int steps = 0;
        while (ForwardSpeed() < HundredKmh && steps < 3000) steps += host.Step(1);
        float seconds = steps * Step;

        pedals.accel = 0f;
        pedals.footbrake = -1f;
        Vec3 from = player.transform.Position;
        for (int i = 0; i < 3000 && body.velocity.Length > 0.1f; i++) host.Step(1);
        return new StraightResult(seconds, Vec3.Distance(from, player.transform.Position));
    }

    /// <summary>The player's car in a fresh scene, its own controls off, driven by the returned pedals.</summary>
    public static (HeadlessHost host, SceneObject car, Pedals pedals) Drive(string scene, int car)
    {
        KWS_ProfileStore.SetVehicleNumber(car);
        var runtime = new GameRuntime(seed: 1);
        GameScenes.RegisterAll(runtime.Scenes);
        TestScenes.Register(runtime.Scenes);
        runtime.Scenes.LoadSceneNow(scene);
        var host = new HeadlessHost(runtime, Step);
        host.Step(1);
        SceneObject player = runtime.Find("Drive Session")!.GetComponent<DriveSession>()!.playerCar!;
        player.GetComponent<KW_CarUserControl>()!.Enabled = false;
        Pedals pedals = player.AddComponent<Pedals>();
        host.Step(25);
        return (host, player, pedals);
    }

    /// <summary>Throttle and footbrake held at set amounts, straight ahead.</summary>
    public sealed class Pedals : Component
    {
        public float accel, footbrake;

        protected override void OnPhysicsStep() => GetComponent<KW_CarController>()?.Move(0f, accel, footbrake, 0f);
    }
}
