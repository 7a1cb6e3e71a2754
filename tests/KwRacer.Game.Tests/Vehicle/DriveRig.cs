using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Content;
using KwRacer.Game.Content.Geometry;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

/// <summary>Calls the drive model once per physics step with inputs a test sets.</summary>
public sealed class ScriptedDriver : Component
{
    public float steering, accel, footbrake, handbrake;
    public KW_CarController? car;

    /// <summary>
    /// Does nothing while car is null, which is the case between AddComponent and the assignment
    /// that follows it in the rig.
    /// </summary>
    protected override void OnPhysicsStep() => car?.Move(steering, accel, footbrake, handbrake);
}

/// <summary>A car from the game's templates on a flat ground, released and ready to drive headless.</summary>
public sealed class DriveRig
{
    /// <param name="catalogues">Changes to this game's catalogues, made before the car is made.</param>
    public DriveRig(int carNumber = 0, bool playerCar = true, float frameTime = 0.02f, Action<GameCatalogues>? catalogues = null)
    {
        Host = TestHosts.Headless(frameTime: frameTime);
        GameRuntime runtime = Host.Runtime;
        catalogues?.Invoke(GameCatalogues.Of(runtime));
        foreach (Mesh tile in FlatGround.Tiles(2000f, 250f, 25f, Rgba.white, Rgba.grey))
        {
            SceneObject ground = runtime.CreateObject(tile.name);
            ground.layer = GameLayers.Road;
            ground.AddComponent<MeshCollider>().sharedMesh = tile;
        }
        GearText = UiBuilder.Text(UiBuilder.Canvas(runtime, "HUD"), "Gear Text", Anchors.Center, Vec2.zero, new Vec2(100, 50), "");
        SpeedText = UiBuilder.Text(GearText.transform.Parent!.sceneObject.GetComponent<Canvas>()!, "Speed Text", Anchors.Center, Vec2.zero, new Vec2(100, 50), "");
        SpawnTemplate template = playerCar ? KWS_ProfileStore.playableVehicles!.vehicles[carNumber] : KWS_ProfileStore.opponentVehicles!.vehicles[carNumber];
        Car = runtime.Instantiate(template, new Vec3(0f, 0.05f, 0f), Quat.identity);
        Controller = Car.GetComponent<KW_CarController>()!;
        Body = Car.GetComponent<Rigidbody>()!;
        Body.constraints = RigidbodyConstraints.None;
        Driver = Car.AddComponent<ScriptedDriver>();
        Driver.car = Controller;
    }

    public HeadlessHost Host { get; }
    public SceneObject Car { get; }
    public KW_CarController Controller { get; }
    public Rigidbody Body { get; }
    public ScriptedDriver Driver { get; }
    public Text GearText { get; }
    public Text SpeedText { get; }

    public float Speed => Body.velocity.Length;
    /// <summary>
    /// Signed, unlike Speed: a car rolling backwards at 3 m/s gives -3 here and 3 there, and a
    /// sideways slide adds nothing.
    /// </summary>
    public float ForwardSpeed => Vec3.Dot(Body.velocity, Car.transform.Forward);

    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>Drives with the given inputs until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        // The cast drops a part frame: 0.05 s at 0.02 s a frame gives 2 frames. The condition is
        // tested before each step, so one that already holds runs no frames, and once more after
        // the last step, so a late success still counts.
        int frames = (int)(maxSeconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Host.Step(1);
        }
        return condition();
    }
}
