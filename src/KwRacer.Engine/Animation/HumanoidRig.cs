using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Animation;

/// <summary>
/// The animation rig of a human figure built from bone transforms. Each animation update puts the bones back in
/// their rest pose (the pose they had at the first tick), lets the components of the object that take part in the
/// inverse-kinematics pass (<see cref="IInverseKinematicsPass"/>) set this update's goals, then bends each limb
/// with a goal towards it (<see cref="TwoBoneSolver"/>) and turns the head towards the look-at target. Weights
/// blend between the rest pose (0) and the goal (1). Bone convention: the figure faces its own +z, and a bone's
/// rest rotation is the figure's, so the head looks along its local +z at rest. Posing only shows: a headless
/// runtime never runs it. Allocates nothing per update.
/// </summary>
public sealed class HumanoidRig : Component
{
    public const int BoneCount = 16, GoalCount = 4;

    /// <summary>The bone transforms, indexed by <see cref="HumanBone"/>; a limb or head without its bones is left alone.</summary>
    public Transform?[] bones = new Transform?[BoneCount];

    /// <summary>
    /// The side each limb's middle joint bends to, in the figure's own frame, indexed by <see cref="AvatarIKGoal"/>:
    /// knees forward and a little up, elbows out and down.
    /// </summary>
    public Vec3[] bendDirections =
    {
        new(-0.15f, 0.3f, 1f), new(0.15f, 0.3f, 1f), new(-1f, -0.8f, -0.2f), new(1f, -0.8f, -0.2f),
    };

    /// <summary>Largest turn of the head from its rest pose towards the look-at target, degrees.</summary>
    public float maxLookAngle = 70f;

    /// <summary>Share of the look-at turn taken by the neck; the head takes the rest.</summary>
    public float neckShare = 0.4f;

    private readonly Quat[] restRotations = new Quat[BoneCount];
    private readonly Goal[] goals = new Goal[GoalCount];
    private IInverseKinematicsPass[] passes = Array.Empty<IInverseKinematicsPass>();
    private Vec3 lookAtPosition;
    private float lookAtWeight;

    private struct Goal
    {
        public Vec3 position;
        public Quat rotation;
        public float positionWeight, rotationWeight;
    }

    private static readonly (HumanBone upper, HumanBone lower, HumanBone end)[] limbs =
    {
        (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
    };

    public Transform? GetBoneTransform(HumanBone bone) => bones[(int)bone];

    public void SetIKPosition(AvatarIKGoal goal, Vec3 position) => goals[(int)goal].position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quat rotation) => goals[(int)goal].rotation = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].positionWeight = MathUtil.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].rotationWeight = MathUtil.Clamp01(weight);
    public Vec3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].position;
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].positionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].rotationWeight;
    public void SetLookAtPosition(Vec3 position) => lookAtPosition = position;
    public void SetLookAtWeight(float weight) => lookAtWeight = MathUtil.Clamp01(weight);
    public float GetLookAtWeight() => lookAtWeight;

    protected internal override void OnFirstTick()
    {
        for (int i = 0; i < BoneCount; i++) restRotations[i] = bones[i]?.LocalRotation ?? Quat.identity;
        var found = new List<IInverseKinematicsPass>();
        foreach (Component component in sceneObject.Components)
            if (component is IInverseKinematicsPass pass) found.Add(pass);
        passes = found.ToArray();
    }

    [PresentationOnly]
    protected internal override void OnFrame() => Animate();

    /// <summary>One animation update: the rest pose, the inverse-kinematics pass, then the limbs and head posed to the goals.</summary>
    public void Animate()
    {
        for (int i = 0; i < BoneCount; i++) bones[i]?.SetLocalPositionAndRotation(bones[i]!.LocalPosition, restRotations[i]);
        foreach (IInverseKinematicsPass pass in passes) pass.OnAnimatorIK(this);
        for (int g = 0; g < GoalCount; g++) PoseLimb(g);
        LookAt();
    }

    private void PoseLimb(int index)
    {
        ref Goal goal = ref goals[index];
        var (upperBone, lowerBone, endBone) = limbs[index];
        if (bones[(int)upperBone] is not { } upper || bones[(int)lowerBone] is not { } lower || bones[(int)endBone] is not { } end) return;
        if (goal.positionWeight > 0f)
        {
            Vec3 target = Vec3.Lerp(end.Position, goal.position, goal.positionWeight);
            TwoBoneSolver.Solve(upper, lower, end, target, transform.TransformDirection(bendDirections[index]));
        }
        if (goal.rotationWeight > 0f) end.Rotation = Quat.Lerp(end.Rotation, goal.rotation, goal.rotationWeight);
    }

    private void LookAt()
    {
        if (lookAtWeight <= 0f || bones[(int)HumanBone.Head] is not { } head) return;
        if (bones[(int)HumanBone.Neck] is { } neck) Turn(neck, head, lookAtWeight * neckShare);
        Turn(head, head, lookAtWeight);
    }

    /// <summary>Turns a bone by a share of the turn that would point the head at the look-at target, within the largest turn.</summary>
    private void Turn(Transform bone, Transform head, float share)
    {
        Vec3 facing = head.Forward, wanted = lookAtPosition - head.Position;
        if (wanted.LengthSquared < 1e-8f) return;
        Vec3 rest = transform.Forward;
        Vec3 clamped = Vec3.Angle(rest, wanted) <= maxLookAngle ? wanted : Quat.RotateTowards(Quat.identity, Quat.FromToRotation(rest, wanted), maxLookAngle) * rest;
        Quat turn = Quat.Slerp(Quat.identity, Quat.FromToRotation(facing, clamped), share);
        bone.Rotation = turn * bone.Rotation;
    }
}
