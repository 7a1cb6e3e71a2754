/*
 * Checks how on-screen controls, tilt, mouse and keyboard reach the values a headless game reads
 * through the input manager. A test first picks the touch or the hardware back end with UseTouch,
 * then registers controls or builds widgets, and only then steps the host, since a choice made
 * later would not apply to what was set up before it. Input comes from scripted frames or from
 * direct calls such as SetAxis. The back-end flag lives in the static profile store and outlasts a
 * test, so Dispose puts it back to hardware.
 */
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Hud;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;
using KwRacer.Game.Vehicle.Input;
using KwRacer.Testing;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Tests;

public sealed class InputLayerTests : ProfileFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a host,
    /// its frame count or its scene objects.
    /// </summary>
    private readonly HeadlessHost host = TestHosts.Headless();

    private InputState Input => host.Runtime.Input;

    /// <summary>
    /// The flag is written before Restart so that the restart sees the new value. It throws if the
    /// profile store has no inputData yet.
    /// </summary>
    private void UseTouch(bool touch)
    {
        KWS_ProfileStore.inputData!.useMobileController = touch;
        Restart();
    }

    /// <summary>
    /// Runs after a failed test too, so the next one does not start on the touch back end. The flag
    /// is reset before the base class disposes, while the profile data is still there to write to.
    /// </summary>
    public override void Dispose()
    {
        KWS_ProfileStore.inputData!.useMobileController = false;
        Restart();
        base.Dispose();
    }

    /// <summary>
    /// The held state changes at once, but the down and up edges wait for the next frame. Pressed
    /// after frame 1, Nitro is held immediately, reads as down in frame 2 and no longer in frame 3;
    /// the release after frame 3 shows as up in frame 4 only.
    /// </summary>
    [Fact]
    public void AVirtualPressShowsInTheFollowingFrameOnly()
    {
        UseTouch(true);
        host.Step(1);
        SetButtonDown(Input, "Nitro");
        Assert.True(GetButton(Input, "Nitro"));
        Assert.False(GetButtonDown(Input, "Nitro"));
        host.Step(1);
        Assert.True(GetButtonDown(Input, "Nitro"));
        host.Step(1);
        Assert.False(GetButtonDown(Input, "Nitro"));
        SetButtonUp(Input, "Nitro");
        Assert.False(GetButtonUp(Input, "Nitro"));
        host.Step(1);
        Assert.True(GetButtonUp(Input, "Nitro"));
        host.Step(1);
        Assert.False(GetButtonUp(Input, "Nitro"));
    }

    /// <summary>
    /// A second registration under a taken name is dropped: for a button with a logged line, for an
    /// axis silently.
    /// </summary>
    [Fact]
    public void RegistrationKeepsTheFirstOfAName()
    {
        UseTouch(true);
        var lines = new List<string>();
        // The log event is static, so the handler must come off in the finally block even when an
        // assertion fails; otherwise it would go on collecting lines from later tests.
        void Capture(LogLevel level, string line) => lines.Add(line);
        Log.LineWritten += Capture;
        try
        {
            var first = new VirtualButton("Camera");
            RegisterVirtualButton(Input, first);
            RegisterVirtualButton(Input, new VirtualButton("Camera"));
            var axis = new VirtualAxis("Horizontal");
            RegisterVirtualAxis(Input, axis);
            RegisterVirtualAxis(Input, new VirtualAxis("Horizontal"));
            Assert.Same(axis, VirtualAxisReference(Input, "Horizontal"));
        }
        finally { Log.LineWritten -= Capture; }
        // Comparing the whole list also proves that the duplicate axis logged nothing.
        Assert.Equal(new[] { "There is already a virtual button named Camera registered." }, lines);
        // The order of these two checks matters: reading an unknown axis gives 0 and leaves an
        // axis of that name behind, which the next line then finds.
        Assert.Equal(0f, GetAxis(Input, "Never Registered"));
        Assert.True(AxisExists(Input, "Never Registered"));
        Assert.Throws<ArgumentNullException>(() => UnRegisterVirtualAxis(Input, null!));
    }

    [Fact]
    public void TheHardwareBackEndReadsThePlatformAndCannotBeWritten()
    {
        UseTouch(false);
        host.UseScript(new ScriptedInput().Axis(1, "Vertical", 1f));
        host.Step(1);
        // The raw value jumps to 1 in the first frame, while the smoothed one is still on its way
        // there, so it must lie strictly between 0 and 1.
        Assert.Equal(1f, GetAxisRaw(Input, "Vertical"));
        Assert.InRange(GetAxis(Input, "Vertical"), 0.01f, 0.99f);
        var error = Assert.Throws<InvalidOperationException>(() => SetAxis(Input, "Vertical", 1f));
        // The leading space belongs to the expected message.
        Assert.Equal(" This is not possible to be called for standalone input. Please check your platform and code where this is called", error.Message);
        Assert.Throws<InvalidOperationException>(() => SetButtonDown(Input, "Nitro"));
    }

    /// <summary>
    /// The component's full angle is 25 degrees here, so 12.5 gives 12.5 / 25 = 0.5, and 40 is held
    /// at 1 instead of giving 1.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 1f)]
    [InlineData(-25f, -1f)]
    [InlineData(40f, 1f)]
    [InlineData(12.5f, 0.5f)]
    public void TiltMapsTheFullAngleToOne(float degrees, float expected)
    {
        UseTouch(true);
        var tilt = host.Runtime.CreateObject("Tilt").AddComponent<KW_TiltInput>();
        float radians = degrees * MathUtil.Deg2Rad;
        // Gravity as a device tilted sideways would report it: (0, -1, 0) when upright, with x
        // growing as it leans. It is set before the step because the component reads it during the
        // frame.
        host.Runtime.Input.Acceleration = new Vec3(MathF.Sin(radians), -MathF.Cos(radians), 0f);
        host.Step(1);
        Assert.Equal(expected, GetAxis(Input, "Horizontal"), 3);
        // Destroying the component must take its axis away at once; no frame runs before the
        // check.
        host.Runtime.DestroyNow(tilt.sceneObject);
        Assert.False(AxisExists(Input, "Horizontal"));
    }

    /// <summary>
    /// Puts a white image in the middle of a new canvas, with an event system so that pointer
    /// events can reach it. The tests press at (960, 540), which is that middle.
    /// </summary>
    private SceneObject Widget(string name, Vec2 size)
    {
        Canvas canvas = UiBuilder.Canvas(host.Runtime, "Rig");
        UiBuilder.EventSystem(host.Runtime);
        return UiBuilder.Image(canvas, name, Anchors.Center, Vec2.zero, size, null, Rgba.white).sceneObject;
    }

    /// <summary>
    /// The offset is reduced to a direction: (100, -100) is 141.4 px long, so each axis reads 100 /
    /// 141.4 = 0.707. Screen y grows downwards, hence a negative y offset gives a positive
    /// Vertical.
    /// </summary>
    [Fact]
    public void AStickDraggedDiagonallyReportsTheUnitDirection()
    {
        UseTouch(true);
        SceneObject stick = Widget("Stick", new Vec2(120, 120));
        stick.AddComponent<KW_Joystick>();
        Vec2 centre = new(960, 540);
        host.UseScript(new ScriptedInput()
            .Pointer(2, centre).KeyDown(2, KeyCode.Mouse0)
            .Pointer(3, centre + new Vec2(40, -40))
            .Pointer(4, centre + new Vec2(100, -100))
            .Pointer(5, centre + new Vec2(300, 0))
            .KeyUp(6, KeyCode.Mouse0));
        host.Step(4);
        Assert.Equal(0.707f, GetAxis(Input, "Horizontal"), 2);
        Assert.Equal(0.707f, GetAxis(Input, "Vertical"), 2);
        host.Step(1);
        Assert.Equal(1f, GetAxis(Input, "Horizontal"), 3);
        // Frame 6 releases the button, and both axes must return to 0 instead of keeping the last
        // drag.
        host.Step(1);
        Assert.Equal(0f, GetAxis(Input, "Horizontal"));
        Assert.Equal(0f, GetAxis(Input, "Vertical"));
    }

    /// <summary>
    /// Turning clockwise makes wheelAngle negative but the steering axis positive. The same drag
    /// must work whichever back end is installed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMouseTurnsTheWheelWhichIgnoresTheCentreAndStopsAtItsLimit(bool touchInstallation)
    {
        UseTouch(touchInstallation);
        SceneObject wheelImage = Widget("Wheel", new Vec2(300, 300));
        var wheel = host.Runtime.CreateObject("Steering").AddComponent<KW_UISteeringWheel>();
        wheel.steeringWheel = wheelImage.GetComponent<Image>();
        wheel.maximumAngle = 90f;
        Vec2 centre = new(960, 540);
        var script = new ScriptedInput().Pointer(2, centre + new Vec2(0, -100)).KeyDown(2, KeyCode.Mouse0);
        // Round the right-hand side, then past the bottom; within 20 px of the centre nothing turns.
        for (int f = 3; f <= 12; f++)
        {
            // Each frame moves the pointer 20 degrees clockwise from the top: frame 4 is at 40
            // degrees and frame 12 at 200, well past the limit of 90.
            float angle = (f - 2) * 20f * MathUtil.Deg2Rad;
            script.Pointer(f, centre + new Vec2(MathF.Sin(angle) * 100f, -MathF.Cos(angle) * 100f));
        }
        script.Pointer(13, centre + new Vec2(5, 5));
        host.UseScript(script);
        host.Step(4);
        Assert.Equal(-40f, wheel.wheelAngle, 1);
        // Read from the axis object itself, since GetAxis on the hardware back end reads the
        // platform. 40 of 90 degrees gives 0.444.
        Assert.Equal(40f / 90f, VirtualAxisReference(Input, "Horizontal")!.GetValue, 2);
        // Runs to frame 14, past the pointer's jump to (5, 5) in frame 13. That point is about 7
        // px from the centre, so the wheel must still be at its limit.
        host.Step(10);
        Assert.Equal(-90f, wheel.wheelAngle, 1);
        float before = wheel.wheelAngle;
        host.Step(1);
        Assert.Equal(before, wheel.wheelAngle);
    }

    /// <summary>
    /// The steering type is stored before the rig is built and run, so that the rig comes up with
    /// it. The last step gives the rig its first frame before a test looks up screen positions.
    /// </summary>
    private SceneObject TouchRigInScene(int steeringType)
    {
        KWS_ProfileStore.SetMobileSteeringType(steeringType);
        UseTouch(true);
        UiBuilder.EventSystem(host.Runtime);
        SceneObject rig = host.Runtime.Add(TouchRig.Build());
        host.Step(1);
        return rig;
    }

    /// <summary>
    /// Both pedals write the Vertical axis, gas as 1 and brake as -1, and the one pressed last
    /// wins. Lifting the brake in frame 5 must bring back 1 for the gas still held, not 0.
    /// </summary>
    [Fact]
    public void LettingGoOfOnePedalLeavesTheOtherPedalsValue()
    {
        SceneObject rig = TouchRigInScene(0);
        Vec2 gas = rig.transform.Find("Player Input/Accelerator")!.sceneObject.GetComponent<UiRect>()!.ScreenRect.center;
        Vec2 brake = rig.transform.Find("Player Input/Brake")!.sceneObject.GetComponent<UiRect>()!.ScreenRect.center;
        // Each call lists the touches of one frame, and the ids 0 and 1 keep the two fingers
        // apart. An ended touch is left out of the frames after it.
        host.UseScript(new ScriptedInput()
            .Touches(1, new Touch(0, gas, TouchPhase.Began))
            .Touches(2, new Touch(0, gas, TouchPhase.Stationary))
            .Touches(3, new Touch(0, gas, TouchPhase.Stationary), new Touch(1, brake, TouchPhase.Began))
            .Touches(4, new Touch(0, gas, TouchPhase.Stationary), new Touch(1, brake, TouchPhase.Stationary))
            .Touches(5, new Touch(0, gas, TouchPhase.Stationary), new Touch(1, brake, TouchPhase.Ended))
            .Touches(6, new Touch(0, gas, TouchPhase.Stationary))
            .Touches(8, new Touch(0, gas, TouchPhase.Ended))
            .Touches(9));
        host.Step(2);
        Assert.Equal(1f, GetAxisRaw(Input, "Vertical"));
        host.Step(2);
        Assert.Equal(-1f, GetAxisRaw(Input, "Vertical"));
        host.Step(2);
        Assert.Equal(1f, GetAxisRaw(Input, "Vertical"));
        host.Step(3);
        Assert.Equal(0f, GetAxisRaw(Input, "Vertical"));
    }

    [Fact]
    public void TheOnScreenWheelTurnsAboutItsCentreAndItsMarksTurnWithIt()
    {
        SceneObject rig = TouchRigInScene(3);
        UiRect wheel = rig.GetComponent<KW_MobileController>()!.steeringWheel!.GetComponent<UiRect>()!;
        Vec2 centre = wheel.ScreenRect.center;
        // Turned by hand, and the draw list is built without another step, so no frame of the rig
        // can change the angle in between.
        wheel.rotation = 90f;
        var list = new UiDrawList();
        list.Build(host.Runtime, Input.ScreenSize);

        // Finds a part by its unturned size, as a command keeps its rectangle and its rotation
        // apart: the spoke is still 300 by 40 after a quarter turn. The first match wins, so the
        // sizes looked for must stay distinct in the drawing.
        UiDrawCommand Sized(float width, float height)
        {
            foreach (UiDrawCommand c in list.Commands)
                if (c.kind == UiDrawKind.Rect && MathF.Abs(c.rect.width - width) < 0.5f && MathF.Abs(c.rect.height - height) < 0.5f) return c;
            throw new InvalidOperationException($"nothing {width} by {height} drawn");
        }
        UiDrawCommand disc = Sized(320f, 320f), spoke = Sized(300f, 40f), topMark = Sized(30f, 60f);
        Assert.True(Vec2.Distance(disc.pivot, centre) < 0.5f && Vec2.Distance(disc.rect.center, centre) < 0.5f, $"the wheel turns about {disc.pivot}, its centre is {centre}");
        Assert.Equal(90f, disc.rotation);
        Assert.Equal(90f, spoke.rotation);
        Assert.True(Vec2.Distance(spoke.rect.center, centre) < 0.5f);
        // A quarter turn clockwise takes the mark from the top of the wheel to its right-hand side.
        Assert.Equal(90f, topMark.rotation);
        Assert.True(topMark.pivot.x > centre.x + 100f && MathF.Abs(topMark.pivot.y - centre.y) < 20f, $"the top mark is at {topMark.pivot}, the centre at {centre}");
    }

    /// <summary>
    /// Of the scripted and the virtual value, the one further from 0 is read: 0.8 beats -0.3, but
    /// 0.1 loses to it. Both ways of reading must agree.
    /// </summary>
    [Fact]
    public void TouchAndKeyboardWriteOneInputModelThatTheGameReadsOneWay()
    {
        UseTouch(true);
        host.UseScript(new ScriptedInput().Axis(1, "Horizontal", -0.3f));
        host.Step(1);
        SetAxis(Input, "Horizontal", 0.8f);
        Assert.Equal(0.8f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.8f, GetAxisRaw(Input, "Horizontal"));
        SetAxis(Input, "Horizontal", 0.1f);
        Assert.Equal(-0.3f, Input.GetAxisRaw("Horizontal"));
        // A second host must read 0, which shows that the values belong to one game's input state
        // and are not static.
        var otherGame = TestHosts.Headless();
        Assert.Equal(0f, GetAxisRaw(otherGame.Runtime.Input, "Horizontal"));
    }
}
