using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Networking;

/// <summary>A body's pose and motion at one moment of the clock of the device that drives it.</summary>
public readonly record struct BodyState(float Time, Vec3 Position, Quat Rotation, Vec3 Velocity, Vec3 AngularVelocity);

/// <summary>
/// Shows a body driven on another device from the states it sends: a short buffer played a fixed delay
/// behind the newest state, interpolated between the two states around the shown moment (positions by
/// their velocities, so curves stay curves), extrapolated from the newest over a gap, and corrected
/// smoothly when a late state moves the path, so a few lost packets never make the body jump.
/// The sender's clock is mapped onto this device's by the smallest transit seen, which drifts slowly
/// upward so a sender whose clock runs slow is still followed; the shown moment moves toward that
/// mapping at no more than a few per cent of the clock's speed, so a quick packet never makes it leap;
/// only in the copy's first second, when its first state may have waited behind a scene load or a resend,
/// does the shown moment take at once a mapping that has moved by more than any jitter.
/// </summary>
[Serializable]
public sealed class BodyStateBuffer
{
    /// <summary>States kept: more than the delay spans at any sending rate the layer uses.</summary>
    public const int Capacity = 16;

    /// <summary>A path change this large or more is a move (a reset, a respawn), shown at once rather than eased.</summary>
    public const float SnapDistance = 8f;

    /// <summary>Changes of the path smaller than this between two samples are the path itself, not a correction.</summary>
    private const float CorrectionThreshold = 0.01f, CorrectionAngleThreshold = 0.5f;

    /// <summary>Seconds per second by which the assumed transit grows until a quicker state lowers it again.</summary>
    private const float ClockDriftRate = 0.02f;

    /// <summary>The most the shown moment runs faster or slower than this device's clock while it catches the mapping up.</summary>
    private const float ClockSlewRate = 0.05f;

    /// <summary>Seconds after the first state during which a change of the mapping larger than <see cref="SettleJump"/> is taken at once: the copy has only just appeared.</summary>
    private const float SettleTime = 1f, SettleJump = 0.1f;

    private readonly BodyState[] states = new BodyState[Capacity];
    private int count;
    private double offset, targetOffset;
    private bool hasClock;
    private float firstArrival;

    private float lastTime = float.NaN, lastPathTime;
    private Vec3 lastPosition, lastVelocity, lastAngularVelocity, positionError;
    private Quat lastRotation = Quat.identity, rotationError = Quat.identity;

    /// <summary>Seconds the shown moment stays behind the newest state: room for a lost state and the jitter of its successor.</summary>
    public float Delay { get; init; } = 0.12f;

    /// <summary>The longest a body is carried on past its newest state before it is held where it got to.</summary>
    public float MaxExtrapolation { get; init; } = 0.3f;

    /// <summary>Time constant in seconds of the correction that eases a moved path in.</summary>
    public float CorrectionTime { get; init; } = 0.15f;

    public int Count => count;

    /// <summary>True while the shown moment is past the newest state.</summary>
    public bool Extrapolating { get; private set; }

    /// <summary>Adds a state received at <paramref name="localTime"/>; one no newer than the newest held is ignored.</summary>
    public void Add(in BodyState state, float localTime)
    {
        if (!IsValid(state)) return;
        if (count > 0 && state.Time <= states[count - 1].Time) return;
        if (count == Capacity)
        {
            Array.Copy(states, 1, states, 0, Capacity - 1);
            count--;
        }
        states[count++] = state;
        double transit = localTime - (double)state.Time;
        if (!hasClock)
        {
            offset = transit;
            firstArrival = localTime;
        }
        if (!hasClock || transit < targetOffset) targetOffset = transit;
        hasClock = true;
    }

    /// <summary>
    /// Where the body will be shown at <paramref name="localTime"/>, as things stand, changing nothing: the
    /// target of a physics step, between the frames that <see cref="Sample"/> shows. Sampling at those moments
    /// too would move the clock and the correction between them and make the shown body judder.
    /// </summary>
    public bool Peek(float localTime, out BodyState ahead)
    {
        ahead = default;
        if (count == 0) return false;
        float time = (float)(localTime - offset) - Delay;
        BodyState path = PathAt(time);
        float keep = float.IsNaN(lastTime) ? 1f : MathF.Exp(-MathF.Max(0f, localTime - lastTime) / CorrectionTime);
        ahead = path with { Position = path.Position + positionError * keep, Rotation = Unit(Quat.Slerp(Quat.identity, rotationError, keep) * path.Rotation) };
        return true;
    }

    /// <summary>The pose to show at <paramref name="localTime"/>; false until a state has arrived.</summary>
    public bool Sample(float localTime, out BodyState shown)
    {
        shown = default;
        if (count == 0) return false;
        float elapsed = float.IsNaN(lastTime) ? 0f : MathF.Max(0f, localTime - lastTime);
        targetOffset += ClockDriftRate * elapsed;
        double slew = ClockSlewRate * elapsed;
        double gap = targetOffset - offset;
        offset = localTime - firstArrival < SettleTime && Math.Abs(gap) > SettleJump ? targetOffset : offset + Math.Clamp(gap, -slew, slew);
        float time = (float)(localTime - offset) - Delay;
        BodyState path = PathAt(time);

        if (!float.IsNaN(lastTime)) Correct(path, path.Time - lastPathTime, elapsed);
        lastTime = localTime;
        lastPathTime = path.Time;
        lastPosition = path.Position;
        lastRotation = path.Rotation;
        lastVelocity = path.Velocity;
        lastAngularVelocity = path.AngularVelocity;

        shown = path with { Position = path.Position + positionError, Rotation = Unit(rotationError * path.Rotation) };
        return true;
    }

    /// <summary>
    /// Where the path was expected to be (the last sample carried on by its motion) against where it is now:
    /// a difference is a correction, added to the error that is eased out, never shown as a jump.
    /// </summary>
    private void Correct(in BodyState path, float pathElapsed, float elapsed)
    {
        Vec3 expected = lastPosition + lastVelocity * pathElapsed;
        Vec3 jump = expected - path.Position;
        float jumpLength = jump.Length;
        if (jumpLength >= SnapDistance)
        {
            positionError = Vec3.zero;
            rotationError = Quat.identity;
            return;
        }
        if (jumpLength > CorrectionThreshold) positionError += jump;
        Quat expectedRotation = Turned(lastRotation, lastAngularVelocity, pathElapsed);
        if (Quat.Angle(expectedRotation, path.Rotation) > CorrectionAngleThreshold)
            rotationError = Unit(rotationError * expectedRotation * Quat.Inverse(path.Rotation));
        float keep = MathF.Exp(-elapsed / CorrectionTime);
        positionError *= keep;
        rotationError = Quat.Slerp(Quat.identity, rotationError, keep);
    }

    private BodyState PathAt(float time)
    {
        BodyState newest = states[count - 1];
        if (time >= newest.Time)
        {
            Extrapolating = time > newest.Time;
            float ahead = time - newest.Time;
            if (ahead > MaxExtrapolation)
                return newest with
                {
                    Time = time,
                    Position = newest.Position + newest.Velocity * MaxExtrapolation,
                    Rotation = Turned(newest.Rotation, newest.AngularVelocity, MaxExtrapolation),
                    Velocity = Vec3.zero,
                    AngularVelocity = Vec3.zero,
                };
            return newest with
            {
                Time = time,
                Position = newest.Position + newest.Velocity * ahead,
                Rotation = Turned(newest.Rotation, newest.AngularVelocity, ahead),
            };
        }
        Extrapolating = false;
        if (time <= states[0].Time) return states[0] with { Time = time };
        int i = count - 1;
        while (states[i - 1].Time > time) i--;
        return Between(states[i - 1], states[i], time);
    }

    /// <summary>Cubic Hermite positions (the states' velocities are the curve's tangents), spherical rotations.</summary>
    private static BodyState Between(in BodyState a, in BodyState b, float time)
    {
        float span = b.Time - a.Time;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        Vec3 position = a.Position * (2 * s3 - 3 * s2 + 1) + a.Velocity * ((s3 - 2 * s2 + s) * span)
            + b.Position * (-2 * s3 + 3 * s2) + b.Velocity * ((s3 - s2) * span);
        return new BodyState(time, position, Quat.Slerp(a.Rotation, b.Rotation, s),
            Vec3.LerpUnclamped(a.Velocity, b.Velocity, s), Vec3.LerpUnclamped(a.AngularVelocity, b.AngularVelocity, s));
    }

    /// <summary>A rotation carried on by an angular velocity (radians a second, world axes) for some seconds.</summary>
    public static Quat Turned(Quat rotation, Vec3 angularVelocity, float seconds)
    {
        float rate = angularVelocity.Length;
        if (rate < 1e-6f || seconds <= 0f) return rotation;
        return Unit(Quat.AngleAxis(rate * seconds * (180f / MathF.PI), angularVelocity / rate) * rotation);
    }

    /// <summary>Finite numbers and a rotation that is near a unit quaternion: anything else is refused.</summary>
    public static bool IsValid(in BodyState s) =>
        float.IsFinite(s.Time) && IsFinite(s.Position) && IsFinite(s.Velocity) && IsFinite(s.AngularVelocity)
        && float.IsFinite(s.Rotation.x) && float.IsFinite(s.Rotation.y) && float.IsFinite(s.Rotation.z) && float.IsFinite(s.Rotation.w)
        && Quat.Dot(s.Rotation, s.Rotation) is > 0.5f and < 2f;

    private static Quat Unit(Quat q)
    {
        float length = MathF.Sqrt(Quat.Dot(q, q));
        return new Quat(q.x / length, q.y / length, q.z / length, q.w / length);
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
