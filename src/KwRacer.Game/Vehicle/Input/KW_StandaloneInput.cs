/*
 * Forwards each read to the matching query of the InputState passed in and answers each button or
 * axis setter with an InvalidOperationException. Registration and the virtual pointer setters are
 * inherited unchanged from KW_VirtualInput.
 */
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Vehicle.Input;

/// <summary>The hardware back end: answers every query from the game's input model; it cannot be written.</summary>
public sealed class KW_StandaloneInput : KW_VirtualInput
{
    public const string NotPossibleMessage =
        " This is not possible to be called for standalone input. Please check your platform and code where this is called";

    /// <summary>
    /// Unlike KW_MobileInput, a read here does not register the name first; raw only picks between
    /// the model's two axis queries.
    /// </summary>
    public override float GetAxis(InputState input, string name, bool raw) => raw ? input.GetAxisRaw(name) : input.GetAxis(name);
    public override bool GetButton(InputState input, string name) => input.GetButton(name);
    public override bool GetButtonDown(InputState input, string name) => input.GetButtonDown(name);
    public override bool GetButtonUp(InputState input, string name) => input.GetButtonUp(name);

    /// <summary>
    /// Throws instead of ignoring the write, so callers that set buttons or axes must be working
    /// with KW_MobileInput.
    /// </summary>
    public override void SetButtonDown(InputState input, string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetButtonUp(InputState input, string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetAxisPositive(InputState input, string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetAxisNegative(InputState input, string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetAxisZero(InputState input, string name) => throw new InvalidOperationException(NotPossibleMessage);
    public override void SetAxis(InputState input, string name, float value) => throw new InvalidOperationException(NotPossibleMessage);

    /// <summary>
    /// Built from PointerPosition, whereas KW_MobileInput returns the VirtualPointerPosition that
    /// the inherited setters write; z is always 0.
    /// </summary>
    public override Vec3 MousePosition(InputState input) => new(input.PointerPosition.x, input.PointerPosition.y, 0f);
}
