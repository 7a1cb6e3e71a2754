/*
 * Drives a car in two halves that meet in the target transform: OnFrame moves the target along the
 * circuit, and OnPhysicsStep turns its bearing and distance into one Move call. Blockage, obstacle
 * and stuck handling follow the target's placement and act only while the race clock runs, so
 * avoidingObstacle shifts the target from the next frame on. Several of these steps write
 * cautiousSpeedFactor, and the physics step uses whichever value was written last. OnFirstTick
 * supplies the circuit, body and target that both halves need.
 */
using KwRacer.Engine;
using KwRacer.Game.Race;
using KwRacer.Game.Track.Obstacles;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Track;

/// <summary>
/// The AI driver: steers at a target placed ahead of its progress along the waypoint circuit, sets its speed
/// by a cautious-speed rule and the last waypoint's speed factor, reacts to its obstacle sensors by nudging
/// the car, shifting the target or taking the pedals over, and puts the car back on the route when it is
/// stuck or lost. Every car carries one; the race manager enables it.
/// </summary>
public sealed class KW_AIHelper : Component
{
    public enum ProgressStyle { SmoothAlongRoute = 0, PointToPoint = 1 }
    public enum BrakeCondition { NeverBrake = 0, TargetDirectionDifference = 1, TargetDistance = 2 }

    public const string TargetSuffix = " Waypoint Target";
    private const float RadiansToDegrees = 57.29578f;
    private const float StuckSpeed = 5f;
    private const float NudgeRate = 20f;
    private const float FirstWaypointWindow = 30f;

    public KW_WaypointCircuit? circuit;
    public Transform? target;
    public KW_AIDetection? detection;
    public KW_SceneManager? sceneManager;
    public KW_CarController? carController;
    public float lookDistance = 25f;
    /// <summary>
    /// Metres of extra look-ahead per unit of currentSpeed: at a speed of 20 the target lies 25 +
    /// 0.75 × 20 = 40 m past the progress point, so a faster car aims further round the bend.
    /// </summary>
    public float speedAddLookAhead = 0.75f;
    public float cautiousAngle = 40f;
    public float cautiousDistance = 100f;
    public float cautiousAngularVelocity = 30f;
    public ProgressStyle progressStyle = ProgressStyle.SmoothAlongRoute;
    public float reachTargetThreshold = 2f;
    public float pointToPointThreshold = 4f;
    public BrakeCondition m_BrakeCondition = BrakeCondition.TargetDistance;
    public float maxSpeedFactor = 1f;
    public float steerSensitivity = 0.01f;
    public float AccelerationSensitivity = 1f;
    public float BrakeSensitivity = 1f;
    /// <summary>
    /// Copy of steerSensitivity taken on the first tick; ObstacleDetection writes it back, so a
    /// later change to steerSensitivity alone does not last.
    /// </summary>
    public float defaultSteerSensitivity;
    public float respawnYOffset = 5f;
    public float stuckSpeedFactor = 0.05f;
    public float stuckReset = 7f;
    public float resetAfter = 60f;
    public float timer;
    public float stuckTimer;
    public Vec3 tempPosition;
    public float avoidPathOffset = 15f;
    public Vec3 routePointTargetPosition;
    /// <summary>
    /// Scales each Yaw nudge: a value of 1 turns the car 20 degrees per second, and the default 0
    /// makes the nudges do nothing.
    /// </summary>
    public float rotationSpeed;
    public int opponentNumber;
    public float waypointSpeedFactor = 1f;
    public float cautiousSpeedFactor = 0.05f;
    public float currentSpeed;
    public float desiredSpeed;
    /// <summary>
    /// Distance reached along the route; after the first tick the driver only adds to it, lap after
    /// lap, because the circuit wraps distances itself.
    /// </summary>
    public float progressDistance;
    public int progressNum;
    public Vec3 lastPosition;
    public bool avoidingObstacle;
    public bool randomLeft;
    public bool targetingZero = true;

    public RoutePoint targetPoint { get; private set; }
    public RoutePoint speedPoint { get; private set; }
    public RoutePoint progressPoint { get; private set; }

    private Rigidbody? body;

    private SensorHits Hits => detection?.sensorHits ?? noHits;
    /// <summary>
    /// One instance shared by the drivers without a detection hub, so it must only be read: a flag
    /// set here would show up in all of them.
    /// </summary>
    private static readonly SensorHits noHits = new();
    private bool ForwardObstacle => detection?.forwardObstacle ?? false;
    private bool ForwardHit => Hits.forward1Hit || Hits.forward2Hit || Hits.forward3Hit;
    private bool RightHit => Hits.forwardRight1Hit || Hits.forwardRight2Hit || Hits.forwardRight3Hit;
    private bool LeftHit => Hits.forwardLeft1Hit || Hits.forwardLeft2Hit || Hits.forwardLeft3Hit;
    private bool RaceClockRuns => sceneManager?.countUp ?? false;
    private float RaceTime => sceneManager?.gameTime ?? 0f;

    protected override void OnCreate() => carController = GetComponent<KW_CarController>();

    // The sensors and the detection box serve only this driver: a car the player or a script drives casts
    // none of their rays and tests no overlap for its box.
    protected override void OnActivate() => SwitchSensors(true);

    protected override void OnDeactivate() => SwitchSensors(false);

    private void SwitchSensors(bool on)
    {
        if (detection is not null) detection.enableSensors = on ? KW_AIDetection.Switch.on : KW_AIDetection.Switch.off;
        if (sceneObject.GetComponentInChildren<KW_AIDetectionBox>(includeInactive: true)?.GetComponent<Collider>() is { } box) box.Enabled = on;
    }

    protected override void OnFirstTick()
    {
        defaultSteerSensitivity = steerSensitivity;
        SceneObject? manager = Find(KW_SceneManager.ObjectName);
        sceneManager = manager?.GetComponent<KW_SceneManager>();
        circuit = manager?.GetComponent<KW_WaypointCircuit>();
        body = GetComponent<Rigidbody>();
        target ??= Runtime.CreateObject(sceneObject.name + TargetSuffix).transform;
        progressDistance = 0f;
        progressNum = 0;
        if (progressStyle == ProgressStyle.PointToPoint && FirstWaypoint is { } first) target.SetPositionAndRotation(first.Position, first.Rotation);
    }

    private Transform? FirstWaypoint => circuit is { Waypoints.Length: > 0 } c ? c.Waypoints[0] : null;

    /// <summary>The race manager calls this whenever the car passes the waypoint it was heading for.</summary>
    public void ResetTimer() => timer = 0f;

    /// <summary>Takes the speed factor of the waypoint just passed; reached by name from the waypoint's trigger.</summary>
    public void AdjustAIWaypointSpeedFactor(float newSpeed) => waypointSpeedFactor = newSpeed;

    protected override void OnFrame()
    {
        if (circuit is null || target is null) return;
        float dt = Time.DeltaTime;
        Vec3 position = transform.Position;
        int nextWaypoint = sceneManager is { } m && opponentNumber < m.racerInfo.Length ? m.racerInfo[opponentNumber].nextWP : 0;
        // For the first 30 seconds, while waypoint 0 is still next, the target is pinned to it and
        // the follow methods leave it alone; after that window a car still short of waypoint 0
        // follows the route instead.
        targetingZero = nextWaypoint == 0 && RaceTime < FirstWaypointWindow;
        if (targetingZero && FirstWaypoint is { } first) target.SetPositionAndRotation(first.Position, first.Rotation);
        // Flips each frame until an obstacle appears and then holds, so the side chosen in
        // FollowSmoothRoute does not swing from frame to frame during one avoidance.
        if (!avoidingObstacle) randomLeft = !randomLeft;

        if (progressStyle == ProgressStyle.PointToPoint) FollowPointToPoint(position);
        else FollowSmoothRoute(position, dt);
        // Must come after the follow step, which measures speed from the previous frame's
        // position.
        lastPosition = position;

        TurnOutOfBlockage(dt);
        if (!RaceClockRuns) return;
        ObstacleDetection();
        StuckCheck();
    }

    private void FollowPointToPoint(Vec3 position)
    {
        Transform?[] waypoints = circuit!.Waypoints;
        if (Vec3.Distance(position, target!.Position) < pointToPointThreshold) progressNum = (progressNum + 1) % waypoints.Length;
        if (!targetingZero && waypoints[progressNum] is { } next) target.SetPositionAndRotation(next.Position, next.Rotation);
        progressPoint = circuit.GetRoutePoint(progressDistance);
        Vec3 toProgress = progressPoint.position - position;
        // A negative dot product means the progress point lies behind the car along the route, so
        // progress catches up by the whole gap; a point ahead leaves it unchanged.
        if (Vec3.Dot(toProgress, progressPoint.direction) < 0f) progressDistance += toProgress.Length;
    }

    private void FollowSmoothRoute(Vec3 position, float dt)
    {
        // Blends the measured speed in with weight dt, which smooths jitter over roughly a second:
        // from 10, a measured 20 at dt 0.02 gives 10.2. A zero dt is skipped because it would be
        // the divisor.
        if (dt > 0f) currentSpeed = MathUtil.Lerp(currentSpeed, Vec3.Distance(lastPosition, position) / dt, dt);
        if (!targetingZero)
        {
            RoutePoint ahead = circuit!.GetRoutePoint(progressDistance + lookDistance + speedAddLookAhead * currentSpeed);
            routePointTargetPosition = ahead.position;
            Vec3 aim = ahead.position;
            if (avoidingObstacle)
            {
                Vec3 shift = Vec3.right * avoidPathOffset;
                if (RightHit) aim -= shift;
                else if (LeftHit) aim += shift;
                else aim = randomLeft ? aim - shift : aim + shift;
            }
            // Sampled without lookDistance, so the target faces the way the route runs nearer the
            // car than the aim point; PutOnTarget gives the car this rotation.
            RoutePoint heading = circuit.GetRoutePoint(progressDistance + speedAddLookAhead * currentSpeed);
            target!.SetPositionAndRotation(aim, Quat.LookRotation(heading.direction));
        }
        progressPoint = circuit!.GetRoutePoint(progressDistance);
        Vec3 toProgress = progressPoint.position - position;
        // Closes only half the gap per frame, so progress eases forward: a point 4 m behind the
        // car moves on by 2 m.
        if (Vec3.Dot(toProgress, progressPoint.direction) < 0f) progressDistance += 0.5f * toProgress.Length;
    }

    /// <summary>A car stopped nose-on against something turns away from it, or is put on its target when boxed in.</summary>
    private void TurnOutOfBlockage(float dt)
    {
        if (carController is null || !(carController.speed < 1f) || !RaceClockRuns || !(RaceTime > 0.5f) || !ForwardHit) return;
        SensorHits hits = Hits;
        if (!hits.right2Hit)
        {
            Yaw(-NudgeRate * rotationSpeed * dt);
            cautiousSpeedFactor = stuckSpeedFactor;
        }
        else if (!hits.left2Hit)
        {
            Yaw(NudgeRate * rotationSpeed * dt);
            cautiousSpeedFactor = stuckSpeedFactor;
        }
        else
        {
            PutOnTarget();
        }
    }

    public void ObstacleDetection()
    {
        SensorHits hits = Hits;
        // With rays hit on both sides neither branch below turns the car, as each yields to a hit
        // on the opposite side.
        bool obstacle = ForwardObstacle, right = RightHit, left = LeftHit;
        if (hits.forward1Hit || left || obstacle)
        {
            if (!right) Yaw(NudgeRate * rotationSpeed * Time.DeltaTime);
            cautiousSpeedFactor = 0.1f;
        }
        if (hits.forward3Hit || right || obstacle)
        {
            if (!left) Yaw(-NudgeRate * rotationSpeed * Time.DeltaTime);
            cautiousSpeedFactor = 0.1f;
        }
        avoidingObstacle = obstacle;
        if (!obstacle) cautiousSpeedFactor = 0.1f;
        if (!(hits.forward2Hit && !obstacle))
        {
            steerSensitivity = defaultSteerSensitivity;
            cautiousSpeedFactor = maxSpeedFactor;
        }
    }

    public void StuckCheck()
    {
        float dt = Time.DeltaTime;
        // Counts from the last ResetTimer, so a car that passes no awaited waypoint for 60 s, at
        // the default, is moved to its target even if it is driving.
        timer += dt;
        if (timer >= resetAfter)
        {
            timer = 0f;
            PutOnTarget();
        }
        if (stuckTimer >= stuckReset)
        {
            stuckTimer = 0f;
            PutOnTarget();
        }
        if (carController is not { } car) return;
        // The overrides are released once rays and box are clear. With something ahead they are
        // taken after 2 s of slow driving, which leaves about 5 s of braking before the default 7
        // s reset above; until then the flags stay as they were.
        if (!ForwardHit && !ForwardObstacle)
        {
            car.overrideBrake = false;
            car.overrideAcceleration = false;
            car.overrideSteering = false;
            car.overrideBrakePower = 0f;
            car.overrideAccelerationPower = 1f;
            cautiousSpeedFactor = maxSpeedFactor;
        }
        else if (stuckTimer > 2f)
        {
            car.overrideBrake = true;
            car.overrideAcceleration = true;
            car.overrideSteering = true;
            car.overrideBrakePower = 0.75f;
            car.overrideAccelerationPower = 0f;
            car.overrideSteeringPower = 0f;
        }
        if (car.speed < StuckSpeed) stuckTimer += dt;
        else stuckTimer = 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (carController is not { } car || body is null || target is null) return;
        float top = car.topSpeed;
        // Below a tenth of top speed the velocity is too small to give a steady direction, so the
        // nose is used instead.
        Vec3 heading = body.velocity.Length > 0.1f * top ? body.velocity : transform.Forward;
        float spin = body.angularVelocity.Length * cautiousAngularVelocity;
        // A caution weight blends top speed towards top × cautiousSpeedFactor. With top 100,
        // factor 0.1, no spin and the target 25 m away, the weight is 0.75 and the speed 32.5; a
        // factor of 1 cancels the slowing.
        float speed = m_BrakeCondition switch
        {
            BrakeCondition.TargetDistance => MathUtil.Lerp(top, top * cautiousSpeedFactor, MathF.Max(
                MathUtil.InverseLerp(0f, cautiousAngle, spin),
                MathUtil.InverseLerp(cautiousDistance, 0f, Vec3.Distance(transform.Position, target.Position)))),
            BrakeCondition.TargetDirectionDifference => MathUtil.Lerp(top, top * cautiousSpeedFactor,
                MathUtil.InverseLerp(0f, cautiousAngle, MathF.Max(spin, Vec3.Angle(target.Forward, heading)))),
            _ => top,
        };
        desiredSpeed = speed * waypointSpeedFactor;
        float carSpeed = car.CurrentSpeed;
        float gain = desiredSpeed < carSpeed ? BrakeSensitivity : AccelerationSensitivity;
        // One signed demand goes to both pedal arguments, positive when too slow and negative when
        // too fast; at a gain of 1 a difference of one speed unit already gives the full demand.
        float accel = Math.Clamp(gain * (desiredSpeed - carSpeed), -1f, 1f);
        Vec3 local = transform.InverseTransformPoint(target.Position);
        float bearing = MathF.Atan2(local.x, local.z) * RadiansToDegrees;
        // The bearing is in degrees, 0 straight ahead and positive towards local x: 30 at
        // sensitivity 0.01 steers 0.3, and a negative speed mirrors the steering.
        float steer = Math.Clamp(bearing * steerSensitivity, -1f, 1f) * MathUtil.Sign(carSpeed);
        car.Move(steer, accel, accel, 0f);
    }

    /// <summary>Turns the car about the world's up axis, body and all.</summary>
    private void Yaw(float degrees)
    {
        if (degrees == 0f) return;
        // Multiplying from the left turns about the world axis even when the car is tilted.
        Quat turned = Quat.AngleAxis(degrees, Vec3.up) * transform.Rotation;
        if (body is not null) body.rotation = turned;
        else transform.Rotation = turned;
    }

    /// <summary>Puts the car where its target is, facing the way the target faces; it keeps its velocity.</summary>
    private void PutOnTarget()
    {
        if (target is null) return;
        if (body is not null)
        {
            body.position = target.Position;
            body.rotation = target.Rotation;
        }
        else
        {
            transform.SetPositionAndRotation(target.Position, target.Rotation);
        }
    }
}
