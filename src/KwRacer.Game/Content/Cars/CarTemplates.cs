using KwRacer.Engine.Audio;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Track;
using KwRacer.Game.Track.Obstacles;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Builds a car's spawn template from its design: a rigid body held still by motion constraints, the
/// drive model and its wheels, a procedural body, wheel meshes, lamps, smoke, skid marks, nitro flame,
/// neon under-glow, 24 obstacle sensors, the detection box and the AI driver. The race start releases the
/// constraints and enables the driver. Only the player's cars carry the camera rig, user control and a network identity.
/// </summary>
public static class CarTemplates
{
    public const string NeonGlowName = "Neon Glow";
    public const string BodyName = "Body";
    public const string CarColliderTag = "Car Collider";
    public const string PivotSuffix = " Pivot";
    public static readonly string[] WheelNames = { "Wheel Front Left", "Wheel Front Right", "Wheel Rear Left", "Wheel Rear Right" };

    private const float SuspensionTravel = 0.2f;
    private const float CentreOfMassHeight = 0.15f, FrontAntiRoll = 1f, RearAntiRoll = 0.4f, RearSideGrip = 1.2f;
    // Grass grips half as well as the road and drags like soft ground: a car that leaves the road slows and slides
    // down a bank instead of holding its line across it until it tips.
    private const float GrassGrip = 0.5f, GrassRollingResistance = 0.2f;
    /// <summary>Scale of the AI's direct yaw nudges: 1 turns a blocked car at 20 degrees a second.</summary>
    private const float AiRotationSpeed = 1f;
    /// <summary>Beyond this many metres a car's body is drawn as its far stand-in.</summary>
    private const float FarBodyDistance = 45f;

    public static SceneObject Build(string templateName, CarDesign design, CarLook look, bool playerCar)
    {
        var root = new SceneObject(templateName) { layer = GameLayers.Car };
        Rigidbody body = AddBody(root, design);
        KW_CarController controller = AddController(root, design, playerCar);
        controller.rbody = body;

        SceneObject shell = Child(root, BodyName, Vec3.zero);
        shell.layer = GameLayers.Car;
        var shellMesh = shell.AddComponent<MeshFilter>();
        shellMesh.mesh = CarMeshes.Body(design);
        shellMesh.farMesh = CarMeshes.FarBody(design);
        shellMesh.farDistance = FarBodyDistance;
        shell.AddComponent<MeshRenderer>().sharedMaterials = CarMaterials.BodySlots(look);
        AddBodyCollider(root, design);

        AddSmoke(root);
        SceneObject skidMark = SkidMarkTemplate();
        var (halfTrack, frontAxle, rearAxle) = CarBodyBuilder.WheelLayout(design);
        Vec3[] mounts =
        {
            new(-halfTrack, 0f, frontAxle), new(halfTrack, 0f, frontAxle), new(-halfTrack, 0f, rearAxle), new(halfTrack, 0f, rearAxle),
        };
        for (int i = 0; i < 4; i++)
        {
            float mountHeight = design.WheelRadius + SuspensionTravel * 0.5f;
            SceneObject wheel = Child(root, WheelNames[i], mounts[i] + new Vec3(0f, mountHeight, 0f));
            controller.m_WheelColliders[i] = AddWheel(wheel, design, front: i < 2);
            controller.m_WheelEffects[i] = AddWheelEffects(wheel, skidMark);
            // A front wheel spins inside a pivot that steers it: a copy driven on another device turns each on its own.
            Vec3 hub = mounts[i] + new Vec3(0f, design.WheelRadius, 0f);
            SceneObject mesh = i < 2
                ? Child(Child(root, WheelNames[i] + PivotSuffix, hub), WheelNames[i] + " Mesh", Vec3.zero)
                : Child(root, WheelNames[i] + " Mesh", hub);
            mesh.AddComponent<MeshFilter>().mesh = CarMeshes.Wheel(design, mounts[i].x > 0f ? 1f : -1f);
            var wheelRenderer = mesh.AddComponent<MeshRenderer>();
            wheelRenderer.sharedMaterials = new Material?[] { CarMaterials.Tyre, look.Rim };
            // The body's shadow covers the wheels; a blob or a sun shadow of their own would only darken it twice.
            wheelRenderer.castShadows = false;
            wheelRenderer.castsSunShadow = false;
            controller.m_WheelMeshes[i] = mesh;
        }

        PairAxle(controller.m_WheelColliders[0], controller.m_WheelColliders[1]);
        PairAxle(controller.m_WheelColliders[2], controller.m_WheelColliders[3]);
        controller.nitroFX = AddNitroFlame(root, design);
        AddNeonGlow(root, design, look.Neon);
        var brakeLight = root.AddComponent<KW_BrakeLight>();
        brakeLight.meshRendObject = shell;
        // Released, the lamps go back to glowing as running lights rather than going dark.
        brakeLight._colorBrakeOff = CarMaterials.BrakeLight.emissionColor;
        root.AddComponent<KW_CarSelfRighting>();
        AddDriver(root, CarSensors.Add(root, design));
        SceneObject? rig = null;
        if (playerCar)
        {
            // A network game spawns the player's cars on every peer by catalogue number.
            root.AddComponent<NetworkIdentity>();
            root.AddComponent<KW_CarUserControl>().Enabled = false;
            rig = CarCameraRig.Build(root, controller, look.Glass);
        }
        else
        {
            GiveOwnReadOuts(controller, templateName);
        }
        CarEngineAudio.Attach(root);
        CarDriver.Seat(root, design, look.Body);
        if (rig is not null) MakeNetworked(root, rig, shell, controller);
        return root;
    }

    /// <summary>
    /// What a network game needs of a player's car: its motion carried to every peer, its owner's paint on
    /// the body and rims, and which parts go quiet on the copies this device does not drive (controls, drive
    /// model, AI, cameras and listener) while the driver's head, hidden from the owner's helmet view, shows on them.
    /// </summary>
    private static void MakeNetworked(SceneObject root, SceneObject rig, SceneObject shell, KW_CarController controller)
    {
        root.AddComponent<NetworkRigidbody>();
        root.AddComponent<KW_PlayerName>();
        var driving = root.AddComponent<KW_SyncData>();
        driving.wheelCollider = controller.m_WheelColliders[0];
        var wheels = root.AddComponent<KW_NetworkWheels>();
        wheels.syncVars = driving;
        wheels.frontWheels = new[] { controller.m_WheelMeshes[0].transform.Parent, controller.m_WheelMeshes[1].transform.Parent };
        wheels.frontWheelsChild = new Transform?[] { controller.m_WheelMeshes[0].transform, controller.m_WheelMeshes[1].transform };
        wheels.rearWheels = new Transform?[] { controller.m_WheelMeshes[2].transform, controller.m_WheelMeshes[3].transform };
        var bodyTags = new string[CarBodyBuilder.BodySlotCount];
        Array.Fill(bodyTags, "");
        bodyTags[CarBodyBuilder.PaintSlot] = KW_NetworkMaterials.BodyTag;
        bodyTags[CarBodyBuilder.GlassSlot] = KW_NetworkMaterials.GlassTag;
        bodyTags[CarBodyBuilder.CalliperSlot] = KW_NetworkMaterials.BrakeTag;
        shell.AddComponent<KW_NetworkMaterials>().playerConfigurable = bodyTags;
        foreach (SceneObject wheel in controller.m_WheelMeshes)
            if (wheel is not null) wheel.AddComponent<KW_NetworkMaterials>().playerConfigurable = new[] { "", KW_NetworkMaterials.RimTag };

        var net = root.AddComponent<KW_NetPlayer>();
        net.playerCamera = rig;
        net.neonGlow = root.transform.Find(NeonGlowName)?.sceneObject.GetComponent<ParticleEmitter>();
        net.objectRef = shell.GetComponent<MeshRenderer>();
        var quiet = new List<Component?> { root.GetComponent<KW_CarUserControl>(), controller, root.GetComponent<KW_AIHelper>() };
        quiet.AddRange(rig.GetComponentsInChildren<KW_CarCamera>(includeInactive: true));
        quiet.AddRange(root.GetComponentsInChildren<Camera>(includeInactive: true));
        quiet.AddRange(root.GetComponentsInChildren<AudioListener>(includeInactive: true));
        net.disableComponents = quiet.ToArray();
        // The drive model poses the wheels of the car this device drives.
        net.disableLocalComponents = new Component?[] { wheels };
        var head = new List<SceneObject?>();
        CollectLayer(root.transform, GameLayers.DriverHead, head);
        net.playerModelLayer = head.ToArray();
    }

    private static void CollectLayer(Transform parent, int layer, List<SceneObject?> found)
    {
        foreach (Transform child in parent.Children)
        {
            if (child.sceneObject.layer == layer) found.Add(child.sceneObject);
            CollectLayer(child, layer, found);
        }
    }

    /// <summary>The AI driver, off until the race manager hands it the car; it runs the sensors while it drives.</summary>
    private static void AddDriver(SceneObject root, KW_AIDetection detection)
    {
        var driver = root.AddComponent<KW_AIHelper>();
        driver.detection = detection;
        driver.rotationSpeed = AiRotationSpeed;
        driver.Enabled = false;
    }

    /// <summary>An opponent's drive model writes its speed, gear and revs to widgets of its own name, which no HUD has.</summary>
    private static void GiveOwnReadOuts(KW_CarController controller, string templateName)
    {
        controller.speedTextName = templateName + " Speed Text";
        controller.gearTextName = templateName + " Gear Text";
        controller.RPMSliderName = templateName + " RPM Slider";
        controller.distanceMetricTextName = templateName + " MPH Text";
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 localPosition)
    {
        var child = new SceneObject(name) { layer = parent.layer };
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.LocalPosition = localPosition;
        return child;
    }

    private static Rigidbody AddBody(SceneObject root, CarDesign design)
    {
        var body = root.AddComponent<Rigidbody>();
        body.mass = design.Mass;
        // Air resistance tuned so the drive force of the top gear balances it a little above the car's top speed.
        float driveForce = design.FullTorque * 0.65f / design.WheelRadius;
        float topSpeedMetres = design.TopSpeed / 2.2369363f * 1.05f;
        body.drag = driveForce / design.Mass / topSpeedMetres;
        body.angularDrag = 0.5f;
        body.constraints = RigidbodyConstraints.FreezeAll;
        // Drawn between physics steps: at 60 frames a second against 50 steps the car would otherwise judder.
        body.interpolate = true;
        return body;
    }

    private static KW_CarController AddController(SceneObject root, CarDesign design, bool playerCar)
    {
        root.AddComponent<CarModel>().model = design.Model;
        var controller = root.AddComponent<KW_CarController>();
        controller.playerCar = playerCar;
        controller.topSpeed = design.TopSpeed;
        controller.fullTorqueOverAllWheels = design.FullTorque;
        controller.brakeTorque = design.BrakeTorque;
        controller.reverseTorque = design.FullTorque * 0.3f;
        controller.tractionControl = design.TractionControl;
        controller.steerSensitivity = design.SteerSensitivity;
        controller.maximumSteerAngle = 32f;
        // With the designs' steering sensitivity the blend is near a half by 100 mph: a full-lock swerve there turns
        // the wheels about 20 degrees, which slides the car without spinning it.
        controller.steerAngleAtMaxSpeed = 8f;
        // A light assist: turning the velocity with most of the body's yaw would keep a spinning car spinning.
        controller.steerHelper = 0.3f;
        controller.m_CarDriveType = design.Drive;
        controller.NoOfGears = design.Gears;
        // Low, as arcade cars are: with the centre of mass this near the ground the tyres slide long before a wheel
        // lifts, even across a side slope.
        controller.centerOfMass = new Vec3(0f, CentreOfMassHeight, 0.05f);
        controller.nitroTopSpeed = 25f;
        controller.nitroFullTorque = design.FullTorque * 0.4f;
        controller.nitroDuration = 10f;
        controller.nitroSpendRate = 2f;
        controller.nitroRefillRate = 0.5f;
        return controller;
    }

    private static void AddBodyCollider(SceneObject root, CarDesign design)
    {
        float bottom = CarBodyBuilder.GroundClearance + 0.05f;
        float top = design.Height * 0.8f;
        SceneObject collider = Child(root, "Body Collider", new Vec3(0f, (bottom + top) * 0.5f, 0f));
        collider.tag = CarColliderTag;
        collider.AddComponent<BoxCollider>().size = new Vec3(design.Width * 0.95f, top - bottom, design.Length * 0.96f);
    }

    private static WheelCollider AddWheel(SceneObject wheel, CarDesign design, bool front)
    {
        var collider = wheel.AddComponent<WheelCollider>();
        collider.radius = design.WheelRadius;
        collider.suspensionDistance = SuspensionTravel;
        collider.mass = 20f;
        collider.spring = design.Mass * 30f;
        collider.damper = design.Mass * 3f;
        // A stiffer bar at the front than at the rear keeps the car leaning on its front tyres, so it pushes wide
        // rather than spinning when it runs out of grip.
        collider.antiRoll = collider.spring * (front ? FrontAntiRoll : RearAntiRoll);
        // Rear tyres a little grippier across than the front, for the same reason.
        if (!front) collider.sidewaysFriction.stiffness = RearSideGrip;
        collider.surfaces = new[] { new GroundSurface(1 << GameLayers.Terrain, GrassGrip, GrassRollingResistance) };
        collider.groundMask = ~(1 << GameLayers.Car);
        return collider;
    }

    private static void PairAxle(WheelCollider left, WheelCollider right)
    {
        left.axlePartner = right;
        right.axlePartner = left;
    }

    private static KW_WheelEffects AddWheelEffects(SceneObject wheel, SceneObject skidMark)
    {
        var effects = wheel.AddComponent<KW_WheelEffects>();
        effects.SkidTrailPrefab = skidMark;
        var squeal = wheel.AddComponent<AudioSource>();
        squeal.clip = ResourceCatalog.Get<AudioClip>(CarEngineAudio.Skid);
        squeal.loop = true;
        squeal.playOnAwake = false;
        squeal.spatialBlend = 1f;
        squeal.minDistance = 5f;
        squeal.maxDistance = 150f;
        squeal.volume = 0.6f;
        return effects;
    }

    /// <summary>The tyre smoke, first among the car's emitters so the wheels find it.</summary>
    private static void AddSmoke(SceneObject root)
    {
        SceneObject smoke = Child(root, "Tyre Smoke", Vec3.zero);
        var emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.startColor = new Rgba(0.85f, 0.85f, 0.85f, 0.35f);
        emitter.startSize = 0.9f;
        emitter.startLifetime = 1.6f;
        emitter.startSpeed = 0.8f;
        emitter.emissionRate = 0f;
        emitter.sizeOverLifetime = 3f;
        emitter.gravityModifier = -0.05f;
        emitter.playOnAwake = false;
    }

    /// <summary>One skid mark: a dark trail lying on the road that removes itself once left behind.</summary>
    private static SceneObject SkidMarkTemplate()
    {
        var mark = new SceneObject("Skid Mark");
        var trail = mark.AddComponent<TrailRenderer>();
        trail.width = 0.24f;
        trail.time = 10f;
        trail.color = new Rgba(0.04f, 0.04f, 0.04f, 0.75f);
        trail.minVertexDistance = 0.25f;
        mark.AddComponent<KW_SkidTrail>().m_PersistTime = 8f;
        return mark;
    }

    private static SceneObject AddNitroFlame(SceneObject root, CarDesign design)
    {
        SceneObject flame = Child(root, "Nitro FX", new Vec3(0f, CarBodyBuilder.GroundClearance + 0.15f, -design.Length * 0.5f - 0.1f));
        flame.transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var emitter = flame.AddComponent<ParticleEmitter>();
        emitter.startColor = new Rgba(0.35f, 0.6f, 1f, 0.9f);
        emitter.startSize = 0.35f;
        emitter.startLifetime = 0.25f;
        emitter.startSpeed = 7f;
        emitter.emissionRate = 90f;
        emitter.spreadAngle = 8f;
        emitter.sizeOverLifetime = 0.4f;
        emitter.additive = true;
        flame.SetActive(false);
        return flame;
    }

    private static void AddNeonGlow(SceneObject root, CarDesign design, Rgba neon)
    {
        SceneObject glow = Child(root, NeonGlowName, new Vec3(0f, 0.05f, 0f));
        var emitter = glow.AddComponent<ParticleEmitter>();
        emitter.startColor = neon with { a = 0.1f };
        emitter.startSize = design.Width * 1.1f;
        emitter.startLifetime = 0.3f;
        emitter.startSpeed = 0.2f;
        emitter.emissionRate = 40f;
        emitter.spreadAngle = 80f;
        emitter.sizeOverLifetime = 1.2f;
        emitter.additive = true;
        // The glow belongs under the car: left where it was emitted, it would trail behind as a haze once the car moves.
        emitter.simulateInLocalSpace = true;
    }
}
