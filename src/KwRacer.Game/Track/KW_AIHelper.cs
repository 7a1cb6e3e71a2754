using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Physics.Wheels;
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
    public IRaceProgress? sceneManager;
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

    /// <summary>This driver's character; the race manager draws one for each opponent.</summary>
    public DriverSkill skill = DriverSkill.Steady;
    /// <summary>The top speed, miles per hour, the driver holds itself to: the field's pace, not the car's limit.</summary>
    public float topSpeedCap = float.PositiveInfinity;
    /// <summary>Factor on every speed the driver asks for, from the race's catch-up rule; 1 for none.</summary>
    public float catchUp = 1f;
    /// <summary>How far across the route, metres to the right of it, the driver steers for now.</summary>
    public float lateralOffset;
    /// <summary>The side of the car being passed the driver holds, −1 left, 1 right, 0 when not passing.</summary>
    public int passSide;

    public RoutePoint targetPoint { get; private set; }
    public RoutePoint speedPoint { get; private set; }
    public RoutePoint progressPoint { get; private set; }

    private const float Gravity = 9.81f;
    private const float MetresPerSecondToMph = 2.2369363f;
    /// <summary>Share of the tyres' grip a driver of the least pace asks for in a corner, and how much more the best one asks.</summary>
    private const float GripUse = 0.62f, GripUseSpread = 0.30f;
    /// <summary>Share of the car's brakes the latest braker counts on; the earliest counts on this much less.</summary>
    private const float BrakeUse = 0.9f, BrakeUseSpread = 0.25f;
    /// <summary>How far the line of the driver keeping furthest to one side lies from the route, as a share of the room there.</summary>
    private const float LineSpread = 0.35f;
    /// <summary>The slowest a lap can be against the driver's pace, for the least consistent driver.</summary>
    private const float LapPaceSpread = 0.04f;
    /// <summary>A slip-up: how likely one is in a lap (least and most consistent), how long it lasts, what it costs.</summary>
    private const float MistakeChanceMost = 0.6f, MistakeChanceLeast = 0.1f, MistakeSeconds = 1.5f, MistakeSpeed = 0.8f, MistakeDrift = 1.5f;
    /// <summary>How fast the driver moves across the road, metres per second.</summary>
    private const float LateralRate = 2.5f;
    /// <summary>Margin kept from the road's edge, metres.</summary>
    private const float EdgeMargin = 0.4f;
    /// <summary>Look-ahead for traffic: this far, plus this many seconds of the car's own speed.</summary>
    private const float TrafficReach = 10f, TrafficReachSeconds = 1.5f;
    /// <summary>Gap kept to the car ahead: this far, plus this many seconds of the car's own speed.</summary>
    private const float FollowGap = 2f, FollowGapSeconds = 0.3f, FollowGain = 0.8f;
    /// <summary>A pass starts this far, plus this many seconds of speed, before following a slower car would slow the driver; it gives up after this long.</summary>
    private const float PassReach = 4f, PassReachSeconds = 1f, PassGiveUp = 12f;
    /// <summary>A pass is worth starting when the driver could go this much faster than the car ahead, metres per second, with the lane beside clear this far beyond it.</summary>
    private const float PassSpeedMargin = 0.5f, PassClearAhead = 5f;
    /// <summary>How slowly, metres per second, and how close, metres, a car pulling out from behind a stopped one creeps up to it.</summary>
    private const float CreepSpeed = 1.5f, CreepGap = 0.8f;
    /// <summary>The speed, metres per second, a car put back on the road is set down at.</summary>
    private const float ResetRollSpeed = 2f;
    /// <summary>Below this speed, metres per second, the base look-ahead shrinks in proportion, down to the given share.</summary>
    private const float SlowLookSpeed = 20f, MinimumLookShare = 0.25f;

    private Rigidbody? body;
    private float roadHalfWidth = TrackWidth.DefaultHalfWidth;
    private TrafficScan? traffic;
    private CornerSpeedProfile? cornerSpeeds;
    private CarFootprint? footprint;
    private Random? luck;
    private int passTarget = -1;
    private float passTime;
    private int lapSeen;
    private float lapPace = 1f;
    private float mistakeAt = float.NaN, mistakeLeft;
    private float mistakeSide;

    /// <summary>Half the width and length of this car's body.</summary>
    public CarFootprint Footprint => footprint ??= CarFootprint.Of(sceneObject);

    /// <summary>How many times the driver has been put back on the route.</summary>
    public int ResetCount { get; private set; }

    /// <summary>Gives the driver its character and the seed of its own luck (lap pace and slip-ups).</summary>
    public void TakeSkill(DriverSkill driverSkill, int seed)
    {
        skill = driverSkill;
        luck = new Random(seed);
    }

    private SensorHits Hits => detection?.sensorHits ?? noHits;
    private static readonly SensorHits noHits = new();
    /// <summary>The middle sensors on the car's right and left sides (right2, left2).</summary>
    private const int RightSide = 10, LeftSide = 13;
    /// <summary>The sensor positions the driver reads, one bit each: the forward, forward-right and forward-left rows, right2 and left2. No other sensor casts.</summary>
    public const int SensorsRead = (1 << 9) - 1 | 1 << RightSide | 1 << LeftSide;
    /// <summary>Whether sensor i hit something other than a car: other racers are the traffic rules' to handle.</summary>
    private bool HitsScenery(int i) => Hits[i] && detection!.sensorHitTag[i] != KW_AIDetectionBox.CarColliderTag;
    private bool ForwardObstacle => detection?.forwardObstacle ?? false;
    private bool ForwardHit => Hits.forward1Hit || Hits.forward2Hit || Hits.forward3Hit;
    private bool RaceClockRuns => sceneManager?.ClockRuns ?? false;
    private float RaceTime => sceneManager?.RaceTime ?? 0f;

    protected override void OnCreate() => carController = GetComponent<KW_CarController>();

    // The sensors and the detection box serve only this driver: a car the player or a script drives casts
    // none of their rays and tests no overlap for its box.
    protected override void OnActivate() => SwitchSensors(true);

    protected override void OnDeactivate() => SwitchSensors(false);

    private void SwitchSensors(bool on)
    {
        if (detection is not null)
        {
            detection.sensorsRead = SensorsRead;
            detection.enableSensors = on ? KW_AIDetection.Switch.on : KW_AIDetection.Switch.off;
        }
        if (sceneObject.GetComponentInChildren<KW_AIDetectionBox>(includeInactive: true)?.GetComponent<Collider>() is { } box) box.Enabled = on;
    }

    protected override void OnFirstTick()
    {
        defaultSteerSensitivity = steerSensitivity;
        SceneObject? manager = Find(IRaceProgress.ObjectName);
        sceneManager = manager?.GetComponent<IRaceProgress>();
        circuit = manager?.GetComponent<KW_WaypointCircuit>();
        body = GetComponent<Rigidbody>();
        target ??= Runtime.CreateObject(sceneObject.name + TargetSuffix).transform;
        traffic = new TrafficScan();
        roadHalfWidth = manager?.GetComponent<TrackWidth>()?.halfWidth ?? TrackWidth.DefaultHalfWidth;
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
        int nextWaypoint = sceneManager is { } m && opponentNumber < m.Racers.Length ? m.Racers[opponentNumber].nextWP : 0;
        targetingZero = nextWaypoint == 0 && RaceTime < FirstWaypointWindow;
        if (targetingZero && FirstWaypoint is { } first) target.SetPositionAndRotation(first.Position, first.Rotation);
        if (!avoidingObstacle) randomLeft = !randomLeft;

        ReadLap();
        if (progressStyle == ProgressStyle.PointToPoint) FollowPointToPoint(position);
        else FollowSmoothRoute(position, dt);
        if (targetingZero && FirstWaypoint is { } gate) AimAtFirstWaypoint(position, gate.Position);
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

    /// <summary>
    /// Follows the route on the driver's own line: the target sits ahead along the route, shifted across it
    /// (sideways to the route, within the road) to where the driver wants to be in the traffic around it.
    /// </summary>
    private void FollowSmoothRoute(Vec3 position, float dt)
    {
        if (dt > 0f) currentSpeed = MathUtil.Lerp(currentSpeed, Vec3.Distance(lastPosition, position) / dt, dt);
        progressPoint = circuit!.GetRoutePoint(progressDistance);
        ChooseLine(dt);
        if (!targetingZero)
        {
            RoutePoint ahead = circuit.GetRoutePoint(progressDistance + LookDistance() + speedAddLookAhead * currentSpeed);
            routePointTargetPosition = ahead.position;
            RoutePoint heading = circuit.GetRoutePoint(progressDistance + speedAddLookAhead * currentSpeed);
            target!.SetPositionAndRotation(ahead.position + TrafficScan.RightOf(ahead.direction) * lateralOffset, Quat.LookRotation(heading.direction));
        }
        Vec3 toProgress = progressPoint.position - position;
        if (Vec3.Dot(toProgress, progressPoint.direction) < 0f) progressDistance += 0.5f * toProgress.Length;
    }

    /// <summary>
    /// Heading for the first waypoint, the driver aims along the line to it, no further off than its look-ahead
    /// and shifted across to its line: aimed at the waypoint itself, a lane change would barely turn the wheels.
    /// </summary>
    private void AimAtFirstWaypoint(Vec3 position, Vec3 gate)
    {
        Vec3 toGate = gate - position;
        float reach = MathF.Min(toGate.Length, LookDistance() + speedAddLookAhead * currentSpeed);
        Vec3 along = Vec3.Normalise(toGate);
        target!.Position = position + along * reach + TrafficScan.RightOf(along) * lateralOffset;
    }

    /// <summary>
    /// The base look-ahead, shortened for a slow car: the full distance round a hairpin would have it aim
    /// across the inside, off the road.
    /// </summary>
    private float LookDistance() => lookDistance * Math.Clamp(currentSpeed / SlowLookSpeed, MinimumLookShare, 1f);

    /// <summary>How far across the route the middle of this car may go on either side and stay on the road.</summary>
    private float Room => MathF.Max(0f, roadHalfWidth - Footprint.HalfWidth - EdgeMargin);

    /// <summary>
    /// Picks where across the road to drive: the driver's own line, or beside the slower car ahead while
    /// passing it (on the side with room, held until the pass is done), moved over to give a car alongside
    /// its room, and always within the road.
    /// </summary>
    private void ChooseLine(float dt)
    {
        if (traffic is null || sceneManager is null) return;
        float speed = body?.velocity.Length ?? currentSpeed;
        traffic.Look(sceneManager.Racers, opponentNumber, circuit!, progressDistance, TrafficReach + TrafficReachSeconds * speed);
        float room = Room, own = traffic.Across(opponentNumber);
        float wanted = skill.Line * LineSpread * room;
        if (mistakeLeft > 0f) wanted += mistakeSide * MistakeDrift;
        UpdatePass(speed, dt);
        if (passSide != 0) wanted = PassingLane(passTarget, passSide);
        if (traffic.LeftGap < TrafficScan.SideMargin) wanted = MathF.Max(wanted, own + TrafficScan.SideMargin - traffic.LeftGap);
        if (traffic.RightGap < TrafficScan.SideMargin) wanted = MathF.Min(wanted, own - TrafficScan.SideMargin + traffic.RightGap);
        wanted = Math.Clamp(wanted, -room, room);
        lateralOffset += Math.Clamp(wanted - lateralOffset, -LateralRate * dt, LateralRate * dt);
        avoidingObstacle = passSide != 0;
    }

    /// <summary>The middle of the lane beside car r on one side (−1 left, 1 right), within the road.</summary>
    private float PassingLane(int r, int side) =>
        Math.Clamp(traffic!.Across(r) + side * (traffic.HalfWidthOf(r) + Footprint.HalfWidth + TrafficScan.SideMargin), -Room, Room);

    /// <summary>Whether the lane beside car r on one side, kept within the road, leaves room to go by it.</summary>
    private bool LaneFits(int r, int side) =>
        MathF.Abs(PassingLane(r, side) - traffic!.Across(r)) >= traffic.HalfWidthOf(r) + Footprint.HalfWidth + TrafficScan.SideMargin * 0.5f;

    /// <summary>
    /// Starts a pass of a slower car close ahead on a side with room (the nearer one when both have), holds
    /// it while the lane beside stays clear, and ends it once the car is behind.
    /// </summary>
    private void UpdatePass(float speed, float dt)
    {
        TrafficScan scan = traffic!;
        if (passSide != 0)
        {
            passTime += dt;
            bool passed = !scan.Sees(passTarget) || scan.Along(passTarget) - scan.Along(opponentNumber) < -(scan.HalfLengthOf(passTarget) + Footprint.HalfLength);
            bool blocked = !scan.LaneClear(PassingLane(passTarget, passSide), passTarget, opponentNumber, -Footprint.HalfLength, scan.Along(passTarget) - scan.Along(opponentNumber) + PassClearAhead);
            if (passed || blocked || passTime > PassGiveUp) passSide = 0;
            return;
        }
        int leader = scan.Leader;
        if (leader < 0) return;
        float free = FreeSpeed(), closing = free - scan.LeaderSpeed;
        // Within reach of a slower car: from where following it would begin to hold the driver back, and a little more.
        if (closing < PassSpeedMargin || scan.LeaderGap > FollowGap + FollowGapSeconds * speed + closing / FollowGain + PassReach + PassReachSeconds * speed) return;
        float ahead = scan.Along(leader) - scan.Along(opponentNumber) + PassClearAhead;
        bool leftFree = TryLane(-1, leader, ahead), rightFree = TryLane(1, leader, ahead);
        if (!leftFree && !rightFree) return;
        passSide = leftFree && rightFree ? NearerSide(leader) : leftFree ? -1 : 1;
        passTarget = leader;
        passTime = 0f;
    }

    /// <summary>The side of car r whose lane is nearer this car's own place across the road; the side flag breaks a tie.</summary>
    private int NearerSide(int r)
    {
        float own = traffic!.Across(opponentNumber);
        float left = MathF.Abs(PassingLane(r, -1) - own), right = MathF.Abs(PassingLane(r, 1) - own);
        if (MathF.Abs(left - right) < 0.1f) return randomLeft ? -1 : 1;
        return left < right ? -1 : 1;
    }

    private bool TryLane(int side, int car, float ahead) =>
        LaneFits(car, side) && traffic!.LaneClear(PassingLane(car, side), car, opponentNumber, -Footprint.HalfLength, ahead);

    /// <summary>Notes a new lap: the driver's pace for it and whether, and where, it slips up in it.</summary>
    private void ReadLap()
    {
        if (luck is null || sceneManager is not { } m || opponentNumber >= m.Racers.Length) return;
        int lap = m.Racers[opponentNumber].lap;
        if (lap != lapSeen)
        {
            lapSeen = lap;
            lapPace = 1f - (1f - skill.Consistency) * LapPaceSpread * luck.NextSingle();
            float chance = MathUtil.Lerp(MistakeChanceMost, MistakeChanceLeast, skill.Consistency);
            mistakeAt = luck.NextSingle() < chance && circuit is not null ? progressDistance + luck.NextSingle() * circuit.Length : float.NaN;
            mistakeSide = luck.NextSingle() < 0.5f ? -1f : 1f;
        }
        if (mistakeLeft > 0f) mistakeLeft -= Time.DeltaTime;
        if (progressDistance >= mistakeAt)
        {
            mistakeAt = float.NaN;
            mistakeLeft = MistakeSeconds;
        }
    }

    /// <summary>A car stopped nose-on against a wall turns away from it, or is put back on the route when boxed in.</summary>
    private void TurnOutOfBlockage(float dt)
    {
        // Nose-on to a wall or barrier only: a car waiting behind another is the traffic rules' to handle.
        if (carController is null || !(carController.speed < 1f) || !RaceClockRuns || !(RaceTime > 0.5f) || !(HitsScenery(0) || HitsScenery(1) || HitsScenery(2))) return;
        if (!HitsScenery(RightSide))
        {
            Yaw(-NudgeRate * rotationSpeed * dt);
            cautiousSpeedFactor = stuckSpeedFactor;
        }
        else if (!HitsScenery(LeftSide))
        {
            Yaw(NudgeRate * rotationSpeed * dt);
            cautiousSpeedFactor = stuckSpeedFactor;
        }
        else
        {
            PutBackOnRoute();
        }
    }

    /// <summary>
    /// Reacts to the sensors' hits on the scenery (barriers, walls): other racers are left to the traffic
    /// rules. The car is turned away from what it is about to run into; a hit dead ahead makes the driver cautious.
    /// </summary>
    public void ObstacleDetection()
    {
        bool right = HitsScenery(3) || HitsScenery(4) || HitsScenery(5), left = HitsScenery(6) || HitsScenery(7) || HitsScenery(8);
        if (HitsScenery(0) || left)
        {
            if (!right) Yaw(NudgeRate * rotationSpeed * Time.DeltaTime);
            cautiousSpeedFactor = 0.1f;
        }
        if (HitsScenery(2) || right)
        {
            if (!left) Yaw(-NudgeRate * rotationSpeed * Time.DeltaTime);
            cautiousSpeedFactor = 0.1f;
        }
        if (!HitsScenery(1))
        {
            steerSensitivity = defaultSteerSensitivity;
            cautiousSpeedFactor = maxSpeedFactor;
        }
    }

    public void StuckCheck()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        if (timer >= resetAfter)
        {
            timer = 0f;
            PutBackOnRoute();
        }
        if (stuckTimer >= stuckReset)
        {
            stuckTimer = 0f;
            PutBackOnRoute();
        }
        if (carController is not { } car) return;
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
            // Backing off from a car it means to pass, it steers the other way, so its nose swings out to the side it passes on.
            car.overrideSteeringPower = -passSide;
        }
        if (car.speed < StuckSpeed) stuckTimer += dt;
        else stuckTimer = 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (carController is not { } car || body is null || target is null) return;
        float top = car.topSpeed;
        Vec3 heading = body.velocity.Length > 0.1f * top ? body.velocity : transform.Forward;
        float spin = body.angularVelocity.Length * cautiousAngularVelocity;
        float speed = m_BrakeCondition switch
        {
            BrakeCondition.TargetDistance => MathUtil.Lerp(top, top * cautiousSpeedFactor, MathF.Max(
                MathUtil.InverseLerp(0f, cautiousAngle, spin),
                MathUtil.InverseLerp(cautiousDistance, 0f, Vec3.Distance(transform.Position, target.Position)))),
            BrakeCondition.TargetDirectionDifference => MathUtil.Lerp(top, top * cautiousSpeedFactor,
                MathUtil.InverseLerp(0f, cautiousAngle, MathF.Max(spin, Vec3.Angle(target.Forward, heading)))),
            _ => top,
        };
        desiredSpeed = MathF.Min(speed * waypointSpeedFactor, MathF.Min(FreeSpeed(), FollowSpeed()) * MetresPerSecondToMph);
        // The speed along the car's nose, signed: rolling backwards, the driver answers with the throttle. Its
        // magnitude alone would read as too fast and the brake pedal, which reverses a car going backwards,
        // would send it off backwards ever faster.
        float carSpeed = Vec3.Dot(body.velocity, transform.Forward) * MetresPerSecondToMph;
        float gain = desiredSpeed < carSpeed ? BrakeSensitivity : AccelerationSensitivity;
        float accel = Math.Clamp(gain * (desiredSpeed - carSpeed), -1f, 1f);
        Vec3 local = transform.InverseTransformPoint(target.Position);
        float bearing = MathF.Atan2(local.x, local.z) * RadiansToDegrees;
        float steer = Math.Clamp(bearing * steerSensitivity, -1f, 1f) * MathUtil.Sign(car.CurrentSpeed);
        car.Move(steer, accel, accel, 0f);
    }

    /// <summary>
    /// The speed the driver wants with the road clear, metres per second: its car's corner and braking speed
    /// a little ahead of where it is, at its pace for this lap, and no more than the field's pace allows.
    /// </summary>
    private float FreeSpeed()
    {
        if (carController is not { } car || circuit is null) return float.PositiveInfinity;
        cornerSpeeds ??= new CornerSpeedProfile(circuit, OwnGrip(car));
        float speed = MathF.Min(cornerSpeeds.SpeedAt(progressDistance + 0.3f * currentSpeed), topSpeedCap / MetresPerSecondToMph);
        if (mistakeLeft > 0f) speed *= MistakeSpeed;
        return speed * lapPace * catchUp;
    }

    /// <summary>
    /// What this car can do as its driver uses it: the grip of its front tyres, the stopping power of its
    /// brakes (no more than the tyres hold) and its top speed, each as much as the driver's skill dares.
    /// </summary>
    private CarGrip OwnGrip(KW_CarController car)
    {
        WheelFrictionCurve tyre = car.m_WheelColliders[0]?.sidewaysFriction ?? WheelFrictionCurve.Sideways;
        float grip = Gravity * tyre.extremumValue * tyre.stiffness;
        float mass = body?.mass ?? 1000f, radius = car.m_WheelColliders[0]?.radius ?? 0.35f;
        float brakes = MathF.Min(grip, 4f * car.brakeTorque / (radius * mass));
        return new CarGrip(
            grip * (GripUse + GripUseSpread * skill.Pace),
            brakes * (BrakeUse - BrakeUseSpread * (1f - skill.Braking)),
            car.topSpeed);
    }

    /// <summary>The speed that keeps a safe gap to the car ahead in this car's lane, metres per second.</summary>
    private float FollowSpeed()
    {
        if (traffic is not { Leader: >= 0 } scan) return float.PositiveInfinity;
        bool passingIt = passSide != 0 && passTarget == scan.Leader;
        if (passingIt && !LaneBlockedByTarget()) return float.PositiveInfinity;
        float speed = body?.velocity.Length ?? currentSpeed;
        float safe = FollowGap + FollowGapSeconds * speed;
        float follow = MathF.Max(0f, scan.LeaderSpeed + FollowGain * (scan.LeaderGap - safe));
        // Pulling out from behind a car that has stopped: a car cannot move across without moving on, so it
        // creeps up to a bumper's length from it while it turns out.
        return passingIt && scan.LeaderGap > CreepGap ? MathF.Max(follow, CreepSpeed) : follow;
    }

    /// <summary>Whether the car being passed still overlaps this car's path across the road.</summary>
    private bool LaneBlockedByTarget() =>
        MathF.Abs(traffic!.Across(passTarget) - traffic.Across(opponentNumber)) < traffic.HalfWidthOf(passTarget) + Footprint.HalfWidth + TrafficScan.SideMargin * 0.5f;

    /// <summary>Turns the car about the world's up axis, body and all; the body stays where it is.</summary>
    private void Yaw(float degrees)
    {
        if (degrees == 0f) return;
        if (body is not null) body.rotation = Quat.AngleAxis(degrees, Vec3.up) * body.rotation;
        else transform.Rotation = Quat.AngleAxis(degrees, Vec3.up) * transform.Rotation;
    }

    /// <summary>
    /// Puts a stuck or lost car back on the road at the waypoint it passed last, facing along the route, in a
    /// lane clear of the other cars: its next waypoint is still ahead, so it keeps its lap (its target, further
    /// on, would often lie beyond that waypoint). It is set down rolling slowly along the route: a car set down
    /// dead still would keep the brakes it last had on, since the drive model only changes them while moving.
    /// </summary>
    private void PutBackOnRoute()
    {
        if (LastWaypointPassed() is not { } waypoint)
        {
            if (target is not null) transform.SetPositionAndRotation(target.Position, target.Rotation);
            return;
        }
        ResetCount++;
        float back = DistanceBackTo(waypoint.index);
        progressDistance -= back;
        Vec3 direction = TrafficScan.Flat(waypoint.transform.Forward);
        float lane = ClearLane(-back);
        Vec3 position = waypoint.transform.Position + TrafficScan.RightOf(direction) * lane + Vec3.up * 0.3f;
        Quat rotation = Quat.LookRotation(direction);
        lateralOffset = lane;
        passSide = 0;
        stuckTimer = 0f;
        if (body is null)
        {
            transform.SetPositionAndRotation(position, rotation);
            return;
        }
        body.position = position;
        body.rotation = rotation;
        body.velocity = direction * ResetRollSpeed;
        body.angularVelocity = Vec3.zero;
    }

    /// <summary>The waypoint before the racer's next one (the last of the lap before the first), with its index.</summary>
    private (Transform transform, int index)? LastWaypointPassed()
    {
        if (circuit is not { Waypoints.Length: > 1 } c || sceneManager is not { } m || opponentNumber >= m.Racers.Length) return null;
        int index = m.Racers[opponentNumber].nextWP - 1;
        if (index < 0) index = c.Waypoints.Length - 1;
        return c.Waypoints[index] is { } waypoint ? (waypoint, index) : null;
    }

    /// <summary>How far back along the route from the car's progress waypoint <paramref name="index"/> lies, metres.</summary>
    private float DistanceBackTo(int index)
    {
        if (circuit!.distances is not { } distances || index >= distances.Length || circuit.Length <= 0f) return 0f;
        float back = (progressDistance - distances[index]) % circuit.Length;
        return back < 0f ? back + circuit.Length : back;
    }

    /// <summary>The lane nearest the driver's own line that no car occupies around <paramref name="along"/> metres from the car's progress.</summary>
    private float ClearLane(float along)
    {
        float room = Room, line = skill.Line * LineSpread * room;
        if (traffic is null) return line;
        float step = Footprint.HalfWidth * 2f + TrafficScan.SideMargin;
        for (int k = 0; k <= 2 * (int)(room / step) + 1; k++)
        {
            float lane = Math.Clamp(line + (k % 2 == 0 ? 1f : -1f) * ((k + 1) / 2) * step, -room, room);
            if (traffic.LaneClear(lane, -1, opponentNumber, along - 8f, along + 8f)) return lane;
        }
        return line;
    }
}

