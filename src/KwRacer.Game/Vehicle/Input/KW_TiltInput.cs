/*
 * Converts the device's acceleration into one steering value per frame and sends it to a named
 * axis or to one coordinate of the virtual pointer, as the mapping selects. Activation registers a
 * new axis for the named case, and deactivation removes it.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>Steers by tilting the device: the tilt angle, between ±<see cref="fullTiltAngle"/>, becomes an axis value of −1..1.</summary>
public sealed class KW_TiltInput : Component
{
    public enum AxisOptions { ForwardAxis = 0, SidewaysAxis = 1 }

    [Serializable]
    public sealed class AxisMapping
    {
        public enum MappingType { NamedAxis = 0, MousePositionX = 1, MousePositionY = 2, MousePositionZ = 3 }

        public MappingType type = MappingType.NamedAxis;
        public string axisName = "Horizontal";
    }

    public AxisMapping mapping = new();
    public AxisOptions tiltAroundAxis = AxisOptions.ForwardAxis;
    public float fullTiltAngle = 25f;
    /// <summary>
    /// Degrees added to the measured tilt before scaling: with 10, a tilt of -10 reads as centre.
    /// </summary>
    public float centreAngleOffset;
    public VirtualAxis? m_SteerAxis;

    protected override void OnActivate()
    {
        // The mapping type is checked here once per activation but again every frame, so switching
        // to NamedAxis while active leaves m_SteerAxis unset and its updates skipped.
        if (mapping.type != AxisMapping.MappingType.NamedAxis) return;
        m_SteerAxis = new VirtualAxis(mapping.axisName);
        RegisterVirtualAxis(Runtime.Input, m_SteerAxis);
    }

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        Vec3 a = input.Acceleration;
        float angle = 0f;
        // With no acceleration there is no direction to measure, so the angle stays 0 and
        // centreAngleOffset is not applied.
        if (a != Vec3.zero)
        {
            float side = tiltAroundAxis == AxisOptions.ForwardAxis ? a.x : a.z;
            angle = MathF.Atan2(side, -a.y) * 57.29578f + centreAngleOffset;
        }
        // Maps the angle to 0..1 and then to -1..1: with fullTiltAngle at 25, an angle of 12.5
        // gives 0.75 and then 0.5.
        float value = MathUtil.InverseLerp(-fullTiltAngle, fullTiltAngle, angle) * 2f - 1f;
        switch (mapping.type)
        {
            case AxisMapping.MappingType.NamedAxis:
                m_SteerAxis?.Update(value);
                break;
            case AxisMapping.MappingType.MousePositionX:
                SetVirtualMousePositionX(input, value * input.ScreenSize.x);
                break;
            case AxisMapping.MappingType.MousePositionY:
                SetVirtualMousePositionY(input, value * input.ScreenSize.x);
                break;
            case AxisMapping.MappingType.MousePositionZ:
                SetVirtualMousePositionZ(input, value * input.ScreenSize.x);
                break;
        }
    }

    protected override void OnDeactivate() => m_SteerAxis?.Remove();
}
