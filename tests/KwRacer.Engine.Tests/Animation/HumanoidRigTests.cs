/*
 * Checks how a humanoid rig poses its bones from goals that a component hands it during the
 * inverse-kinematics pass. Build makes a small figure and steps its host once; each test then
 * writes goals and weights into the figure's GoalSetter, calls Animate directly and reads the
 * bones' world poses. Animate calls back into the GoalSetter, which copies its fields to the rig,
 * so the fields must be set before the call. The root keeps its default pose at the origin, which
 * lets the tests compare world positions and rotations with plain constants.
 */
using KwRacer.Engine.Animation;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.Animation;

public class HumanoidRigTests
{
    /// <summary>Sets the goals a test gives it in every inverse-kinematics pass.</summary>
    private sealed class GoalSetter : Component, IInverseKinematicsPass
    {
        public Vec3 handGoal;
        public Quat handRotation = Quat.identity;
        public float positionWeight, rotationWeight, lookWeight;
        public Vec3 lookAt;
        /// <summary>
        /// Counts callbacks; the step inside Build may already have added to it, so tests compare
        /// against a value read beforehand.
        /// </summary>
        public int passes;

        public void OnAnimatorIK(HumanoidRig rig)
        {
            passes++;
            rig.SetIKPosition(AvatarIKGoal.RightHand, handGoal);
            rig.SetIKRotation(AvatarIKGoal.RightHand, handRotation);
            rig.SetIKPositionWeight(AvatarIKGoal.RightHand, positionWeight);
            rig.SetIKRotationWeight(AvatarIKGoal.RightHand, rotationWeight);
            rig.SetLookAtPosition(lookAt);
            rig.SetLookAtWeight(lookWeight);
        }
    }

    private sealed class Figure
    {
        public required HumanoidRig Rig { get; init; }
        public required GoalSetter Goals { get; init; }
        /// <summary>
        /// Indexes the rig's bones by the enum's value. The ! checks nothing at run time, so ask
        /// only for the six bones Build fills in.
        /// </summary>
        public Transform Bone(HumanBone bone) => Rig.bones[(int)bone]!;
    }

    /// <summary>
    /// A figure with a neck and head and a right arm held forward, in a runtime that shows what it runs, stepped
    /// once so the rig has recorded its rest pose and found its pass.
    /// </summary>
    private static Figure Build()
    {
        var host = TestHosts.Headless();
        host.Runtime.Headless = false;
        SceneObject root = host.Runtime.CreateObject("Figure");
        var goals = root.AddComponent<GoalSetter>();
        var rig = root.AddComponent<HumanoidRig>();
        // Offsets are relative to the parent, so world positions add up along the chain: the hand
        // rests at (0.2, 0.5 + 0.25, 0.3 + 0.25) = (0.2, 0.75, 0.55).
        Transform Bone(HumanBone bone, Transform parent, Vec3 at)
        {
            var obj = new SceneObject(bone.ToString());
            obj.transform.SetParent(parent, worldPositionStays: false);
            obj.transform.LocalPosition = at;
            rig.bones[(int)bone] = obj.transform;
            return obj.transform;
        }
        Transform spine = Bone(HumanBone.Spine, root.transform, new Vec3(0f, 0.5f, 0f));
        Transform neck = Bone(HumanBone.Neck, spine, new Vec3(0f, 0.3f, 0f));
        Bone(HumanBone.Head, neck, new Vec3(0f, 0.1f, 0f));
        Transform shoulder = Bone(HumanBone.RightUpperArm, spine, new Vec3(0.2f, 0.25f, 0f));
        Transform elbow = Bone(HumanBone.RightLowerArm, shoulder, new Vec3(0f, 0f, 0.3f));
        Bone(HumanBone.RightHand, elbow, new Vec3(0f, 0f, 0.25f));
        // Must come after the last bone is in place, because the rest pose is recorded here. All
        // the goal weights are still zero, so no goal bends the figure.
        host.Step(1);
        return new Figure { Rig = rig, Goals = goals };
    }

    [Fact]
    public void EachUpdateStartsFromTheRestPoseAndRunsThePassOnce()
    {
        Figure figure = Build();
        figure.Goals.positionWeight = 1f;
        figure.Goals.handGoal = new Vec3(0.4f, 0.5f, 0.3f);
        int before = figure.Goals.passes;

        figure.Rig.Animate();
        // The first Animate moved the hand to its goal. With the weight gone, the hand is back at
        // rest only if the second call starts from the rest pose and not from the previous result.
        figure.Goals.positionWeight = 0f;
        figure.Rig.Animate();

        Assert.Equal(before + 2, figure.Goals.passes);
        Assert.True((figure.Bone(HumanBone.RightHand).Position - new Vec3(0.2f, 0.75f, 0.55f)).Length < 1e-4f, "a zero weight leaves the rest pose");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void ThePositionWeightBlendsTheHandFromRestToTheGoal(float weight)
    {
        Figure figure = Build();
        // The goal is about 0.44 from the shoulder and the arm is 0.55 long, so the goal and the
        // halfway point are both within reach.
        Vec3 rest = figure.Bone(HumanBone.RightHand).Position, goal = new Vec3(0.45f, 0.55f, 0.3f);
        figure.Goals.handGoal = goal;
        figure.Goals.positionWeight = weight;

        figure.Rig.Animate();

        Vec3 expected = Vec3.Lerp(rest, goal, weight);
        Assert.True((figure.Bone(HumanBone.RightHand).Position - expected).Length < 1e-4f, $"expected the hand at {expected}");
        // At rest the elbow's x is exactly the shoulder's 0.2, so the bend can be tested only when
        // some weight is applied.
        if (weight > 0f)
            Assert.True(figure.Bone(HumanBone.RightLowerArm).Position.x > 0.2f + 0.01f, "the right elbow bends out, away from the body");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void TheRotationWeightTurnsTheHandToTheGoalsRotation(float weight)
    {
        Figure figure = Build();
        Quat wanted = Quat.Euler(30f, -40f, 90f);
        figure.Goals.handRotation = wanted;
        figure.Goals.rotationWeight = weight;

        figure.Rig.Animate();

        // The hand rests unrotated, so its angle from identity runs from 0 at no weight to the
        // full angle of the wanted rotation at weight 1, compared to one decimal place.
        Assert.Equal(weight * Quat.Angle(Quat.identity, wanted), Quat.Angle(Quat.identity, figure.Bone(HumanBone.RightHand).Rotation), 1);
    }

    [Theory]
    [InlineData(1f, 3f, 0.8f, 10f, 0f)]
    [InlineData(1f, -2f, 1.5f, 5f, 0f)]
    [InlineData(0f, 3f, 0.8f, 10f, 0f)]
    [InlineData(1f, 0f, 0.9f, -10f, 70f)]
    public void TheHeadTurnsToTheLookTargetByItsWeightWithinTheLargestTurn(float weight, float x, float y, float z, float expectedFromRest)
    {
        Figure figure = Build();
        var target = new Vec3(x, y, z);
        figure.Goals.lookAt = target;
        figure.Goals.lookWeight = weight;

        figure.Rig.Animate();

        Transform head = figure.Bone(HumanBone.Head);
        // A positive expectation marks the row where the turn is limited: the target lies straight
        // behind the head at (0, 0.9, 0), 180 degrees away, yet the head stops at 70. The other
        // targets are under 25 degrees off forward.
        if (expectedFromRest > 0f) Assert.Equal(expectedFromRest, Vec3.Angle(Vec3.forward, head.Forward), 0);
        else if (weight == 0f) Assert.True(Vec3.Angle(Vec3.forward, head.Forward) < 0.01f, "no weight leaves the head at rest");
        else Assert.True(Vec3.Angle(target - head.Position, head.Forward) < 0.5f, "the head should look straight at the target");
    }
}
