using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using Xunit.Abstractions;

namespace KwRacer.Engine.Tests.Physics;

public class LandingTests(ITestOutputHelper output)
{
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 0.5f },
        { "sphere", 0.4f },
        { "lying capsule", 0.3f },
        { "convex wedge", 0f },
        { "scaled rotated child box", 0.25f },
        // Dropped on an edge, it must topple onto a face: the ground meets the body's turned and the child's own frame together.
        { "tilted scaled rotated child box", 0.25f },
    };

    /// <summary>Adds a falling body of the named kind; returns it and the height its object's origin rests at.</summary>
    private static Rigidbody Drop(GameRuntime runtime, string kind, Vec3 at)
    {
        SceneObject obj = runtime.CreateObject(kind);
        obj.transform.Position = at;
        var body = obj.AddComponent<Rigidbody>();
        body.mass = 10f;
        switch (kind)
        {
            case "box": obj.AddComponent<BoxCollider>(); break;
            case "sphere": obj.AddComponent<SphereCollider>().radius = 0.4f; break;
            case "lying capsule":
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.radius = 0.3f;
                capsule.height = 2f;
                capsule.direction = CapsuleDirection.X;
                break;
            case "convex wedge":
                obj.AddComponent<ConvexCollider>().points = new[]
                {
                    new Vec3(-0.5f, 0f, -0.5f), new Vec3(0.5f, 0f, -0.5f), new Vec3(-0.5f, 0f, 0.5f),
                    new Vec3(0.5f, 0f, 0.5f), new Vec3(-0.5f, 0.6f, -0.5f), new Vec3(0.5f, 0.6f, -0.5f),
                };
                break;
            default:
                if (kind.StartsWith("tilted")) obj.transform.Rotation = Quat.Euler(25f, 0f, 20f);
                SceneObject child = runtime.CreateObject("child", obj);
                child.transform.LocalRotation = Quat.Euler(0f, 0f, 90f);
                child.transform.LocalScale = new Vec3(0.5f, 2f, 1f);
                child.AddComponent<BoxCollider>();
                break;
        }
        return body;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FallingBodyLandsOnMeshFloorAndRests(string kind, float restHeight)
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, 4);
        Rigidbody body = Drop(physics.Runtime, kind, new Vec3(2.1f, 3f, 5.3f));

        physics.Seconds(5f);
        output.WriteLine($"{kind}: {body.transform.Position} up={body.transform.Up} sleeping={body.IsSleeping()}");

        Assert.InRange(body.transform.Position.y, restHeight - 0.04f, restHeight + 0.02f);
        Assert.True(body.IsSleeping(), "still moving after it landed");
        Assert.Equal(Vec3.zero, body.velocity);
        Assert.True(body.transform.Up.y > 0.95f, "tipped over");
    }

    /// <summary>Ground of one quad has triangles covering every cell of the ground grid; of eight, a few cells each.</summary>
    public static TheoryData<int, float> Planks => new()
    {
        { 1, 0f },
        { 1, 35f },
        { 8, 35f },
    };

    /// <summary>
    /// A plank over several cells of the ground grid, on triangles whose bounds begin in cells it does not
    /// cover, rests level on them: the ground is found under every part of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Planks))]
    public void PlankAcrossManyGroundCellsRestsLevel(int quads, float yaw)
    {
        var physics = new PhysicsHost();
        TestScenes.AddGround(physics.Runtime, 40f, quads);
        SceneObject plank = physics.Runtime.CreateObject("plank");
        plank.transform.SetPositionAndRotation(new Vec3(6.3f, 1f, 7.9f), Quat.Euler(0f, yaw, 0f));
        var body = plank.AddComponent<Rigidbody>();
        body.mass = 20f;
        plank.AddComponent<BoxCollider>().size = new Vec3(0.4f, 0.4f, 14f);

        physics.Seconds(5f);
        output.WriteLine($"{quads} quads, yaw {yaw}: {body.transform.Position} up={body.transform.Up}");

        Assert.InRange(body.transform.Position.y, 0.16f, 0.22f);
        Assert.True(body.transform.Up.y > 0.999f, "tilted");
    }

    [Fact]
    public void GroundLaidUnderAFallingBodyCatchesIt()
    {
        var physics = new PhysicsHost();
        // Just above where the floor will be: it has fallen only a few centimetres when the floor appears.
        Rigidbody body = Drop(physics.Runtime, "box", new Vec3(2.1f, 1.2f, 5.3f));
        physics.Steps(3);

        TestScenes.AddGround(physics.Runtime, 40f, 4);
        physics.Seconds(3f);

        Assert.InRange(body.transform.Position.y, 0.46f, 0.52f);
    }
}
