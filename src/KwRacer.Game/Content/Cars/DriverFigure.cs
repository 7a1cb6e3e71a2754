using KwRacer.Engine.Animation;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Geometry;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Builds the driver: a low-poly figure in a race suit and helmet, bone by bone under one root that carries its
/// <see cref="HumanoidRig"/>. The rest pose is seated, leaning back by the recline it is given; the limbs' rest
/// pose hardly matters, as the driver's inverse kinematics puts hands and feet on the controls. Figure frame:
/// origin at the middle of the hip joints, x right, y up, z forward; every bone rests unturned, so its mesh is laid
/// out in the figure's axes from its own joint.
/// </summary>
internal static class DriverFigure
{
    private const int Slot = 0, VisorSlot = 1, StripeSlot = 2;

    // Lengths of a driver of about 1.75 m, metres.
    public const float SpineHeight = 0.1f, TorsoLength = 0.42f, NeckLength = 0.1f;
    public const float UpperArmLength = 0.32f, ForearmLength = 0.28f, ThighLength = 0.44f, ShinLength = 0.43f;
    public const float ShoulderHalfWidth = 0.2f, ShoulderDrop = 0.05f, HipHalfWidth = 0.1f;

    /// <summary>Where the eyes are from the head bone, which sits at the top of the neck.</summary>
    public static readonly Vec3 EyeFromHead = new(0f, 0.1f, 0.07f);

    /// <summary>From the hip joints up the spine, for a figure leaning back by <paramref name="recline"/> degrees.</summary>
    public static Vec3 TorsoDirection(float recline) =>
        new(0f, MathF.Cos(recline * MathUtil.Deg2Rad), -MathF.Sin(recline * MathUtil.Deg2Rad));

    /// <summary>The head bone's place in the figure frame.</summary>
    public static Vec3 HeadFromHips(float recline) => TorsoDirection(recline) * (SpineHeight + TorsoLength) + Vec3.up * NeckLength;

    /// <summary>Where a shoulder joint is in the figure frame (side −1 left, +1 right).</summary>
    public static Vec3 ShoulderFromHips(float recline, float side) =>
        TorsoDirection(recline) * (SpineHeight + TorsoLength - ShoulderDrop) + new Vec3(side * ShoulderHalfWidth, 0f, 0f);

    /// <summary>Adds the rig and the bones to the figure's root object and returns the rig.</summary>
    public static HumanoidRig Build(SceneObject root, float recline, Material suit, Material helmet, Material stripe, Material gloves, Material visor)
    {
        var rig = root.AddComponent<HumanoidRig>();
        Vec3 torso = TorsoDirection(recline);

        Transform hips = Bone(rig, HumanBone.Hips, root, Vec3.zero,
            Mesh(b => DriverMeshes.Segment(b, Slot, new Vec3(0f, -0.07f, 0.04f), torso * SpineHeight, new(0.34f, 0.26f), new(0.32f, 0.22f), Vec3.right)), suit);
        Transform spine = Bone(rig, HumanBone.Spine, hips, torso * SpineHeight,
            Mesh(b => DriverMeshes.Segment(b, Slot, Vec3.zero, torso * TorsoLength, new(0.32f, 0.22f), new(0.44f, 0.24f), Vec3.right)), suit);
        Transform neck = Bone(rig, HumanBone.Neck, spine, torso * TorsoLength,
            Mesh(b => DriverMeshes.Segment(b, Slot, Vec3.zero, Vec3.up * NeckLength, new(0.11f, 0.11f), new(0.1f, 0.1f), Vec3.right)), suit);
        Bone(rig, HumanBone.Head, neck, Vec3.up * NeckLength, HelmetMesh(), helmet, visor, stripe);

        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            Vec3 shoulderAt = torso * (TorsoLength - ShoulderDrop) + new Vec3(side * ShoulderHalfWidth, 0f, 0f);
            Vec3 elbowAt = new Vec3(side * 0.15f, -0.6f, 0.75f).Normalised * UpperArmLength;
            Vec3 wristAt = new Vec3(0f, 0.1f, 1f).Normalised * ForearmLength;
            Transform upperArm = Bone(rig, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, spine, shoulderAt,
                Mesh(b => DriverMeshes.Segment(b, Slot, elbowAt * -0.12f, elbowAt, new(0.11f, 0.11f), new(0.085f, 0.085f), Vec3.right)), suit);
            Transform forearm = Bone(rig, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, elbowAt,
                Mesh(b => DriverMeshes.Segment(b, Slot, wristAt * -0.08f, wristAt, new(0.08f, 0.08f), new(0.065f, 0.06f), Vec3.right)), suit);
            Bone(rig, left ? HumanBone.LeftHand : HumanBone.RightHand, forearm, wristAt,
                Mesh(b => DriverMeshes.Segment(b, Slot, new Vec3(0f, 0f, -0.02f), new Vec3(0f, 0f, 0.1f), new(0.085f, 0.045f), new(0.08f, 0.04f), Vec3.right)), gloves);

            Vec3 thighAt = new(side * HipHalfWidth, -0.02f, 0.02f);
            Vec3 kneeAt = new Vec3(side * 0.02f, 0.15f, 1f).Normalised * ThighLength;
            Vec3 ankleAt = new Vec3(0f, -0.7f, 0.7f).Normalised * ShinLength;
            Transform thigh = Bone(rig, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips, thighAt,
                Mesh(b => DriverMeshes.Segment(b, Slot, kneeAt * -0.1f, kneeAt, new(0.17f, 0.17f), new(0.13f, 0.13f), Vec3.right)), suit);
            Transform shin = Bone(rig, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, thigh, kneeAt,
                Mesh(b => DriverMeshes.Segment(b, Slot, ankleAt * -0.06f, ankleAt, new(0.12f, 0.12f), new(0.095f, 0.095f), Vec3.right)), suit);
            Bone(rig, left ? HumanBone.LeftFoot : HumanBone.RightFoot, shin, ankleAt,
                Mesh(b => DriverMeshes.Segment(b, Slot, new Vec3(0f, -0.04f, -0.06f), new Vec3(0f, -0.03f, 0.2f), new(0.1f, 0.1f), new(0.09f, 0.06f), Vec3.right)), gloves);
        }
        return rig;
    }

    /// <summary>A rounded helmet: a shell of three stacked boxes, a stripe over its crown and a dark visor across the front at eye height.</summary>
    private static Mesh HelmetMesh()
    {
        var b = new FacetedMeshBuilder();
        DriverMeshes.Segment(b, Slot, new Vec3(0f, -0.03f, -0.005f), new Vec3(0f, 0.06f, 0f), new(0.22f, 0.24f), new(0.26f, 0.29f), Vec3.right);
        DriverMeshes.Segment(b, Slot, new Vec3(0f, 0.06f, 0f), new Vec3(0f, 0.17f, 0f), new(0.26f, 0.29f), new(0.25f, 0.28f), Vec3.right);
        DriverMeshes.Segment(b, Slot, new Vec3(0f, 0.17f, 0f), new Vec3(0f, 0.23f, -0.01f), new(0.25f, 0.28f), new(0.17f, 0.2f), Vec3.right);
        DriverMeshes.Segment(b, StripeSlot, new Vec3(0f, 0.2f, -0.15f), new Vec3(0f, 0.2f, 0.15f), new(0.08f, 0.075f), new(0.08f, 0.075f), Vec3.right);
        DriverMeshes.Segment(b, VisorSlot, new Vec3(0f, EyeFromHead.y - 0.035f, 0.14f), new Vec3(0f, EyeFromHead.y + 0.04f, 0.135f),
            new(0.22f, 0.03f), new(0.22f, 0.03f), Vec3.right);
        return b.Build("Driver Helmet", 3);
    }

    private static Mesh Mesh(Action<FacetedMeshBuilder> build)
    {
        var b = new FacetedMeshBuilder();
        build(b);
        return b.Build("Driver Part", 1);
    }

    private static Transform Bone(HumanoidRig rig, HumanBone bone, SceneObject parent, Vec3 at, Mesh mesh, params Material[] materials) =>
        Bone(rig, bone, parent.transform, at, mesh, materials);

    private static Transform Bone(HumanoidRig rig, HumanBone bone, Transform parent, Vec3 at, Mesh mesh, params Material[] materials)
    {
        SceneObject part = Part(parent.sceneObject, "Driver " + bone, at);
        part.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;
        // Inside the car, under its roof: a shadow of its own would only darken the car's twice.
        renderer.castShadows = false;
        rig.bones[(int)bone] = part.transform;
        return part.transform;
    }

    internal static SceneObject Part(SceneObject parent, string name, Vec3 localPosition)
    {
        var part = new SceneObject(name) { layer = parent.layer };
        part.transform.SetParent(parent.transform, worldPositionStays: false);
        part.transform.LocalPosition = localPosition;
        return part;
    }
}
