using KwRacer.Engine;
using KwRacer.Game;

namespace KwRacer.Game.Tests;

public sealed class SkidMarkTests : ProfileFixture
{
    /// <summary>Spins the car on the spot with throttle, full lock and handbrake, so the tyres slide.</summary>
    private static void Doughnut(DriveRig rig, float seconds, Action? eachStep = null)
    {
        rig.Driver.accel = 1f;
        rig.Driver.steering = 1f;
        rig.Driver.handbrake = 1f;
        for (int i = 0; i < (int)(seconds / rig.Host.FrameTime); i++)
        {
            rig.Host.Step(1);
            eachStep?.Invoke();
        }
        rig.Driver.accel = rig.Driver.steering = 0f;
    }

    [Fact]
    public void MarkBeingLaidLiesOnTheRoadUnderTheTyre()
    {
        var rig = new DriveRig();
        rig.Run(0.5f);
        int laid = 0;
        Doughnut(rig, 3f, () =>
        {
            foreach (KW_WheelEffects wheel in rig.Controller.m_WheelEffects)
            {
                if (wheel.m_SkidTrail is not { } mark || !wheel.m_WheelCollider!.GetGroundHit(out WheelHit contact)) continue;
                laid++;
                Assert.Equal(0f, mark.Position.y, 0.002f);
                Assert.True(Vec3.Distance(mark.Position, contact.point) < 0.05f, $"mark at {mark.Position}, tyre touches at {contact.point}");
            }
        });
        Assert.True(laid > 50, $"the tyres should have slid for a while, laid on {laid} wheel steps");
    }

    [Fact]
    public void FinishedMarksGoAfterTheirTimeAndLaterSkidsReuseThem()
    {
        var rig = new DriveRig();
        rig.Run(0.5f);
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
        Doughnut(rig, 3f, CountLays);
        rig.Run(1f);
        Transform detached = rig.Host.Runtime.Find(KW_WheelEffects.DetachedParentName)!.transform;
        Assert.True(detached.ChildCount > 0, "the first skid should have left marks");
        Assert.True(Marks(detached).All(m => m.ActiveSelf), "finished marks stay on the road for a while");

        rig.Run(10f);
        Assert.True(Marks(detached).All(m => !m.ActiveSelf), "finished marks go within 10 seconds");

        for (int round = 0; round < 3; round++)
        {
            Doughnut(rig, 3f, CountLays);
            rig.Run(11f);
        }
        Assert.True(objects.Count * 2 < lays, $"{lays} marks were laid with {objects.Count} mark objects");
    }

    private static IEnumerable<SceneObject> Marks(Transform detached) =>
        Enumerable.Range(0, detached.ChildCount).Select(i => detached.GetChild(i).sceneObject);
}
