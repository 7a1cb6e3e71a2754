/*
 * Fills a GameRuntime with a fixed scene for looking at rendering by eye or in captured pictures.
 * Build runs one private step after another; the car has to come before the effects and the main
 * camera, because both take positions from its transform. Geometry flows one way: ShapeBuilder
 * makes a Mesh, AddShape or AddPart creates the object, and Attach gives it the mesh, material and
 * shadow setting. Positions are world units with the road running along z and the field at height
 * 0, so the heights in the separate steps depend on one another.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

namespace KwRacer.Testing.Demo;

/// <summary>
/// A small scene for trying the renderer: a lit green field, a grey road, coloured boxes (magenta to the
/// right of the road, cyan to the left), an orange car on four wheels with glass, lamps, tyre smoke and skid
/// marks, a roadside screen showing a mirrored camera, a sun, fog and sky, and a camera behind the car.
/// </summary>
public static class DemoScene
{
    public static readonly Rgba CarPaint = new(1f, 0.42f, 0.05f);
    /// <summary>
    /// Goes on the box at positive x, LeftMarker on the one at negative x, so a picture flipped
    /// left to right shows by the two colours changing sides.
    /// </summary>
    public static readonly Rgba RightMarker = new(0.95f, 0.1f, 0.85f);
    public static readonly Rgba LeftMarker = new(0.1f, 0.85f, 0.9f);

    /// <summary>Fills a runtime with the scene; with <paramref name="orbit"/> the camera circles the car.</summary>
    public static void Build(GameRuntime runtime, bool orbit = false)
    {
        Atmosphere(runtime.Rendering.Settings);
        Sun(runtime);
        Ground(runtime);
        Scenery(runtime);
        // Car returns with its final rotation set, which Effects needs to place the skid marks.
        SceneObject car = Car(runtime);
        Effects(runtime, car);
        MirrorScreen(runtime);
        MainCamera(runtime, car, orbit);
    }

    private static void Atmosphere(RenderSettings settings)
    {
        settings.skyTopColor = new Rgba(0.22f, 0.42f, 0.78f);
        settings.skyHorizonColor = new Rgba(0.74f, 0.82f, 0.9f);
        settings.skyGroundColor = new Rgba(0.45f, 0.5f, 0.45f);
        settings.fog = true;
        settings.fogMode = FogMode.ExponentialSquared;
        // Sharing the horizon's colour lets far ground fade into the sky without a visible edge.
        // By the usual squared formula a density of 0.006 leaves about 70% of an object's own
        // colour at 100 units and 4% at 300, where the field ends.
        settings.fogColor = settings.skyHorizonColor;
        settings.fogDensity = 0.006f;
        settings.ambientLight = new Rgba(0.42f, 0.47f, 0.56f);
        settings.ambientGroundColor = new Rgba(0.3f, 0.29f, 0.24f);
        settings.shadowStrength = 0.6f;
    }

    private static void Sun(GameRuntime runtime)
    {
        SceneObject sun = runtime.CreateObject("Sun");
        sun.transform.Rotation = Quat.Euler(48f, -35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.color = new Rgba(1f, 0.95f, 0.85f);
        light.intensity = 1.05f;
    }

    private static void Ground(GameRuntime runtime)
    {
        // 60 cells over 600 units put a vertex every 10 units. The noise is read at 0.05 per unit,
        // so its lattice points lie 20 units apart and every second vertex in a row falls between
        // two of them.
        Mesh field = new ShapeBuilder().Grid(600f, 600f, 60, 0f, static (x, z) =>
        {
            float n = Noise(x * 0.05f, z * 0.05f);
            return new Rgba(0.22f + 0.06f * n, 0.46f + 0.1f * n, 0.16f + 0.03f * n);
        }).ToMesh("Field");
        // The field's colours sit in its vertices, so the material stays white; AddBox does the
        // reverse, with white vertices and a coloured material.
        AddShape(runtime, "Field", field, Lit(Rgba.white, 0.05f), castShadows: false);

        // Heights are stacked to keep surfaces apart: the field is at 0, the road's top at 0.015 +
        // 0.03 / 2 = 0.03, and the painted lines reach 0.04. Skid marks use the 0.03 too, so
        // change them together.
        var road = new ShapeBuilder().Box(new Vec3(0f, 0.015f, 0f), new Vec3(9f, 0.03f, 600f), new Rgba(0.33f, 0.33f, 0.35f));
        // A 3.5 unit dash every 8 units leaves gaps of 4.5.
        for (float z = -300f; z < 300f; z += 8f)
            road.Box(new Vec3(0f, 0.035f, z), new Vec3(0.18f, 0.01f, 3.5f), new Rgba(0.92f, 0.92f, 0.88f));
        road.Box(new Vec3(4.2f, 0.035f, 0f), new Vec3(0.15f, 0.01f, 600f), new Rgba(0.92f, 0.92f, 0.88f));
        road.Box(new Vec3(-4.2f, 0.035f, 0f), new Vec3(0.15f, 0.01f, 600f), new Rgba(0.92f, 0.92f, 0.88f));
        AddShape(runtime, "Road", road.ToMesh("Road"), Lit(Rgba.white, 0.15f), castShadows: false);
    }

    private static void Scenery(GameRuntime runtime)
    {
        // Each box's centre height is half its own height, 1.25 for 2.5 here, so that it stands on
        // the ground; keep the two in step when resizing.
        AddBox(runtime, "Right Marker", new Vec3(7.5f, 1.25f, 12f), new Vec3(2.5f, 2.5f, 2.5f), RightMarker, 0f);
        AddBox(runtime, "Left Marker", new Vec3(-7.5f, 1.25f, 12f), new Vec3(2.5f, 2.5f, 2.5f), LeftMarker, 0f);
        AddBox(runtime, "Yellow Crate", new Vec3(11f, 0.75f, 30f), new Vec3(1.5f, 1.5f, 1.5f), new Rgba(0.95f, 0.85f, 0.15f), 20f);
        AddBox(runtime, "Red Tower", new Vec3(-16f, 4f, 48f), new Vec3(4f, 8f, 4f), new Rgba(0.75f, 0.12f, 0.1f), -10f);
        AddBox(runtime, "White Hall", new Vec3(22f, 3f, 80f), new Vec3(14f, 6f, 9f), new Rgba(0.9f, 0.9f, 0.86f), 15f);
        AddBox(runtime, "Blue Shed", new Vec3(-12f, 1.5f, 22f), new Vec3(3f, 3f, 5f), new Rgba(0.15f, 0.3f, 0.8f), 35f);
        for (int i = 0; i < 8; i++)
        {
            // Even pillars stand on the right and odd ones on the left, from z = 40 to 236,
            // showing the fog at growing distances.
            float z = 40f + i * 28f, side = i % 2 == 0 ? 1f : -1f;
            AddBox(runtime, "Pillar " + i, new Vec3(side * 9f, 2f, z), new Vec3(0.8f, 4f, 0.8f), new Rgba(0.55f, 0.55f, 0.6f), 0f);
        }
    }

    private static SceneObject Car(GameRuntime runtime)
    {
        SceneObject car = runtime.CreateObject("Car");
        var paint = new Material("Car Paint") { color = CarPaint, specular = 0.85f };
        var glass = new Material("Car Glass") { color = new Rgba(0.08f, 0.12f, 0.17f, 0.78f), specular = 1f, surface = SurfaceKind.Transparent };
        var trim = new Material("Car Trim") { color = new Rgba(0.08f, 0.08f, 0.09f), specular = 0.3f };
        var headlamp = new Material("Headlamp") { color = new Rgba(1f, 1f, 0.9f), emissionColor = new Rgba(0.9f, 0.9f, 0.75f), surface = SurfaceKind.Unlit };
        var brakeLamp = new Material("Brake Lamp") { color = new Rgba(0.6f, 0.02f, 0.02f), emissionColor = new Rgba(0.9f, 0.05f, 0.05f) };
        brakeLamp.EnableKeyword(Material.EmissionKeyword);

        // The body, cabin, roof, bumpers and lamps are modelled in the car's own space, so their
        // objects need no offset. The heights meet: the body ends at 0.90, where the cabin begins.
        AddPart(car, "Body", new ShapeBuilder().Box(new Vec3(0f, 0.62f, 0f), new Vec3(1.8f, 0.56f, 4.3f), Rgba.white).ToMesh("Car Body"), paint, true);
        AddPart(car, "Cabin", new ShapeBuilder().Box(new Vec3(0f, 1.13f, -0.25f), new Vec3(1.56f, 0.46f, 2.1f), Rgba.white).ToMesh("Car Cabin"), glass, false);
        AddPart(car, "Roof", new ShapeBuilder().Box(new Vec3(0f, 1.38f, -0.3f), new Vec3(1.6f, 0.05f, 1.7f), Rgba.white).ToMesh("Car Roof"), paint, false);
        AddPart(car, "Bumpers", new ShapeBuilder()
            .Box(new Vec3(0f, 0.42f, 2.17f), new Vec3(1.84f, 0.2f, 0.12f), Rgba.white)
            .Box(new Vec3(0f, 0.42f, -2.17f), new Vec3(1.84f, 0.2f, 0.12f), Rgba.white).ToMesh("Car Bumpers"), trim, false);
        AddPart(car, "Headlamps", new ShapeBuilder()
            .Box(new Vec3(0.6f, 0.7f, 2.16f), new Vec3(0.4f, 0.14f, 0.04f), Rgba.white)
            .Box(new Vec3(-0.6f, 0.7f, 2.16f), new Vec3(0.4f, 0.14f, 0.04f), Rgba.white).ToMesh("Car Headlamps"), headlamp, false);
        AddPart(car, "Brake Lamps", new ShapeBuilder()
            .Box(new Vec3(0.62f, 0.72f, -2.16f), new Vec3(0.36f, 0.12f, 0.04f), Rgba.white)
            .Box(new Vec3(-0.62f, 0.72f, -2.16f), new Vec3(0.36f, 0.12f, 0.04f), Rgba.white).ToMesh("Car Brake Lamps"), brakeLamp, false);

        // One wheel mesh, built round its own centre, serves all four wheels, so each object must
        // be moved into place. The hub height of 0.36 equals the radius, which brings the tyre
        // down to the car's height 0.
        Mesh wheel = new ShapeBuilder().CylinderX(Vec3.zero, 0.36f, 0.28f, 20, new Rgba(0.06f, 0.06f, 0.06f), new Rgba(0.7f, 0.7f, 0.72f)).ToMesh("Wheel");
        var rubber = new Material("Tyre") { color = Rgba.white, specular = 0.1f };
        (string name, Vec3 at)[] wheels =
        {
            ("Wheel FL", new Vec3(-0.86f, 0.36f, 1.35f)), ("Wheel FR", new Vec3(0.86f, 0.36f, 1.35f)),
            ("Wheel RL", new Vec3(-0.86f, 0.36f, -1.35f)), ("Wheel RR", new Vec3(0.86f, 0.36f, -1.35f)),
        };
        foreach ((string name, Vec3 at) in wheels)
        {
            SceneObject w = AddPart(car, name, wheel, rubber, true);
            w.transform.LocalPosition = at;
        }
        // Turns the finished car with its parts. Turning it after Effects would leave the skid
        // marks, which are stored in world space, out of line with the wheels.
        car.transform.Rotation = Quat.Euler(0f, 8f, 0f);
        return car;
    }

    private static void Effects(GameRuntime runtime, SceneObject car)
    {
        SceneObject smoke = runtime.CreateObject("Tyre Smoke", car);
        smoke.transform.LocalPosition = new Vec3(-0.9f, 0.15f, -1.5f);
        smoke.transform.LocalRotation = Quat.Euler(-20f, 180f, 0f);
        ParticleEmitter puffs = smoke.AddComponent<ParticleEmitter>();
        puffs.startColor = new Rgba(0.85f, 0.85f, 0.85f, 0.22f);
        puffs.startSize = 0.7f;
        puffs.sizeOverLifetime = 3.5f;
        puffs.startLifetime = 2.5f;
        puffs.startSpeed = 2f;
        // With a lifetime of 2.5 seconds, 16 puffs a second settle at about 40 alive at once.
        puffs.emissionRate = 16f;
        puffs.spreadAngle = 30f;
        puffs.gravityModifier = -0.04f;

        SceneObject neon = runtime.CreateObject("Neon Glow", car);
        neon.transform.LocalPosition = new Vec3(0f, 0.15f, 0f);
        ParticleEmitter glow = neon.AddComponent<ParticleEmitter>();
        glow.startColor = new Rgba(0.15f, 0.5f, 1f, 0.25f);
        glow.additive = true;
        glow.startSize = 1.4f;
        glow.sizeOverLifetime = 1.3f;
        glow.startLifetime = 0.6f;
        glow.startSpeed = 0.8f;
        glow.spreadAngle = 180f;
        glow.emissionRate = 50f;

        // Skid marks curving in behind the rear wheels, as if the car slid to a stop.
        foreach (float side in new[] { -0.86f, 0.86f })
        {
            // Has no parent, unlike the smoke and glow, so the marks stay on the road if the car
            // is moved.
            SceneObject mark = runtime.CreateObject("Skid Mark");
            TrailRenderer trail = mark.AddComponent<TrailRenderer>();
            // An hour's lifetime and no fading keep the marks in place for as long as the demo is
            // likely to run.
            trail.time = 3600f;
            trail.width = 0.26f;
            trail.color = new Rgba(0.05f, 0.05f, 0.05f, 0.8f);
            trail.fadeOut = false;
            for (int i = 0; i <= 40; i++)
            {
                float t = i / 40f;
                // Runs from 12 units behind the wheel (t = 0) up to it (t = 1). The sideways
                // offset is squared, 2.5 at the start, 0.625 halfway and 0 at the end, so the
                // curve straightens as it reaches the wheel.
                Vec3 local = new(side + 2.5f * (1f - t) * (1f - t), 0f, -1.35f - 12f * (1f - t));
                // The height is replaced after the transform, which puts every point level with
                // the road's top.
                trail.Sample(car.transform.TransformPoint(local) with { y = 0.03f }, 0f);
            }
            trail.emitting = false;
        }
    }

    private static void MirrorScreen(GameRuntime runtime)
    {
        // 320 by 180 has the same 16:9 shape as the 3.2 by 1.8 screen face below; change both or
        // the picture stretches.
        var picture = new RenderTexture("Mirror Picture", 320, 180);
        SceneObject eye = runtime.CreateObject("Mirror Camera");
        // Stands ahead of the car and looks back at it, so the screen shows the car's front.
        eye.transform.Position = new Vec3(0f, 1.6f, 14f);
        eye.transform.LookAt(new Vec3(0f, 0.8f, 0f));
        Camera mirror = eye.AddComponent<Camera>();
        mirror.targetTexture = picture;
        mirror.flipHorizontal = true;
        mirror.fieldOfView = 40f;

        var frame = new Material("Screen Frame") { color = new Rgba(0.15f, 0.15f, 0.17f), specular = 0.4f };
        var screen = new Material("Screen") { color = Rgba.white, surface = SurfaceKind.Unlit, renderTexture = picture };
        AddBox(runtime, "Screen Post", new Vec3(-6f, 1.5f, 6f), new Vec3(0.2f, 3f, 0.2f), new Rgba(0.3f, 0.3f, 0.32f), 0f);
        AddShape(runtime, "Screen Frame", new ShapeBuilder().Box(new Vec3(-6f, 3.4f, 6.05f), new Vec3(3.4f, 2f, 0.08f), Rgba.white).ToMesh("Screen Frame"), frame, true);
        // The face lies at z = 5.99, just before the frame's front at 6.01, so the two don't share
        // a plane. These corners wind towards +z, so Quad reverses the triangles to face back
        // along the road; the texture coordinates stay with their corners.
        Mesh face = new ShapeBuilder().Quad(new Vec3(-7.6f, 2.5f, 5.99f), new Vec3(-4.4f, 2.5f, 5.99f), new Vec3(-4.4f, 4.3f, 5.99f),
            new Vec3(-7.6f, 4.3f, 5.99f), Vec3.back, Rgba.white).ToMesh("Screen Face");
        // The quad's corners carry (0,0) (1,0) (1,1) (0,1) from left to right, bottom to top, as seen from the road.
        AddShape(runtime, "Screen Face", face, screen, false);
    }

    private static void MainCamera(GameRuntime runtime, SceneObject car, bool orbit)
    {
        SceneObject eye = runtime.CreateObject("Main Camera");
        eye.tag = Camera.MainCameraTag;
        Camera camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        eye.transform.Position = new Vec3(2.2f, 2.7f, -8.5f);
        eye.transform.LookAt(car.transform.Position + new Vec3(0f, 0.9f, 2f));
        if (!orbit) return;
        // OrbitAround keeps whatever distance and height the camera has from the car, so the
        // position set above fixes the circle: a radius of about 8.8, once round in 30 seconds at
        // its default 12 degrees a second.
        OrbitAround rig = eye.AddComponent<OrbitAround>();
        rig.target = car.transform;
    }

    private static SceneObject AddBox(GameRuntime runtime, string name, Vec3 centre, Vec3 size, Rgba color, float yaw)
    {
        // Built round the origin and then moved, so that the yaw turns the box about its own
        // centre.
        Mesh mesh = new ShapeBuilder().Box(Vec3.zero, size, Rgba.white).ToMesh(name);
        SceneObject obj = AddShape(runtime, name, mesh, Lit(color, 0.25f), true);
        obj.transform.SetPositionAndRotation(centre, Quat.Euler(0f, yaw, 0f));
        return obj;
    }

    private static SceneObject AddShape(GameRuntime runtime, string name, Mesh mesh, Material material, bool castShadows)
    {
        SceneObject obj = runtime.CreateObject(name);
        Attach(obj, mesh, material, castShadows);
        return obj;
    }

    private static SceneObject AddPart(SceneObject parent, string name, Mesh mesh, Material material, bool castShadows)
    {
        // The parent must already belong to a runtime; the part is created in that same one.
        SceneObject obj = parent.Runtime!.CreateObject(name, parent);
        Attach(obj, mesh, material, castShadows);
        return obj;
    }

    private static void Attach(SceneObject obj, Mesh mesh, Material material, bool castShadows)
    {
        obj.AddComponent<MeshFilter>().mesh = mesh;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        // The material is shared, not made per object: a change to the tyre material shows on all
        // four wheels.
        renderer.sharedMaterial = material;
        renderer.castShadows = castShadows;
    }

    private static Material Lit(Rgba color, float specular) => new(color.ToString()) { color = color, specular = specular };

    /// <summary>Smooth value noise in 0..1, enough to break up a flat field.</summary>
    private static float Noise(float x, float z)
    {
        // C#'s remainder keeps the sign, so % 1f gives a value between -1 and 1, and the halving
        // and shift bring it into 0..1: -0.4 becomes 0.3. The same lattice point gives the same
        // value again, which lets neighbouring cells join.
        float Hash(int i, int j) => (MathF.Sin(i * 127.1f + j * 311.7f) * 43758.547f) % 1f * 0.5f + 0.5f;
        // Floor rather than a plain cast, because half the field has negative coordinates: -0.5
        // must fall in cell -1 with fraction 0.5, where a cast would give cell 0 and fraction
        // -0.5.
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        // Eases the fractions so the slope is zero at lattice points and no creases show between
        // cells: 0.25 becomes 0.156, while 0.5 stays 0.5.
        float sx = fx * fx * (3f - 2f * fx), sz = fz * fz * (3f - 2f * fz);
        float top = MathUtil.LerpUnclamped(Hash(xi, zi), Hash(xi + 1, zi), sx);
        float bottom = MathUtil.LerpUnclamped(Hash(xi, zi + 1), Hash(xi + 1, zi + 1), sx);
        return MathUtil.LerpUnclamped(top, bottom, sz);
    }
}
