/*
 * Builds the touch controls as one object tree: a canvas that carries the mobile controller, with
 * the controls as its children. Build makes the devices through small helpers and stores the seven
 * switchable ones in the controller's fields. The pedals and the nitro and camera buttons go into
 * a group of their own and get no field. Positions are offsets from the anchored corner with y
 * growing downwards, so a negative y lifts a control off the bottom edge.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Vehicle;
using KwRacer.Game.Vehicle.Input;

namespace KwRacer.Game.Content.Hud;

/// <summary>
/// The on-screen control rig for touch screens (and for trying them with a mouse): the seven devices the rig
/// switches between (two steer buttons, stick, tilt, wheel, two shift buttons), the pedals, and the nitro and
/// camera buttons that the car and its camera find by name. Built as a detached template.
/// </summary>
public static class TouchRig
{
    /// <summary>
    /// Doubles as the name of the root object, so a search by this constant matches what Build
    /// returns.
    /// </summary>
    public const string TemplateName = "Mobile Controller";
    private static readonly Rgba PadColour = new(1f, 1f, 1f, 0.18f), Knob = new(1f, 1f, 1f, 0.45f), Label = new(1f, 1f, 1f, 0.9f);

    public static SceneObject Build()
    {
        var root = new SceneObject(TemplateName);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = 5;
        // Stretched with no inset, so the corner anchors below are measured from the corners of
        // the whole canvas area.
        UiBuilder.Place(root, Anchors.Stretch, Vec2.zero, Vec2.zero);
        var rig = root.AddComponent<KW_MobileController>();

        // These controls sit outside the objects handed to the rig, so switching a steering or
        // shift device off does not take them with it.
        UiRect input = UiBuilder.Group(canvas, "Player Input", Anchors.Stretch, Vec2.zero, Vec2.zero);
        // Both pedals drive one axis with opposite signs. Measured from the right edge this one
        // covers 60 to 260 and the brake starts at 290, a gap of 30. Its top is 320 up, so the
        // nitro button at 360 clears it by 40.
        AxisPad(input, "Accelerator", Anchors.BottomRight, new Vec2(-60f, -60f), new Vec2(200f, 260f), "GO", 1f);
        AxisPad(input, "Brake", Anchors.BottomRight, new Vec2(-290f, -60f), new Vec2(180f, 180f), "BRAKE", -1f);
        // The returned image is dropped here and for the camera button: the name is the link to
        // them, so renaming one cuts it off from the code that looks it up.
        PressButton(input, "Nitro Button", Anchors.BottomRight, new Vec2(-60f, -360f), "NITRO");
        PressButton(input, "Camera Switch Button", Anchors.TopRight, new Vec2(-60f, 120f), "CAM");

        // The steering devices overlap in the bottom-left corner, so they depend on the rig
        // showing one scheme at a time. The two turn buttons span 60 to 260 and 300 to 500 from
        // the left edge.
        rig.turnLeftButton = TurnButton(canvas, "Turn Left Button", new Vec2(60f, -60f), "<", -1f);
        rig.turnRightButton = TurnButton(canvas, "Turn Right Button", new Vec2(300f, -60f), ">", 1f);
        rig.steeringJoystick = Stick(canvas);
        rig.tiltInput = Tilt(canvas);
        rig.steeringWheel = Wheel(canvas);
        rig.shiftUpButton = PressButton(canvas, "Shift Up Button", Anchors.BottomRight, new Vec2(-520f, -200f), "+").sceneObject;
        rig.shiftDownButton = PressButton(canvas, "Shift Down Button", Anchors.BottomRight, new Vec2(-520f, -60f), "-").sceneObject;
        return root;
    }

    private static Image Pad(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, string label)
    {
        Image pad = UiBuilder.Panel(parent, name, anchors, position, size, PadColour);
        // Stretch with a zero size makes the label fill the pad, whatever size the caller chose.
        UiBuilder.Text(pad, "Label", Anchors.Stretch, Vec2.zero, Vec2.zero, label, 34f, TextAlign.MiddleCenter, Label).bold = true;
        return pad;
    }

    private static void AxisPad(Component parent, string name, Anchors anchors, Vec2 position, Vec2 size, string label, float value)
    {
        var pedal = Pad(parent, name, anchors, position, size, label).sceneObject.AddComponent<TouchAxisButton>();
        pedal.axisName = "Vertical";
        pedal.pressedValue = value;
    }

    /// <summary>A button with press and release triggers, for the handlers the car and camera add.</summary>
    private static Image PressButton(Component parent, string name, Anchors anchors, Vec2 position, string label)
    {
        Image button = Pad(parent, name, anchors, position, new Vec2(120f, 120f), label);
        button.sceneObject.AddComponent<EventTrigger>();
        return button;
    }

    private static SceneObject TurnButton(Component parent, string name, Vec2 position, string label, float value)
    {
        SceneObject button = Pad(parent, name, Anchors.BottomLeft, position, new Vec2(200f, 200f), label).sceneObject;
        var turn = button.AddComponent<KW_AxisTouchButton>();
        turn.axisName = "Horizontal";
        turn.axisValue = value;
        // Second component on the same button and axis. With setsAxisOnPress off it leaves the
        // press to the component above, which holds the steering value of -1 or 1.
        var release = button.AddComponent<TouchAxisButton>();
        release.axisName = "Horizontal";
        release.setsAxisOnPress = false;
        return button;
    }

    private static SceneObject Stick(Component parent)
    {
        Image socket = UiBuilder.Panel(parent, "Steering Joystick", Anchors.BottomLeft, new Vec2(80f, -80f), new Vec2(300f, 300f), PadColour);
        Image knob = UiBuilder.Panel(socket, "Knob", Anchors.Center, Vec2.zero, new Vec2(130f, 130f), Knob);
        var stick = knob.sceneObject.AddComponent<KW_Joystick>();
        // Horizontal only, because the vertical axis belongs to the pedals.
        stick.axesToUse = AxisOption.OnlyHorizontal;
        stick.MovementRange = 120;
        // The joystick component sits on the knob, but the socket is returned, so switching the
        // returned object off hides both.
        return socket.sceneObject;
    }

    private static SceneObject Tilt(Component parent)
    {
        Text hint = UiBuilder.Text(parent, "Tilt Input", Anchors.BottomLeft, new Vec2(60f, -60f), new Vec2(620f, 60f),
            "Tilt to steer (needs a tilt sensor)", 30f, TextAlign.MiddleLeft, Label);
        // The input component lives on the hint's own object, so the hint and tilt steering are
        // switched together.
        hint.sceneObject.AddComponent<KW_TiltInput>();
        return hint.sceneObject;
    }

    private static SceneObject Wheel(Component parent)
    {
        // Pivoted on its centre, 60 px in from the bottom-left corner, so it turns about its middle.
        var wheelAnchors = new Anchors(Anchors.BottomLeft.min, Anchors.BottomLeft.max, new Vec2(0.5f, 0.5f));
        // The offset places the centre: 220 less half the 320 width leaves the 60-pixel margin.
        Image wheelImage = UiBuilder.Panel(parent, "Steering Wheel", wheelAnchors, new Vec2(220f, -220f), new Vec2(320f, 320f), PadColour);
        // The spoke and the mark are children, so they turn with the wheel, and they ignore
        // raycasts so that a touch on them lands on the wheel image.
        UiBuilder.Panel(wheelImage, "Spoke", Anchors.Center, Vec2.zero, new Vec2(300f, 40f), Knob).raycastTarget = false;
        UiBuilder.Panel(wheelImage, "Top Mark", Anchors.At(0.5f, 0f), new Vec2(0f, 20f), new Vec2(30f, 60f), UiPalette.Accent).raycastTarget = false;
        var wheel = wheelImage.sceneObject.AddComponent<KW_UISteeringWheel>();
        wheel.steeringWheel = wheelImage;
        wheel.maximumAngle = 180f;
        return wheelImage.sceneObject;
    }
}
