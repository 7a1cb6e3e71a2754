/*
 * Makes a car slide and checks the marks its tyres leave: where they lie, how long they stay, and
 * that they come from a fixed reserve without allocating. Slide is the shared manoeuvre; its
 * callback looks at each wheel's m_SkidTrail, which is null while that wheel lays no mark. A
 * finished mark moves under a detached parent, is switched off within ten seconds and can then be
 * laid again, so the waits between slides decide how many marks are in use at once.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class SkidMarkTests : ProfileFixture
{
    /// <summary>Gets up to speed, then throws the car into a slide with full lock and the handbrake.</summary>
    private static void Slide(DriveRig rig, Action? eachStep = null)
    {
        rig.Driver.accel = 1f;
        rig.Run(3f);
        rig.Driver.accel = 0f;
        rig.Driver.steering = 1f;
        rig.Driver.handbrake = 1f;
        // The callback runs after each step of this two-second slide only, not while getting up to
        // speed or braking.
        for (int i = 0; i < (int)(2f / rig.Host.FrameTime); i++)
        {
            rig.Host.Step(1);
            eachStep?.Invoke();
        }
        rig.Driver.steering = rig.Driver.handbrake = 0f;
        // Brakes until the car has almost stopped, or for ten seconds at most, so that a following
        // slide starts from near rest. A negative value is what applies the footbrake.
        rig.Driver.footbrake = -1f;
        // Stepped here rather than through a condition delegate, so a slide itself allocates nothing.
        for (int i = 0; i < (int)(10f / rig.Host.FrameTime) && rig.Speed >= 0.5f; i++) rig.Host.Step(1);
        rig.Driver.footbrake = 0f;
    }

    [Fact]
    public void MarkBeingLaidLiesOnTheRoadUnderTheTyre()
    {
        var rig = new DriveRig();
        rig.Run(0.5f);
        int laid = 0;
        Slide(rig, () =>
        {
            foreach (KW_WheelEffects wheel in rig.Controller.m_WheelEffects)
            {
                // A wheel that is off the ground, or has no mark under way, has nothing to
                // compare.
                if (wheel.m_SkidTrail is not { } mark || !wheel.m_WheelCollider!.isGrounded) continue;
                laid++;
                wheel.m_WheelCollider.GetWorldPose(out Vec3 centre, out _);
                // The road is at y = 0, so the mark must be within 5 mm of it, and within 5 cm of
                // the point straight below the wheel's centre.
                Assert.Equal(0f, mark.Position.y, 0.005f);
                Assert.True(Vec3.Distance(mark.Position, centre with { y = 0f }) < 0.05f, $"mark at {mark.Position}, wheel centre at {centre}");
            }
        });
        // Without this the test would pass if no mark was ever laid. Each wheel counts once per
        // step, so four sliding wheels pass 50 in 13 steps.
        Assert.True(laid > 50, $"the tyres should have slid for a while, laid on {laid} wheel steps");
    }

    [Fact]
    public void FinishedMarksGoAfterTheirTimeAndLaterSkidsReuseThem()
    {
        var rig = new DriveRig();
        rig.Run(0.5f);
        // Holds each wheel's mark from the step before. A lay is counted when a wheel's mark
        // changes to another one, so an object laid twice adds two to lays but only one to the
        // set.
        var laying = new Transform?[4];
        var objects = new HashSet<Transform>();
        int lays = 0;
        void CountLays()
        {
            for (int i = 0; i < 4; i++)
            {
                Transform? mark = rig.Controller.m_WheelEffects[i].m_SkidTrail;
                if (mark is not null && mark != laying[i])
                {
                    lays++;
                    objects.Add(mark);
                }
                laying[i] = mark;
            }
        }
        Slide(rig, CountLays);
        rig.Run(1f);
        Transform detached = rig.Host.Runtime.Find(KW_WheelEffects.DetachedParentName)!.transform;
        Assert.True(detached.ChildCount > 0, "the first skid should have left marks");
        Assert.True(Marks(detached).All(m => m.ActiveSelf), "finished marks stay on the road for a while");

        rig.Run(10f);
        Assert.True(Marks(detached).All(m => !m.ActiveSelf), "finished marks go within 10 seconds");

        for (int round = 0; round < 3; round++)
        {
            Slide(rig, CountLays);
            // Eleven seconds outlast the ten a finished mark may stay, so the marks of one round
            // are free for the next.
            rig.Run(11f);
        }
        // On average each object must have been laid more than twice.
        Assert.True(objects.Count * 2 < lays, $"{lays} marks were laid with {objects.Count} mark objects");
    }

    [Fact]
    public void RepeatedSkidsUseOnlyTheMarksReservedWhenTheWheelsStarted()
    {
        var rig = new DriveRig();
        rig.Run(0.5f);
        Transform spares = rig.Host.Runtime.Find(SkidMarkPool.SpareHolderName)!.transform;
        // Taken before the first slide and copied into a set at once, because marks leave the
        // spare holder when they are laid.
        var reserved = Enumerable.Range(0, spares.ChildCount).Select(i => spares.GetChild(i)).ToHashSet();
        Assert.Equal(4 * SkidMarkPool.MarksPerWheel, reserved.Count);

        var used = new HashSet<Transform>();
        for (int round = 0; round < 3; round++)
        {
            // Slides a second apart: marks from one are still fading when the next needs more.
            Slide(rig, () =>
            {
                foreach (KW_WheelEffects wheel in rig.Controller.m_WheelEffects)
                    if (wheel.m_SkidTrail is { } mark) used.Add(mark);
            });
            rig.Run(1f);
        }
        // Guards the subset check, which an empty set would pass.
        Assert.True(used.Count > 4, $"the slides should have laid several marks, laid {used.Count}");
        // The reserve is the first argument: every mark used must be in it, though not every
        // reserved mark has to be used.
        Assert.Subset(reserved, used);
    }

    [Fact]
    public void DrivingAndSkiddingAfterTheFirstSkidAllocateNothing()
    {
        // A player's car, so the speed and gear read-outs change all the way through too.
        var rig = new DriveRig();
        rig.Run(0.5f);
        // The first slide grows the lists that hold the active marks; later ones only take back the reserved marks.
        Slide(rig);
        // Lets the first marks run out before measuring. The measured action ends with the same
        // wait, so both rounds start alike.
        rig.Run(11f);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            Slide(rig);
            rig.Run(11f);
        }, rounds: 2));
    }

    /// <summary>
    /// The child count is read at the call, so ask again after running frames instead of keeping
    /// the result.
    /// </summary>
    private static IEnumerable<SceneObject> Marks(Transform detached) =>
        Enumerable.Range(0, detached.ChildCount).Select(i => detached.GetChild(i).sceneObject);
}
