using KwRacer.Engine;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>The hardware back end: forwards every query to the platform's named axes and buttons; it cannot be written.</summary>
public sealed class KW_StandaloneInput : KW_VirtualInput
{
    public const string NotPossibleMessage =
        " This is not possible to be called for standalone input. Please check your platform and code where this is called";

    private static InputState? Platform => KW_CrossPlatformInputManager.Platform?.Input;

    public override float GetAxis(string name, bool raw) =>
        Platform is { } input ? raw ? input.GetAxisRaw(name) : input.GetAxis(name) : 0f;

    public override bool GetButton(string name) => Platform?.GetButton(name) ?? false;
    public override bool GetButtonDown(string name) => Platform?.GetButtonDown(name) ?? false;
    public override bool GetButtonUp(string name) => Platform?.GetButtonUp(name) ?? false;

    public override void SetButtonDown(string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetButtonUp(string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetAxisPositive(string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetAxisNegative(string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetAxisZero(string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetAxis(string name, float value) => throw new InvalidOperationException(NotPossibleMessage);

    public override Vec3 MousePosition() => Platform is { } input ? new Vec3(input.PointerPosition.x, input.PointerPosition.y, 0f) : Vec3.zero;
}
