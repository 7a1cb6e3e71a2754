using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Engine.Rendering;

namespace KwRacer;

/// <summary>
/// Two seconds of a throwaway physics scene, run by the code warm-up: two boxes on wheels drop onto a ground mesh,
/// one swerves into the other, and they pass through a trigger and up against a post. The physics library's
/// collision code is generic over its shape types, so it is compiled for the types a game uses only when a contact
/// of those types first happens; the drill makes that happen off the game's thread.
/// </summary>
public static class PhysicsDrill
{
    /// <summary>Frames of 1/60 s the drill runs.</summary>
    public const int Frames = 120;
    /// <summary>How far ahead of the first car the post stands, in its way.</summary>
    public const float PostDistance = 4f;

    public static void Run()
    {
        var host = new HeadlessHost(new GameRuntime());
        Build(host.Runtime);
        for (int frame = 0; frame < Frames; frame++)
        {
            host.Step();
            host.Runtime.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.down, out _, 10f);
        }
    }

    /// <summary>The drill's scene; returns the two cars.</summary>
    public static (Rigidbody first, Rigidbody second) Build(GameRuntime runtime)
    {
        runtime.CreateObject("Ground").AddComponent<MeshCollider>().sharedMesh = Ground(40f);
        SceneObject post = runtime.CreateObject("Post");
        post.transform.Position = new Vec3(0f, 1f, PostDistance);
        post.AddComponent<CapsuleCollider>();
        SceneObject gate = runtime.CreateObject("Gate");
        gate.transform.Position = new Vec3(0f, 1f, 2f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.size = new Vec3(10f, 2f, 1f);
        trigger.isTrigger = true;
        Rigidbody first = AddCar(runtime, new Vec3(0f, 1f, 0f));
        Rigidbody second = AddCar(runtime, new Vec3(2.5f, 1f, -1f));
        first.velocity = new Vec3(0f, 0f, 8f);
        // Swerving into the first from its right.
        second.velocity = new Vec3(-3f, 0f, 8f);
        return (first, second);
    }

    private static Rigidbody AddCar(GameRuntime runtime, Vec3 position)
    {
        SceneObject root = runtime.CreateObject("Car");
        root.transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1200f;
        root.AddComponent<BoxCollider>().size = new Vec3(1.8f, 0.6f, 4.2f);
        foreach (Vec3 mount in new Vec3[] { new(-0.8f, -0.1f, 1.3f), new(0.8f, -0.1f, 1.3f), new(-0.8f, -0.1f, -1.3f), new(0.8f, -0.1f, -1.3f) })
        {
            SceneObject wheel = runtime.CreateObject("Wheel", root);
            wheel.transform.LocalPosition = mount;
            wheel.AddComponent<WheelCollider>().radius = 0.34f;
        }
        return body;
    }

    /// <summary>A flat square of two triangles facing up.</summary>
    private static Mesh Ground(float half)
    {
        var mesh = new Mesh("Drill Ground")
        {
            vertices = new[] { new Vec3(-half, 0f, -half), new Vec3(half, 0f, -half), new Vec3(-half, 0f, half), new Vec3(half, 0f, half) },
            triangles = new[] { 0, 2, 1, 1, 2, 3 },
        };
        mesh.RecalculateNormals();
        return mesh;
    }
}
