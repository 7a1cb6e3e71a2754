using KwRacer.Engine.Audio;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Effects;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Builds the camera of a car template. Under the car's root it adds the rig "Car Camera Rig" (the
/// <see cref="KW_CarCamera"/> and its chase camera, tagged as the main camera and carrying the audio
/// listener) and the group "Car Interior", which rides on the car in both views: the helmet camera, the
/// look-back camera, and the rear-view and side mirrors, each a mirrored camera drawing into a picture
/// shown on glass floating at the edge of the helmet view. Interior positions follow the body meshes found
/// under the root (car frame: origin on the ground under the middle of the car, x right, y up, z forward).
/// </summary>
public static class CarCameraRig
{
    public const string RigName = "Car Camera Rig", ChaseCameraName = "Car Camera", InteriorName = "Car Interior",
        HelmetCameraName = "Helmet Camera", LookBackCameraName = "Look Back Camera",
        RearViewMirrorName = "Rear View Mirror", SideMirrorsName = "Side Mirrors";

    // Chase view: 6 m behind and 2 m above the car, the camera tipped up a little so the car sits low in the
    // picture and the road ahead shows.
    private const float ChaseDistance = 6f, ChaseHeight = 2f, ChaseTiltUp = 5f;
    private const float YawDamping = 3f, HeightDamping = 2f;
    // Full weight: the follow blend only eases the height, and any less lets the chase height sag towards the road.
    private const float FollowWeight = 1f;
    private const float FieldOfView = 60f;
    private const float HelmetPitch = 8f;
    // Degrees the field of view widens at the car's top speed; nitro widens it further.
    private const float FovGainAtTopSpeed = 15f, NitroZoomFactor = 1.6f;
    private const float NitroHeightGain = 0.3f;
    private const float MaxSwing = 8f, SwingRate = 15f;
    private const float ShakeFrom = 0.8f, ShakeRadius = 0.03f;
    private const float PivotOffset = 0.4f, PivotSpeedSteering = 1f, PivotSpeedReleased = 3f;
    private const float InteriorGlassAlpha = 0.08f, DefaultGlassAlpha = 0.36f;
    private const float MetresPerSecondPerMph = 0.44704f;
    private const float FallbackTopSpeedMph = 125f;
    // The engine's fixed physics step, in which the field of view is computed.
    private const float PhysicsStep = 0.02f;

    // Where the mirror glass floats in front of the driver's eyes, and how large it is.
    private static readonly Vec3 RearGlassAtEye = new(0f, 0.17f, 0.35f);
    private static readonly Vec2 RearGlassSize = new(0.21f, 0.06f);
    // Low at the sides, below the race screen's mini-map.
    private static readonly Vec3 SideGlassAtEye = new(0.33f, -0.1f, 0.35f);
    private static readonly Vec2 SideGlassSize = new(0.11f, 0.07f);
    private static readonly Rgba FrameColour = new(0.05f, 0.05f, 0.06f);

    private readonly record struct Body(Vec3 Min, Vec3 Max)
    {
        public float Length => Max.z - Min.z;
        public float Width => Max.x - Min.x;
        public float Height => Max.y;
        public float CentreZ => (Min.z + Max.z) * 0.5f;
    }

    /// <summary>Adds the rig and the interior cameras to the car and returns the rig.</summary>
    public static SceneObject Build(SceneObject carRoot, KW_CarController carController, Material? glassMaterial)
    {
        Body body = Measure(carRoot);
        SceneObject rig = Child(carRoot, RigName, new Vec3(0f, ChaseHeight, -ChaseDistance), Vec3.zero);
        KW_CarCamera cam = rig.AddComponent<KW_CarCamera>();

        SceneObject chase = Child(rig, ChaseCameraName, Vec3.zero, new Vec3(-ChaseTiltUp, 0f, 0f));
        chase.tag = Camera.MainCameraTag;
        cam.carCamera = chase.AddComponent<Camera>();
        cam.carCamera.fieldOfView = FieldOfView;
        cam.carCamera.cullingMask = GameLayers.WorldViewMask;
        chase.AddComponent<AudioListener>();

        SceneObject interior = Child(carRoot, InteriorName, Vec3.zero, Vec3.zero);
        Vec3 eye = new(-body.Width * 0.2f, body.Height * 0.84f, body.CentreZ - body.Length * 0.03f);
        cam.helmetCamera = HelmetCamera(interior, eye);
        cam.lookBackCamera = LookBackCamera(interior, body);
        cam.interiorCameraComponents = new SceneObject?[] { RearViewMirror(interior, body, eye), SideMirrors(interior, body, eye), null };

        Tune(cam, carController, glassMaterial);
        return rig;
    }

    private static void Tune(KW_CarCamera cam, KW_CarController carController, Material? glassMaterial)
    {
        cam.carController = carController;
        cam.cameraFollowSpeed = FollowWeight;
        cam.distance = ChaseDistance;
        cam.height = ChaseHeight;
        cam.normalHeight = ChaseHeight;
        cam.nitroHeightMultiplier = NitroHeightGain;
        cam.rotationDamping = YawDamping;
        cam.heightDamping = HeightDamping;
        cam.DefaultFOV = FieldOfView;
        // The field of view gains |velocity| × ratio × step degrees, so this ratio gives the wanted gain at top speed.
        float topSpeed = carController.topSpeed > 0f ? carController.topSpeed : FallbackTopSpeedMph;
        float ratio = FovGainAtTopSpeed / (topSpeed * MetresPerSecondPerMph * PhysicsStep);
        cam.zoomRatio = ratio;
        cam.normalZoomRation = ratio;
        cam.nitroZoomRatio = ratio * NitroZoomFactor;
        cam.maxRotation = MaxSwing;
        cam.rotationSpeed = SwingRate;
        cam.cameraShake = true;
        cam.shakeStartSpeedFactor = ShakeFrom;
        cam.shakeAmount = ShakeRadius;
        cam.max = PivotOffset;
        cam.minPivotMoveSpeed = PivotSpeedSteering;
        cam.maxPivotMoveSpeed = PivotSpeedReleased;
        cam.pivotMoveSpeed = PivotSpeedReleased;
        cam.glassMaterial = glassMaterial;
        cam.interiorGlassAlpha = InteriorGlassAlpha;
        cam.defaultGlassAlpha = DefaultGlassAlpha;
    }

    private static Camera HelmetCamera(SceneObject interior, Vec3 eye)
    {
        // Tipped down a little, as a driver's gaze is, so the top of the wheel and the hands on it are in view.
        SceneObject helmet = Child(interior, HelmetCameraName, eye, new Vec3(HelmetPitch, 0f, 0f));
        helmet.tag = Camera.MainCameraTag;
        Camera camera = helmet.AddComponent<Camera>();
        camera.fieldOfView = 65f;
        camera.cullingMask = GameLayers.WorldViewMask;
        // Close enough to draw the mirror glass just in front of the eyes.
        camera.nearClipPlane = 0.05f;
        helmet.AddComponent<AudioListener>();
        helmet.SetActive(false);
        return camera;
    }

    private static Camera LookBackCamera(SceneObject interior, Body body)
    {
        // Above the roof looking back over the boot, so the view shows what is behind and a little of the car.
        var at = new Vec3(0f, body.Height + 0.45f, body.CentreZ - body.Length * 0.1f);
        SceneObject lookBack = Child(interior, LookBackCameraName, at, new Vec3(8f, 180f, 0f));
        Camera camera = lookBack.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.cullingMask = GameLayers.WorldViewMask;
        lookBack.SetActive(false);
        return camera;
    }

    private static SceneObject RearViewMirror(SceneObject interior, Body body, Vec3 eye)
    {
        SceneObject mirror = Child(interior, RearViewMirrorName, Vec3.zero, Vec3.zero);
        MeshRenderer glass = MirrorGlass(mirror, "Rear View Mirror Glass", eye + RearGlassAtEye, RearGlassSize);
        // Above the roof, where the seats and the driver's head are out of its sight.
        var cameraAt = new Vec3(0f, body.Height + 0.25f, body.CentreZ - body.Length * 0.1f);
        MirrorCamera(mirror, "Rear View Mirror Camera", cameraAt, 180f, fieldOfView: 15f, glass, 512, 128);
        mirror.SetActive(false);
        return mirror;
    }

    private static SceneObject SideMirrors(SceneObject interior, Body body, Vec3 eye)
    {
        SceneObject mirrors = Child(interior, SideMirrorsName, Vec3.zero, Vec3.zero);
        foreach ((string side, float sign) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Vec3 glassAt = eye + new Vec3(sign * SideGlassAtEye.x, SideGlassAtEye.y, SideGlassAtEye.z);
            MeshRenderer glass = MirrorGlass(mirrors, $"{side} Mirror Glass", glassAt, SideGlassSize);
            // Out at the door, looking back and a little outwards.
            var cameraAt = new Vec3(sign * (body.Width * 0.5f + 0.12f), body.Height * 0.62f, body.CentreZ + body.Length * 0.15f);
            MirrorCamera(mirrors, $"{side} Mirror Camera", cameraAt, 180f - sign * 10f, fieldOfView: 25f, glass, 256, 160);
        }
        mirrors.SetActive(false);
        return mirrors;
    }

    private static void MirrorCamera(SceneObject parent, string name, Vec3 at, float yaw, float fieldOfView, MeshRenderer glass, int width, int height)
    {
        SceneObject eye = Child(parent, name, at, new Vec3(2f, yaw, 0f));
        Camera camera = eye.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.farClipPlane = 300f;
        camera.cullingMask = GameLayers.WorldViewMask;
        eye.AddComponent<FlipUV>()._camera = camera;
        MirrorPicture picture = eye.AddComponent<MirrorPicture>();
        picture.width = width;
        picture.height = height;
        picture.glass = glass;
    }

    /// <summary>A quad facing the driver with the picture upright left to right, on a dark frame a little larger.</summary>
    private static MeshRenderer MirrorGlass(SceneObject parent, string name, Vec3 centre, Vec2 size)
    {
        SceneObject frame = Child(parent, name + " Frame", centre + new Vec3(0f, 0f, 0.002f), Vec3.zero);
        frame.AddComponent<MeshFilter>().mesh = Quad(name + " Frame", size + new Vec2(0.012f, 0.012f));
        MeshRenderer frameRenderer = frame.AddComponent<MeshRenderer>();
        frameRenderer.sharedMaterial = new Material(name + " Frame") { color = FrameColour, surface = SurfaceKind.Unlit };
        frameRenderer.castShadows = false;
        frameRenderer.castsSunShadow = false;

        SceneObject glass = Child(parent, name, centre, Vec3.zero);
        glass.AddComponent<MeshFilter>().mesh = Quad(name, size);
        MeshRenderer renderer = glass.AddComponent<MeshRenderer>();
        renderer.castShadows = false;
        renderer.castsSunShadow = false;
        return renderer;
    }

    private static Mesh Quad(string name, Vec2 size)
    {
        float hx = size.x * 0.5f, hy = size.y * 0.5f;
        var builder = new MeshBuilder();
        builder.AddQuad(new Vec3(-hx, -hy, 0f), new Vec3(hx, -hy, 0f), new Vec3(hx, hy, 0f), new Vec3(-hx, hy, 0f), Vec3.back, Rgba.white,
            new Vec2(0f, 0f), new Vec2(1f, 0f), new Vec2(1f, 1f), new Vec2(0f, 1f));
        return builder.ToMesh(name);
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 localPosition, Vec3 localEuler)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.SetLocalPositionAndRotation(localPosition, Quat.Euler(localEuler));
        return child;
    }

    /// <summary>The extent of the meshes under the root in the car's frame, or a mid-sized car's when it has none yet.</summary>
    private static Body Measure(SceneObject carRoot)
    {
        var min = new Vec3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vec3(float.MinValue, float.MinValue, float.MinValue);
        bool found = false;
        foreach (MeshFilter filter in carRoot.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.mesh is null || filter.mesh.VertexCount == 0) continue;
            (Vec3 lo, Vec3 hi) = filter.mesh.Bounds();
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vec3((corner & 1) == 0 ? lo.x : hi.x, (corner & 2) == 0 ? lo.y : hi.y, (corner & 4) == 0 ? lo.z : hi.z);
                Vec3 inCar = carRoot.transform.InverseTransformPoint(filter.transform.TransformPoint(local));
                min = Vec3.Min(min, inCar);
                max = Vec3.Max(max, inCar);
                found = true;
            }
        }
        return found ? new Body(min, max) : new Body(new Vec3(-0.92f, 0f, -2.2f), new Vec3(0.92f, 1.3f, 2.2f));
    }
}
