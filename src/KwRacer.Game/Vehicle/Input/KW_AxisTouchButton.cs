using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

using static KwRacer.Game.Vehicle.Input.KW_CrossPlatformInputManager;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>
/// One half of a two-button axis (steer left / steer right): while held, the axis moves towards
/// <see cref="axisValue"/> at <see cref="responseSpeed"/> per second; on release it takes one step back
/// towards 0, and the rig's release handler resets it fully.
/// </summary>
public sealed class KW_AxisTouchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string axisName = "Horizontal";
    public float axisValue = 1f;
    public float responseSpeed = 3f;
    public float returnToCentreSpeed = 3f;
    public KW_AxisTouchButton? m_PairedWith;
    public VirtualAxis? m_Axis;
    public bool buttonPressed;

    protected override void OnActivate()
    {
        m_Axis = AcquireAxis(Runtime.Input, axisName);
        FindPairedButton();
    }

    protected override void OnFirstTick() => OnActivate();

    private void FindPairedButton()
    {
        foreach (KW_AxisTouchButton other in Runtime.FindAll<KW_AxisTouchButton>())
            if (other != this && other.axisName == axisName) m_PairedWith = other;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_PairedWith is null) FindPairedButton();
        buttonPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        buttonPressed = false;
        if (m_Axis is not null) m_Axis.Update(MathUtil.MoveTowards(m_Axis.GetValue, 0f, responseSpeed * Time.DeltaTime));
    }

    protected override void OnFrame()
    {
        if (!buttonPressed || m_Axis is null) return;
        m_Axis.Update(MathUtil.MoveTowards(m_Axis.GetValue, axisValue, responseSpeed * Time.DeltaTime));
    }

    protected override void OnDeactivate() => m_Axis?.Remove();
}
