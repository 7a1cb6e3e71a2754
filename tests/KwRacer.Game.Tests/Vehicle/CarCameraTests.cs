/*
 * Checks the camera rig that follows a car: the chase, helmet and look-back views, the mirrors,
 * the window alpha, the nitro keys, the touch button and the allocations of warm frames.
 * TinyCar.WithCamera spawns a car with its rig, and a DrivingScript feeds axes and keys while
 * stepping the host; the tests then read the cameras. Mirror flags and key settings are reached
 * through the static profile store, so the constructor saves the flags and Dispose puts back what
 * the tests change.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;
using KwRacer.Game.Vehicle.Input;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class CarCameraTests : ProfileFixture
{
    private readonly HeadlessHost host = TestHosts.Headless();
    private readonly DrivingScript drive;
    private readonly PlayableVehicles cars;
    private readonly (bool rear, bool side) authoredMirrors;

    public CarCameraTests()
    {
        // The chase view only shows the car: a headless game leaves the camera be (the bindings it answers still work).
        host.Runtime.Headless = false;
        drive = new DrivingScript(host);
        cars = KWS_ProfileStore.playableVehicles!;
        authoredMirrors = (cars.rearMirror, cars.sideMirrors);
    }

    /// <summary>
    /// Runs after a failed test as well, so changed settings do not leak into the next one. The
    /// input manager is restarted after the mobile flag is cleared, in the same order in which the
    /// touch test sets it up.
    /// </summary>
    public override void Dispose()
    {
        (cars.rearMirror, cars.sideMirrors) = authoredMirrors;
        Keys.useMobileController = false;
        KW_CrossPlatformInputManager.Restart();
        base.Dispose();
    }

    private static InputData Keys => KWS_ProfileStore.inputData!;

    private static Camera Chase(KW_CarCamera cam) => cam.carCamera!;
    private static Camera Helmet(KW_CarCamera cam) => cam.helmetCamera!;

    /// <summary>
    /// Only a full brake turns the camera; -0.99 must leave it behind the car. The car's yaw is
    /// 30°, so facing its backward travel means 30 + 180 = 210°.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(-0.99f, false)]
    public void RollingBackWithFullBrakeTurnsTheChaseCameraToFaceTheTravel(float brake, bool turnsRound)
    {
        var (car, cam) = TinyCar.WithCamera(host.Runtime, yaw: 30f);
        drive.Axis("Vertical", brake);
        drive.Step();
        car.Body.velocity = car.Transform.Forward * -6f;
        drive.RunFor(3f);

        Assert.Equal(turnsRound ? 210f : 30f, cam.rotationVector.y, 3);
        // Facing the travel puts the camera ahead of the car's nose, looking back at it.
        Vec3 rigInCar = car.Transform.InverseTransformPoint(cam.transform.Position);
        Assert.Equal(turnsRound, rigInCar.z > 0f);
        // Measured in the ground plane, with the height left out: the camera keeps its distance
        // whichever end of the car it is at.
        Assert.Equal(cam.distance, new Vec3(rigInCar.x, 0f, rigInCar.z).Length, 1);
    }

    [Fact]
    public void TheFieldOfViewFollowsTheSpeedOfEachPhysicsStep()
    {
        var (car, cam) = TinyCar.WithCamera(host.Runtime);
        // Goes up and back down through the same speeds, so a field of view that depended on
        // earlier speeds, and not just the present one, would fail.
        foreach (float speed in new[] { 0f, 10f, 40f, 10f, 0f })
        {
            car.Body.velocity = car.Transform.Forward * speed;
            drive.Step(3);
            float expected = cam.DefaultFOV + speed * cam.zoomRatio * host.Runtime.Time.FixedDeltaTime;
            Assert.Equal(expected, Chase(cam).fieldOfView, 3);
        }
        Assert.Equal(60f, Chase(cam).fieldOfView);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheHelmetViewRidesOnTheCarWithTheEnabledMirrorsAndNoArrow(bool rearMirror, bool sideMirrors)
    {
        (cars.rearMirror, cars.sideMirrors) = (rearMirror, sideMirrors);
        // The test never hands the arrow to the rig, which has to find it in the scene, so it is
        // created first.
        SceneObject arrow = host.Runtime.CreateObject("Player Arrow");
        var (car, cam) = TinyCar.WithCamera(host.Runtime);
        // Entry 0 holds the rear mirror and entry 1 the side mirrors.
        SceneObject rear = cam.interiorCameraComponents[0]!, side = cam.interiorCameraComponents[1]!;
        drive.Step(2);
        Assert.True(arrow.ActiveSelf);
        Assert.False(rear.ActiveSelf || side.ActiveSelf);
        // In the chase view the rig moves freely in the scene; the helmet view makes it a child of
        // the car.
        Assert.Null(cam.transform.Parent);

        drive.Tap(Keys.cameraSwitchKey);
        Assert.Equal(CameraType.HelmetCamera, cam.cameraType);
        Assert.Same(car.Transform, cam.transform.Parent);
        Assert.Equal((rearMirror, sideMirrors, false), (rear.ActiveSelf, side.ActiveSelf, arrow.ActiveSelf));
        Assert.True(Helmet(cam).sceneObject.ActiveInHierarchy);
        Assert.False(Chase(cam).sceneObject.ActiveInHierarchy);
        Assert.Same(Helmet(cam), Camera.Main(host.Runtime));
        if (rearMirror)
        {
            Camera mirror = rear.GetComponentInChildren<Camera>()!;
            // A mirror swaps left and right, which a camera facing backwards does not do by
            // itself. It draws to a texture for the mirror's surface instead of to the screen.
            Assert.True(mirror.flipHorizontal);
            Assert.NotNull(mirror.targetTexture);
        }

        // Drive off turning at full speed: nothing of the chase view is computed, the rig keeps its place on the car.
        Vec3 rigInCar = cam.transform.LocalPosition, eyeInCar = car.Transform.InverseTransformPoint(Helmet(cam).transform.Position);
        Vec3 chaseLocal = Chase(cam).transform.LocalPosition;
        // Taken before the drive: steering, speed and spin would each disturb these values if the
        // chase view were still being worked out.
        float fov = Chase(cam).fieldOfView, swing = cam.rotation;
        car.Controller.speed = car.Controller.topSpeed;
        drive.Axis("Horizontal", 1f);
        car.Body.velocity = car.Transform.Forward * 40f;
        car.Body.angularVelocity = new Vec3(0f, 1f, 0f);
        drive.RunFor(1f);
        // Shows that the car really travelled; had it stood still, the checks below would pass for
        // a rig that ignores it.
        Assert.True(Vec3.Distance(car.Transform.Position, Vec3.zero) > 20f);
        Assert.Equal(rigInCar, cam.transform.LocalPosition);
        // Unlike the local position above, this goes through world space and back, so rounding is
        // allowed for up to 1 mm.
        Assert.True(Vec3.Distance(eyeInCar, car.Transform.InverseTransformPoint(Helmet(cam).transform.Position)) < 1e-3f);
        Assert.Equal((chaseLocal, fov, swing), (Chase(cam).transform.LocalPosition, Chase(cam).fieldOfView, cam.rotation));
    }

    [Theory]
    [InlineData(CameraType.CarCamera, false)]
    [InlineData(CameraType.HelmetCamera, false)]
    [InlineData(CameraType.HelmetCamera, true)]
    public void ReleasingLookBackReturnsToTheViewItLeft(CameraType view, bool joystick)
    {
        KeyCode lookBack = joystick ? Keys.lookBackJoystick : Keys.lookBack;
        var (_, cam) = TinyCar.WithCamera(host.Runtime);
        drive.Step();
        if (view == CameraType.HelmetCamera) drive.Tap(Keys.cameraSwitchKey);
        // The camera that has to be the main one again after the release.
        Camera current = view == CameraType.HelmetCamera ? Helmet(cam) : Chase(cam);

        drive.Press(lookBack);
        Assert.True(cam.lookBackCamera!.sceneObject.ActiveSelf);
        // Both views are checked through Enabled, whichever was in use, since an enabled one could
        // still draw over the look-back camera.
        Assert.False(Chase(cam).Enabled || Helmet(cam).Enabled);
        Assert.Same(cam.lookBackCamera, Camera.Main(host.Runtime));

        drive.Release(lookBack);
        Assert.False(cam.lookBackCamera.sceneObject.ActiveSelf);
        Assert.Equal(view, cam.cameraType);
        Assert.True(current.Enabled);
        Assert.Same(current, Camera.Main(host.Runtime));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CyclingSetsTheWindowAlphaOnlyWhenTheCarHasAWindowMaterial(bool withGlass)
    {
        var glass = new Material("Glass") { color = new Rgba(0.1f, 0.12f, 0.15f, 0.55f), surface = SurfaceKind.Transparent };
        // Without glass the rig gets null, and the loose material made above must keep its 0.55
        // through every switch.
        var (_, cam) = TinyCar.WithCamera(host.Runtime, withGlass ? glass : null);
        drive.Step();
        var seen = new List<float>();
        // Three taps go to helmet, chase and helmet again, so both alphas are seen and the second
        // change to the helmet is shown to work like the first.
        for (int i = 0; i < 3; i++)
        {
            drive.Tap(Keys.cameraSwitchJoystick);
            seen.Add(glass.color.a);
        }
        Assert.Equal(withGlass ? new[] { cam.interiorGlassAlpha, cam.defaultGlassAlpha, cam.interiorGlassAlpha } : new[] { 0.55f, 0.55f, 0.55f }, seen);
        // Only the alpha may change; the tint stays.
        Assert.Equal((0.1f, 0.12f, 0.15f), (glass.color.r, glass.color.g, glass.color.b));
        Assert.Equal(CameraType.HelmetCamera, cam.cameraType);
    }

    /// <summary>A car whose body recolours one of its materials draws its own copy of the glass: the helmet view clears that copy too.</summary>
    [Fact]
    public void CyclingSetsTheAlphaOfTheWindowsTheCarDraws()
    {
        var glass = new Material("Glass") { color = new Rgba(0.1f, 0.12f, 0.15f, 0.55f), surface = SurfaceKind.Transparent };
        var (car, cam) = TinyCar.WithCamera(host.Runtime, glass);
        SceneObject body = host.Runtime.CreateObject("Body", car.Root);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = new Material?[] { new Material("Paint"), glass };
        // Reading materials, unlike sharedMaterials, gives the renderer its own copy. The rig was
        // handed the glass it was copied from, so changing that alone would leave this one as it
        // was.
        Material own = renderer.materials[1]!;
        drive.Step();

        drive.Tap(Keys.cameraSwitchKey);
        Assert.Equal(cam.interiorGlassAlpha, own.color.a);
        drive.Tap(Keys.cameraSwitchKey);
        Assert.Equal(cam.defaultGlassAlpha, own.color.a);
        // The paint is on the same renderer and must stay opaque: only the windows are to be
        // changed.
        Assert.Equal(1f, renderer.sharedMaterials[0]!.color.a);
    }

    [Fact]
    public void TheNitroBindingsBurnWhileHeld()
    {
        var (car, _) = TinyCar.WithCamera(host.Runtime);
        // Nitro starts only with more than 2 in the tank, and the second key has to make do with
        // what the first press left.
        car.Controller.nitroAmount = 10f;
        drive.Step();
        foreach (KeyCode key in new[] { Keys.nitroKey, Keys.nitroJoystick })
        {
            drive.Press(key);
            Assert.True(car.Controller.nitroOn);
            drive.Release(key);
            Assert.False(car.Controller.nitroOn);
        }
    }

    [Fact]
    public void WarmFramesOfTheCarsCameraAndEngineSoundAllocateNothing()
    {
        // The inputs keep as much as possible at work: engine sound under throttle, steering at
        // top speed, and a full brake while rolling backwards, which turns the chase camera round.
        var (car, cam) = TinyCar.WithCamera(host.Runtime, engineSound: true);
        car.Controller.speed = car.Controller.topSpeed;
        car.Controller.AccelInput = 1f;
        car.Controller.Revs = 0.6f;
        drive.Axis("Horizontal", 1f);
        drive.Axis("Vertical", -1f);
        car.Body.velocity = car.Transform.Forward * -30f;
        foreach (CameraType view in new[] { CameraType.CarCamera, CameraType.HelmetCamera })
        {
            if (cam.cameraType != view) drive.Tap(Keys.cameraSwitchKey);
            // Warms up each view first, so that one-time allocations on entering it are not
            // counted.
            drive.Step(30);
            Assert.Equal(0, Allocations.Fewest(() => drive.Step(20)));
        }
    }

    [Fact]
    public void OnTouchScreensTheCameraButtonCyclesTheSpawnedCarsOwnCamera()
    {
        Keys.useMobileController = true;
        // Restarted after the flag is set, so that the input manager starts in its mobile mode.
        KW_CrossPlatformInputManager.Restart();
        UiBuilder.EventSystem(host.Runtime);
        Canvas canvas = UiBuilder.Canvas(host.Runtime, "Canvas");
        Image button = UiBuilder.Panel(canvas, "Camera Switch Button", Anchors.TopLeft, new Vec2(100f, 100f), new Vec2(200f, 100f), Rgba.white);
        // The trigger is added empty: the test wires up no handler, so the rig has to attach its
        // own.
        button.sceneObject.AddComponent<EventTrigger>();
        SceneObject template = TinyCar.Template();
        KW_CarCamera authored = CarCameraRig.Build(template, template.GetComponent<KW_CarController>()!, null).GetComponent<KW_CarCamera>()!;
        KW_CarCamera cam = host.Runtime.Instantiate(template).GetComponentInChildren<KW_CarCamera>()!;
        drive.Step();
        Assert.True(cam.mobile);

        drive.Click(new Vec2(150f, 120f));
        Assert.Equal(CameraType.HelmetCamera, cam.cameraType);
        // The rig on the template must not react: a button bound to it would leave the spawned
        // car's view unchanged.
        Assert.Equal(CameraType.CarCamera, authored.cameraType);
    }
}
