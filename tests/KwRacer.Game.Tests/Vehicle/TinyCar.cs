using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Tests;

/// <summary>
/// A car reduced to what the camera and the engine sound read: a weightless rigid body whose velocity the
/// test sets, and a drive model whose <c>Move</c> is never called, so its read-outs are whatever the test writes.
/// </summary>
internal sealed class TinyCar
{
    private TinyCar(SceneObject root)
    {
        Root = root;
        Body = root.GetComponent<Rigidbody>()!;
        Controller = root.GetComponent<KW_CarController>()!;
    }

    public SceneObject Root { get; }
    public Transform Transform => Root.transform;
    public Rigidbody Body { get; }
    public KW_CarController Controller { get; }

    public static SceneObject Template(string name = "Tiny Car")
    {
        var root = new SceneObject(name);
        root.AddComponent<Rigidbody>().useGravity = false;
        root.AddComponent<KW_CarController>();
        return root;
    }

    /// <summary>Puts a built template into the scene at a place and heading.</summary>
    public static TinyCar Spawn(GameRuntime runtime, SceneObject template, Vec3 at, float yaw = 0f)
    {
        template.transform.SetLocalPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        runtime.Add(template);
        return new TinyCar(template);
    }

    /// <summary>A tiny car carrying the game's camera rig.</summary>
    public static (TinyCar car, KW_CarCamera camera) WithCamera(GameRuntime runtime, Material? glass = null, float yaw = 0f, bool engineSound = false)
    {
        SceneObject template = Template();
        if (engineSound) CarEngineAudio.Attach(template);
        SceneObject rig = CarCameraRig.Build(template, template.GetComponent<KW_CarController>()!, glass);
        TinyCar car = Spawn(runtime, template, Vec3.zero, yaw);
        return (car, rig.GetComponent<KW_CarCamera>()!);
    }
}
