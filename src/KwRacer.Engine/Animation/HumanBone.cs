namespace KwRacer.Engine.Animation;

/// <summary>The bones of a <see cref="HumanoidRig"/>: a spine of four, and three to each arm and leg.</summary>
public enum HumanBone
{
    Hips, Spine, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>The four limb ends a <see cref="HumanoidRig"/> can be told to reach.</summary>
public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

/// <summary>Work a component does in a rig's inverse-kinematics pass: setting its goals and look-at target for this update.</summary>
public interface IInverseKinematicsPass
{
    void OnAnimatorIK(HumanoidRig rig);
}
