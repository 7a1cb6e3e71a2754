/*
 * Steps a bare headless runtime by hand to check where the map camera hangs above a moving car and
 * which way its picture turns.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Race;

public sealed class MiniMapTests : ProfileFixture
{
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 70f)]
    public void TheMapHangsOverItsTargetLookingDownFixedOrTurningAsTheCatalogueSays(bool fixedRotation, float mapYaw)
    {
        HeadlessHost host = TestHosts.Headless();
        GameRuntime runtime = host.Runtime;
        GameCatalogues.Of(runtime).playableVehicles!.fixedMiniMapRotation = fixedRotation;
        SceneObject car = runtime.CreateObject("Player");
        car.transform.SetPositionAndRotation(new Vec3(40f, 2f, -15f), Quat.Euler(0f, 70f, 0f));
        SceneObject eye = runtime.CreateObject("MiniMap Camera", car);
        var map = eye.AddComponent<KW_MiniMap>();
        map.target = car.transform;
        host.Step(1);
        // The camera was created as a child of the car; after one frame it is detached, so the
        // car's 70 degree yaw no longer reaches it through the hierarchy.
        Assert.Null(eye.transform.Parent);

        car.transform.Position += new Vec3(10f, 0f, 5f);
        host.Step(1);
        Assert.Equal(fixedRotation, map.fixedRotation);
        Assert.Equal(new Vec3(50f, 9.5f, -10f), eye.transform.Position);
        Assert.True(Vec3.Distance(Vec3.down, eye.transform.Forward) < 1e-4f, $"looks along {eye.transform.Forward}");
        // A camera looking straight down has no heading in its forward vector, so the yaw is read
        // from its up vector.
        Vec3 top = eye.transform.Up;
        Assert.Equal(mapYaw, MathF.Atan2(top.x, top.z) * MathUtil.Rad2Deg, 2);
    }
}
