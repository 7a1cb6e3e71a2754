/*
 * Builds the grounds, stairs and four-wheeled car that the physics tests drive and drop things on.
 * The mesh builders return plain geometry; AddGround and AddCar turn geometry and settings into
 * objects in the caller's runtime, without running a step. AddCar hands back a TestCar, through
 * which tests set wheel torques and steering and read speeds. Wheel order is shared between the
 * two: indices 0 and 1 are in front, 2 and 3 behind, and Drive relies on it.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.Tests.Physics;

/// <summary>Small physics scenes built in code: a flat mesh ground and a plain four-wheeled car.</summary>
public static class TestScenes
{
    /// <summary>A square grid of quads at height 0, wound so its faces point up.</summary>
    public static Mesh FlatGrid(float size, int cells)
    {
        var mesh = new Mesh("Ground");
        // A row of n cells needs n + 1 vertices. The cell count must be at least 1, as zero would
        // make the step infinite and the vertex NaN.
        int side = cells + 1;
        var vertices = new Vec3[side * side];
        float step = size / cells, half = size / 2f;
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
                vertices[z * side + x] = new Vec3(x * step - half, 0f, z * step - half);
        var triangles = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Corners of one cell: b lies towards +x from a, c towards +z, d across. With 4
                // cells a side, x = 1 and z = 2 give 11, 12, 16 and 17.
                int a = z * side + x, b = a + 1, c = a + side, d = c + 1;
                // The order a, c, b gives a normal along +y. Swapping two indices would turn the
                // face down.
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        // Normals are worked out from the vertices and triangles, so both must be set first.
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Stairs on the ground over x0..x1, climbing towards +z from <paramref name="z0"/>: each step rises
    /// <paramref name="rise"/> by a face at <paramref name="faceDegrees"/> and runs flat for <paramref name="tread"/>.
    /// Wound to face up.
    /// </summary>
    public static Mesh Stairs(float x0, float x1, float z0, int steps, float rise, float tread, float faceDegrees)
    {
        // Horizontal length of the sloping face: a 0.2 m rise at 66° runs about 0.09 m. The angle
        // must be above 0°.
        float run = rise / MathF.Tan(faceDegrees * MathUtil.Deg2Rad);
        var vertices = new List<Vec3>();
        var triangles = new List<int>();
        void Quad(Vec3 nearLeft, Vec3 nearRight, Vec3 farLeft, Vec3 farRight)
        {
            // Taken before the vertices are added, so it is the index of this quad's first corner.
            // Quads share no vertices, which leaves the creases between face and tread sharp.
            int i = vertices.Count;
            vertices.AddRange(new[] { nearLeft, nearRight, farLeft, farRight });
            triangles.AddRange(new[] { i, i + 2, i + 1, i + 1, i + 2, i + 3 });
        }
        float z = z0;
        for (int step = 0; step < steps; step++)
        {
            float low = step * rise, high = low + rise;
            Quad(new Vec3(x0, low, z), new Vec3(x1, low, z), new Vec3(x0, high, z + run), new Vec3(x1, high, z + run));
            // The face and the tread both move z on, so the next step starts where this tread
            // ends.
            z += run;
            Quad(new Vec3(x0, high, z), new Vec3(x1, high, z), new Vec3(x0, high, z + tread), new Vec3(x1, high, z + tread));
            z += tread;
        }
        var mesh = new Mesh("Stairs") { vertices = vertices.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Adds no rigid body, so the ground is static. The object is returned so that a test can tilt
    /// or move it.
    /// </summary>
    public static SceneObject AddGround(GameRuntime runtime, float size = 400f, int cells = 4)
    {
        SceneObject ground = runtime.CreateObject("Ground");
        ground.AddComponent<MeshCollider>().sharedMesh = FlatGrid(size, cells);
        return ground;
    }

    /// <summary>A 1200 kg box car on four wheels, wheels 0 and 1 in front, 2 and 3 at the back.</summary>
    public static TestCar AddCar(GameRuntime runtime, Vec3 position, float yaw = 0f, string name = "Car")
    {
        SceneObject root = runtime.CreateObject(name);
        root.transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1200f;
        // Set by hand, 0.2 m below the root, instead of being left to the centre of the shell's
        // box.
        body.centerOfMass = new Vec3(0f, -0.2f, 0f);
        body.angularDrag = 0.05f;
        SceneObject shell = runtime.CreateObject("Body", root);
        shell.tag = "Car Collider";
        shell.AddComponent<BoxCollider>().size = new Vec3(1.8f, 0.5f, 4.2f);

        var wheels = new WheelCollider[4];
        // The order here fixes the wheel numbers. The mounts give a 2.7 m wheelbase and a 1.6 m
        // track.
        Vec3[] mounts = { new(-0.8f, -0.1f, 1.35f), new(0.8f, -0.1f, 1.35f), new(-0.8f, -0.1f, -1.35f), new(0.8f, -0.1f, -1.35f) };
        for (int i = 0; i < 4; i++)
        {
            SceneObject wheelObject = runtime.CreateObject($"Wheel {i}", root);
            wheelObject.transform.LocalPosition = mounts[i];
            WheelCollider wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.radius = 0.34f;
            wheel.suspensionDistance = 0.2f;
            wheel.spring = 35000f;
            wheel.damper = 3500f;
            wheels[i] = wheel;
        }
        return new TestCar(root, body, wheels);
    }
}

/// <summary>Handles on a car built by <see cref="TestScenes.AddCar"/>.</summary>
public sealed record TestCar(SceneObject Root, Rigidbody Body, WheelCollider[] Wheels)
{
    public float Speed => Body.velocity.Length;
    /// <summary>
    /// Signed: negative when the car rolls backwards, whereas Speed is never negative and also
    /// counts sideways and vertical motion.
    /// </summary>
    public float ForwardSpeed => Vec3.Dot(Body.velocity, Root.transform.Forward);

    /// <summary>
    /// Writes the motor, brake and steering of all four wheels on each call, so an argument left
    /// out goes back to zero: Drive(0f) lets off the brakes and straightens the wheels. The
    /// handbrake is added to the rear brakes only.
    /// </summary>
    public void Drive(float motorPerWheel, float brakePerWheel = 0f, float steer = 0f, float handbrake = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].motorTorque = motorPerWheel;
            Wheels[i].brakeTorque = brakePerWheel + (i >= 2 ? handbrake : 0f);
            Wheels[i].steerAngle = i < 2 ? steer : 0f;
        }
    }
}
