/*
 * Checks how the showroom camera turns: by itself, by mouse, by stick and keys, and by finger.
 * Most tests set rotationSpeed to 0 first, so that any change of yaw comes from the scripted input
 * alone, and compare the angle before and after stepping the host. The drag flag is static and
 * belongs to the camera class, so it is read from the type and not from the camera found in the
 * scene. Expected angles are computed from the camera's own speed fields, so changing those fields
 * does not break the tests.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.UI;
using KwRacer.Game.Garage;

namespace KwRacer.Game.Tests.Garage;

public sealed class OrbitCameraTests : GarageFixture
{
    private KW_RotateAround Orbit => Garage.cameraControl!;

    /// <summary>Presses the mouse away from every widget, moves it by the given pixels a frame for some frames, and lets go.</summary>
    private void Drag(Vec2 perFrame, int frames)
    {
        // This point has to stay clear of every widget, because a drag that begins on a widget
        // does not turn the camera.
        var start = new Vec2(700f, 420f);
        int at = NextFrame;
        Script.Pointer(at, start).KeyDown(at, KeyCode.Mouse0);
        for (int i = 1; i <= frames; i++)
        {
            // Declared inside the loop, so each scheduled callback keeps its own position instead
            // of sharing the last one.
            Vec2 p = start + perFrame * i;
            Script.At(at + i, s =>
            {
                s.SetPointer(p);
                // The axes carry a tenth of the pixel movement, so 12 pixels a frame give 1.2.
                // Vertical movement is passed with its sign reversed.
                s.SetDeltaAxis("Mouse X", perFrame.x * 0.1f);
                s.SetDeltaAxis("Mouse Y", -perFrame.y * 0.1f);
            });
        }
        Script.KeyUp(at + frames + 1, KeyCode.Mouse0);
        // Covers the press, the moves and the release: ten moves take twelve frames, and the
        // release falls in the last one.
        Host.Step(frames + 2);
    }

    [Fact]
    public void WithNobodyDraggingTheCameraTurnsSlowlyByItself()
    {
        OpenGarage();
        KW_RotateAround orbit = Orbit;
        float before = orbit.x;
        Host.RunFor(2f);
        // The turning speed over two seconds, scaled by xSpeed and 0.02; the comparison allows for
        // rounding to one decimal.
        float expected = orbit.rotationSpeed * 2f * orbit.xSpeed * 0.02f;
        Assert.True(orbit.rotationSpeed > 0f);
        Assert.Equal(expected, orbit.x - before, 1);
        Assert.Equal(orbit.position, orbit.transform.Position);
    }

    [Fact]
    public void ALongDragTurnsTheCameraAndTheFlagDropsOnTheFirstCountAfterRelease()
    {
        OpenGarage();
        KW_RotateAround orbit = Orbit;
        orbit.rotationSpeed = 0f;
        float yaw = orbit.x, pitch = orbit.y;
        // Moves 120 pixels sideways in all, well past the 5 pixels that separate a long drag from
        // a short one.
        Drag(new Vec2(12f, 3f), 10);
        Assert.True(KW_RotateAround.isDrag, "the flag stays up until the first count");
        Assert.True(orbit.x > yaw + 10f, $"yaw {orbit.x} from {yaw}");
        Assert.NotEqual(pitch, orbit.y);
        Host.RunFor(0.1f);
        Assert.False(KW_RotateAround.isDrag);
        float settled = orbit.x;
        // With the self-turning off, a released camera must keep exactly the same yaw for another
        // half second.
        Host.RunFor(0.5f);
        Assert.Equal(settled, orbit.x);
    }

    [Fact]
    public void AShortReleaseEndsTheDragAtOnceAndPitchStaysWithinItsLimits()
    {
        OpenGarage();
        KW_RotateAround orbit = Orbit;
        Drag(new Vec2(0f, -40f), 8);   // straight up: less than 5 pixels sideways
        Assert.False(KW_RotateAround.isDrag);
        Assert.InRange(orbit.y, orbit.yMinLimit, orbit.yMaxLimit);
    }

    [Fact]
    public void ADragStartedOnAWidgetDoesNotTurnTheCamera()
    {
        KW_GarageManager garage = OpenGarage();
        KW_RotateAround orbit = Orbit;
        orbit.rotationSpeed = 0f;
        Vec2 button = Runtime.Find("Settings Button")!.GetComponent<UiRect>()!.ScreenRect.center;
        float yaw = orbit.x;
        int at = NextFrame;
        // The pointer rests on the button for a frame before the press, so the press begins over
        // the widget. The later 200-pixel move leaves the button but must still not turn the
        // camera.
        Script.Pointer(at, button).KeyDown(at + 1, KeyCode.Mouse0);
        Script.At(at + 2, s => { s.SetPointer(button + new Vec2(200f, 0f)); s.SetDeltaAxis("Mouse X", 20f); });
        Script.KeyUp(at + 3, KeyCode.Mouse0);
        Host.Step(5);
        Assert.Equal(yaw, orbit.x);
        Assert.NotNull(garage);
    }

    [Fact]
    public void TheStickAndKeysTurnItAndCanControlSwitchesThemOffInPairs()
    {
        OpenGarage();
        KW_RotateAround orbit = Orbit;
        orbit.rotationSpeed = 0f;
        float yaw = orbit.x;
        Script.Axis(NextFrame, "Right Stick X", 1f).Axis(NextFrame + 30, "Right Stick X", 0f);
        Host.Step(30);
        // Thirty frames of full stick count as half a second, hence the factor 0.5.
        Assert.Equal(KW_RotateAround.ManualTurnRate * 0.5f, orbit.x - yaw, 0);
        // The first call switches control off, so holding E must leave the yaw unchanged; the
        // second call below switches it on again.
        orbit.CanControl();
        yaw = orbit.x;
        Script.KeyDown(NextFrame, KeyCode.E).KeyUp(NextFrame + 30, KeyCode.E);
        Host.Step(31);
        Assert.Equal(yaw, orbit.x);
        orbit.CanControl();
        Assert.True(orbit.canControl);
    }

    [Fact]
    public void OneFingerTurnsTheCameraAndASecondFingerStopsIt()
    {
        OpenGarage();
        KW_RotateAround orbit = Orbit;
        orbit.rotationSpeed = 0f;
        float yaw = orbit.x;
        int at = NextFrame;
        var start = new Vec2(700f, 420f);
        Script.Touches(at, new Touch(3, start, TouchPhase.Began));
        for (int i = 1; i <= 6; i++) Script.Touches(at + i, new Touch(3, start + new Vec2(20f * i, 8f * i), TouchPhase.Moved));
        Host.Step(7);
        Assert.True(KW_RotateAround.isDrag);
        // Five moves of 20 pixels make 100, so the expected turn is 0.8 times xSpeed.
        Assert.Equal(20f * 5 * orbit.xSpeed * 0.008f, orbit.x - yaw, 1);   // the first move after the press counts from the press
        // Finger 3 is still down when finger 4 lands, and the drag must end within that same
        // frame.
        Script.Touches(NextFrame, new Touch(3, start, TouchPhase.Moved), new Touch(4, start + new Vec2(300f, 0f), TouchPhase.Began));
        Host.Step(1);
        Assert.False(KW_RotateAround.isDrag);
    }

    [Theory]
    [InlineData(-400f, -20f)]
    [InlineData(30f, 30f)]
    [InlineData(500f, 80f)]
    [InlineData(365f, 5f)]    // beyond a full turn: brought back by 360 first
    [InlineData(725f, 80f)]   // brought back once only, then clamped
    public void ClampAngleWrapsThenClamps(float angle, float expected)
    {
        OpenGarage();
        // For example, -400 becomes -40 and is clamped to -20, 500 becomes 140 and is clamped to
        // 80, and 725 becomes 365 and is also clamped to 80.
        Assert.Equal(expected, Orbit.ClampAngle(angle, -20f, 80f), 3);
    }
}
