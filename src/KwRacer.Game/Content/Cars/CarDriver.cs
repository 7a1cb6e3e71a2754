using KwRacer.Engine.Animation;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Seats a driver in a car template: the figure with its eyes where the helmet view looks from, the steering wheel,
/// gear lever and pedals in front of it, the points its hands and feet go to and the <see cref="KW_IKDriver"/> that
/// animates it. The helmet is light with a stripe in the car's paint; the suit comes from a driver palette. Everything sits under the
/// object "Driver Cabin" in the car's frame.
/// </summary>
public static class CarDriver
{
    public const string CabinName = "Driver Cabin", FigureName = "Driver", TargetsName = "Driver Targets";

    // Reclines between which a driver sits: nearly upright in a tall hatchback, laid back in a low hypercar.
    private const float LeastRecline = 8f, MostRecline = 35f;
    // Hip joints above the cabin floor when the roof leaves room, metres.
    private const float SeatHeight = 0.1f, FloorAboveClearance = 0.04f;

    /// <summary>The steering wheel's centre from the eyes: low enough to leave the road in view, near enough to reach.</summary>
    private static readonly Vec3 WheelFromEye = new(0f, -0.27f, 0.42f);

    private static readonly Rgba[] suits =
    {
        new(0.1f, 0.14f, 0.32f), new(0.85f, 0.85f, 0.88f), new(0.12f, 0.12f, 0.13f),
        new(0.85f, 0.36f, 0.08f), new(0.16f, 0.38f, 0.22f), new(0.55f, 0.08f, 0.1f),
    };
    // A light helmet shows through tinted glass against any paint; the car's paint runs over its crown.
    private static readonly Material helmet = new("Driver Helmet") { color = new Rgba(0.93f, 0.93f, 0.95f), specular = 0.9f };
    private static readonly Material gloves = new("Driver Gloves") { color = new Rgba(0.05f, 0.05f, 0.06f), specular = 0.1f };
    private static readonly Material visor = new("Driver Visor") { color = new Rgba(0.03f, 0.04f, 0.06f), specular = 1f };
    private static readonly Material[] suitMaterials = suits.Select((c, i) => new Material($"Driver Suit {i}") { color = c, specular = 0.15f }).ToArray();

    /// <summary>Seats the driver in the car template under <paramref name="carRoot"/>; <paramref name="paint"/> is the helmet's stripe.</summary>
    public static void Seat(SceneObject carRoot, CarDesign design, Material paint)
    {
        Vec3 eye = HelmetEye(carRoot, design);
        float floor = CarBodyBuilder.GroundClearance + FloorAboveClearance;
        float recline = Recline(eye.y - floor - SeatHeight);
        Vec3 hips = eye - (DriverFigure.HeadFromHips(recline) + DriverFigure.EyeFromHead);

        SceneObject cabin = DriverFigure.Part(carRoot, CabinName, Vec3.zero);
        SceneObject targets = DriverFigure.Part(cabin, TargetsName, hips);
        SceneObject figure = DriverFigure.Part(cabin, FigureName, hips);
        // The driver first, the rig after: each frame the driver reads its inputs before the rig's pass asks for goals.
        var driver = figure.AddComponent<KW_IKDriver>();
        int model = Math.Max(0, Array.IndexOf(CarDesigns.All, design));
        HumanoidRig rig = DriverFigure.Build(figure, recline, suitMaterials[model % suitMaterials.Length], helmet, paint, gloves, visor);
        HideHeadFromHelmetView(carRoot, rig);

        DriverControls.Places places = DriverControls.Build(cabin, targets, hips, eye + WheelFromEye, floor);
        Wire(driver, hips, places, targets, eye);
    }

    /// <summary>The recline that brings the eyes the given height above the seat, within what a driver sits in.</summary>
    private static float Recline(float eyeAboveSeat)
    {
        float torso = DriverFigure.SpineHeight + DriverFigure.TorsoLength;
        float cos = (eyeAboveSeat - DriverFigure.NeckLength - DriverFigure.EyeFromHead.y) / torso;
        float recline = MathF.Acos(MathUtil.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
        return MathUtil.Clamp(recline, LeastRecline, MostRecline);
    }

    private static Transform? HelmetCamera(SceneObject carRoot) =>
        carRoot.transform.Find($"{CarCameraRig.InteriorName}/{CarCameraRig.HelmetCameraName}");

    /// <summary>The helmet camera's place when the car has one (the player's cars), else where it would be.</summary>
    private static Vec3 HelmetEye(SceneObject carRoot, CarDesign design) =>
        HelmetCamera(carRoot) is { } helmet
            ? carRoot.transform.InverseTransformPoint(helmet.Position)
            : new Vec3(-design.Width * 0.2f, design.Height * 0.84f, -design.Length * 0.03f);

    /// <summary>The helmet view looks out from inside the driver's head, so it leaves the head out.</summary>
    private static void HideHeadFromHelmetView(SceneObject carRoot, HumanoidRig rig)
    {
        rig.bones[(int)HumanBone.Head]!.sceneObject.layer = GameLayers.DriverHead;
        if (HelmetCamera(carRoot)?.sceneObject.GetComponent<Camera>() is { } camera) camera.cullingMask &= ~(1 << GameLayers.DriverHead);
    }

    private static void Wire(KW_IKDriver driver, Vec3 hips, DriverControls.Places places, SceneObject targets, Vec3 eye)
    {
        driver.ikActive = true;
        driver.steeringTargets = SteeringTargets.All;
        driver.steeringWheelRotation = 150f;
        driver.steeringWheel = places.Wheel;
        driver.defaultSteering = new Vec3(DriverControls.WheelTilt, 0f, 0f);
        // A tremor of a fraction of a degree at idle revs, not the full-strength shake.
        driver.wheelShake = 0.02f;
        driver.avatarPosition = hips;

        Transform Rim(string point) => places.Rim[Array.IndexOf(DriverControls.Compass, point)];
        driver.steeringN = Rim("N");
        driver.steeringNE = Rim("NE");
        driver.steeringE = Rim("E");
        driver.steeringSE = Rim("SE");
        driver.steeringS = Rim("S");
        driver.steeringSW = Rim("SW");
        driver.steeringW = Rim("W");
        driver.steeringNW = Rim("NW");
        driver.shiftObj = places.LeverGrip;
        driver.leftFootIdle = places.LeftFootRest;
        driver.leftFootClutch = places.Clutch;
        driver.rightFootBrake = places.Brake;
        driver.rightFootIdle = places.RightFootRest;
        driver.rightFootGas = places.Gas;

        driver.rightHandObj = driver.steeringE;
        driver.leftHandObj = driver.steeringW;
        driver.rightFootObj = driver.rightFootIdle;
        driver.leftFootObj = driver.leftFootIdle;
        SceneObject grips = places.Grips.sceneObject;
        driver.targetRightHandIK = Proxy(grips, "Right Hand IK", driver.steeringE);
        driver.targetLeftHandIK = Proxy(grips, "Left Hand IK", driver.steeringW);
        driver.targetRightFootIK = Proxy(targets, "Right Foot IK", driver.rightFootIdle);
        driver.targetLeftFootIK = Proxy(targets, "Left Foot IK", driver.leftFootIdle);

        // Far down the road at eye height; steering swings it towards the inside of the bend.
        driver.lookObj = DriverFigure.Part(targets, "Driver Look Target", new Vec3(0f, eye.y - hips.y, 12f)).transform;
        driver.defaultLookXPos = 0f;
        driver.maxLookRight = 3.5f;
        driver.maxLookLeft = -3.5f;
        driver.minLookSpeed = 1.5f;
        driver.maxLookSpeed = 4f;
        driver.lookObjMoveSpeed = driver.minLookSpeed;
    }

    private static Transform Proxy(SceneObject parent, string name, Transform startAt)
    {
        SceneObject proxy = DriverFigure.Part(parent, name, startAt.LocalPosition);
        proxy.transform.LocalRotation = startAt.LocalRotation;
        return proxy.transform;
    }
}
