using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Race;

/// <summary>
/// Gets a racer's car out of places it cannot drive out of: once it has lain tilted over, or sat nearly still
/// with its wheels off the ground (beached on a barrier or a kerb), for <see cref="waitTime"/> seconds of the
/// race, the race manager puts it back on the road (<see cref="KW_SceneManager.ResetLostPlayer"/>). The
/// player's car is also put back at once on the reset key.
/// </summary>
public sealed class StrandedCarWatch : Component
{
    /// <summary>A car leaning further than this from upright (degrees) counts as tilted over.</summary>
    public const float TiltLimit = 45f;

    public KW_SceneManager? manager;
    public int racerNumber;
    public bool listensToResetKey;
    public float waitTime = 3f;
    /// <summary>Slower than this (metres a second) a car with its wheels up counts as going nowhere.</summary>
    public float stillSpeed = 1.5f;
    /// <summary>Wheels that must touch the ground for a nearly still car to count as able to drive off.</summary>
    public int wheelsNeeded = 3;
    public float strandedTime;

    private static readonly float TiltedUp = MathF.Cos(TiltLimit * MathF.PI / 180f);

    private KW_CarController? car;
    private Rigidbody? body;

    protected override void OnFirstTick()
    {
        car = GetComponent<KW_CarController>();
        body = GetComponent<Rigidbody>();
    }

    protected override void OnFrame()
    {
        if (manager is not { startedRace: true } || Time.TimeScale <= 0f) return;
        if (listensToResetKey && ResetKeyPressed())
        {
            PutBack();
            return;
        }
        strandedTime = Stranded() ? strandedTime + Time.DeltaTime : 0f;
        if (strandedTime >= waitTime) PutBack();
    }

    /// <summary>Tilted over, or nearly still with too few wheels on the ground to drive off.</summary>
    public bool Stranded()
    {
        if (transform.Up.y < TiltedUp) return true;
        float speed = body?.velocity.Length ?? 0f;
        return speed < stillSpeed && GroundedWheels() < wheelsNeeded;
    }

    private int GroundedWheels()
    {
        if (car is null) return 0;
        int grounded = 0;
        foreach (WheelCollider? wheel in car.m_WheelColliders)
            if (wheel is { isGrounded: true }) grounded++;
        return grounded;
    }

    private bool ResetKeyPressed() =>
        KWS_ProfileStore.inputData is { } input && (Runtime.Input.GetKeyDown(input.resetKey) || Runtime.Input.GetKeyDown(input.resetJoystick));

    private void PutBack()
    {
        strandedTime = 0f;
        manager?.ResetLostPlayer(racerNumber);
    }
}
