using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Geometry;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Builds what the driver works: the steering wheel (a rim, three spokes and a hub on its column), the gear lever,
/// and the clutch, brake and gas pedals; the wheel turns, the rest is one still mesh. Also lays out the points the
/// driver's hands and feet go to: eight grip points round the rim (N at the top, E on the driver's right) in a
/// frame at the wheel's centre that does not turn with it, the lever's grip, and the feet's rest and pedal places.
/// </summary>
internal static class DriverControls
{
    public const string WheelName = "Steering Wheel", GripsName = "Steering Grips", ControlsName = "Driver Controls",
        LeverGripName = "Gear Lever Grip";
    public const float WheelRadius = 0.17f, RimThickness = 0.03f;
    /// <summary>The wheel leans its top away from the driver, its column running down into the dashboard.</summary>
    public const float WheelTilt = 22f;
    private const int DarkSlot = 0, MetalSlot = 1;

    /// <summary>The compass points of the rim, clockwise from the top as the driver sees them.</summary>
    public static readonly string[] Compass = { "N", "NE", "E", "SE", "S", "SW", "W", "NW" };

    /// <summary>Where the hands, feet and lever are, in the frames they are laid out in.</summary>
    public readonly record struct Places(Transform Wheel, Transform Grips, Transform[] Rim, Transform LeverGrip,
        Transform LeftFootRest, Transform Clutch, Transform Brake, Transform RightFootRest, Transform Gas);

    /// <summary>
    /// Builds the controls under <paramref name="cabin"/> (the car's frame) for a driver whose hip joints are at
    /// <paramref name="hips"/>, with the wheel's centre at <paramref name="wheelCentre"/> and the floor at <paramref name="floor"/>.
    /// </summary>
    public static Places Build(SceneObject cabin, SceneObject targets, Vec3 hips, Vec3 wheelCentre, float floor)
    {
        Quat tilt = Quat.Euler(WheelTilt, 0f, 0f);
        SceneObject wheel = DriverFigure.Part(cabin, WheelName, wheelCentre);
        wheel.transform.LocalRotation = tilt;
        wheel.AddComponent<MeshFilter>().mesh = WheelMesh();
        Dress(wheel);

        SceneObject grips = DriverFigure.Part(cabin, GripsName, wheelCentre);
        grips.transform.LocalRotation = tilt;
        var rim = new Transform[Compass.Length];
        for (int i = 0; i < Compass.Length; i++)
        {
            float angle = i * 45f;
            float a = angle * MathUtil.Deg2Rad;
            // The wrist a little outside the rim and towards the driver, the hand's back turned outwards, its fingers along the column.
            float radius = WheelRadius + 0.02f;
            SceneObject grip = DriverFigure.Part(grips, "Steering " + Compass[i], new Vec3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, -0.05f));
            grip.transform.LocalRotation = Quat.Euler(0f, 0f, -angle);
            rim[i] = grip.transform;
        }

        // Feet: a little ahead of where the legs reach straight, the left one's rest to the left of the clutch.
        float ankleY = floor + 0.1f - hips.y;
        float reach = MathF.Sqrt(MathF.Max(0.04f, 0.8f * 0.8f - ankleY * ankleY));
        Vec3 Pedal(float x, float back, float up) => new(x, ankleY + up, reach - back);
        Transform Foot(string name, Vec3 at, float toesUp)
        {
            SceneObject place = DriverFigure.Part(targets, name, at);
            place.transform.LocalRotation = Quat.Euler(-toesUp, 0f, 0f);
            return place.transform;
        }
        Transform clutch = Foot("Left Foot Clutch", Pedal(-0.13f, 0f, 0f), 40f);
        Transform brake = Foot("Right Foot Brake", Pedal(0.02f, 0f, 0f), 40f);
        Transform gas = Foot("Right Foot Gas", Pedal(0.16f, 0f, -0.02f), 45f);
        Transform leftRest = Foot("Left Foot Idle", Pedal(-0.25f, 0.08f, 0f), 25f);
        Transform rightRest = Foot("Right Foot Idle", Pedal(0.1f, 0.08f, 0.03f), 25f);

        var leverBase = new Vec3(0.36f, -0.08f, 0.34f);
        var knob = leverBase + new Vec3(0f, 0.2f, -0.03f);
        SceneObject lever = DriverFigure.Part(targets, LeverGripName, knob + new Vec3(0f, 0.05f, -0.03f));
        lever.transform.LocalRotation = Quat.Euler(70f, 0f, 0f);

        SceneObject controls = DriverFigure.Part(targets, ControlsName, Vec3.zero);
        controls.AddComponent<MeshFilter>().mesh = StillMesh(targets.transform.InverseTransformPoint(wheel.transform.Position), tilt,
            leverBase, knob, new[] { clutch, brake, gas });
        Dress(controls);
        return new Places(wheel.transform, grips.transform, rim, lever.transform, leftRest, clutch, brake, rightRest, gas);
    }

    private static Mesh WheelMesh()
    {
        var b = new FacetedMeshBuilder();
        DriverMeshes.Ring(b, DarkSlot, Vec3.zero, Vec3.forward, Vec3.up, WheelRadius, RimThickness, 20);
        // Spokes to nine, three and six o'clock, and a hub: the spokes are what shows the wheel turning.
        foreach (Vec3 spoke in new[] { Vec3.left, Vec3.right, Vec3.down })
            DriverMeshes.Segment(b, MetalSlot, spoke * 0.04f, spoke * (WheelRadius - RimThickness * 0.4f), new(0.035f, 0.012f), new(0.03f, 0.012f), Vec3.forward);
        DriverMeshes.Segment(b, DarkSlot, new Vec3(0f, 0f, -0.025f), new Vec3(0f, 0f, 0.03f), new(0.09f, 0.09f), new(0.07f, 0.07f), Vec3.right);
        return b.Build("Steering Wheel", 2);
    }

    /// <summary>The column under the wheel, the lever with its knob and the three pedals on their arms.</summary>
    private static Mesh StillMesh(Vec3 wheelCentre, Quat tilt, Vec3 leverBase, Vec3 knob, Transform[] pedals)
    {
        var b = new FacetedMeshBuilder();
        Vec3 column = tilt * Vec3.forward;
        DriverMeshes.Segment(b, DarkSlot, wheelCentre + column * 0.03f, wheelCentre + column * 0.35f, new(0.06f, 0.06f), new(0.08f, 0.08f), Vec3.right);
        DriverMeshes.Segment(b, DarkSlot, leverBase - new Vec3(0f, 0.02f, 0f), leverBase + new Vec3(0f, 0.02f, 0f), new(0.12f, 0.14f), new(0.1f, 0.12f), Vec3.forward);
        DriverMeshes.Segment(b, MetalSlot, leverBase, knob, new(0.018f, 0.018f), new(0.016f, 0.016f), Vec3.right);
        DriverMeshes.Segment(b, DarkSlot, knob - new Vec3(0f, 0.02f, 0f), knob + new Vec3(0f, 0.035f, 0f), new(0.05f, 0.05f), new(0.045f, 0.045f), Vec3.right);
        foreach (Transform pedal in pedals)
        {
            // The pad under the ball of the foot, its arm rising to the bulkhead.
            Vec3 pad = pedal.LocalPosition + pedal.LocalRotation * new Vec3(0f, -0.06f, 0.13f);
            Vec3 padUp = pedal.LocalRotation * Vec3.forward;
            DriverMeshes.Segment(b, MetalSlot, pad - padUp * 0.05f, pad + padUp * 0.05f, new(0.075f, 0.015f), new(0.075f, 0.015f), Vec3.right);
            DriverMeshes.Segment(b, DarkSlot, pad + padUp * 0.04f, pad + new Vec3(0f, 0.3f, 0.12f), new(0.02f, 0.02f), new(0.02f, 0.02f), Vec3.right);
        }
        return b.Build("Driver Controls", 2);
    }

    private static void Dress(SceneObject part)
    {
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = new Material?[] { CarMaterials.Trim, CarMaterials.Chrome };
        renderer.castShadows = false;
    }
}
